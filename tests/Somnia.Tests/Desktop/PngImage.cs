/*
 * Decodes a screenshot into RGBA bytes so that tests can look at single pixels or average an area.
 * Read is the way in and insists that the content, whatever the file's name, is PNG; the indexer
 * and Mean then work on the same array.
 */
using ImageMagick;

namespace Somnia.Tests.Desktop;

/// <summary>A screenshot's pixels as an independent decoder (Magick.NET) reads them.</summary>
public sealed class PngImage
{
    public int Width { get; private init; }
    public int Height { get; private init; }

    /// <summary>RGBA, rows from the top.</summary>
    public byte[] Pixels { get; private init; } = [];

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel, row after row: with a width of 100, pixel (3, 2) starts at (2
            // * 100 + 3) * 4 = 812.
            int i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
        }
    }

    public static PngImage Read(string path)
    {
        using var image = new MagickImage(path);
        Assert.Equal(MagickFormat.Png, image.Format);
        using var pixels = image.GetPixels();
        var rgba = pixels.ToByteArray(PixelMapping.RGBA);
        Assert.NotNull(rgba);
        return new PngImage { Width = (int)image.Width, Height = (int)image.Height, Pixels = rgba };
    }

    /// <summary>The mean colour of a square around a point, 0..1 per channel.</summary>
    public (float R, float G, float B) Mean(int cx, int cy, int radius)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        // The square is clipped to the image and n counts only what remains: radius 2 around
        // column 0 averages columns 0 to 2.
        for (int y = Math.Max(0, cy - radius); y <= Math.Min(Height - 1, cy + radius); y++)
            for (int x = Math.Max(0, cx - radius); x <= Math.Min(Width - 1, cx + radius); x++)
            {
                var p = this[x, y];
                r += p.R; g += p.G; b += p.B;
                n++;
            }
        return (r / n / 255f, g / n / 255f, b / n / 255f);
    }
}
