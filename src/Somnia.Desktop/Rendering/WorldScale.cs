namespace Somnia.Desktop.Rendering;

/// <summary>The size the world is drawn at before the smoothing scales it up to the window.</summary>
public static class WorldScale
{
    /// <summary>A quarter more than the default 540 x 960 window.</summary>
    public const int DefaultMaxPixels = 540 * 960 * 5 / 4;

    /// <summary>
    /// The size the world is drawn at in a <paramref name="w"/> x <paramref name="h"/> window: no more
    /// than <paramref name="maxPixels"/> in all, and of that the quality's share of each side.
    /// </summary>
    public static (int Width, int Height) Size(int w, int h, float scale, int maxPixels)
    {
        double pixels = (double)w * h;
        float s = maxPixels > 0 && pixels > maxPixels ? (float)System.Math.Sqrt(maxPixels / pixels) : 1f;
        s *= System.Math.Clamp(scale, 0.25f, 1f);
        if (s >= 1f) return (w, h);
        return (System.Math.Max(1, (int)MathF.Round(w * s)), System.Math.Max(1, (int)MathF.Round(h * s)));
    }
}
