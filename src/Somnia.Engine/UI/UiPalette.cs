using Somnia.Engine.Math;

namespace Somnia.Engine.UI;

/// <summary>
/// The look a <see cref="UiKit"/> builds in: colours, corner radii and how text is treated. Whoever
/// styles a set of screens owns its palette; the kit only applies it.
/// </summary>
public sealed record UiPalette
{
    /// <summary>Text and glyphs.</summary>
    public required Color Ink { get; init; }

    /// <summary>Secondary text.</summary>
    public required Color SoftInk { get; init; }

    /// <summary>The dimming behind a modal panel.</summary>
    public required Color Backdrop { get; init; }

    /// <summary>The face of a panel.</summary>
    public required Color Panel { get; init; }

    /// <summary>The rim around a panel's face (unused when <see cref="PanelRim"/> is 0).</summary>
    public Color PanelEdge { get; init; }

    /// <summary>Headings, coins, highlights.</summary>
    public required Color Accent { get; init; }

    /// <summary>The main button.</summary>
    public required Color Primary { get; init; }

    /// <summary>The other buttons and quiet rows.</summary>
    public required Color Secondary { get; init; }

    /// <summary>Corner radius of a panel's face.</summary>
    public float PanelRadius { get; init; } = 48f;

    /// <summary>Width of a panel's rim; 0 draws the face alone.</summary>
    public float PanelRim { get; init; }

    /// <summary>Corner radius of a button.</summary>
    public float ButtonRadius { get; init; } = 40f;

    /// <summary>Font size of a button's caption.</summary>
    public float CaptionSize { get; init; } = 54f;

    /// <summary>Inset of the icon inside a round icon button.</summary>
    public float IconInset { get; init; } = 28f;

    /// <summary>A drop shadow under every label in this colour; null draws text flat.</summary>
    public Color? TextShadow { get; init; }

    /// <summary>Labels wrap at their rectangle's edge (false keeps each on one line).</summary>
    public bool WrapText { get; init; } = true;
}
