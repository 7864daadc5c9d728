/*
 * Sends the walker along short tracks written as strings and checks how it follows, climbs,
 * changes speed, falls and is put back. Walk builds the world with one child of the first path for
 * each character, and Piece fetches a child by its place in the string. A test then calls
 * StartGame, since the walker stands still until then, steps until a position or state is reached,
 * and reads the walker, the score or the events raised. Each test disposes the runtime that Walk
 * returns.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Game;
using Somnia.Progression;
using Somnia.Tests.Game;
using Somnia.World;

namespace Somnia.Tests.World;

public class WalkerTests
{
    static (HeadlessRuntime Rt, GameManager Game, PlayerController Walker) Walk(string pieces, Action<GameManager>? configure = null)
    {
        // The caller's configure runs after initialPath is set, so it can override that value.
        var (rt, gm) = Worlds.Paths(g => { g.initialPath = 0; configure?.Invoke(g); }, withPlayer: true, first: Worlds.Walk(pieces));
        // Give the walk the phase of a laid segment: its first tap swings by +90.
        gm.firstPath!.GetComponent<PathController>()!.GetFirstRotation();
        return (rt, gm, gm.playerController!);
    }

    /// <summary>
    /// Indices count from 0 along the string. Pieces are 4 units long and the first is centred on x
    /// = 0, so index 2 covers x = 6 to 10 and index 3 covers 10 to 14.
    /// </summary>
    static SceneObject Piece(GameManager gm, int index) => gm.firstPath!.Transform.GetChild(index).SceneObject;

    [Fact]
    public void The_walker_stands_until_the_start_then_follows_its_pieces_and_scores_each_bridge_once()
    {
        var (rt, gm, pc) = Walk("PBBPP");
        using var _ = rt;
        rt.StepSeconds(1f);
        Assert.Equal(new Vector3(0f, 1.5f, 0f), pc.Transform.Position);
        gm.StartGame();
        // ScoreUpdated is a static event, so the handler has to come off at the end of the block
        // or it would go on hearing later walks.
        using (var scores = Heard.On<int>(h => ScoreManager.ScoreUpdated += h, h => ScoreManager.ScoreUpdated -= h))
        {
            // x = 13 lies on piece 3, past both bridges and short of the last plane, which is why
            // piece 3 is expected as parent and as previous plane below.
            Assert.True(rt.StepUntil(() => pc.Transform.Position.X > 13f, 400));
            // Two bridge pieces, each counted on arrival only; planes do not count.
            Assert.Equal(new[] { 1, 2 }, scores.Values);
        }
        Assert.Same(Piece(gm, 3).Transform, pc.Transform.Parent);
        Assert.Same(Piece(gm, 3), pc.PreviousPlane);
        Assert.Same(Piece(gm, 2), pc.PreviousBridge);
        Assert.True(pc.isRunning);
    }

    [Fact]
    public void A_step_up_is_climbed_even_when_the_walker_arrives_exactly_centred()
    {
        var (rt, gm, pc) = Walk("PPUP");
        using var _ = rt;
        gm.StartGame();
        Assert.True(rt.StepUntil(() => pc.Transform.Position.X > 11f, 400));
        // No tolerance here: the walker must keep exactly to the centre line, since that is the
        // case under test. The height of 3 is the standing height of 1.5 plus a step of 1.5.
        Assert.Equal(0f, pc.Transform.Position.Z);
        Assert.Equal(3f, pc.Transform.Position.Y, 4);
        Assert.True(pc.isRunning);
    }

    [Fact]
    public void The_body_climbs_a_step_over_a_moment_while_the_walker_stands_on_it_at_once()
    {
        var (rt, gm, pc) = Walk("PPUP");
        using var _ = rt;
        var root = pc.playerMesh!.Transform;
        float rest = root.LocalPosition.Y;
        gm.StartGame();
        // The walker goes from 1.5 to 3 at once, so this stops in the frame of the climb, before
        // the body has had time to catch up.
        Assert.True(rt.StepUntil(() => pc.Transform.Position.Y > 2.9f, 400));
        // The walker is up; its body still shows most of the step below.
        Assert.True(root.LocalPosition.Y < rest - 1f, $"body at {root.LocalPosition.Y}, rest {rest}, walker {pc.Transform.Position}");
        rt.StepSeconds(1f);
        Assert.Equal(rest, root.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Each piece acts on the speed left by the one before: 4 x 2 x 2 = 16, and 4 / 2 / 2 = 1.
    /// Working from the starting speed each time would end at 8 or 2 instead.
    /// </summary>
    [Theory]
    [InlineData("PFFPP", 4f, 16f)]
    [InlineData("PKKPP", 4f, 1f)]
    public void Conveyor_pieces_compound_the_speed_and_the_next_plane_restores_it(string pieces, float start, float onSecond)
    {
        var (rt, gm, pc) = Walk(pieces);
        using var _ = rt;
        gm.StartGame();
        // Conveyor pieces are recorded as the previous bridge, so this waits for arrival on the
        // second of them.
        Assert.True(rt.StepUntil(() => ReferenceEquals(pc.PreviousBridge, Piece(gm, 2)), 1200));
        Assert.Equal(onSecond, pc.speed);
        Assert.True(rt.StepUntil(() => ReferenceEquals(pc.PreviousPlane, Piece(gm, 3)), 1200));
        Assert.Equal(start, pc.speed);
    }

    [Fact]
    public void A_tap_swings_every_bridge_once_and_a_second_tap_during_the_swing_does_nothing()
    {
        var (rt, gm, pc) = Walk("PPXPP");
        using var _ = rt;
        gm.StartGame();
        rt.Step();
        var bridge = Piece(gm, 2).Transform;
        rt.Recorder.Clear();
        GameFlowTests.Tap(rt);
        Assert.True(pc.touchDisable);
        Assert.True(pc.disableCheckGameOver);
        // This tap lands while touchDisable is set. The single rotateBridge sound shows that it
        // was ignored and not queued as another swing.
        GameFlowTests.Tap(rt);
        Assert.Equal(1, rt.Recorder.CountOf("rotateBridge"));
        rt.StepSeconds(0.4f);
        Assert.False(pc.touchDisable);
        Assert.False(pc.disableCheckGameOver);
        // Laid across at -90, the first swing brings it round to face the way on.
        Assert.True(Vector3.Distance(Vector3.UnitX, bridge.Right) < 1e-3f);
        // The walker can only get past piece 2 if the swing really lined the bridge up, so the
        // position and the score confirm the rotation checked above.
        Assert.True(rt.StepUntil(() => pc.Transform.Position.X > 13f, 400));
        Assert.Equal(1, ScoreManager.Instance!.Score);
    }

    [Fact]
    public void While_a_bridge_swings_the_walker_cannot_fall_and_it_falls_in_the_first_frame_after()
    {
        var (rt, gm, pc) = Walk("PP_BP");
        using var _ = rt;
        // Half a second is 30 frames, and the range of 25 to 35 at the end allows five either way.
        // The gap runs to x = 10, and the walker must still be over it when the swing ends, or it
        // would not fall.
        gm.rotateBridgeTime = 0.5f;
        gm.StartGame();
        // The gap starts at x = 6: tap as the walker steps into it.
        Assert.True(rt.StepUntil(() => pc.Transform.Position.X > 5.9f, 400));
        rt.ScriptedInput.Tap();
        rt.Step();
        Assert.True(pc.disableCheckGameOver);
        int fellAt = -1;
        for (int f = 0; f < 60 && fellAt < 0; f++)
        {
            // Read before the step, so the assertion is about whether a swing was still running as
            // the frame of the fall began.
            bool swinging = pc.disableCheckGameOver;
            rt.Step();
            if (pc.playerFell) { fellAt = f; Assert.False(swinging, "fell while the swing still ran"); }
        }
        // If the walker never falls, fellAt stays at -1 and fails this range too.
        Assert.InRange(fellAt, 25, 35);
    }

    [Fact]
    public void A_fall_tells_the_game_once_then_the_ragdoll_takes_the_body_and_the_walker_goes_quiet()
    {
        // The track ends at x = 6 with nothing after it, so the walker runs off the end without
        // any tap.
        var (rt, gm, pc) = Walk("PP");
        using var _ = rt;
        using (var falls = Heard.On(h => PlayerController.PlayerFall += h, h => PlayerController.PlayerFall -= h))
        {
            gm.StartGame();
            Assert.True(rt.StepUntil(() => pc.playerFell, 400));
            // Two more seconds give a repeated fall event the chance to show, and give the ragdoll
            // time to drop well below -5.
            rt.StepSeconds(2f);
            Assert.Equal(1, falls.Count);
        }
        Assert.False(pc.isRunning);
        Assert.True(pc.anim!.GetBool("Dead"));
        Assert.False(pc.playerCol!.Enabled);
        Assert.Null(pc.Transform.Parent);
        Assert.True(pc.ragdollUtil!.IsRagdoll);
        Assert.False(pc.ragdollUtil.applyIkOnRagdoll);
        Assert.False(pc.inertiaIK!.Enabled);
        Assert.True(pc.pelvis!.Transform.Position.Y < -5f, "the body falls under gravity");
        Assert.False(pc.sleepParticle!.ActiveSelf);
        Assert.False(pc.audioSrc!.Enabled);
        Assert.Equal(1, rt.Recorder.CountOf("playerFall2"));
    }

    [Fact]
    public void Put_back_on_a_plane_with_ground_ahead_the_walker_leaves_the_bridges_alone()
    {
        var (rt, gm, pc) = Walk("PPXP");
        using var _ = rt;
        gm.StartGame();
        Assert.True(rt.StepUntil(() => pc.playerFell, 400));
        var plane = pc.PreviousPlane!;
        Assert.Same(Piece(gm, 1), plane);
        // The bridge lies across; nothing within 3 ahead of the plane, so the bridges come round.
        pc.BackToLastPlane();
        // This flag goes up while bridges swing, so here it shows that putting the walker back has
        // started a swing, before any step is run.
        Assert.True(pc.disableCheckGameOver);
        Assert.True(pc.ragdollUtil!.applyIkOnRagdoll);
        Assert.False(pc.anim!.GetBool("Dead"));
        Assert.True(pc.playerCol!.Enabled);
        Assert.Null(pc.PreviousBridge);
        rt.StepSeconds(0.5f);

        // Back on the first plane, the second lies ahead: no swing.
        var (rt2, gm2, pc2) = Walk("PP");
        using var __ = rt2;
        gm2.StartGame();
        rt2.Step();
        // The next plane begins at x = 2, within the 3 units looked at ahead of the first one, so
        // the way counts as open and the flag must stay down.
        pc2.BackToLastPlane();
        Assert.False(pc2.disableCheckGameOver);
    }
}
