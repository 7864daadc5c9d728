using System.Diagnostics;
using Raylib_cs;
using Somnia.Desktop.Rendering;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Scenes;

namespace Somnia.Bench;

/// <summary>
/// A plain start in a 540 x 960 window at 60 frames a second: wall time from building the splash to
/// the first drawn frame of "Main", against the splash's own wait plus half a second. Frames are
/// timed by the clock, as the window host does. One cold start per process (the first load is the
/// one a player waits for); run it a few times for a median. Needs a display (xvfb-run will do).
/// </summary>
public sealed class SplashBench : IBenchmark
{
    const int Width = 540, Height = 960;

    public string Name => "splash";

    public void Run() => BenchWindow.Run("Somnia splash bench", Width, Height, Measure, targetFps: 60, vsync: true);

    static void Measure()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions());
        using var renderer = new RaylibRenderer(rt.Log, debugOverlay: false, GameSetup.Render);
        rt.Renderer = renderer;
        rt.Ui.ScreenToCanvas = ScreenMapping.Letterbox(Width, Height);
        GameSetup.Install(rt);
        var clock = Stopwatch.StartNew();
        rt.Scenes.LoadNow(GameScenes.First);
        double switchFrame = 0, longest = 0;
        var frame = Stopwatch.StartNew();
        int frames = 0;
        float dt = 1f / 60f;
        while (frames < 60 * 20)
        {
            bool wasMain = rt.Scenes.ActiveScene == MainScene.Name;
            foreach (var cam in rt.Rendering.Cameras) cam.Aspect = Width / (float)Height;
            frame.Restart();
            rt.Step(dt);
            double ms = frame.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, ms);
            frames++;
            dt = Raylib.GetFrameTime();
            if (wasMain) break;
            if (rt.Scenes.ActiveScene == MainScene.Name) switchFrame = ms;
        }
        double total = clock.Elapsed.TotalSeconds;
        double budget = SplashScene.WaitTime + 0.5;
        Console.WriteLine($"splash to the first drawn frame of Main: {total:F3} s over {frames} frames (budget {budget:F1} s: the wait of {SplashScene.WaitTime:F1} s plus 0.5 s)");
        Console.WriteLine($"the frame that built Main: {switchFrame:F1} ms; longest frame {longest:F1} ms; margin {budget - total:F3} s");
    }
}
