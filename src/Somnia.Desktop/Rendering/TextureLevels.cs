using System.Numerics;

namespace Somnia.Desktop.Rendering;

/// <summary>The smaller levels of a power-of-two texture, made on the CPU the way a GPU's linear filter halves an image.</summary>
public static class TextureLevels
{
    /// <summary>How many levels a full chain has: down to one pixel on the longer side.</summary>
    public static int Count(int width, int height) => 1 + BitOperations.Log2((uint)System.Math.Max(width, height));

    /// <summary>
    /// Each smaller level of the chain after level 0 in <paramref name="pixels"/> (RGBA bytes, the levels one
    /// after the other): every texel the rounded mean of its two columns, then of its two rows, as a
    /// GPU's linear filter halves an image; a side already one texel wide stays so.
    /// </summary>
    public static void Make(Span<byte> pixels, int width, int height, int levels)
    {
        int from = 0, w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            int lw = System.Math.Max(1, w / 2), lh = System.Math.Max(1, h / 2);
            int to = from + w * h * 4;
            for (int y = 0; y < lh; y++)
            {
                int r0 = from + System.Math.Min(2 * y, h - 1) * w * 4, r1 = from + System.Math.Min(2 * y + 1, h - 1) * w * 4;
                for (int x = 0; x < lw; x++)
                {
                    int c0 = System.Math.Min(2 * x, w - 1) * 4, c1 = System.Math.Min(2 * x + 1, w - 1) * 4;
                    int o = to + (y * lw + x) * 4;
                    for (int k = 0; k < 4; k++)
                    {
                        int top = (pixels[r0 + c0 + k] + pixels[r0 + c1 + k] + 1) >> 1;
                        int bottom = (pixels[r1 + c0 + k] + pixels[r1 + c1 + k] + 1) >> 1;
                        pixels[o + k] = (byte)((top + bottom + 1) >> 1);
                    }
                }
            }
            from = to;
            w = lw;
            h = lh;
        }
    }
}
