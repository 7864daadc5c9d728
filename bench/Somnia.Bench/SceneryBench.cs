using Somnia.Engine.Core;
using Somnia.Scenes;

namespace Somnia.Bench;

/// <summary>
/// Where the headless frame of "Main" goes: the autopilot walks, and the steady frame is measured
/// with everything on and then with one piece of the scenery switched off at a time (the props, the
/// sky with its water and mist). Each case is measured in turns over several rounds and the medians
/// printed, so a busy machine skews them alike.
/// </summary>
public sealed class SceneryBench : IBenchmark
{
    const int Rounds = 9, Blocks = 5, FramesPerBlock = 200;

    public string Name => "scenery";

    public void Run()
    {
        using var rt = new HeadlessRuntime();
        rt.Audio = null;
        BenchGame.StartPlaying(rt);
        rt.LogLines.Reserve(rt.LogLines.Entries.Count + 50000);
        // Past game-minute 1: the pools are full and the JIT has settled.
        rt.Step(60 * 90);

        SceneObject[] Named(params string[] names)
        {
            var found = new List<SceneObject>();
            foreach (var o in rt.Objects)
                if (Array.IndexOf(names, o.Name) >= 0 && o.ActiveSelf) found.Add(o);
            return found.ToArray();
        }
        var cases = new (string Name, SceneObject[] Off)[]
        {
            ("everything on", Array.Empty<SceneObject>()),
            ("props off", Named("NightProps")),
            ("clouds and the mobile off", Named("Cloud", "MobileCloud")),
            ("lantern and fireflies off", Named("Lantern", "Fireflies")),
            ("sky, water and mist off", Named(NightSkyBuilder.SkyName)),
            ("water and mist off", Named(NightSkyBuilder.WaterName, "Mist")),
        };
        var times = new List<double>[cases.Length];
        for (int c = 0; c < cases.Length; c++) times[c] = new List<double>();
        // The renderers visibility walks each frame, and how many of them moved in one frame.
        var rs = rt.Rendering.Renderers;
        var versions = new int[rs.Count];
        for (int i = 0; i < rs.Count; i++) versions[i] = rs[i].Transform.Version;
        rt.Step();
        int moved = 0, visible = 0, checkedCount = Math.Min(rs.Count, versions.Length);
        for (int i = 0; i < checkedCount; i++)
        {
            if (rs[i].Transform.Version != versions[i]) moved++;
            if (rs[i].IsVisible) visible++;
        }
        for (int round = 0; round < Rounds; round++)
        {
            for (int c = 0; c < cases.Length; c++)
            {
                foreach (var o in cases[c].Off) o.SetActive(false);
                rt.Step(30);
                times[c].Add(Measure.MedianFrames(() => rt.Step(), 0, Blocks, FramesPerBlock));
                foreach (var o in cases[c].Off) o.SetActive(true);
            }
        }
        double all = Measure.Median(times[0]);
        Console.WriteLine($"Main, autopilot walking, headless steady frame, medians of {Rounds} rounds:");
        Console.WriteLine($"  ({rt.Objects.Count} objects; {rs.Count} renderers, {visible} of them visible and {moved} moved in one frame; {rt.Physics.ColliderCount} colliders, {rt.Physics.BodyCount} bodies, {rt.Physics.ContactCount} contacts)");
        for (int c = 0; c < cases.Length; c++)
        {
            double m = Measure.Median(times[c]);
            Console.WriteLine(c == 0 ? $"  {cases[c].Name}: {m:F1} us/frame" : $"  {cases[c].Name}: {m:F1} us/frame ({all - m:F1} us of the frame)");
        }
    }
}
