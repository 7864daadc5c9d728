using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.UI;
using Somnia.Services;

namespace Somnia.UI;

/// <summary>
/// The look of the game's screens: a soft night palette (deep indigo panels, lilac and rose accents,
/// moon-gold coins), rounded panels with a faint rim, large text with a shadow so it reads over the
/// bright sky. <see cref="Kit"/> builds in it, and every button it makes clicks.
/// </summary>
public static class UiStyle
{
    public static readonly Color Ink = new(0.97f, 0.95f, 1f);
    public static readonly Color SoftInk = new(0.82f, 0.80f, 0.95f);
    public static readonly Color Shadow = new(0.08f, 0.05f, 0.20f, 0.55f);
    public static readonly Color Backdrop = new(0.05f, 0.04f, 0.14f, 0.72f);
    public static readonly Color PanelColor = new(0.14f, 0.12f, 0.30f, 0.92f);
    public static readonly Color PanelEdge = new(0.55f, 0.48f, 0.90f, 0.55f);
    public static readonly Color Bar = new(0.10f, 0.08f, 0.24f, 0.55f);
    // Deep enough that white text on a button of these reads at 4.5:1 or better.
    public static readonly Color Lilac = new(0.42f, 0.35f, 0.71f);
    public static readonly Color Rose = new(0.60f, 0.35f, 0.46f);
    public static readonly Color Mint = new(0.18f, 0.44f, 0.38f);
    public static readonly Color Dusk = new(0.30f, 0.27f, 0.50f);
    public static readonly Color Gold = new(1f, 0.83f, 0.40f);
    public static readonly Color DeepGold = new(0.53f, 0.36f, 0.11f);
    public static readonly Color Moon = new(1f, 0.94f, 0.74f);

    public const float Radius = 44f;

    public static readonly UiPalette Palette = new()
    {
        Ink = Ink,
        SoftInk = SoftInk,
        Backdrop = Backdrop,
        Panel = PanelColor,
        PanelEdge = PanelEdge,
        Accent = Gold,
        Primary = Lilac,
        Secondary = Dusk,
        PanelRadius = Radius,
        PanelRim = 6f,
        ButtonRadius = Radius,
        IconInset = 34f,
        TextShadow = Shadow,
        WrapText = false,
    };

    /// <summary>Builds the game's screens in <see cref="Palette"/>; its buttons click (<see cref="Utilities.ButtonClicked"/>).</summary>
    public static readonly UiKit Kit = new(Palette, Utilities.ButtonClicked);

    /// <summary>A fixed label whose text comes from the localisation service under <paramref name="key"/> (in capitals when <paramref name="upperCase"/>).</summary>
    public static TextLabel Localised(Transform parent, string name, string key, float fontSize, Color? color = null, bool bold = false, TextAlignment alignment = TextAlignment.Center, bool upperCase = false)
    {
        var label = Kit.Label(parent, name, "", fontSize, color, bold, alignment);
        var localised = label.SceneObject.AddComponent<LocalisedText>();
        localised.key = key;
        localised.upperCase = upperCase;
        localised.Refresh();
        return label;
    }
}
