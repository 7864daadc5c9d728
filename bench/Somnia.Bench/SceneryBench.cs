using Somnia.Engine.Core;
using Somnia.Scenes;

namespace Somnia.Bench;

/// <summary>
/// Where the headless frame of "Main" goes: the autopilot walks, and the settled frame is timed with
/// everything on against the same frame with the scenery switched off (all of it, then one piece at
/// a time), block against block in turns, so a busy machine moves both sides of each ratio alike.
/// Ratios are printed with the min, median and max over the rounds. The whole scenery, the figure
/// with a goal, is paired four times a round: on a shared machine one pair of blocks can differ by
/// half, and a hundred pairs hold its median to about a hundredth where twenty-five did not.
/// </summary>
public sealed class SceneryBench : IBenchmark
{
    const int Rounds = 25, GoalPairs = 4, Blocks = 3, FramesPerBlock = 200;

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
        string[] props = { "NightProps" }, sky = { NightSkyBuilder.SkyName }, puffs = { "MistPuff" };
        var cases = new (string Name, string[] Off)[]
        {
            ("scenery off (props, sky, water, mist, mist puffs)", props.Concat(sky).Concat(puffs).ToArray()),
            ("props off", props),
            ("clouds and the mobile off", new[] { "Cloud", "MobileCloud" }),
            ("lantern and fireflies off", new[] { "Lantern", "Fireflies" }),
            ("sky, water and mist off", sky),
            ("mist puffs off", puffs),
        };
        var ratios = new List<double>[cases.Length];
        var allOn = new List<double>();
        for (int c = 0; c < cases.Length; c++) ratios[c] = new List<double>();
        var rs = rt.Rendering.Renderers;
        int renderers = rs.Count, visible = 0;
        for (int i = 0; i < rs.Count; i++)
            if (rs[i].IsVisible) visible++;
        // The median of a few short blocks, each timed by the game thread's own processor time.
        var blockMeans = new double[Blocks];
        double Block()
        {
            rt.Step(30);
            for (int b = 0; b < Blocks; b++)
            {
                double t0 = ThreadClock.Micros();
                for (int i = 0; i < FramesPerBlock; i++) rt.Step();
                blockMeans[b] = (ThreadClock.Micros() - t0) / FramesPerBlock;
            }
            return Measure.Median(blockMeans);
        }
        for (int round = 0; round < Rounds; round++)
        {
            for (int k = 0; k < cases.Length + GoalPairs - 1; k++)
            {
                int c = Math.Max(0, k - (GoalPairs - 1));
                // On, off, or off, on: a drift in the machine's speed falls on both sides alike.
                var off = Named(cases[c].Off);
                double on, without;
                if ((round + k) % 2 == 0)
                {
                    on = Block();
                    foreach (var o in off) o.SetActive(false);
                    without = Block();
                }
                else
                {
                    foreach (var o in off) o.SetActive(false);
                    without = Block();
                    foreach (var o in off) o.SetActive(true);
                    on = Block();
                }
                foreach (var o in off) o.SetActive(true);
                ratios[c].Add(on / without);
                allOn.Add(on);
            }
        }
        Console.WriteLine($"Main, autopilot walking, headless settled frame, {Rounds} rounds of paired blocks ({Rounds * GoalPairs} pairs for the whole scenery), {ThreadClock.Name}:");
        Console.WriteLine($"  ({rt.Objects.Count} objects; {renderers} renderers, {visible} of them visible; {rt.Physics.ColliderCount} colliders, {rt.Physics.BodyCount} bodies, {rt.Physics.ContactCount} contacts)");
        Console.WriteLine($"  everything on: {Measure.Spread(allOn, "F1")} us/frame");
        for (int c = 0; c < cases.Length; c++)
            Console.WriteLine($"  everything on against {cases[c].Name}: {Measure.Spread(ratios[c], "F3")}" + (c == 0 ? " (goal <= 1.1)" : ""));
    }
}
