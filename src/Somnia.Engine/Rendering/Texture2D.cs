using Somnia.Engine.Math;

namespace Somnia.Engine.Rendering;

/// <summary>Pixels drawn in code (RGBA, row 0 at the bottom).</summary>
public sealed class Texture2D
{
    static int nextId;

    public Texture2D(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }

    /// <summary>Bumped by <see cref="Apply"/> so a renderer re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Repeats when sampled outside [0, 1].</summary>
    public bool Repeat { get; set; } = true;

    public Color GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = c;
    public void Apply() => Version++;
}
