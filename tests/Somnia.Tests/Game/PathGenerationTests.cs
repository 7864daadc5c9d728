/*
 * Checks how the GameManager lays its path: the order of segment kinds in the opening, when turns
 * come, how each segment is placed against the one before, and how old segments are recycled.
 * Worlds.Paths applies the callback's settings and lays the opening calls, after which tests call
 * CreatePath or move the camera and step. Equal minimum and maximum path numbers make the turns
 * predictable, and a currentLevel of 4 skips the opening's double segments. Turn segments come
 * from two pools and are known by their tags, while straight ones are Untagged.
 */
using System.Numerics;
using Somnia.Game;

namespace Somnia.Tests.Game;

public class PathGenerationTests
{
    [Fact]
    public void The_opening_lays_four_tier_one_segments_then_level_up_and_regular_alternate()
    {
        var (rt, gm) = Worlds.Paths(g => g.initialPath = 10);
        using var _ = rt;
        Assert.Equal(new[]
        {
            "tier", "levelUp",      // straight call 1
            "levelUp",              // 2
            "tier", "levelUp",      // 3
            "levelUp",              // 4
            "tier", "levelUp",      // 5
            "levelUp",              // 6
            "tier", "regular",      // 7: the opening ends
            "levelUp", "regular", "levelUp",
        }, Worlds.Laid(gm));
        // One segment belongs to the scene, ten calls lay at least one each, and calls 1, 3, 5 and
        // 7 lay a second one: 1 + 10 + 4 = 15.
        Assert.Equal(1 + 10 + 4, gm.listPath.Count);
    }

