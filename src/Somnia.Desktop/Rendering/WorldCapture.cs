using Raylib_cs;
using Somnia.Engine.Rendering;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// Copies of the world picture for recordings and still pictures. When the renderer has drawn the
/// world (effects included, UI not yet), each queued request gets a scaled copy in a small render
/// target of its own, drawn on the GPU. The pixels are read back one frame later, once that frame
/// has gone to the screen, so the read never waits on the frame being drawn.
/// </summary>
public sealed unsafe class WorldCapture : IWorldCapture, IDisposable
{
    sealed class Target
    {
        public RenderTexture2D Texture;
        public int Width, Height;
        public bool InUse;
    }

    readonly List<CaptureRequest> queued = new();
    readonly List<(CaptureRequest Request, Target Target, long Frame)> drawn = new();
    readonly List<Target> targets = new();

    /// <summary>Pictures copied so far (for the figures).</summary>
    public long Copies { get; private set; }

    public void Request(CaptureRequest request)
    {
        if (request.Status == CaptureStatus.Pending) return;
        request.Status = CaptureStatus.Pending;
        queued.Add(request);
    }

    /// <summary>Called by the renderer each drawn frame with the world picture, before the UI goes on it.</summary>
    public void WorldDrawn(RenderTexture2D world, int width, int height, long frame)
    {
        ReadBack();
        if (queued.Count == 0) return;
        Raylib.SetTextureFilter(world.Texture, TextureFilter.Bilinear);
        for (int i = 0; i < queued.Count; i++)
        {
            var r = queued[i];
            var t = Rent(r.Width, r.Height);
            Raylib.BeginTextureMode(t.Texture);
            Raylib.ClearBackground(Color.Black);
            // Render targets are stored upside down; a negative source height draws them upright.
            Raylib.DrawTexturePro(world.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, r.Width, r.Height),
                System.Numerics.Vector2.Zero, 0f, Color.White);
            Raylib.EndTextureMode();
            drawn.Add((r, t, frame));
        }
        Raylib.SetTextureFilter(world.Texture, TextureFilter.Point);
        queued.Clear();
    }

    void ReadBack()
    {
        for (int i = 0; i < drawn.Count; i++)
        {
            var (r, t, frame) = drawn[i];
            var data = (byte*)Rlgl.ReadTexturePixels(t.Texture.Texture.Id, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8);
            if (data is null) r.Status = CaptureStatus.Failed;
            else
            {
                var rgb = r.Rgb;
                int w = t.Width, h = t.Height;
                // GL rows start at the bottom; requests want the top row first, without alpha.
                for (int y = 0; y < h; y++)
                {
                    byte* src = data + (h - 1 - y) * w * 4;
                    int d = y * w * 3;
                    for (int x = 0; x < w; x++, src += 4, d += 3)
                    {
                        rgb[d] = src[0];
                        rgb[d + 1] = src[1];
                        rgb[d + 2] = src[2];
                    }
                }
                Raylib.MemFree(data);
                r.Frame = frame;
                r.Status = CaptureStatus.Done;
                Copies++;
            }
            t.InUse = false;
        }
        drawn.Clear();
    }

    Target Rent(int width, int height)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!t.InUse && t.Width == width && t.Height == height)
            {
                t.InUse = true;
                return t;
            }
        }
        var made = new Target { Texture = Raylib.LoadRenderTexture(width, height), Width = width, Height = height, InUse = true };
        targets.Add(made);
        return made;
    }

    public void Dispose()
    {
        foreach (var t in targets) Raylib.UnloadRenderTexture(t.Texture);
        targets.Clear();
        foreach (var (r, _, _) in drawn) r.Status = CaptureStatus.Failed;
        foreach (var r in queued) r.Status = CaptureStatus.Failed;
        drawn.Clear();
        queued.Clear();
    }
}
