using Somnia.Engine.Math;
using Somnia.UI;

namespace Somnia.Content;

/// <summary>
/// The game's icon, painted in code at any size: the title's moon, its glow and halo on a round
/// patch of night sky. The window's icon and the release's icon files are both painted here.
/// </summary>
public static class MoonIcon
{
    /// <summary>The sizes the release installs (the hicolor theme's usual ones).</summary>
    public static readonly int[] FileSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes handed to the window: what title bars, task bars and switchers pick from.</summary>
    public static readonly int[] WindowSizes = [16, 24, 32, 48, 64, 128, 256];

    public const int SmallestSize = 1;
    public const int LargestSize = 4096;

    static readonly Color SkyTop = new(0.094f, 0.075f, 0.21f);
    static readonly Color SkyBottom = new(0.26f, 0.20f, 0.46f);

    // Edges are smoothed by sampling each pixel on a grid this many points a side.
    const int Samples = 4;

    /// <summary>Straight (not premultiplied) RGBA bytes, rows from the top, <paramref name="size"/> pixels square.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, SmallestSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, LargestSize);
        var rgba = new byte[size * size * 4];
        float centre = size / 2f;
        float sky = centre - MathF.Max(0.5f, size / 64f);
        // Small icons keep the moon large and drop the faint halo: at a few pixels it would read as dirt.
        bool small = size <= 32;
        float moon = size * (small ? 0.36f : 0.26f);
        float glow = moon * TitleMoon.GlowSize / TitleMoon.MoonSize;
        float halo = MathF.Min(sky, moon * TitleMoon.HaloSize / TitleMoon.MoonSize);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float x = px + (sx + 0.5f) / Samples - centre;
                        float y = py + (sy + 0.5f) / Samples - centre;
                        float d2 = x * x + y * y;
                        if (d2 > sky * sky) continue;
                        // Composited bottom to top, as the title draws them over the sky.
                        var c = Color.Lerp(SkyTop, SkyBottom, (y + sky) / (2f * sky));
                        if (!small && d2 <= halo * halo) c = Over(c, UiStyle.Lilac, TitleMoon.HaloAlpha);
                        if (d2 <= glow * glow) c = Over(c, UiStyle.Lilac, TitleMoon.GlowAlpha);
                        if (TitleMoon.CrescentContains(x, y, moon)) c = UiStyle.Moon;
                        r += c.R; g += c.G; b += c.B; a += 1f;
                    }
                if (a == 0f) continue;
                int i = (py * size + px) * 4;
                rgba[i] = Byte(r / a);
                rgba[i + 1] = Byte(g / a);
                rgba[i + 2] = Byte(b / a);
                rgba[i + 3] = Byte(a / (Samples * Samples));
            }
        return rgba;
    }

    static Color Over(Color under, Color top, float alpha) => Color.Lerp(under, top, alpha);

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
