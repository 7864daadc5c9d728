using Somnia.Engine.Math;

namespace Somnia.Engine.Rendering;

/// <summary>Pixels drawn in code (RGBA, row 0 at the bottom).</summary>
public sealed class Texture2D
{
    static int nextId;

    /// <summary>A transparent texture of this size in pixels.</summary>
    public Texture2D(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A number unique to the texture in this process, so the renderer can cache its upload.</summary>
    public int Id { get; }
    /// <summary>The texture's name, as traces and caches refer to it.</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>Pixels row by row, the bottom row first.</summary>
    public Color[] Pixels { get; }

    /// <summary>Bumped by <see cref="Apply"/> so a renderer re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Repeats when sampled outside [0, 1].</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>The pixel at (x, y).</summary>
    public Color GetPixel(int x, int y) => Pixels[y * Width + x];
    /// <summary>Sets the pixel at (x, y); call <see cref="Apply"/> once the edits are done.</summary>
    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c;
    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => Version++;
}
