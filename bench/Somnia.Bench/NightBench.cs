using System.Diagnostics;
using Somnia.Desktop.Rendering;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Presentation;
using Somnia.Scenes;

namespace Somnia.Bench;

/// <summary>
/// What the night costs: "Main" with the autopilot walking, drawn by the full renderer in a 540 x 960
/// window, with the sky, water and mist on against the same frame with them off, at High and at Low
/// quality, and the High frame without anti-aliasing; then the quality levels against each other
/// (<see cref="QualityLevels"/>). All five are timed in turns in one run, several rounds, and the medians compared, so a
/// busy machine skews them alike. Goals: at most 1.5 x at High, 1.1 x at Low. Needs a display.
/// </summary>
public sealed class NightBench : IBenchmark
{
    const int Width = 540, Height = 960, Warmup = 60, Frames = 40, Rounds = 21;

    public string Name => "night";

    public void Run() => BenchWindow.Run("Somnia night bench", Width, Height, Measure);

    static void Measure()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions());
        using var renderer = new RaylibRenderer(rt.Log, debugOverlay: false, GameSetup.Render);
        rt.Renderer = renderer;
        BenchGame.StartPlaying(rt, () => rt.Ui.ScreenToCanvas = ScreenMapping.Letterbox(Width, Height));
        rt.Step(120);
        var camera = rt.Rendering.MainCamera!;
        camera.Aspect = Width / (float)Height;
        var sky = rt.FindByName(NightSkyBuilder.SkyName) ?? throw new InvalidOperationException("Main has no sky");
        var settings = rt.FindFirst<GameSettings>()!;

        void Setup(GameSettings.GraphicsMode mode, bool night, bool smooth)
        {
            GameSettings.graphicsQuality = mode;
            settings.SetGraphics();
            renderer.AntiAliasing = smooth;
            sky.SetActive(night);
        }

        // The last case prices the anti-aliasing pass alone, against the first.
        var cases = new (string Label, GameSettings.GraphicsMode Mode, bool Night, bool Smooth)[]
        {
            ("High, night on ", GameSettings.GraphicsMode.HighQuality, true, true),
            ("High, night off", GameSettings.GraphicsMode.HighQuality, false, true),
            ("Low, night on  ", GameSettings.GraphicsMode.LowQuality, true, true),
            ("Low, night off ", GameSettings.GraphicsMode.LowQuality, false, true),
            ("High, no AA    ", GameSettings.GraphicsMode.HighQuality, true, false),
        };
        var times = new List<double>[cases.Length];
        for (int i = 0; i < cases.Length; i++)
        {
            times[i] = new List<double>();
            Setup(cases[i].Mode, cases[i].Night, cases[i].Smooth);
            Time(rt.Step, Warmup);
        }
        for (int round = 0; round < Rounds; round++)
            for (int i = 0; i < cases.Length; i++)
            {
                Setup(cases[i].Mode, cases[i].Night, cases[i].Smooth);
                Time(rt.Step, 5);
                times[i].Add(Time(rt.Step, Frames));
            }
        var m = new double[cases.Length];
        for (int i = 0; i < cases.Length; i++)
        {
            m[i] = Somnia.Bench.Measure.Median(times[i]);
            Console.WriteLine($"Main, {cases[i].Label}: {m[i]:F3} ms/frame");
        }
        Console.WriteLine($"ratio: {m[0] / m[1]:F2} x at High (goal <= 1.5 x), {m[2] / m[3]:F2} x at Low (goal <= 1.1 x); medians of {Rounds} rounds of {Frames} frames");
        Console.WriteLine($"anti-aliasing: {m[0] - m[4]:F3} ms/frame ({m[0] / m[4]:F2} x the frame without it)");
        Setup(GameSettings.GraphicsMode.Auto, true, true);
        QualityLevels.Measure(rt);
    }

    static double Time(Action frame, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}
