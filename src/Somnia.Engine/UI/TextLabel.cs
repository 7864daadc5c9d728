using System.Numerics;
using Somnia.Engine.Math;

namespace Somnia.Engine.UI;

/// <summary>
/// A line or paragraph of text; the host lays out and draws the glyphs. <see cref="Version"/>
/// grows only when the text really changes, so the host can keep measured text until then.
/// </summary>
public sealed class TextLabel : Graphic
{
    string text = "";
    int cachedNumber;
    bool showsCachedNumber;

    /// <summary>A label that lets clicks through to what lies below.</summary>
    public TextLabel() => RaycastTarget = false;

    /// <summary>The text drawn; writing the same text again changes nothing.</summary>
    public string Text
    {
        get => text;
        set
        {
            if (SetText(value ?? "")) showsCachedNumber = false;
        }
    }

    /// <summary>Bumped every time <see cref="Text"/> changes; writing the same text leaves it.</summary>
    public int Version { get; private set; }

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize = 48f;

    /// <summary>Where the text sits inside the rectangle.</summary>
    public TextAlignment Alignment = TextAlignment.Center;

    /// <summary>Whether the text is drawn bold.</summary>
    public bool Bold;

    /// <summary>Wrap at the rectangle's width; otherwise one line that may overflow.</summary>
    public bool WordWrap = true;

    /// <summary>
    /// A line wider than the rectangle is drawn smaller, just enough to fit it, instead of running past
    /// its edges (a caption that some languages make long). Use with <see cref="WordWrap"/> off.
    /// </summary>
    public bool ShrinkToFit;

    /// <summary>Outline or shadow drawn behind the text.</summary>
    public TextEffect Effect = TextEffect.None;

    /// <summary>Colour of the outline or shadow.</summary>
    public Color EffectColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>Shadow offset, or outline thickness (x), in reference pixels.</summary>
    public Vector2 EffectDistance = new(3f, -3f);

    /// <summary>Shows a whole number; a string is made only when the number changes (HUD counters every frame).</summary>
    public void SetNumber(int value)
    {
        if (showsCachedNumber && value == cachedNumber) return;
        SetText(NumberTexts.Of(value));
        cachedNumber = value;
        showsCachedNumber = true;
    }

    bool SetText(string value)
    {
        if (string.Equals(text, value, StringComparison.Ordinal)) return false;
        text = value;
        Version++;
        return true;
    }
}
