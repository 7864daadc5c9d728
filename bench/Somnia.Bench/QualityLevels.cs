using System.Diagnostics;
using Raylib_cs;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Presentation;

namespace Somnia.Bench;

/// <summary>
/// What each quality level costs in the window: the frame at Medium and at Low against High, at
/// 540 x 960 and at 1920 x 1080, and High at the large size against the small one. Each round times
/// every case in turn; each ratio is taken within a round and printed as min, median and max over
/// the rounds, so a busy moment of the machine moves both of its sides. Goals: Medium at most 0.8 x
/// High, Low at most 0.6 x, High at 1920 x 1080 at most 2 x High at 540 x 960.
/// </summary>
static class QualityLevels
{
    static readonly (int W, int H)[] Sizes = { (540, 960), (1920, 1080) };

    static readonly GameSettings.GraphicsMode[] Modes =
    {
        GameSettings.GraphicsMode.HighQuality, GameSettings.GraphicsMode.MediumQuality, GameSettings.GraphicsMode.LowQuality,
    };

    /// <summary>Times <paramref name="rt"/> ("Main" in play, drawn by the window's renderer) at each level and size.</summary>
    public static void Measure(HeadlessRuntime rt, int rounds = 15, int frames = 12)
    {
        var settings = rt.FindFirst<GameSettings>() ?? throw new InvalidOperationException("Main has no GameSettings");
        var saved = GameSettings.graphicsQuality;
        // times[size, mode] holds one mean a round.
        var times = new List<double>[Sizes.Length, Modes.Length];
        for (int s = 0; s < Sizes.Length; s++)
            for (int m = 0; m < Modes.Length; m++) times[s, m] = new List<double>();
        try
        {
            for (int round = -1; round < rounds; round++)
                for (int s = 0; s < Sizes.Length; s++)
                {
                    Resize(rt, Sizes[s].W, Sizes[s].H);
                    for (int k = 0; k < Modes.Length; k++)
                    {
                        // Each round starts with another level, so none always follows the resize.
                        int m = (k + System.Math.Max(round, 0)) % Modes.Length;
                        GameSettings.graphicsQuality = Modes[m];
                        settings.SetGraphics();
                        Time(rt.Step, round < 0 ? 20 : 3);
                        // The first round only warms every case up.
                        if (round >= 0) times[s, m].Add(Time(rt.Step, frames));
                    }
                }
        }
        finally
        {
            GameSettings.graphicsQuality = saved;
            settings.SetGraphics();
            Resize(rt, Sizes[0].W, Sizes[0].H);
        }
        Console.WriteLine($"Quality levels, Main in play, {rounds} rounds of {frames} frames (ratios: min / median / max of each round's own):");
        for (int s = 0; s < Sizes.Length; s++)
        {
            var (w, h) = Sizes[s];
            Console.WriteLine($"  {w} x {h}: High {Somnia.Bench.Measure.Median(times[s, 0]):F2}, Medium {Somnia.Bench.Measure.Median(times[s, 1]):F2}, Low {Somnia.Bench.Measure.Median(times[s, 2]):F2} ms/frame");
            Console.WriteLine($"    Medium / High: {Spread(times[s, 1], times[s, 0])} (goal: <= 0.8 x)");
            Console.WriteLine($"    Low / High:    {Spread(times[s, 2], times[s, 0])} (goal: <= 0.6 x)");
        }
        Console.WriteLine($"  High at {Sizes[1].W} x {Sizes[1].H} / at {Sizes[0].W} x {Sizes[0].H}: {Spread(times[1, 0], times[0, 0])} (goal: <= 2 x)");
    }

    // The window takes its new size over the next frames' events.
    static void Resize(HeadlessRuntime rt, int w, int h)
    {
        Raylib.SetWindowSize(w, h);
        for (int i = 0; i < 100 && (Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h); i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        if (Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h)
            throw new InvalidOperationException($"The window did not take {w} x {h} (the display may be too small)");
        rt.Ui.ScreenToCanvas = ScreenMapping.Letterbox(w, h);
        rt.Device.ScreenWidth = w;
        rt.Device.ScreenHeight = h;
    }

    static string Spread(List<double> a, List<double> b)
    {
        var r = new double[a.Count];
        for (int i = 0; i < r.Length; i++) r[i] = a[i] / b[i];
        Array.Sort(r);
        return $"{r[0]:F2} / {r[r.Length / 2]:F2} / {r[^1]:F2} x";
    }

    static double Time(Action frame, int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}
