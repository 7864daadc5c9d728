using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Somnia.Desktop.Rendering;
using Somnia.Desktop.Scenes;
using Somnia.Engine.Core;
using ShaderSources = Somnia.Engine.Rendering.ShaderSources;
using Somnia.Engine.UI;
using Somnia.Platform.Effects;

namespace Somnia.Bench;

/// <summary>
/// Frame time of the full renderer (the Showroom with 1,500 extra lit boxes, its UI, particles and
/// both image effects) against two yardsticks drawing the same 1,500 boxes into the same off-screen
/// target and copying it to the window as the renderer does: raylib's DrawMesh loop (which binds
/// shader, matrices and buffers again for every draw) and a lean loop that binds its lit shader, the
/// box's vertex array and the frame's uniforms once and then only sets a model matrix and a colour
/// per draw. The renderer is timed with and without its anti-aliasing pass, which the yardsticks
/// do not do. Then "Main" with the autopilot walking, effects on against off, and its quality levels
/// against each other at two window sizes (<see cref="QualityLevels"/>). One process and one
/// 540 x 960 window (resized for the quality levels), without vsync or a frame cap; each figure is measured in turns over several
/// rounds: times are medians, and each ratio is the median of the rounds' own ratios, so a busy
/// moment moves both of its sides. Needs a display (xvfb-run).
/// </summary>
public sealed class RendererBench : IBenchmark
{
    const int Boxes = 1500, Width = 540, Height = 960, Warmup = 90, Frames = 60, Rounds = 11;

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
        try
        {
            Measure();
            MeasureMain();
        }
        finally { Raylib.CloseWindow(); }
    }

    static void Measure()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions());
        using var renderer = new RaylibRenderer(rt.Log, debugOverlay: false, GameSetup.Render);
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
        var target = Raylib.LoadRenderTexture(Width, Height);
        var bare = new BareLoop(transforms, target);
        // The lean loop looks through the renderer's own camera matrices, so it draws the same picture.
        var viewProj = ViewMath.View(camera) * ViewMath.Projection(camera.FieldOfView, camera.Aspect, camera.NearClip, camera.FarClip);
        var lean = new LeanLoop(transforms, target, viewProj);

        void Effects(bool on) { tilt.Enabled = on; bloom.Enabled = on; }
        Effects(true);
        Time(rt.Step, Warmup);
        Effects(false);
        Time(rt.Step, Warmup);
        Time(bare.Frame, Warmup);
        Time(lean.Frame, Warmup);
        // The lean loop smooths no edges: the image effects are also timed with the anti-aliasing
        // pass (on in every quality but Low) left out, which is what the loop is a yardstick for.
        renderer.AntiAliasing = false;
        Effects(true);
        Time(rt.Step, Warmup);
        renderer.AntiAliasing = true;
        var on = new List<double>();
        var plain = new List<double>();
        var off = new List<double>();
        var raw = new List<double>();
        var leanTimes = new List<double>();
        int draws = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // The renderer and the lean loop side by side, then the others: a ratio is taken within
            // a round, so a busy moment of the machine moves both of its sides.
            Effects(true);
            on.Add(Time(rt.Step, Frames));
            draws = renderer.DrawCalls;
            leanTimes.Add(Time(lean.Frame, Frames));
            renderer.AntiAliasing = false;
            plain.Add(Time(rt.Step, Frames));
            renderer.AntiAliasing = true;
            Effects(false);
            off.Add(Time(rt.Step, Frames));
            raw.Add(Time(bare.Frame, Frames));
        }
        bare.Dispose();
        lean.Dispose();
        Raylib.UnloadRenderTexture(target);
        Effects(true);
        // Stepped straight, not through Time: its delegate and timer would be counted as the frame's.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Frames; f++) rt.Step();
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        double mOn = Somnia.Bench.Measure.Median(on), mOff = Somnia.Bench.Measure.Median(off), mRaw = Somnia.Bench.Measure.Median(raw), mLean = Somnia.Bench.Measure.Median(leanTimes);
        Console.WriteLine($"Showroom + {transforms.Count} boxes, medians of {Rounds} rounds of {Frames} frames (ratios: the median of each round's own ratio):");
        Console.WriteLine($"  full renderer, effects on:  {mOn:F3} ms/frame ({draws} draw calls, UI and particles included)");
        Console.WriteLine($"  full renderer, effects off: {mOff:F3} ms/frame");
        Console.WriteLine($"  full renderer, effects on, no anti-aliasing: {Somnia.Bench.Measure.Median(plain):F3} ms/frame");
        Console.WriteLine($"  DrawMesh loop:              {mRaw:F3} ms/frame");
        Console.WriteLine($"  lean loop (state once):     {mLean:F3} ms/frame");
        Console.WriteLine($"  allocated by a full frame: {bytes:F1} bytes (goal: 0)");
        Console.WriteLine($"  renderer / DrawMesh loop: {Ratio(on, raw):F2} x with effects, {Ratio(off, raw):F2} x without");
        Console.WriteLine($"  renderer / lean loop:     {Ratio(plain, leanTimes):F2} x with effects (goal: <= 1.25 x); with anti-aliasing too {Ratio(on, leanTimes):F2} x, anti-aliasing alone {Ratio(off, leanTimes):F2} x");
        Console.WriteLine($"  effects on / off:         {Ratio(on, off):F2} x (goal: <= 1.4 x)");
    }

    // "Main" as played: the autopilot walking, the title's and game's UI, effects on against off.
    static void MeasureMain()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions());
        using var renderer = new RaylibRenderer(rt.Log, debugOverlay: false, GameSetup.Render);
        rt.Renderer = renderer;
        rt.Audio = null;
        BenchGame.StartPlaying(rt, () => rt.Ui.ScreenToCanvas = ScreenMapping.Letterbox(Width, Height));
        var camera = rt.Rendering.MainCamera!;
        camera.Aspect = Width / (float)Height;
        var tilt = camera.GetComponent<TiltShiftEffect>()!;
        var bloom = camera.GetComponent<BloomEffect>()!;
        void Effects(bool on) { tilt.Enabled = on; bloom.Enabled = on; }
        Effects(true);
        Time(rt.Step, Warmup);
        var on = new List<double>();
        var off = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            Effects(true);
            on.Add(Time(rt.Step, Frames));
            Effects(false);
            off.Add(Time(rt.Step, Frames));
        }
        double mOn = Somnia.Bench.Measure.Median(on), mOff = Somnia.Bench.Measure.Median(off);
        Console.WriteLine($"Main, autopilot walking, medians of {Rounds} rounds of {Frames} frames:");
        Console.WriteLine($"  effects on {mOn:F3} ms/frame, off {mOff:F3} ms/frame: {Ratio(on, off):F2} x (goal: <= 1.4 x)");
        Effects(true);
        QualityLevels.Measure(rt);
    }

    // The median of the rounds' own ratios a[i] / b[i].
    static double Ratio(List<double> a, List<double> b)
    {
        var r = new List<double>(a.Count);
        for (int i = 0; i < a.Count; i++) r.Add(a[i] / b[i]);
        return Somnia.Bench.Measure.Median(r);
    }

    // Both yardsticks draw into the renderer's kind of off-screen target and copy it to the window.
    static void Show(RenderTexture2D target)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, Color.White);
        Raylib.EndDrawing();
    }

    sealed class BareLoop : IDisposable
    {
        readonly List<Matrix4x4> transforms;
        readonly RenderTexture2D target;
        readonly Mesh mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        readonly Material material = Raylib.LoadMaterialDefault();
        readonly Camera3D camera = new(ShowroomScene.CameraPosition, ShowroomScene.CameraTarget, Vector3.UnitY, 55f, CameraProjection.Perspective);
        readonly Color[] colors = new Color[6];

        public BareLoop(List<Matrix4x4> transforms, RenderTexture2D target)
        {
            this.transforms = transforms;
            this.target = target;
            for (int i = 0; i < colors.Length; i++) colors[i] = new Color(255 - i * 30, 120 + i * 20, 160 + i * 15, 255);
        }

        public unsafe void Frame()
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(30, 25, 64, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < transforms.Count; i++)
            {
                material.Maps[0].Color = colors[i % colors.Length];
                Raylib.DrawMesh(mesh, material, transforms[i]);
            }
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            Show(target);
        }

        public void Dispose() => Raylib.UnloadMesh(mesh);
    }

    /// <summary>
    /// The least a renderer must do for these boxes: one lit shader (the game's lighting and fog
    /// maths), the box's vertex array and the frame's uniforms bound once, then per box only its
    /// model matrix and colour, and one indexed draw.
    /// </summary>
    sealed unsafe class LeanLoop : IDisposable
    {
        const string Fragment = ShaderSources.FragmentHeader + """
            void main()
            {
                vec4 base = colDiffuse;
                vec3 n = normalize(fragNormal);
                float ndl = max((dot(n, -lightDirection) + 0.2) / 1.2, 0.0);
                vec3 c = base.rgb * (ambientColor + lightColor * ndl) + emission;
                finalColor = vec4(applyFog(c), base.a);
            }
            """;

        readonly RenderTexture2D target;
        readonly Mesh mesh = Raylib.GenMeshCube(1f, 1f, 1f);
        readonly Shader shader;
        readonly int locModel, locColor;
        readonly Vector4[] colors = new Vector4[6];
        readonly Matrix4x4[] models;
        readonly Matrix4x4 viewProj;

        public LeanLoop(List<Matrix4x4> transforms, RenderTexture2D target, Matrix4x4 viewProj)
        {
            this.target = target;
            this.viewProj = viewProj;
            shader = Raylib.LoadShaderFromMemory(ShaderSources.StandardVertex, Fragment);
            locModel = Raylib.GetShaderLocation(shader, "matModel");
            locColor = Raylib.GetShaderLocation(shader, "colDiffuse");
            for (int i = 0; i < colors.Length; i++) colors[i] = new Vector4((255 - i * 30) / 255f, (120 + i * 20) / 255f, (160 + i * 15) / 255f, 1f);
            // The shader takes row-vector matrices as the engine writes them; the list holds raylib's (transposed) ones.
            models = new Matrix4x4[transforms.Count];
            for (int i = 0; i < models.Length; i++) models[i] = Matrix4x4.Transpose(transforms[i]);
        }

        void Set(string name, Vector3 v) => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);

        public void Frame()
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(30, 25, 64, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            // The view is mirrored in z, as in the renderer: front faces wind the other way.
            Rlgl.SetCullFace(0);
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(Raylib.GetShaderLocation(shader, "matViewProj"), viewProj);
            var st = new Vector4(1, 1, 0, 0);
            Rlgl.SetUniform(Raylib.GetShaderLocation(shader, "texST"), &st, (int)ShaderUniformDataType.Vec4, 1);
            Set("cameraPosition", ShowroomScene.CameraPosition);
            Set("lightDirection", Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)));
            Set("lightColor", Vector3.One);
            Set("ambientColor", new Vector3(0.35f));
            Set("fogColor", new Vector3(0.2f, 0.15f, 0.35f));
            Set("fogParams", new Vector3(30f, 120f, 1f));
            Rlgl.EnableVertexArray(mesh.VaoId);
            for (int i = 0; i < models.Length; i++)
            {
                Rlgl.SetUniformMatrix(locModel, models[i]);
                var c = colors[i % colors.Length];
                Rlgl.SetUniform(locColor, &c, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();
            Show(target);
        }

        public void Dispose()
        {
            Raylib.UnloadShader(shader);
            Raylib.UnloadMesh(mesh);
        }
    }

    static double Time(Action frame, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}
