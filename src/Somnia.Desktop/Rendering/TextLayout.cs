using System.Text;
using Raylib_cs;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// A label's text broken into lines for one font, size and width, as NUL-terminated UTF-8 ready for
/// raylib. Rebuilt only when the label's text, size or width changes.
/// </summary>
public sealed unsafe class TextLayout
{
    /// <summary>Distance between two lines' baselines, in font sizes.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>Room a shrinking label keeps free at each side of its box, in the layout's units.</summary>
    public const float ShrinkMargin = 16f;

    public int Version = -1;
    public float FontSize;
    public float Width;
    public bool Wrap;
    public bool Bold;
    public readonly List<byte[]> Lines = new();
    public readonly List<float> LineWidths = new();

    /// <summary>The widest line's width.</summary>
    public float Widest
    {
        get
        {
            float widest = 0f;
            for (int i = 0; i < LineWidths.Count; i++) widest = MathF.Max(widest, LineWidths[i]);
            return widest;
        }
    }

    /// <summary>
    /// How much the text must shrink to fit <paramref name="width"/> with <see cref="ShrinkMargin"/> free at
    /// each side: 1 when its widest line fits already.
    /// </summary>
    public float FitScale(float width)
    {
        float widest = Widest;
        float room = MathF.Max(width - 2f * ShrinkMargin, width * 0.5f);
        return widest > room && room > 0f ? room / widest : 1f;
    }

    /// <summary>Height of the laid-out lines at <paramref name="size"/>.</summary>
    public float Height(float size) => Lines.Count == 0 ? 0f : size * LineSpacing * (Lines.Count - 1) + size;

    public bool Matches(int version, float size, float width, bool wrap, bool bold) =>
        version == Version && size == FontSize && width == Width && wrap == Wrap && bold == Bold;

    /// <summary>Lays <paramref name="text"/> out at <paramref name="size"/> within <paramref name="width"/> (units of the caller's choosing, the same as the size's).</summary>
    public void Build(string text, Font font, float spacing, float size, float width, bool wrap, bool bold, int version) =>
        Build(text, line => Measure(line, font, size, spacing), size, width, wrap, bold, version);

    /// <summary>The same layout with any measure of a line's width at this size (the renderer's font, or its metrics read from the file).</summary>
    public void Build(string text, Func<string, float> measure, float size, float width, bool wrap, bool bold, int version)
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
            if (!wrap || width <= 0f) { Add(paragraph, measure); continue; }
            var words = paragraph.Split(' ');
            var line = new StringBuilder();
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate) > width)
                {
                    Add(line.ToString(), measure);
                    line.Clear();
                    candidate = word;
                }
                // A word wider than the box is broken between characters.
                while (measure(candidate) > width && candidate.Length > 1)
                {
                    int n = candidate.Length - 1;
                    while (n > 1 && measure(candidate[..n]) > width) n--;
                    Add(candidate[..n], measure);
                    candidate = candidate[n..];
                }
                line.Clear().Append(candidate);
            }
            Add(line.ToString(), measure);
        }
    }

    void Add(string line, Func<string, float> measure)
    {
        Lines.Add(Utf8(line));
        LineWidths.Add(line.Length == 0 ? 0f : measure(line));
    }

    static byte[] Utf8(string s)
    {
        var b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, b, 0);
        return b;
    }

    static float Measure(string s, Font font, float size, float spacing)
    {
        var utf8 = Utf8(s);
        if (utf8.Length <= 1) return 0f;
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }
}
