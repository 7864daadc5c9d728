namespace Somnia.Platform.Services;

/// <summary>
/// Maps RGB pixels to the nearest colour of a palette. Answers are kept per cell of 7 bits a channel,
/// worked out for the cell's centre, so the map is the same whichever thread asks first.
/// </summary>
internal sealed class NearestColour
{
    readonly byte[] palette;
    readonly int count;
    // Index + 1 of the nearest colour of each cell; 0 while nobody asked. One write per cell, the
    // same value from any thread.
    readonly ushort[] cells = new ushort[1 << 21];

    public NearestColour(byte[] palette)
    {
        if (palette.Length < 3 || palette.Length % 3 != 0 || palette.Length > 256 * 3)
            throw new ArgumentException("A palette holds 1 to 256 RGB colours.", nameof(palette));
        this.palette = palette;
        count = palette.Length / 3;
    }

    /// <summary>Writes the palette index of each RGB pixel of <paramref name="rgb"/> into <paramref name="indices"/>.</summary>
    public void Map(byte[] rgb, byte[] indices)
    {
        for (int p = 0, i = 0; p < indices.Length; p++, i += 3)
        {
            int cell = (rgb[i] >> 1) << 14 | (rgb[i + 1] >> 1) << 7 | rgb[i + 2] >> 1;
            int found = cells[cell];
            if (found == 0)
            {
                found = Nearest(rgb[i] | 1, rgb[i + 1] | 1, rgb[i + 2] | 1) + 1;
                cells[cell] = (ushort)found;
            }
            indices[p] = (byte)(found - 1);
        }
    }

    int Nearest(int r, int g, int b)
    {
        int best = 0, bestDistance = int.MaxValue;
        for (int c = 0, j = 0; c < count; c++, j += 3)
        {
            int dr = r - palette[j], dg = g - palette[j + 1], db = b - palette[j + 2];
            int d = dr * dr + dg * dg + db * db;
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }
}
