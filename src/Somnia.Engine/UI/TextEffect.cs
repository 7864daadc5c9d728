namespace Somnia.Engine.UI;

/// <summary>A readability aid drawn behind the glyphs.</summary>
public enum TextEffect { None, Outline, Shadow }
