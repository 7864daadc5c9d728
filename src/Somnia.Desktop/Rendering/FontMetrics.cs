using System.Buffers.Binary;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// The UI font's advance widths read straight from its TrueType file, measured the way raylib measures
/// the atlas <see cref="FontLibrary"/> bakes: each advance scaled to the atlas size for the font's pixel
/// height and cut to whole pixels, then scaled to the label's size; no kerning, no letter spacing.
/// Needs neither a window nor the native library, so a test can lay labels out as the window does.
/// </summary>
public sealed class FontMetrics
{
    readonly Face regular, bold;

    FontMetrics(string regularPath, string? boldPath)
    {
        Source = regularPath;
        regular = Face.Read(regularPath);
        bold = boldPath is null ? regular : Face.Read(boldPath);
    }

    /// <summary>The system's UI font, or null when it has no TrueType sans (the window then draws with raylib's own).</summary>
    public static FontMetrics? Load()
    {
        var (regular, bold) = FontFiles.Find();
        return regular is null ? null : new FontMetrics(regular, bold);
    }

    /// <summary>Path of the regular font file measured with.</summary>
    public string Source { get; }

    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public float Width(string text, float size, bool isBold)
    {
        var face = isBold ? bold : regular;
        float units = 0f;
        foreach (var rune in text.EnumerateRunes()) units += face.Advance(rune.Value);
        return units * (size / FontLibrary.BaseSize);
    }

    /// <summary><paramref name="text"/> laid out as a label of this size, box width, wrapping and weight is.</summary>
    public TextLayout Layout(string text, float fontSize, float boxWidth, bool wrap, bool isBold)
    {
        var layout = new TextLayout();
        layout.Build(text, line => Width(line, fontSize, isBold), fontSize, boxWidth, wrap, isBold, 0);
        return layout;
    }

    // One font file's character map and advances, at the atlas size.
    sealed class Face
    {
        readonly Dictionary<int, int> glyphOf = new();
        int[] advances = Array.Empty<int>();
        float scale;

        public int Advance(int codepoint)
        {
            int glyph = glyphOf.TryGetValue(codepoint, out var g) ? g : 0;
            int units = advances.Length == 0 ? 0 : advances[Math.Min(glyph, advances.Length - 1)];
            // As the atlas stores it: whole pixels, cut toward zero.
            return (int)(units * scale);
        }

        public static Face Read(string path)
        {
            var data = File.ReadAllBytes(path);
            var face = new Face();
            int numTables = U16(data, 4);
            int hhea = -1, hmtx = -1, cmap = -1;
            for (int i = 0; i < numTables; i++)
            {
                int record = 12 + 16 * i;
                string tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
                if (tag == "hhea") hhea = offset;
                else if (tag == "hmtx") hmtx = offset;
                else if (tag == "cmap") cmap = offset;
            }
            if (hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException($"{path} lacks the tables text is measured with.");

            // The scale for a pixel height: ascent to descent spans the size.
            int ascent = S16(data, hhea + 4), descent = S16(data, hhea + 6);
            face.scale = FontLibrary.BaseSize / (float)(ascent - descent);
            int metrics = U16(data, hhea + 34);
            face.advances = new int[metrics];
            for (int i = 0; i < metrics; i++) face.advances[i] = U16(data, hmtx + 4 * i);
            face.ReadCharacterMap(data, cmap);
            return face;
        }

        // The Unicode subtable of format 4 (the Basic Multilingual Plane, which holds every label's letters).
        void ReadCharacterMap(byte[] data, int cmap)
        {
            int count = U16(data, cmap + 2);
            for (int i = 0; i < count; i++)
            {
                int platform = U16(data, cmap + 4 + 8 * i), encoding = U16(data, cmap + 6 + 8 * i);
                int table = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(cmap + 8 + 8 * i));
                bool unicode = platform == 0 || (platform == 3 && encoding == 1);
                if (!unicode || U16(data, table) != 4) continue;
                int segments = U16(data, table + 6) / 2;
                int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
                for (int s = 0; s < segments; s++)
                {
                    int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
                    int delta = S16(data, deltas + 2 * s), rangeAt = ranges + 2 * s, range = U16(data, rangeAt);
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        int glyph = range == 0
                            ? (c + delta) & 0xFFFF
                            : U16(data, rangeAt + range + 2 * (c - start)) is var g && g != 0 ? (g + delta) & 0xFFFF : 0;
                        glyphOf.TryAdd(c, glyph);
                    }
                }
                return;
            }
            throw new InvalidDataException("The font has no Unicode character map.");
        }

        static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));

        static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at));
    }
}
