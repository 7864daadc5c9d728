using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Platform.Localisation;

namespace Somnia.UI;

/// <summary>
/// A fixed label of a screen in the chosen language: the text under <see cref="key"/>, written again
/// whenever the player picks another language.
/// </summary>
public sealed class LocalisedText : Behaviour
{
    /// <summary>Label key of the localisation service.</summary>
    public string key = "";

    TextLabel? label;

    protected override void OnEnable()
    {
        Localiser.LanguageChanged += OnLanguageChanged;
        Refresh();
    }

    protected override void OnDisable() => Localiser.LanguageChanged -= OnLanguageChanged;

    void OnLanguageChanged(Language language) => Refresh();

    public void Refresh()
    {
        label ??= GetComponent<TextLabel>();
        if (label is null || key.Length == 0) return;
        label.Text = Localiser.Get(key);
    }
}
