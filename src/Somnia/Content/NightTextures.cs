using System.Numerics;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;

namespace Somnia.Content;

/// <summary>
/// The textures of the night, drawn in code once per process and shared: soft tileable clouds (for
/// the sky, the mist and the water's swell), a tileable star field and the water's foam cells. Every
/// pattern wraps seamlessly, so surfaces can scroll them forever.
/// </summary>
public static class NightTextures
{
    static readonly Lazy<Texture2D> clouds = new(() => Clouds(128, 17, 0.38f, 0.78f), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<Texture2D> mist = new(() => Clouds(128, 53, 0.15f, 0.95f), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<Texture2D> stars = new(() => Stars(256, 29), LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<Texture2D> foam = new(() => Foam(128, 12, 41), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>White with the cloud density in alpha (and in the colour, for shaders that read grey).</summary>
    public static Texture2D CloudNoise => clouds.Value;

    /// <summary>Like <see cref="CloudNoise"/>, softer and with few gaps: veils of mist.</summary>
    public static Texture2D MistNoise => mist.Value;

    /// <summary>Black with white stars of a few sizes and tints.</summary>
    public static Texture2D StarField => stars.Value;

    /// <summary>Bright at the edges of irregular cells, dark inside: lines of foam.</summary>
    public static Texture2D FoamCells => foam.Value;

    /// <summary>Sums of octaves of tileable value noise, shaped so there are gaps between the clouds.</summary>
    public static Texture2D Clouds(int size, int seed, float low, float high)
    {
        var t = new Texture2D("Clouds", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = 0f, amp = 0.5f, sum = 0f;
                for (int o = 0, cells = 4; o < 5; o++, cells *= 2, amp *= 0.5f)
                {
                    n += amp * ValueNoise(x / (float)size * cells, y / (float)size * cells, cells, seed + o * 101);
                    sum += amp;
                }
                n /= sum;
                float d = Smooth(low, high, n);
                t.SetPixel(x, y, new Color(d, d, d, d));
            }
        t.Apply();
        return t;
    }

    /// <summary>Scattered stars: most faint and small, a few bright with a soft glow.</summary>
    public static Texture2D Stars(int size, int seed)
    {
        var t = new Texture2D("Stars", size, size);
        var px = t.Pixels;
        Array.Fill(px, new Color(0f, 0f, 0f, 1f));
        uint s = (uint)seed * 2654435761u + 1u;
        int count = size * size / 180;
        for (int i = 0; i < count; i++)
        {
            float cx = Next(ref s) * size, cy = Next(ref s) * size;
            float b = Next(ref s);
            float bright = 0.35f + 0.65f * b * b * b;
            float radius = 0.7f + 1.6f * b * b;
            float warm = Next(ref s);
            var tint = new Vector3(0.85f + 0.15f * warm, 0.88f, 1f - 0.12f * warm);
            int r = (int)MathF.Ceiling(radius * 2f);
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                {
                    int x = Wrap((int)cx + dx, size), y = Wrap((int)cy + dy, size);
                    float ddx = (int)cx + dx + 0.5f - cx, ddy = (int)cy + dy + 0.5f - cy;
                    float d = MathF.Sqrt(ddx * ddx + ddy * ddy) / radius;
                    float a = bright * MathF.Exp(-d * d * 2.2f);
                    if (a < 0.01f) continue;
                    ref var p = ref px[y * size + x];
                    p = new Color(MathF.Min(1f, p.R + tint.X * a), MathF.Min(1f, p.G + tint.Y * a), MathF.Min(1f, p.B + tint.Z * a), 1f);
                }
        }
        t.Apply();
        return t;
    }

    /// <summary>Cell edges of a tileable Voronoi pattern with <paramref name="cells"/> by <paramref name="cells"/> seeds.</summary>
    public static Texture2D Foam(int size, int cells, int seed)
    {
        var t = new Texture2D("Foam", size, size);
        var points = new Vector2[cells * cells];
        uint s = (uint)seed * 2246822519u + 7u;
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(Next(ref s), Next(ref s));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * cells, v = (y + 0.5f) / size * cells;
                int cu = (int)u, cv = (int)v;
                float first = float.MaxValue, second = float.MaxValue;
                for (int j = -1; j <= 1; j++)
                    for (int i = -1; i <= 1; i++)
                    {
                        int gx = cu + i, gy = cv + j;
                        var p = points[Wrap(gy, cells) * cells + Wrap(gx, cells)];
                        float dx = gx + p.X - u, dy = gy + p.Y - v;
                        float d = MathF.Sqrt(dx * dx + dy * dy);
                        if (d < first) { second = first; first = d; }
                        else if (d < second) second = d;
                    }
                float edge = 1f - Smooth(0.0f, 0.45f, second - first);
                edge *= edge;
                t.SetPixel(x, y, new Color(edge, edge, edge, edge));
            }
        t.Apply();
        return t;
    }

    static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float ux = fx * fx * (3f - 2f * fx), uy = fy * fy * (3f - 2f * fy);
        float a = Hash(Wrap(x0, period), Wrap(y0, period), seed), b = Hash(Wrap(x0 + 1, period), Wrap(y0, period), seed);
        float c = Hash(Wrap(x0, period), Wrap(y0 + 1, period), seed), d = Hash(Wrap(x0 + 1, period), Wrap(y0 + 1, period), seed);
        return (a + (b - a) * ux) + ((c + (d - c) * ux) - (a + (b - a) * ux)) * uy;
    }

    static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }

    // A small generator of our own: the textures are the same on every run and need no runtime.
    static float Next(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s & 0xFFFFFF) / (float)0x1000000;
    }

    static int Wrap(int v, int n) => ((v % n) + n) % n;

    static float Smooth(float a, float b, float x)
    {
        float t = System.Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
