using System.Numerics;
using Raylib_cs;
using Somnia.Engine.Diagnostics;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// The UI's fonts: a TrueType sans found on the system (DejaVu Sans first), regular and bold, baked
/// at a large size with mipmaps so every label size stays crisp; raylib's own font when none is found.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    internal const int BaseSize = 72;

    // raylib's own padding around each glyph in the atlas.
    internal const int Padding = 4;

    readonly bool ownFonts;
    // Atlases wait here until a label first needs them (the first scene may show no text at all), or
    // until the window has a moment to spare while the scene is built.
    FontBake.Atlas? pendingRegular, pendingBold;
    Font regular, bold;
    bool boldIsRegular, disposed;

    /// <summary>
    /// Finds the fonts and rasterises their glyphs into atlas images, without touching the GPU, so it
    /// can run on a worker thread while the window opens. Hand the result to the constructor.
    /// </summary>
    public static FontBake Bake()
    {
        var (regular, bold) = FontFiles.Find();
        var bake = new FontBake { Source = regular };
        if (regular is null) return bake;
        var codepoints = Codepoints();
        bake.Regular = Rasterise(regular, codepoints);
        if (bake.Regular is not null && bold is not null) bake.Bold = Rasterise(bold, codepoints);
        return bake;
    }

    /// <summary>Uploads the baked atlases (main thread, window open); bakes here when no bake is given.</summary>
    public FontLibrary(Log log, FontBake? bake = null)
    {
        bake ??= Bake();
        if (bake.Regular is { } r)
        {
            pendingRegular = r;
            pendingBold = bake.Bold;
            boldIsRegular = bake.Bold is null;
            ownFonts = true;
            Source = bake.Source!;
            log.Write(LogLevel.Info, "UI font: " + Source);
        }
        else
        {
            regular = bold = Raylib.GetFontDefault();
            Source = "raylib";
            log.Write(LogLevel.Warning, "No TrueType sans font found on this system: the UI uses raylib's own font.");
        }
    }

    public Font Regular
    {
        get
        {
            if (pendingRegular is { } a) { regular = Upload(a); pendingRegular = null; }
            return regular;
        }
    }

    public Font Bold
    {
        get
        {
            if (boldIsRegular) return Regular;
            if (pendingBold is { } a) { bold = Upload(a); pendingBold = null; }
            return bold;
        }
    }

    /// <summary>Path of the font file in use, or "raylib".</summary>
    public string Source { get; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Letter spacing for a size (raylib's default font needs some; TrueType fonts do not).</summary>
    public float Spacing(Font font, float size) => ownFonts ? 0f : size / 10f;

    /// <summary>The atlas texture and the (u0, v0, u1, v1) cell of a character, for billboards.</summary>
    public bool TryGlyph(char c, bool bold, out Texture2D texture, out Vector4 uv)
    {
        var f = Get(bold);
        texture = f.Texture;
        int i = Raylib.GetGlyphIndex(f, c);
        if (i < 0 || i >= f.GlyphCount || f.Texture.Width == 0) { uv = default; return false; }
        var rect = f.Recs[i];
        float w = f.Texture.Width, h = f.Texture.Height;
        uv = new Vector4(rect.X / w, rect.Y / h, (rect.X + rect.Width) / w, (rect.Y + rect.Height) / h);
        return true;
    }

    // What raylib's LoadFontEx does before its GPU upload: the glyphs of the file, packed into one atlas.
    static FontBake.Atlas? Rasterise(string path, int[] codepoints)
    {
        int size = 0;
        byte* data;
        using (var name = new Utf8Name(path)) data = Raylib.LoadFileData(name.Pointer, &size);
        if (data is null || size == 0) return null;
        try
        {
            GlyphInfo* glyphs;
            fixed (int* cp = codepoints) glyphs = Raylib.LoadFontData(data, size, BaseSize, cp, codepoints.Length, FontType.Default);
            if (glyphs is null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);
            if (atlas.Data is null || recs is null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                return null;
            }
            // The mipmaps too: made here they cost the window's thread nothing (on a software GL, a lot).
            Raylib.ImageMipmaps(&atlas);
            return new FontBake.Atlas(atlas, glyphs, recs, codepoints.Length);
        }
        finally
        {
            Raylib.UnloadFileData(data);
        }
    }

    static Font Upload(FontBake.Atlas a)
    {
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = a.GlyphCount,
            GlyphPadding = Padding,
            Glyphs = a.Glyphs,
            Recs = a.Recs,
            Texture = Raylib.LoadTextureFromImage(a.Image),
        };
        Raylib.UnloadImage(a.Image);
        if (font.Texture.Mipmaps <= 1)
        {
            var tex = font.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            font.Texture = tex;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    // Latin with its accents, Greek, Cyrillic, and the punctuation and signs the game's texts use.
    static int[] Codepoints()
    {
        var list = new List<int>(700);
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x370, 0x3FF);
        Range(0x400, 0x45F);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        Range(0x2190, 0x2193);
        list.Add(0x20AC);
        list.Add(0x2122);
        list.Add(0x2605);
        list.Add(0x2713);
        list.Add(0x2715);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!ownFonts || disposed) return;
        disposed = true;
        // Atlases never uploaded still hold their glyphs and pixels.
        foreach (var a in new[] { pendingRegular, pendingBold })
        {
            if (a is null) continue;
            Raylib.UnloadImage(a.Image);
            Raylib.UnloadFontData(a.Glyphs, a.GlyphCount);
            Raylib.MemFree(a.Recs);
        }
        if (pendingRegular is null) Raylib.UnloadFont(regular);
        if (!boldIsRegular && pendingBold is null) Raylib.UnloadFont(bold);
    }
}

/// <summary>Fonts rasterised off the GPU, waiting for <see cref="FontLibrary"/> to upload them.</summary>
public sealed unsafe class FontBake
{
    /// <summary>The regular font's file, or null when none was found.</summary>
    public string? Source;
    public Atlas? Regular, Bold;

    public sealed class Atlas(Image image, GlyphInfo* glyphs, Rectangle* recs, int glyphCount)
    {
        public readonly Image Image = image;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly int GlyphCount = glyphCount;
    }
}
