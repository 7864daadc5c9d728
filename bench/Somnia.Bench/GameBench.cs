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
        GameScenes.Register(rt.Scenes);
        rt.Scenes.LoadNow(MainScene.Name);
        rt.Step();
        var gm = rt.FindFirst<GameManager>()!;
        rt.Commands.Run("autopilot", "on");
        if (!rt.StepUntil(() => rt.Commands.Run("start") is null, 600)) throw new InvalidOperationException("Main never took a start");
        // A minute of play first: the opening is over, recycling runs, the code is warm.
        rt.StepSeconds(60f);
        int score0 = ScoreManager.Instance!.Score, recycled0 = gm.RecycledCount;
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
        Console.WriteLine($"Main, autopilot, 10 minutes of game time ({frames} frames at 1/60 s):");
        Console.WriteLine($"  {us:F1} us/frame (goal <= 150), {bytes:F0} bytes/frame in steady play (goal 0); {100.0 * zeroFrames / frames:F1}% of frames allocate nothing");
        Console.WriteLine($"  {ScoreManager.Instance.Score - score0} bridge pieces, {gm.RecycledCount - recycled0} segments recycled, {gm.listPath.Count} listed, fell: {pc.playerFell}");
    }

    static void Reload()
    {
        using var rt = new HeadlessRuntime();
        GameScenes.Register(rt.Scenes);
        rt.Scenes.LoadNow(MainScene.Name);
        rt.Step(10);
        var times = new List<double>();
        for (int i = 0; i < 25; i++)
        {
            var sw = Stopwatch.StartNew();
            // The restart: the load switches at the end of the frame, the path is laid in the next.
            rt.Scenes.Load(MainScene.Name);
            rt.Step();
            rt.Step();
            sw.Stop();
            if (i >= 5) times.Add(sw.Elapsed.TotalMilliseconds);
            rt.Step(30);
        }
        times.Sort();
        Console.WriteLine($"Loading Main (restart, then its first frame): median {times[times.Count / 2]:F1} ms, worst {times[^1]:F1} ms (goal <= 30)");
    }
}
