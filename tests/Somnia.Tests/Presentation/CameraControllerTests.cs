/*
 * Pins down how CameraController chases a character's anchor: when it moves, how far it goes in
 * one frame, how it settles, and what a reset leaves behind. Build assembles the scene in a
 * headless runtime and hands it back as a Rig; the tests then move the anchor or flip the player's
 * and game's flags, step frames, and compare the camera with the anchor plus Offset. Frame counts
 * and expected numbers rest on a frame of 1/60 s. One test needs no scene and calls Spring
 * directly.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Game;
using Somnia.Presentation;
using Somnia.Tests.Progression;
using Somnia.World;

namespace Somnia.Tests.Presentation;

public class CameraControllerTests
{
    /// <summary>
    /// Gap from anchor to camera, 6 up and 9 back. Build places the camera with it and the tests
    /// add it to the anchor to get the goal, so both must use this one value.
    /// </summary>
    static readonly Vector3 Offset = new(0f, 6f, -9f);

    sealed record Rig(CameraController Camera, PlayerController Player, GameManager Game, Transform Anchor);

    /// <summary>
    /// A camera behind a character whose anchor the test moves by hand; the character and its
    /// controller are switched off so only their flags and the anchor matter.
    /// </summary>
    static Rig Build(HeadlessRuntime rt)
    {
        var game = rt.Create("GameController").AddComponent<GameManager>();
        game.Enabled = false;
        var player = rt.Create("Player").AddComponent<PlayerController>();
        player.Enabled = false;
        var anchor = rt.Create("CameraTarget", player.Transform).Transform;
        anchor.Position = new Vector3(2f, 1f, 3f);
        player.cameraTarget = anchor;
        player.gameManager = game;
        var camera = rt.Create("Main Camera").AddComponent<CameraController>();
        // Set before the first step, so the camera starts exactly on its goal and any later
        // movement comes from what the test changes.
        camera.Transform.Position = anchor.Position + Offset;
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.4f, 0f);
        camera.playerController = player;
        rt.Step();
        return new Rig(camera, player, game, anchor);
    }

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void the_camera_holds_still_until_the_character_runs_and_while_the_game_is_stopped()
    {
        using var rt = Fixture.Runtime();
        var rig = Build(rt);
        var placed = rig.Camera.Transform.Position;

        // The goal is now 5 units away, yet the camera must not react while isRunning is false.
        rig.Anchor.Position += new Vector3(5f, 0f, 0f);
        rt.Step(10);
        Assert.Equal(placed, rig.Camera.Transform.Position);

        rig.Player.isRunning = true;
        rig.Game.gameOver = true;
        rt.Step(10);
        Assert.Equal(placed, rig.Camera.Transform.Position);

        rig.Game.gameOver = false;
        // The anchor is still 5 ahead in x, so a single frame is enough to show movement.
        rt.Step();
        var following = rig.Camera.Transform.Position;
        Assert.True(following.X > placed.X);

        // A fall: it stays where it was when the running stopped.
        rig.Player.isRunning = false;
        rt.Step(10);
        Assert.Equal(following, rig.Camera.Transform.Position);
    }

    [Fact]
    public void one_frame_of_following_is_the_critically_damped_step_of_0_15_s()
    {
        using var rt = Fixture.Runtime();
        var rig = Build(rt);
        var start = rig.Camera.Transform.Position;
        rig.Player.isRunning = true;
        rig.Anchor.Position += new Vector3(1f, 0f, 0f);

        rt.Step();

        // omega = 2 / 0.15, x = omega * dt; from rest one unit behind the goal.
        float omega = 2f / 0.15f, x = omega / 60f;
        // With omega = 13.33 and x = 0.222, k is about 0.801. The expected x is then (-1 - 0.222)
        // * 0.801 = -0.979 from the goal, so the first frame covers only about 0.02 of the unit.
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float t = -omega / 60f;
        var goal = rig.Anchor.Position + Offset;
        Near(goal + new Vector3((-1f + t) * k, 0f, 0f), rig.Camera.Transform.Position);
        Assert.Equal(start.Y, rig.Camera.Transform.Position.Y, 4);
    }

    [Fact]
    public void the_camera_glides_onto_the_goal_without_passing_it_and_keeps_its_rotation()
    {
        using var rt = Fixture.Runtime();
        var rig = Build(rt);
        var rotation = rig.Camera.Transform.Rotation;
        rig.Player.isRunning = true;
        rig.Anchor.Position += new Vector3(3f, -2f, 4f);
        var goal = rig.Anchor.Position + Offset;

        float last = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            rt.Step();
            float left = Vector3.Distance(goal, rig.Camera.Transform.Position);
            // The small allowance absorbs float rounding once the camera has all but arrived; a
            // real overshoot would make the distance grow by more.
            Assert.True(left <= last + 1e-5f, "the camera moved away from its goal");
            last = left;
        }

        Near(goal, rig.Camera.Transform.Position, 1e-3f);
        Assert.Equal(rotation, rig.Camera.Transform.Rotation);
    }

    [Fact]
    public void a_step_that_would_pass_the_goal_lands_on_it_and_stops()
    {
        var velocity = new Vector3(500f, 0f, 0f);
        var goal = new Vector3(1f, 2f, 3f);

        // At 500 units a second one frame would cover about 8.3 units with only 0.1 left, so the
        // result must be clamped to the goal and the velocity cleared.
        var next = CameraController.Spring(goal - new Vector3(0.1f, 0f, 0f), goal, ref velocity, 1f / 60f);

        Assert.Equal(goal, next);
        Assert.Equal(Vector3.Zero, velocity);
    }

    [Fact]
    public void reset_puts_the_camera_on_its_offset_and_the_next_frame_starts_from_the_old_velocity()
    {
        using var rt = Fixture.Runtime();
        var rig = Build(rt);
        rig.Player.isRunning = true;
        rig.Anchor.Position += new Vector3(10f, 0f, 0f);
        // Three frames of chasing a goal 10 units away build up the +x velocity that the reset
        // leaves in place.
        rt.Step(3);

        // A continue: the character is put back somewhere else, standing.
        rig.Anchor.Position = new Vector3(-4f, 7f, 1f);
        rig.Camera.ResetPosition();
        var goal = rig.Anchor.Position + Offset;
        Assert.Equal(goal, rig.Camera.Transform.Position);

        rt.Step();
        // Still carrying the chase along +x, it drifts past the new goal before settling back.
        Assert.True(rig.Camera.Transform.Position.X > goal.X + 1e-3f);
        rt.Step(90);
        Near(goal, rig.Camera.Transform.Position, 1e-3f);
    }

    [Fact]
    public void without_a_character_the_camera_stays_and_nothing_fails()
    {
        using var rt = Fixture.Runtime();
        var camera = rt.Create("Main Camera").AddComponent<CameraController>();
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        // playerController is never set here, so both the frame update and ResetPosition have to
        // cope with null.
        rt.Step(3);
        camera.ResetPosition();

        Assert.Equal(new Vector3(1f, 2f, 3f), camera.Transform.Position);
        Assert.Equal(0, rt.Faults.Total);
    }
}
