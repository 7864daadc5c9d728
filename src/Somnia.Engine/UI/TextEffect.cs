namespace Somnia.Engine.UI;

/// <summary>A readability aid drawn behind the glyphs.</summary>
public enum TextEffect
{
    /// <summary>Plain text.</summary>
    None,
    /// <summary>A rim of the effect colour around each glyph.</summary>
    Outline,
    /// <summary>A copy in the effect colour, slightly offset behind the text.</summary>
    Shadow,
}
