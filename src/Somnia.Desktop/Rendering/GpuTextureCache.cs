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
        int levels = BitOperations.IsPow2(t.Width) && BitOperations.IsPow2(t.Height) ? TextureLevels.Count(t.Width, t.Height) : 1;
        if (levels > 1) TextureLevels.Make(scratch, t.Width, t.Height, levels);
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

    public void Dispose()
    {
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Native);
        textures.Clear();
    }
}
