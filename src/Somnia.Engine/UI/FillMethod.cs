namespace Somnia.Engine.UI;

/// <summary>How an image shows a <see cref="Image.FillAmount"/> below 1.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (right edge when inverted).</summary>
    Horizontal,

    /// <summary>From the bottom edge (top edge when inverted).</summary>
    Vertical,

    /// <summary>A pie from twelve o'clock, clockwise (anti-clockwise when inverted).</summary>
    Radial,
}
