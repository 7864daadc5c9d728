using System.Numerics;
using Raylib_cs;
using EngineTexture = Somnia.Engine.Rendering.Texture2D;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// Engine textures on the GPU, uploaded on first use and again whenever their version changes
/// (<see cref="EngineTexture.Apply"/>); unused ones are let go after a while.
/// </summary>
public sealed unsafe class GpuTextureCache : IDisposable
{
    const long KeepFrames = 900;

    sealed class Entry
    {
        public Texture2D Native;
        public int Version;
        public long LastUsed;
    }

    readonly Dictionary<int, Entry> textures = new();
    readonly List<int> stale = new();
    byte[] scratch = Array.Empty<byte>();
    long frame;

    /// <summary>The GPU texture for an engine texture, uploading it when new or changed.</summary>
    public Texture2D Get(EngineTexture t)
    {
        if (!textures.TryGetValue(t.Id, out var e))
        {
            e = new Entry { Native = Upload(t), Version = t.Version };
            textures.Add(t.Id, e);
        }
        else if (e.Version != t.Version)
        {
            Fill(t);
            fixed (byte* p = scratch) Rlgl.UpdateTexture(e.Native.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
            int mips = 1;
            Rlgl.GenTextureMipmaps(e.Native.Id, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, &mips);
            e.Version = t.Version;
        }
        e.LastUsed = frame;
        return e.Native;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        foreach (var (id, e) in textures)
            if (frame - e.LastUsed > KeepFrames) stale.Add(id);
        foreach (var id in stale)
        {
            Raylib.UnloadTexture(textures[id].Native);
            textures.Remove(id);
        }
        stale.Clear();
    }

    Texture2D Upload(EngineTexture t)
    {
        Fill(t);
        // A power-of-two texture brings its smaller levels along, made here as the GPU would make
        // them: asking the driver to make the first ones costs a software GPU a tenth of a second
        // of set-up, and the first frame would wait for it.
        int levels = BitOperations.IsPow2(t.Width) && BitOperations.IsPow2(t.Height) ? Levels(t.Width, t.Height) : 1;
        if (levels > 1) MakeLevels(scratch, t.Width, t.Height, levels);
        uint id;
        fixed (byte* p = scratch) id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, levels);
        var tex = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (levels == 1) Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    // Engine pixels are float RGBA with row 0 at the bottom, which is also where GL starts.
    void Fill(EngineTexture t)
    {
        int n = t.Width * t.Height;
        if (scratch.Length < n * 8) scratch = new byte[n * 8];
        var px = t.Pixels;
        for (int i = 0; i < n; i++)
        {
            var c = px[i];
            scratch[i * 4] = GpuMeshCache.Byte(c.R);
            scratch[i * 4 + 1] = GpuMeshCache.Byte(c.G);
            scratch[i * 4 + 2] = GpuMeshCache.Byte(c.B);
            scratch[i * 4 + 3] = GpuMeshCache.Byte(c.A);
        }
    }

    /// <summary>How many levels a full chain has: down to one pixel on the longer side.</summary>
    internal static int Levels(int width, int height) => 1 + BitOperations.Log2((uint)System.Math.Max(width, height));

    /// <summary>
    /// Each smaller level of the chain after level 0 in <paramref name="pixels"/> (RGBA bytes, the levels one
    /// after the other): every texel the rounded mean of its two columns, then of its two rows, as a
    /// GPU's linear filter halves an image; a side already one texel wide stays so.
    /// </summary>
    internal static void MakeLevels(Span<byte> pixels, int width, int height, int levels)
    {
        int from = 0, w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            int lw = System.Math.Max(1, w / 2), lh = System.Math.Max(1, h / 2);
            int to = from + w * h * 4;
            for (int y = 0; y < lh; y++)
            {
                int r0 = from + System.Math.Min(2 * y, h - 1) * w * 4, r1 = from + System.Math.Min(2 * y + 1, h - 1) * w * 4;
                for (int x = 0; x < lw; x++)
                {
                    int c0 = System.Math.Min(2 * x, w - 1) * 4, c1 = System.Math.Min(2 * x + 1, w - 1) * 4;
                    int o = to + (y * lw + x) * 4;
                    for (int k = 0; k < 4; k++)
                    {
                        int top = (pixels[r0 + c0 + k] + pixels[r0 + c1 + k] + 1) >> 1;
                        int bottom = (pixels[r1 + c0 + k] + pixels[r1 + c1 + k] + 1) >> 1;
                        pixels[o + k] = (byte)((top + bottom + 1) >> 1);
                    }
                }
            }
            from = to;
            w = lw;
            h = lh;
        }
    }

    public void Dispose()
    {
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Native);
        textures.Clear();
    }
}