    /// <summary>
    /// With 3 to 3 the count reaches 3 at call 3 and begins again after each turn; with 1 to 1 each
    /// call turns. With 0 to 1 no turn comes, so 1 is not drawn: the number is 0, and a count that
    /// is already 1 at the first call does not equal it.
    /// </summary>
    [Theory]
    [InlineData(3, 3, new[] { 3, 6, 9 })]
    [InlineData(1, 1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(0, 1, new int[0])]
    public void Turns_come_when_the_call_count_equals_the_drawn_number(int min, int max, int[] turnCalls)
    {
        // Past the opening every straight call lays one segment, so calls and segments line up.
        var (rt, gm) = Worlds.Paths(g => { g.initialPath = 0; g.minPathNumber = min; g.maxPathNumber = max; g.currentLevel = 4; });
        using var _ = rt;
        var turns = new List<int>();
        for (int call = 1; call <= 9; call++)
        {
            gm.CreatePath();
            // A straight segment stays Untagged and a turn carries its pool's tag, so the newest
            // segment tells what this call laid.
            if (gm.listPath[^1].Tag != "Untagged") turns.Add(call);
        }
        Assert.Equal(turnCalls, turns.ToArray());
    }

    [Fact]
    public void Turns_alternate_left_and_down_left_and_steer_the_chain_along_the_last_plane_forward()
    {
        var (rt, gm) = Worlds.Paths(g => { g.initialPath = 9; g.minPathNumber = g.maxPathNumber = 3; });
        using var _ = rt;
        var tags = new List<string>();
        foreach (var s in gm.listPath)
            if (s.Tag != "Untagged") tags.Add(s.Tag);
        // Nine calls with a drawn number of 3 turn at calls 3, 6 and 9, which gives left,
        // down-left and left again.
        Assert.Equal(new[] { GameManager.TurnLeftPathTag, GameManager.TurnLeftDownPathTag, GameManager.TurnLeftPathTag }, tags);

        // Each turn takes the forward of the plane before it: from +x to +z, then -x, then -z.
        int firstTurn = gm.listPath.FindIndex(s => s.Tag == GameManager.TurnLeftPathTag);
        var before = gm.LastPlaneOfPath(gm.listPath[firstTurn - 1])!;
        Near(Vector3.UnitZ, before.Transform.Forward);
        var after = gm.listPath[firstTurn + 1];
        var turnLast = gm.LastPlaneOfPath(gm.listPath[firstTurn])!.Transform.Position;
        // The chain resumes one plane length beyond the turn's last plane, already in the new
        // direction.
        Near(turnLast + Vector3.UnitZ * gm.PlaneSize.X, after.Transform.Position);
        Near(-Vector3.UnitZ, gm.pathCreationDirection);
    }

    [Fact]
    public void Segments_chain_one_step_on_a_straight_anchor_steps_up_and_a_turn_anchor_stays_level()
    {
        var (rt, gm) = Worlds.Paths(g =>
        {
            g.initialPath = 4;
            g.minPathNumber = g.maxPathNumber = 3;
            g.currentLevel = 4;
            // Both arrays hold this one template, so each straight segment is the same climb
            // whichever array is drawn from.
            g.pathArray = new[] { Worlds.Straight("climb", lastHeight: 1.5f) };
            g.levelUpPathArray = g.pathArray;
        });
        using var _ = rt;
        Assert.Equal(4f, gm.PlaneSize.X, 3);
        // first (level with its root) -> climb -> climb -> turn -> climb
        var first = gm.LastPlaneOfPath(gm.listPath[0])!.Transform.Position;
        Near(new Vector3(first.X + 4f, 0f, 0f), gm.listPath[1].Transform.Position);
        var last1 = gm.LastPlaneOfPath(gm.listPath[1])!.Transform.Position;
        // The step up repeats the height of the last plane over its own segment. Segment 1 has its
        // root at 0 and its last plane at 1.5, so the next root lies at 1.5 + 1.5 = 3.
        Near(last1 + new Vector3(4f, 1.5f, 0f), gm.listPath[2].Transform.Position);
        var turn = gm.listPath[3];
        Assert.Equal(GameManager.TurnLeftPathTag, turn.Tag);
        var turnLast = gm.LastPlaneOfPath(turn)!.Transform.Position;
        // After a turn, X and Z still follow the last plane but the height is taken from the
        // turn's root, so the anchor's own height adds nothing.
        Near(new Vector3(turnLast.X, turn.Transform.Position.Y, turnLast.Z + 4f), gm.listPath[4].Transform.Position);
    }

    [Fact]
    public void A_template_draw_never_yields_the_last_entry_of_its_array()
    {
        var a = Worlds.Straight("A");
        var b = Worlds.Straight("B");
        var c = Worlds.Straight("C");
        var (rt, gm) = Worlds.Paths(g =>
        {
            // Sixty calls give a large number of draws, so the absence of C is not down to a short
            // sample.
            g.initialPath = 60;
            g.pathArray = new[] { a, b, c };
        });
        using var _ = rt;
        var laid = Worlds.Laid(gm);
        Assert.Contains("A", laid);
        Assert.Contains("B", laid);
        Assert.DoesNotContain("C", laid);
    }

    [Fact]
    public void Turn_pools_hold_initialPath_clones_each_and_a_taken_segment_leaves_its_pool()
    {
        // The first turn falls on call 4 and the next would need call 8, so six calls take exactly
        // one segment, from the left pool: 6 - 1 = 5.
        var (rt, gm) = Worlds.Paths(g => { g.initialPath = 6; g.minPathNumber = g.maxPathNumber = 4; });
        using var _ = rt;
        // One left turn was taken (call 4); none yet from the down-left pool.
        Assert.Equal(5, gm.turnLeftPathManager!.Transform.ChildCount);
        Assert.Equal(6, gm.turnDownLeftPathManager!.Transform.ChildCount);
        foreach (var t in gm.turnLeftPathManager.Transform.Children) Assert.False(t.SceneObject.ActiveSelf);
        var taken = gm.listPath.Find(s => s.Tag == GameManager.TurnLeftPathTag)!;
        Assert.True(taken.ActiveInHierarchy);
        Assert.Null(taken.Transform.Parent);
    }

    [Fact]
    public void An_empty_turn_pool_grows_by_one_instead_of_breaking_the_path()
    {
        // An initialPath of 0 leaves both turn pools without clones, and a drawn number of 1 makes
        // the very first call ask for a turn.
        var (rt, gm) = Worlds.Paths(g => { g.initialPath = 0; g.minPathNumber = g.maxPathNumber = 1; });
        using var _ = rt;
        gm.CreatePath();
        Assert.Equal(GameManager.TurnLeftPathTag, gm.listPath[^1].Tag);
        Assert.True(rt.LogLines.Contains("was empty"));
    }

    /// <summary>
    /// The limit is inclusive: exactly 60 recycles the segment and 59.9 leaves it in place.
    /// </summary>
    [Theory]
    [InlineData(60f, true)]
    [InlineData(59.9f, false)]
    public void A_segment_is_recycled_once_it_lies_60_below_the_camera(float below, bool recycled)
    {
        var (rt, gm) = Worlds.Paths(g => { g.initialPath = 4; g.currentLevel = 4; });
        using var _ = rt;
        var first = gm.listPath[0];
        int count = gm.listPath.Count;
        var cam = rt.Rendering.MainCamera!.Transform;
        cam.Position = new Vector3(cam.Position.X, first.Transform.Position.Y + below, cam.Position.Z);
        // A single frame, because each frame can recycle a segment and a second one might take the
        // next in line.
        rt.Step();
        Assert.Equal(recycled, !gm.listPath.Contains(first));
        Assert.Equal(recycled ? 1 : 0, gm.RecycledCount);
        Assert.Equal(recycled, first.IsDestroyed);
        // A recycled segment is replaced: the opening is over, so one call lays one segment.
        Assert.Equal(count, gm.listPath.Count);
    }

    [Fact]
    public void A_recycled_turn_segment_goes_back_to_the_holder_of_its_tag_with_its_bridges_reset()
    {
        var (rt, gm) = Worlds.Paths(g => { g.initialPath = 2; g.minPathNumber = g.maxPathNumber = 1; });
        using var _ = rt;
        // Index 0 is the scene's own segment and index 1 the left turn, so the first down-left
        // turn is at index 2.
        var downLeft = gm.listPath[2];
        Assert.Equal(GameManager.TurnLeftDownPathTag, downLeft.Tag);
        var bridge = downLeft.Transform.Find("Bridge")!;
        var laid = bridge.EulerAngles;
        // The bridges are turned first so that there is something to reset; the check below proves
        // that the angle really changed.
        gm.RotateAllBridge();
        rt.StepSeconds(0.5f);
        Assert.NotEqual(laid.Y, bridge.EulerAngles.Y, 1);

        var cam = rt.Rendering.MainCamera!.Transform;
        cam.Position = new Vector3(0f, downLeft.Transform.Position.Y + 60f, 0f);
        // Segments leave one per frame from the front, so three frames are needed to reach index
        // 2.
        rt.Step(3);
        Assert.Same(gm.turnDownLeftPathManager!.Transform, downLeft.Transform.Parent);
        Assert.False(downLeft.ActiveSelf);
        Assert.Equal(Vector3.Zero, downLeft.Transform.EulerAngles);
        // With the segment's own angles back at zero, a zero difference means that the turn of the
        // bridge has been undone.
        Assert.Equal(0f, Vector3.Distance(Vector3.Zero, bridge.EulerAngles - downLeft.Transform.EulerAngles), 2);
    }

    [Fact]
    public void The_refresh_stops_for_good_once_the_game_is_over()
    {
        var (rt, gm) = Worlds.Paths(g => g.initialPath = 4);
        using var _ = rt;
        gm.gameOver = true;
        // This frame lets the refresh see gameOver. Clearing the flag later must not revive it,
        // although the camera at 500 puts the segments far beyond the recycling distance.
        rt.Step();
        var cam = rt.Rendering.MainCamera!.Transform;
        cam.Position = new Vector3(0f, 500f, 0f);
        gm.gameOver = false;
        rt.Step(5);
        Assert.Equal(0, gm.RecycledCount);
    }

    /// <summary>
    /// Allows a thousandth of a unit, since chained positions and rotations gather float rounding.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
    }
}
