using System.Diagnostics;
using Somnia.Desktop.Rendering;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Game;
using Somnia.Progression;
using Somnia.Scenes;

namespace Somnia.Bench;

/// <summary>
/// The game headless: "Main" with the autopilot playing ten minutes of game time (time and bytes
/// per frame in steady play), and loading "Main" again as a restart does.
/// </summary>
public sealed class GameBench : IBenchmark
{
    public string Name => "game";

    public void Run()
    {
        Play();
        BenchWindow.Run("Somnia game bench", WindowWidth, WindowHeight, PlayInWindow);
        Reload();
    }

    static void Play()
    {
        using var rt = new HeadlessRuntime();
        // Silent, as a machine without a sound device plays: the recording backend keeps every call.
        rt.Audio = null;
        BenchGame.StartPlaying(rt);
        var gm = rt.FindFirst<GameManager>()!;
        // The headless log keeps every line (a rising plane's tap writes one): room for them up front.
        rt.LogLines.Reserve(rt.LogLines.Entries.Count + 60000);
        var (warm, settled) = Warmup(() => rt.Step());
        Console.WriteLine($"Main, autopilot, game-minutes 1-4 against the settled frame (minutes 11-14), blocks of {BlockFrames} frames, {ThreadClock.Name}:");
        Console.WriteLine($"  each block of minutes 1-4 against the settled median: {Measure.Spread(warm, "F2")} (goal: median <= 1.2)");
        Console.WriteLine($"  settled frame: {Measure.Spread(settled, "F1")} us");
        int score0 = ScoreManager.Instance!.Score, recycled0 = gm.RecycledCount;
        rt.LogLines.Reserve(rt.LogLines.Entries.Count + 20000);
        const int frames = 60 * 600;
        int zeroFrames = 0;
        void Frame()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rt.Step();
            if (GC.GetAllocatedBytesForCurrentThread() == before) zeroFrames++;
        }
        var (us, bytes) = Measure.Frames(Frame, 0, frames);
        var pc = gm.playerController!;
        Console.WriteLine($"Main, autopilot, 10 minutes of game time once settled ({frames} frames at 1/60 s):");
        Console.WriteLine($"  {us:F1} us/frame (goal <= 150), {bytes:F0} bytes/frame in steady play (goal 0); {100.0 * zeroFrames / frames:F1}% of frames allocate nothing");
        Console.WriteLine($"  {ScoreManager.Instance.Score - score0} bridge pieces, {gm.RecycledCount - recycled0} segments recycled, {gm.listPath.Count} listed, fell: {pc.playerFell}");
    }

    // A small window: the warm-up is the game's code, not the rasteriser's.
    const int WindowWidth = 180, WindowHeight = 320;

    // The same warm-up with the full renderer drawing every frame into a window without a frame cap.
    static void PlayInWindow()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions());
        using var renderer = new RaylibRenderer(rt.Log, debugOverlay: false, GameSetup.Render);
        rt.Renderer = renderer;
        rt.Audio = null;
        rt.Device.ScreenWidth = WindowWidth;
        rt.Device.ScreenHeight = WindowHeight;
        rt.Ui.ScreenToCanvas = ScreenMapping.Letterbox(WindowWidth, WindowHeight);
        BenchGame.StartPlaying(rt);
        rt.LogLines.Reserve(rt.LogLines.Entries.Count + 60000);
        void Frame()
        {
            foreach (var cam in rt.Rendering.Cameras) cam.Aspect = WindowWidth / (float)WindowHeight;
            rt.Step();
        }
        var (warm, settled) = Warmup(Frame);
        Console.WriteLine($"Main in a {WindowWidth} x {WindowHeight} window, autopilot, the same blocks:");
        Console.WriteLine($"  each block of minutes 1-4 against the settled median: {Measure.Spread(warm, "F2")} (goal: median <= 1.2)");
        Console.WriteLine($"  settled frame: {Measure.Spread(settled, "F0")} us");
    }

    /// <summary>Frames in one block of the warm-up figure: five game seconds.</summary>
    public const int BlockFrames = 300;

    /// <summary>
    /// Game-minutes 1-4 of a fresh process as blocks of frames, each against the median block of
    /// minutes 11-14, when the runtime has long since compiled the hot code for good; and the settled
    /// blocks themselves in microseconds a frame.
    /// </summary>
    public static (List<double> Warm, List<double> Settled) Warmup(Action frame)
    {
        const int perMinute = 3600 / BlockFrames;
        var warm = new List<double>();
        var settled = new List<double>();
        for (int minute = 0; minute < 14; minute++)
        {
            for (int b = 0; b < perMinute; b++)
            {
                double t0 = ThreadClock.Micros();
                for (int i = 0; i < BlockFrames; i++) frame();
                double us = (ThreadClock.Micros() - t0) / BlockFrames;
                if (minute < 4) warm.Add(us);
                else if (minute >= 10) settled.Add(us);
            }
        }
        double m = Measure.Median(settled);
        return (warm.ConvertAll(w => w / m), settled);
    }

    // Restarts as the game makes them, 1,000 times: the restart's cost (median and worst of the
    // first 300), the headless title frame of games 293-300 against a fresh game's, and the memory
    // after 50 and 1,000 games.
    //
    // The title frame of game 300 is timed side by side with a second, fresh runtime's games 1-8,
    // block against block with the collector settled before each block, so a busy machine moves
    // both alike; each title lays its own random path, so the figure is the median of 8 such games.
    // The same games are timed once more with the heap compacted before each block: if the aged
    // runtime only suffered from its objects being spread through the heap, that figure drops and
    // the settled one does not. The old way (games 1-8 timed at the start, 293-300 much later) is
    // printed too; on a shared machine it swings with the load.
    static void Reload()
    {
        using var rt = Silent();
        rt.Step(10);
        var times = new List<double>();
        List<double> early = new(), late = new(), settled = new(), compacted = new();
        long memAt50 = 0, memAt1000 = 0;
        HeadlessRuntime? fresh = null;
        for (int game = 1; game <= 1000; game++)
        {
            var sw = Stopwatch.StartNew();
            Restart(rt);
            sw.Stop();
            if (game <= 300) times.Add(sw.Elapsed.TotalMilliseconds);
            // The title's frames, with the pools filling, then the frame of a settled scene.
            rt.Step(150);
            if (game <= 8) early.Add(Measure.MedianFrames(() => rt.Step(), 300, 15, 80));
            if (game is > 292 and <= 300)
            {
                if (fresh is null)
                {
                    fresh = Silent();
                    fresh.Step(10);
                }
                Restart(fresh);
                fresh.Step(150);
                var (aged, young) = Measure.Paired(() => rt.Step(), () => fresh.Step(), 300, 15, 80, compact: false);
                late.Add(aged);
                settled.Add(aged / young);
                (aged, young) = Measure.Paired(() => rt.Step(), () => fresh.Step(), 0, 15, 80, compact: true);
                compacted.Add(aged / young);
            }
            if (game == 300)
            {
                // What a frame walks, in the aged runtime and in the fresh one at the same point of a title.
                Console.WriteLine($"  at game 300 against a fresh runtime's game 8: objects {rt.Objects.Count} / {fresh!.Objects.Count}, renderers {rt.Rendering.Renderers.Count} / {fresh.Rendering.Renderers.Count}, "
                    + $"colliders {rt.Physics.ColliderCount} / {fresh.Physics.ColliderCount}, routines {rt.Routines.Count} / {fresh.Routines.Count}, delayed calls {rt.Calls.Count} / {fresh.Calls.Count}, log lines {rt.LogLines.Entries.Count} / {fresh.LogLines.Entries.Count}");
                fresh.Dispose();
                fresh = null;
            }
            if (game == 50 || game == 1000)
            {
                Measure.Settle(compact: true);
                long mem = GC.GetTotalMemory(true);
                if (game == 50) memAt50 = mem; else memAt1000 = mem;
            }
        }
        Console.WriteLine($"Restart of Main over 300 games (load, then its first frame): median {Measure.Median(times):F1} ms, worst {MaxOf(times):F1} ms (goal <= 30)");
        Console.WriteLine($"  headless title frame, games 293-300 against a fresh runtime's games 1-8 side by side: ratio {Measure.Median(settled):F2} (goal <= 1.2; the 8 games {List(settled)})");
        Console.WriteLine($"    the same with the heap compacted before each block: {Measure.Median(compacted):F2} ({List(compacted)})");
        Console.WriteLine($"    timed apart, games 1-8 at the start {Measure.Median(early):F1} us, games 293-300 {Measure.Median(late):F1} us: {Measure.Median(late) / Measure.Median(early):F2}; scene objects {rt.Objects.Count}");
        Console.WriteLine($"  managed memory after 50 games {memAt50 / 1e6:F1} MB, after 1,000 {memAt1000 / 1e6:F1} MB: ratio {(double)memAt1000 / memAt50:F2} (goal <= 1.3)");
    }

    // Silent, as a machine without a sound device plays: the recording backend keeps every call.
    static HeadlessRuntime Silent()
    {
        var rt = new HeadlessRuntime();
        rt.Audio = null;
        GameSetup.Open(rt, scene: MainScene.Name);
        return rt;
    }

    // The restart: the load switches at the end of the frame, the path is laid in the next.
    static void Restart(HeadlessRuntime rt)
    {
        rt.Scenes.Load(MainScene.Name);
        rt.Step();
        rt.Step();
    }

    static double MaxOf(List<double> values)
    {
        double m = double.MinValue;
        foreach (var v in values) m = Math.Max(m, v);
        return m;
    }

    static string List(List<double> values) => string.Join(" ", values.ConvertAll(v => v.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)));
}
