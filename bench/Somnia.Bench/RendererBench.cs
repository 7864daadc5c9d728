using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Somnia.Desktop.Rendering;
using Somnia.Desktop.Scenes;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Platform.Effects;

namespace Somnia.Bench;

/// <summary>
/// Frame time of the full renderer (the Showroom with 1,500 extra lit boxes, its UI, particles and
/// both image effects) against a bare raylib loop drawing the same 1,500 boxes with raylib's default
/// material, in one process and one 540 x 960 window, without vsync or a frame cap. The three are
/// measured in turns, several rounds, and the medians printed, so a busy machine skews them alike.
/// Needs a display (xvfb-run will do).
/// </summary>
public sealed class RendererBench : IBenchmark
{
    const int Boxes = 1500, Width = 540, Height = 960, Warmup = 90, Frames = 120, Rounds = 7;

    public string Name => "renderer";

    public void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("skipped: no display (run under xvfb-run)");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Somnia renderer bench");
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("skipped: no window could be opened");
            return;
        }
        Raylib.SetTargetFPS(0);
        try { Measure(); }
        finally { Raylib.CloseWindow(); }
    }

    static void Measure()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions());
        using var renderer = new RaylibRenderer(rt.Log, debugOverlay: false);
        rt.Renderer = renderer;
        ShowroomScene.Register(rt.Scenes, Boxes);
        rt.Scenes.LoadNow(ShowroomScene.Name);
        rt.Ui.ScreenToCanvas = ScreenMapping.Letterbox(Width, Height);
        var camera = rt.Rendering.MainCamera!;
        camera.Aspect = Width / (float)Height;
        var tilt = camera.GetComponent<TiltShiftEffect>()!;
        var bloom = camera.GetComponent<BloomEffect>()!;

        var transforms = new List<Matrix4x4>(Boxes);
        foreach (var r in rt.Rendering.Renderers)
            if (r.SceneObject.Name.StartsWith("FieldBox", StringComparison.Ordinal)) transforms.Add(Matrix4x4.Transpose(r.Transform.LocalToWorld));
        var bare = new BareLoop(transforms);

        void Effects(bool on) { tilt.Enabled = on; bloom.Enabled = on; }
        Effects(true);
        Time(rt.Step, Warmup);
        Effects(false);
        Time(rt.Step, Warmup);
        Time(bare.Frame, Warmup);
        var on = new List<double>();
        var off = new List<double>();
        var raw = new List<double>();
        int draws = 0;
        for (int round = 0; round < Rounds; round++)
        {
            Effects(true);
            on.Add(Time(rt.Step, Frames));
            draws = renderer.DrawCalls;
            Effects(false);
            off.Add(Time(rt.Step, Frames));
            raw.Add(Time(bare.Frame, Frames));
        }
        bare.Dispose();
        Effects(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Time(rt.Step, Frames);
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        double mOn = Median(on), mOff = Median(off), mRaw = Median(raw);
        Console.WriteLine($"full renderer, effects on:  {mOn:F3} ms/frame ({draws} draw calls, UI and particles included)");
        Console.WriteLine($"full renderer, effects off: {mOff:F3} ms/frame");
        Console.WriteLine($"bare raylib loop:           {mRaw:F3} ms/frame ({transforms.Count} boxes)");
        Console.WriteLine($"allocated by a full frame: {bytes:F1} bytes (goal: 0)");
        Console.WriteLine($"ratio: {mOn / mRaw:F2} x with effects, {mOff / mRaw:F2} x without  (goal: <= 1.25 x; medians of {Rounds} rounds of {Frames} frames)");
    }

    sealed class BareLoop : IDisposable
    {
        readonly List<Matrix4x4> transforms;
        readonly Mesh mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        readonly Material material = Raylib.LoadMaterialDefault();
        readonly Camera3D camera = new(ShowroomScene.CameraPosition, ShowroomScene.CameraTarget, Vector3.UnitY, 55f, CameraProjection.Perspective);
        readonly Color[] colors = new Color[6];

        public BareLoop(List<Matrix4x4> transforms)
        {
            this.transforms = transforms;
            for (int i = 0; i < colors.Length; i++) colors[i] = new Color(255 - i * 30, 120 + i * 20, 160 + i * 15, 255);
        }

        public unsafe void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(30, 25, 64, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < transforms.Count; i++)
            {
                material.Maps[0].Color = colors[i % colors.Length];
                Raylib.DrawMesh(mesh, material, transforms[i]);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose() => Raylib.UnloadMesh(mesh);
    }

    static double Time(Action frame, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
