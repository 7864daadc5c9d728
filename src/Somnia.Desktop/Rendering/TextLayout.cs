using System.Text;
using Raylib_cs;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// A label's text broken into lines for one font, size and width, as NUL-terminated UTF-8 ready for
/// raylib. Rebuilt only when the label's text, size or width changes.
/// </summary>
public sealed unsafe class TextLayout
{
    public int Version = -1;
    public float FontSize;
    public float Width;
    public bool Wrap;
    public bool Bold;
    public readonly List<byte[]> Lines = new();
    public readonly List<float> LineWidths = new();

    /// <summary>How much the text must shrink to fit <paramref name="width"/>: 1 when its widest line fits already.</summary>
    public float FitScale(float width)
    {
        float widest = 0f;
        for (int i = 0; i < LineWidths.Count; i++) widest = MathF.Max(widest, LineWidths[i]);
        return widest > width && width > 0f ? width / widest : 1f;
    }

    public bool Matches(int version, float size, float width, bool wrap, bool bold) =>
        version == Version && size == FontSize && width == Width && wrap == Wrap && bold == Bold;

    /// <summary>Lays <paramref name="text"/> out at <paramref name="size"/> within <paramref name="width"/> (units of the caller's choosing, the same as the size's).</summary>
    public void Build(string text, Font font, float spacing, float size, float width, bool wrap, bool bold, int version)
    {
        Version = version;
        FontSize = size;
        Width = width;
        Wrap = wrap;
        Bold = bold;
        Lines.Clear();
        LineWidths.Clear();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || width <= 0f) { Add(paragraph, font, size, spacing); continue; }
            var words = paragraph.Split(' ');
            var line = new StringBuilder();
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, font, size, spacing) > width)
                {
                    Add(line.ToString(), font, size, spacing);
                    line.Clear();
                    candidate = word;
                }
                // A word wider than the box is broken between characters.
                while (Measure(candidate, font, size, spacing) > width && candidate.Length > 1)
                {
                    int n = candidate.Length - 1;
                    while (n > 1 && Measure(candidate[..n], font, size, spacing) > width) n--;
                    Add(candidate[..n], font, size, spacing);
                    candidate = candidate[n..];
                }
                line.Clear().Append(candidate);
            }
            Add(line.ToString(), font, size, spacing);
        }
    }

    void Add(string line, Font font, float size, float spacing)
    {
        var bytes = Utf8(line);
        Lines.Add(bytes);
        LineWidths.Add(Measure(bytes, font, size, spacing));
    }

    static byte[] Utf8(string s)
    {
        var b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, b, 0);
        return b;
    }

    static float Measure(string s, Font font, float size, float spacing) => Measure(Utf8(s), font, size, spacing);

    static float Measure(byte[] utf8, Font font, float size, float spacing)
    {
        if (utf8.Length <= 1) return 0f;
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }
}
