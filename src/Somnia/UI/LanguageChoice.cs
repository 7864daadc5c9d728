using Somnia.Engine.Core;
using Somnia.Platform.Localisation;

namespace Somnia.UI;

/// <summary>
/// One row of the language screen: picks its language when pressed and shows its check mark while
/// that language is the one in use.
/// </summary>
public sealed class LanguageChoice : Behaviour
{
    /// <summary>Code of the language this row stands for.</summary>
    public string languageCode = Localiser.DefaultLanguageCode;

    /// <summary>Shown while this language is in use.</summary>
    public SceneObject? checkMark;

    protected override void OnEnable()
    {
        Localiser.LanguageChanged += OnLanguageChanged;
        Refresh();
    }

    protected override void OnDisable() => Localiser.LanguageChanged -= OnLanguageChanged;

    /// <summary>The row's button.</summary>
    public void SetLanguage() => Localiser.SetLanguage(languageCode);

    void OnLanguageChanged(Language language) => Refresh();

    void Refresh()
    {
        if (SceneObject.Alive(checkMark)) checkMark.SetActive(Localiser.Current.Code == languageCode);
    }
}
