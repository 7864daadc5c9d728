/*
 * Plays the game headless once per seed and prints its pacing figures, with a report of the
 * surroundings when the walker falls. Play steps a fresh runtime frame by frame and finds events
 * by comparing the autopilot's tap count, the walker's parent and its previous bridge with the
 * values it last saw. IsDecision picks the bridges that count as a choice, and FallReport reads
 * the scene in the very frame of the fall, before another step can change it.
 */
using Somnia.Engine.Core;
using Somnia.Game;
using Somnia.Progression;

namespace Somnia.Bench;

/// <summary>
/// How lively the path is for a steady player: the autopilot plays twenty minutes of game time on
/// each of five seeds; points per second by minute, the gaps between its taps, and any fall.
/// </summary>
public sealed class PaceBench : IBenchmark
{
    public string Name => "pace";

    const int Minutes = 20;
    static readonly int[] Seeds = { 12345, 1, 2, 3, 4 };

    public void Run()
    {
        foreach (int seed in Seeds) Play(seed);
    }

    /// <summary>Where the walk ended: the last plane and bridge, and their segments.</summary>
    static string FallReport(GameManager gm, Somnia.World.PlayerController pc)
    {
        static string Where(SceneObject? o) => o is null ? "none" : $"{o.Name} of {o.Transform.Parent?.SceneObject.Name ?? "-"} at {o.Transform.Position}";
        var seg = pc.PreviousPlane?.Transform.Parent?.SceneObject;
        // Stays -1 when the last plane has no parent segment or the segment is not in the list;
        // the next segment then reads "none", as it does after the last listed one.
        int at = seg is null ? -1 : gm.listPath.IndexOf(seg);
        string next = at >= 0 && at + 1 < gm.listPath.Count ? $"{gm.listPath[at + 1].Name} at {gm.listPath[at + 1].Transform.Position} active {gm.listPath[at + 1].ActiveInHierarchy}" : "none";
        var sb = new System.Text.StringBuilder();
        // Starts three entries from the end, or at 0 for a shorter list. An entry that fails Alive
        // prints as dead, and so does one without a PlaneController.
        for (int i = Math.Max(0, gm.listMovingPlane.Count - 3); i < gm.listMovingPlane.Count; i++)
        {
            var o = gm.listMovingPlane[i];
            var p = SceneObject.Alive(o) ? o.GetComponent<Somnia.World.PlaneController>() : null;
            sb.Append($" [{i} {(p is null ? "dead" : $"{o.Transform.Parent?.SceneObject.Name} at {o.Transform.Position} trig {p.triggered} vis {p.isVisible} range {p.inRange} stop {p.stopMoving} moving {p.IsMoving} topY {p.isTheTopYAxis}")}]");
        }
        // Adds the state of each swinging piece in the segment of the last plane; children without
        // a PlaneController are passed over.
        if (seg is not null)
            for (int i = 0; i < seg.Transform.ChildCount; i++)
            {
                var c = seg.Transform.GetChild(i).SceneObject;
                var p = c.GetComponent<Somnia.World.PlaneController>();
                if (p is null) continue;
                var cap = c.GetComponent<Somnia.Engine.Physics.CapsuleCollider>();
                var box = c.GetComponent<Somnia.Engine.Physics.BoxCollider>();
                sb.Append($" <here {c.Transform.Position} trig {p.triggered} vis {p.isVisible} range {p.inRange} stop {p.stopMoving} moving {p.IsMoving} cap {cap?.Enabled} box {box?.Enabled} active {c.ActiveInHierarchy} planeEnabled {p.Enabled}>");
            }
        string next2 = gm.NextMovingPlane() is { } np ? np.Transform.Position.ToString() : "none";
        return $"list {gm.listMovingPlane.Count} index {gm.ListIndex} next {next2}:{sb}\n  fell after plane {Where(pc.PreviousPlane)}, bridge {Where(pc.PreviousBridge)}; walker at {pc.Transform.Position} dir {pc.movingDirection}; segment {at} of {gm.listPath.Count}, next {next}";
    }

