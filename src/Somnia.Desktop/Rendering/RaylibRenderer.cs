using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Somnia.Engine.Core;
using Somnia.Engine.Device;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Rendering;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// The window's renderer. Each frame: the main camera's view into the frame image, the image effects
/// applied to it in place, the UI on top, then the frame image shown in the window. The frame image is kept, so screenshots and recordings read back
/// exactly what was shown, without the debug overlay.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    readonly Log log;
    readonly WorldRenderer world;
    readonly UiRenderer ui;
    readonly PostEffects post;
    readonly EdgeFilter edges;
    readonly FramePresent present;
    readonly FontLibrary fonts;
    readonly List<string> screenshots = new();
    readonly RealTimer figuresClock = RealTimer.StartNew();
    // The world is drawn into the scene image, smoothed into the frame (through the smooth image when
    // it is drawn smaller than the frame), and the UI drawn over the frame.
    RenderTexture2D frameTarget, sceneTarget, smoothTarget;
    int width, height;
    byte[] pixels = Array.Empty<byte>();
    string figures = "";
    int framesSinceFigures;

    /// <param name="content">What the game draws with: its shader kinds and icons.</param>
    /// <param name="fontBake">Fonts rasterised ahead (while the window opened); baked here when null.</param>
    public RaylibRenderer(Log log, bool debugOverlay, RenderContent content, FontBake? fontBake = null)
    {
        this.log = log;
        DebugOverlay = debugOverlay;
        Shaders = BuiltInShaders.Registry(content);
        fonts = new FontLibrary(log, fontBake);
        world = new WorldRenderer(Shaders, fonts, log);
        ui = new UiRenderer(fonts, world.Textures, content.Icons, log);
        post = new PostEffects(world.Meshes);
        edges = new EdgeFilter(world.Meshes);
        present = new FramePresent(world.Meshes);
    }

    /// <summary>Puts the fonts on the GPU now rather than at the first label: for a wait the window has anyway.</summary>
    public void UploadFonts()
    {
        _ = fonts.Regular;
        _ = fonts.Bold;
    }

    /// <summary>
    /// The first frame's GPU set-up that needs no scene, done while the window waits for one: the
    /// frame's images at the window's size, and each program the frame draws with run once over a
    /// scratch image (a software GPU builds a program's code at its first draw). Stops between steps
    /// once <paramref name="sceneReady"/> is true: what is left, the first frame does as before.
    /// Nothing of this reaches a frame: the frame's images are drawn over whole before they are read.
    /// </summary>
    public void Rehearse(Func<bool> sceneReady)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0 || sceneReady()) return;
        // The size at full quality; another quality's first frame makes its own.
        var (sw, sh) = WorldScale.Size(w, h, 1f, MaxWorldPixels);
        Ensure(w, h, sw, sh);
        var a = PostEffects.Target(8, 8);
        var b = PostEffects.Target(8, 8);
        try
        {
            if (sceneReady()) return;
            // The sky's gradient, as the world's image starts.
            Raylib.BeginTextureMode(a);
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawRectangleGradientV(0, 0, 8, 8, Color.DarkBlue, Color.Purple);
            Raylib.EndTextureMode();
            if (sceneReady()) return;
            // The image effects over the scene's image, into their own images at their real size.
            var on = new Somnia.Engine.Rendering.ImageEffects
            {
                TiltShift = new() { On = true, FocusPosition = 0.5f, FocusWidth = 0.1f, Falloff = 0.2f, MaxBlur = 8f, Strength = 1f },
                Bloom = new() { On = true, Threshold = 0.8f, SoftKnee = 0.5f, Intensity = 1f, Radius = 8f },
            };
            var overlay = post.Prepare(sceneTarget.Texture, sw, sh, in on);
            if (sceneReady()) return;
            edges.Apply(a, b, overlay);
            if (sceneReady()) return;
            // The UI's texts and shapes.
            Raylib.BeginTextureMode(a);
            RenderState.Screen2D.Apply();
            Raylib.DrawTextEx(fonts.Regular, "Ag", Vector2.Zero, 8, 0, Color.White);
            Raylib.DrawTextEx(fonts.Bold, "Ag", Vector2.Zero, 8, 0, Color.White);
            Raylib.DrawRectangle(0, 0, 4, 4, Color.White);
            Raylib.EndTextureMode();
            RenderState.Raylib.Apply();
            if (sceneReady()) return;
            // The frame into the window, which the first frame covers whole.
            present.Show(frameTarget);
            if (sceneReady()) return;
            // Smoothing without the effects, for a camera that has none.
            edges.Apply(a, b);
        }
        finally
        {
            Raylib.UnloadRenderTexture(a);
            Raylib.UnloadRenderTexture(b);
        }
    }

    /// <summary>Smooths the world's edges while the quality allows it (on by default; benchmarks turn it off).</summary>
    public bool AntiAliasing { get; set; } = true;

    /// <summary>Lets the camera's image effects run while the quality allows them; off, they are skipped whatever their switches say.</summary>
    public bool ImageEffects { get; set; } = true;

    /// <summary>The shader kinds by name; register new ones here.</summary>
    public ShaderRegistry Shaders { get; }

    /// <summary>
    /// The most pixels the world is drawn at; a larger window gets the world scaled up from that.
    /// Software GPUs pay for every pixel of the night's full-screen layers.
    /// </summary>
    public int MaxWorldPixels { get; set; } = WorldScale.DefaultMaxPixels;

    public bool DebugOverlay { get; set; }

    /// <summary>True once a frame was drawn, so there is something to save.</summary>
    public bool HasFrame { get; private set; }

    public int FrameWidth => width;
    public int FrameHeight => height;

    /// <summary>Takes copies of the world picture before the UI is drawn on it; null takes none.</summary>
    public WorldCapture? Capture { get; set; }

    /// <summary>Draw calls of the last frame's world.</summary>
    public int DrawCalls => world.DrawCalls;

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public void RequestScreenshot(string path) => screenshots.Add(path);

    public void Render(Runtime rt)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        try
        {
            if (w > 0 && h > 0 && !Raylib.IsWindowMinimized()) DrawFrame(rt, w, h);
            if (HasFrame && width == w && height == h) present.Show(frameTarget);
            else
            {
                Raylib.ClearBackground(Color.Black);
                if (HasFrame) Raylib.DrawTextureRec(frameTarget.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
            }
            if (DebugOverlay) Overlay(rt);
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    void DrawFrame(Runtime rt, int w, int h)
    {
        // The view camera draws (the free-fly one when flying); the look is the game camera's.
        var camera = rt.Rendering.ViewCamera ?? FirstCamera(rt);
        var fx = (rt.Rendering.MainCamera ?? camera)?.Effects ?? default;
        var allowed = rt.Rendering.Globals;
        bool effects = ImageEffects && allowed.ImageEffects && fx.AnyOn;
        bool smooth = AntiAliasing && allowed.AntiAliasing && camera is not null;
        var (sw, sh) = camera is not null ? WorldScale.Size(w, h, allowed.RenderScale, MaxWorldPixels) : (w, h);
        // The world gets an image of its own when it is smoothed or drawn smaller than the window
        // (as the quality or a large window asks); otherwise it is drawn straight into the frame.
        bool own = smooth || sw != w || sh != h;
        Ensure(w, h, sw, sh);
        var target = own ? sceneTarget : frameTarget;

        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(camera is null ? Color.Black : ToRaylib(camera.BackgroundColor));
        if (camera?.HorizonColor is { } horizon)
            Raylib.DrawRectangleGradientV(0, 0, target.Texture.Width, target.Texture.Height, ToRaylib(camera.BackgroundColor), ToRaylib(horizon));
        if (camera is not null) world.Draw(rt, camera, w, h, (float)rt.Time);
        Raylib.EndTextureMode();
        // With smoothing on, the effects' small passes read the scene as drawn (at a quarter of the
        // size the smoothing hardly shows), and the smoothing pass lays their image over the frame as
        // it writes it: one full-size pass for both.
        if (smooth)
        {
            Raylib_cs.Texture2D? overlay = effects ? post.Prepare(sceneTarget.Texture, sw, sh, in fx) : null;
            if (sw == w && sh == h) edges.Apply(sceneTarget, frameTarget, overlay);
            else
            {
                // A smaller world is smoothed at its own size, then scaled up into the frame.
                edges.Apply(sceneTarget, smoothTarget, overlay);
                ScaleUp(smoothTarget, sw, sh);
            }
        }
        else
        {
            // Unsmoothed, a smaller world is only scaled up; the image effects work on the frame in place.
            if (own) ScaleUp(sceneTarget, sw, sh);
            if (effects) post.Apply(frameTarget, w, h, in fx);
        }
        Capture?.WorldDrawn(frameTarget, w, h, rt.FrameCount);

        Raylib.BeginTextureMode(frameTarget);
        ui.Draw(rt, w, h);
        Raylib.EndTextureMode();
        HasFrame = true;

        for (int i = 0; i < screenshots.Count; i++) SaveFrame(screenshots[i]);
        screenshots.Clear();
    }

    // Covers the whole frame, so nothing is blended: the frame takes the world's pixels as they are
    // (bilinear between them), as if the world had been drawn into it.
    void ScaleUp(RenderTexture2D world, int sw, int sh)
    {
        Raylib.BeginTextureMode(frameTarget);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(world.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    static Camera? FirstCamera(Runtime rt)
    {
        var cams = rt.Rendering.Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].IsActiveAndEnabled && cams[i].TargetTexture is null) return cams[i];
        return null;
    }

    static Color ToRaylib(Somnia.Engine.Math.Color c) => new(GpuMeshCache.Byte(c.R), GpuMeshCache.Byte(c.G), GpuMeshCache.Byte(c.B), (byte)255);

    void Ensure(int w, int h, int sw, int sh)
    {
        if (w != width || h != height)
        {
            if (width > 0) Raylib.UnloadRenderTexture(frameTarget);
            width = w;
            height = h;
            frameTarget = PostEffects.Target(w, h);
            HasFrame = false;
        }
        if (sw == sceneTarget.Texture.Width && sh == sceneTarget.Texture.Height && sceneTarget.Id != 0) return;
        if (sceneTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(sceneTarget);
            Raylib.UnloadRenderTexture(smoothTarget);
        }
        // The image effects and the smoothing read these through a sampler.
        sceneTarget = PostEffects.Target(sw, sh);
        smoothTarget = PostEffects.Target(sw, sh);
    }

    /// <summary>
    /// The last drawn frame as RGBA rows from top to bottom, fully opaque. The buffer is reused and
    /// grown as needed; false before the first frame.
    /// </summary>
    public bool ReadFrame(ref byte[] rgba, out int w, out int h)
    {
        w = width;
        h = height;
        if (!HasFrame) return false;
        Rlgl.DrawRenderBatchActive();
        var data = (byte*)Rlgl.ReadTexturePixels(frameTarget.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
        if (data is null) return false;
        try
        {
            int stride = w * 4;
            if (rgba.Length < stride * h) rgba = new byte[stride * h];
            // GL rows start at the bottom.
            for (int y = 0; y < h; y++)
                new ReadOnlySpan<byte>(data + (h - 1 - y) * stride, stride).CopyTo(rgba.AsSpan(y * stride, stride));
            for (int i = 3; i < stride * h; i += 4) rgba[i] = 255;
        }
        finally
        {
            Raylib.MemFree(data);
        }
        return true;
    }

    /// <summary>Saves the last drawn frame as a PNG; false (and the reason in the log) when it cannot.</summary>
    public bool SaveFrame(string path)
    {
        if (!ReadFrame(ref pixels, out int w, out int h))
        {
            log.Write(LogLevel.Error, $"No screenshot saved to {path}: no frame was drawn.");
            return false;
        }
        try
        {
            WritePng(path, pixels, w, h);
            log.Write(LogLevel.Info, $"Screenshot saved to {path} ({w} x {h}).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write(LogLevel.Error, $"No screenshot saved to {path}: {e.Message}");
            return false;
        }
    }

    // raylib encodes; the picture is written beside and renamed so a reader never sees half of it.
    // The temporary name ends in .png because raylib picks the format by extension.
    static void WritePng(string path, byte[] rgba, int width, int height)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + ".tmp.png";
        bool written;
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            written = Raylib.ExportImage(image, temp);
        }
        if (!written)
        {
            File.Delete(temp);
            throw new IOException("the picture could not be encoded or written");
        }
        File.Move(temp, path, overwrite: true);
    }

    void Overlay(Runtime rt)
    {
        framesSinceFigures++;
        if (figuresClock.Elapsed.TotalSeconds >= 0.5)
        {
            double ms = figuresClock.Elapsed.TotalMilliseconds / framesSinceFigures;
            figures = string.Create(CultureInfo.InvariantCulture,
                $"{1000.0 / ms:0} fps  {ms:0.0} ms  draws {world.DrawCalls}  ui {ui.Drawn}  objects {rt.Objects.Count}  scene {rt.Scenes.ActiveScene}");
            figuresClock.Restart();
            framesSinceFigures = 0;
        }
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), 22, new Color(0, 0, 0, 150));
        Raylib.DrawText(figures, 6, 4, 14, Color.RayWhite);
    }

    public void Dispose()
    {
        if (width > 0) Raylib.UnloadRenderTexture(frameTarget);
        if (sceneTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(sceneTarget);
            Raylib.UnloadRenderTexture(smoothTarget);
        }
        edges.Dispose();
        present.Dispose();
        post.Dispose();
        world.Dispose();
        fonts.Dispose();
    }
}
