using System.Diagnostics;
using Somnia.Engine.Core;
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
        Reload();
    }

    static void Play()
    {
        using var rt = new HeadlessRuntime();
        // Silent, as a machine without a sound device plays: the recording backend keeps every call.
        rt.Audio = null;
        GameSetup.Open(rt, scene: MainScene.Name);
        rt.Step();
        var gm = rt.FindFirst<GameManager>()!;
        rt.Commands.Run("autopilot", "on");
        if (!rt.StepUntil(() => rt.Commands.Run("start") is null, 600)) throw new InvalidOperationException("Main never took a start");
        // Game-minute 1 as a player meets it (cold code, pools filling), then play on until the JIT
        // has settled: two minutes in a row within 3 % of each other.
        var (minute1, minute1Bytes) = Measure.Frames(() => rt.Step(), 0, 3600);
        double last = minute1;
        for (int m = 0; m < 20; m++)
        {
            var (us1, _) = Measure.Frames(() => rt.Step(), 0, 3600);
            if (Math.Abs(us1 - last) <= 0.03 * last) break;
            last = us1;
        }
        Console.WriteLine($"Main, autopilot, game-minute 1: {minute1:F1} us/frame, {minute1Bytes:F0} bytes/frame");
        int score0 = ScoreManager.Instance!.Score, recycled0 = gm.RecycledCount;
        // The headless log keeps every line (a rising plane's tap writes one): room for them up front.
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

    // Restarts as the game makes them, 1,000 times: the restart's cost (median and worst of the
    // first 300), the headless title frame over the first games and around game 300, and the memory
    // after 50 and 1,000 games.
    static void Reload()
    {
        using var rt = new HeadlessRuntime();
        GameSetup.Open(rt, scene: MainScene.Name);
        rt.Step(10);
        var times = new List<double>();
        double frameAt1 = 0, frameAt300 = 0;
        List<double> early = new(), late = new();
        long memAt50 = 0, memAt1000 = 0;
        for (int game = 1; game <= 1000; game++)
        {
            var sw = Stopwatch.StartNew();
            // The restart: the load switches at the end of the frame, the path is laid in the next.
            rt.Scenes.Load(MainScene.Name);
            rt.Step();
            rt.Step();
            sw.Stop();
            if (game <= 300) times.Add(sw.Elapsed.TotalMilliseconds);
            // The title's frames, with the pools filling, then the frame of a settled scene.
            rt.Step(150);
            // Each title lays its own random path, so one game's frame is not the trend: the median
            // of the first 8 games against the median of games 293-300.
            if (game <= 8 || game is > 292 and <= 300)
                (game <= 8 ? early : late).Add(Measure.MedianFrames(() => rt.Step(), 300, 15, 80));
            if (game == 300)
            {
                early.Sort();
                late.Sort();
                frameAt1 = early[early.Count / 2];
                frameAt300 = late[late.Count / 2];
            }
            if (game == 50 || game == 1000)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                long mem = GC.GetTotalMemory(true);
                if (game == 50) memAt50 = mem; else memAt1000 = mem;
            }
        }
        var sorted = new List<double>(times);
        sorted.Sort();
        Console.WriteLine($"Restart of Main over 300 games (load, then its first frame): median {sorted[sorted.Count / 2]:F1} ms, worst {sorted[^1]:F1} ms (goal <= 30)");
        Console.WriteLine($"  headless title frame, median of games 1-8 {frameAt1:F1} us, of games 293-300 {frameAt300:F1} us: ratio {frameAt300 / frameAt1:F2} (goal <= 1.2); scene objects {rt.Objects.Count}");
        Console.WriteLine($"  managed memory after 50 games {memAt50 / 1e6:F1} MB, after 1,000 {memAt1000 / 1e6:F1} MB: ratio {(double)memAt1000 / memAt50:F2} (goal <= 1.3)");
    }
}