    /// <summary>A piece that asks something of the player: one that swings, or a moving beam.</summary>
    static bool IsDecision(SceneObject piece) =>
        piece.GetComponent<Somnia.World.PlaneController>() is not null || (piece.GetComponentInParent<Somnia.World.PathController>()?.isRotator ?? false);

    static void Play(int seed)
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions { Seed = seed, FrameTime = 1f / 60f });
        BenchGame.StartPlaying(rt);
        var gm = rt.FindFirst<GameManager>()!;
        var pilot = gm.GetComponent<Autopilot>()!;
        var pc = gm.playerController!;
        var perMinute = new List<double>();
        var gaps = new List<double>();
        // The tap baseline is taken after StartPlaying, so taps made while starting are left out,
        // and the first gap runs from here to the first tap seen.
        int taps = pilot.Taps, lastScore = 0;
        double start = rt.Time, lastTap = rt.Time;
        // Negative means no fall yet; the outer loop and the closing line both test the sign.
        double fellAt = -1;
        // A decision: the walker reaches a bridge, spinner or moving beam after a plane.
        int decisions = 0, pieces = 0;
        Transform? lastParent = null;
        SceneObject? bridge = pc.PreviousBridge, planeAtDecision = null;
        for (int m = 0; m < Minutes && fellAt < 0; m++)
        {
            // 3,600 steps of 1/60 s make one minute of game time.
            for (int f = 0; f < 3600; f++)
            {
                rt.Step();
                // Checked once a step, so several taps within one step record a single gap.
                if (pilot.Taps != taps)
                {
                    taps = pilot.Taps;
                    gaps.Add(rt.Time - lastTap);
                    lastTap = rt.Time;
                }
                // Any change of parent counts as a piece, a change to or from null included.
                if (!ReferenceEquals(pc.Transform.Parent, lastParent)) { lastParent = pc.Transform.Parent; pieces++; }
                if (!ReferenceEquals(pc.PreviousBridge, bridge))
                {
                    bridge = pc.PreviousBridge;
                    // A bridge with its own PlaneController counts each time it is newly reached.
                    // One that qualifies only through a rotator path counts once per plane: three
                    // such beams crossed after the same plane add one decision, not three.
                    if (bridge is not null && IsDecision(bridge) && (bridge.GetComponent<Somnia.World.PlaneController>() is not null || !ReferenceEquals(pc.PreviousPlane, planeAtDecision)))
                    {
                        decisions++;
                        planeAtDecision = pc.PreviousPlane;
                    }
                }
                // The break leaves only the inner loop, so the score of the unfinished minute is
                // still recorded below before the outer condition ends the run.
                if (pc.playerFell) { fellAt = rt.Time - start; Console.WriteLine("  " + FallReport(gm, pc)); break; }
            }
            int score = ScoreManager.Instance!.Score;
            perMinute.Add((score - lastScore) / 60.0);
            lastScore = score;
        }
        gaps.Sort();
        double first5 = 0;
        // A fall can leave fewer than five entries, so the sum and the divisor use the same
        // smaller count. It is at least 1, because the first minute is always entered.
        for (int i = 0; i < Math.Min(5, perMinute.Count); i++) first5 += perMinute[i];
        first5 /= Math.Min(5, perMinute.Count);
        string median = gaps.Count == 0 ? "-" : gaps[gaps.Count / 2].ToString("F2");
        // The index stays inside any non-empty sorted list: 50 gaps give index 45.
        string p90 = gaps.Count == 0 ? "-" : gaps[gaps.Count * 9 / 10].ToString("F2");
        // With no decisions the divisor becomes 1, and the interval shown is the whole time
        // played.
        Console.WriteLine($"seed {seed}: {(fellAt < 0 ? "no fall" : $"FELL at {fellAt:F1} s")}, score {ScoreManager.Instance!.Score}, {first5:F2} points/s over the first 5 minutes; {pieces / (rt.Time - start):F2} pieces/s, a decision every {(rt.Time - start) / Math.Max(1, decisions):F2} s; taps {gaps.Count}, gap median {median} s, 90% {p90} s");
        Console.WriteLine("  points/s by minute: " + string.Join(" ", perMinute.ConvertAll(v => v.ToString("F2"))));
    }
}
