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

    /// <summary>Shows the label in capitals (the gift and share screens' shouted captions).</summary>
    public bool upperCase;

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
        string text = Localiser.Get(key);
        // Only on enable and on a change of language, never per frame.
        label.Text = upperCase ? text.ToUpperInvariant() : text;
    }
}
