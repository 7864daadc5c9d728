/*
 * Checks a moving plane's slide, rise, stop, reset, range trigger and visibility. The Plane helper
 * builds one under a parent, lets the test configure it before it starts and runs its first frame;
 * Track then records a position per frame. That first frame already moves a sliding plane one
 * step, so the frame indices in the tests fall one short of the plane's own count.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;
using Somnia.Game;
using Somnia.Tests.Game;
using Somnia.World;

namespace Somnia.Tests.World;

public class MovingPlaneTests
{
    /// <summary>A moving plane under a parent turned by <paramref name="parentYaw"/>, started (its first frame run).</summary>
    static (HeadlessRuntime Rt, GameManager Game, PlaneController Plane) Plane(Action<PlaneController> setup, float parentYaw = 0f, float speed = 0.5f)
    {
        var (rt, gm) = Worlds.Paths(g => g.initialPath = 0);
        var parent = rt.Create("segment");
        parent.Transform.Rotation = Mathx.Euler(0f, parentYaw, 0f);
        var o = rt.Create("Bridge_Mover", parent.Transform);
        o.Tag = "Bridge";
        // Kept inactive while its parts and settings go on, so the plane starts only at
        // SetActive(true), with the setup already applied.
        o.SetActive(false);
        o.AddComponent<BoxCollider>();
        var range = o.AddComponent<CapsuleCollider>();
        range.IsTrigger = true;
        var p = o.AddComponent<PlaneController>();
        // Equal bounds leave only one speed to choose, which makes the timing predictable.
        p.minPlaneSpeed = p.maxPlaneSpeed = speed;
        setup(p);
        o.SetActive(true);
        rt.Step();
        return (rt, gm, p);
    }

    /// <summary>The plane's positions, one per frame, over <paramref name="seconds"/>.</summary>
    static List<Vector3> Track(HeadlessRuntime rt, PlaneController p, float seconds, bool world = false)
    {
        var track = new List<Vector3>();
        // Rounded, not cut off, since a quotient such as 71.9999 would otherwise lose a frame.
        int frames = (int)MathF.Round(seconds / rt.FrameTime);
        for (int i = 0; i < frames; i++) { rt.Step(); track.Add(world ? p.Transform.Position : p.Transform.LocalPosition); }
        return track;
    }

    [Fact]
    public void A_full_leg_ends_exactly_six_units_on_and_the_next_leg_comes_back()
    {
        var (rt, _, p) = Plane(p => p.isMove = p.movingByXAxis = true);
        using var __ = rt;
        // Its first step ran as it started: the leg began a frame before.
        var start = p.initialVector;
        Assert.Equal(3, p.movingAmplitude);
        var track = Track(rt, p, 1.2f);
        int far = track.FindIndex(v => v == start + new Vector3(0, 0, 6));
        // Index 28 is the 29th recorded step; with the one from the start that makes 30 frames,
        // the half second of a leg.
        Assert.Equal(28, far);
        // The search begins at the far end, so only a return to the start can match. 1.2 seconds
        // leave room for both legs.
        Assert.True(track.FindIndex(far, v => v == start) > far);
        foreach (var v in track) Assert.InRange(v.Z - start.Z, 0f, 6f);
    }

    [Fact]
    public void A_stop_in_mid_leg_freezes_the_plane_where_its_last_step_put_it_and_switches_off_its_range()
    {
        var (rt, _, p) = Plane(p => p.isMove = p.movingByXAxis = true);
        using var __ = rt;
        // 0.2 seconds is well inside the half-second leg, so the plane is caught between its ends.
        rt.StepSeconds(0.2f);
        var at = p.Transform.LocalPosition;
        p.stopMoving = true;
        // Long enough for two whole legs, had the plane kept moving.
        rt.StepSeconds(1f);
        Assert.Equal(at, p.Transform.LocalPosition);
        Assert.False(p.rangeTrigger!.Enabled);
        Assert.False(p.IsMoving);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_plane_slides_along_its_parents_z_or_the_worlds(bool inParentFrame)
    {
        var (rt, _, p) = Plane(p => { p.isMove = true; p.movingByXAxis = inParentFrame; }, parentYaw: 90f);
        using var __ = rt;
        // initialVector is in the parent's frame, so it is turned into a world position before it
        // is compared with the world track.
        var start = p.SceneObject.Transform.Parent!.TransformPoint(p.initialVector);
        // Index 28 is the end of the first leg, six units out.
        var moved = Track(rt, p, 0.5f, world: true)[28] - start;
        // The parent turned a quarter: its z axis is the world's x.
        var expected = inParentFrame ? new Vector3(6, 0, 0) : new Vector3(0, 0, 6);
        Assert.True(Vector3.Distance(expected, moved) < 1e-3f, $"moved {moved}");
    }

    [Theory]
    [InlineData(0.45f)]
    [InlineData(0.65f)]
    public void The_moving_speed_is_the_time_of_one_leg(float seconds)
    {
        var (rt, _, p) = Plane(p => p.isMove = p.movingByXAxis = true, speed: seconds);
        using var __ = rt;
        Assert.Equal(seconds, p.planeMovingSpeed);
        var start = p.initialVector.Z;
        var track = Track(rt, p, 1f);
        // For 0.45 seconds, 27 frames, the end is found at index 25. Adding one for the zero-based
        // index and one for the starting step gives 27 again.
        int end = track.FindIndex(v => MathF.Abs(v.Z - start - 6f) < 1e-4f);
        // The leg's first step came with the start, one frame before the track.
        Assert.Equal(seconds, (end + 2) * rt.FrameTime, 1e-3);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, -10f)]
    public void A_rising_plane_moves_ten_once_then_plays_the_stop_sound_and_takes_no_second_rise(bool fromTop, float by)
    {
        var (rt, _, p) = Plane(p => { p.movingByYAxis = true; p.isTheTopYAxis = fromTop; });
        using var __ = rt;
        var start = p.Transform.LocalPosition;
        // From the bottom the plane goes up ten; with isTheTopYAxis set, the same call takes it
        // down ten.
        p.MovePlaneUp();
        rt.StepSeconds(0.6f);
        Assert.Equal(start.Y + by, p.Transform.LocalPosition.Y, 4);
        Assert.True(p.stopMoving);
        // Cleared at the end of either move, so it does not tell afterwards which way the plane
        // went.
        Assert.False(p.isTheTopYAxis);
        Assert.Equal(1, rt.Recorder.CountOf("stopBridge"));
        // stopMoving is set by now, so a second call must leave both the height and the sound
        // count alone.
        p.MovePlaneUp();
        rt.StepSeconds(0.6f);
        Assert.Equal(start.Y + by, p.Transform.LocalPosition.Y, 4);
        Assert.Equal(1, rt.Recorder.CountOf("stopBridge"));

        // A sliding plane does not rise.
        var (rt2, _, slider) = Plane(s => s.isMove = s.movingByXAxis = true);
        // A second game of its own, so the slider shares nothing with the plane above.
        using var ___ = rt2;
        var y = slider.Transform.LocalPosition.Y;
        slider.MovePlaneUp();
        rt2.StepSeconds(0.6f);
        Assert.Equal(y, slider.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// Each plane starts at (2, 0, 5). A single beam that does not rise goes back to z 0, a rising
    /// one keeps its z of 5, and pitFall rests at y -1.5. The x is kept throughout.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 2f, 0f, 5f)]
    [InlineData(true, false, false, 2f, 0f, 0f)]
    [InlineData(true, true, false, 2f, 0f, 5f)]
    [InlineData(false, true, true, 2f, -1.5f, 5f)]
    public void A_reset_puts_the_plane_back_at_rest(bool singleBeam, bool rising, bool pit, float x, float y, float z)
    {
        var (rt, _, p) = Plane(p =>
        {
            p.Transform.LocalPosition = new Vector3(2f, 0f, 5f);
            p.singleBeam = singleBeam;
            p.movingByYAxis = rising;
            p.pitFall = pit;
            p.isMove = !rising;
        });
        using var __ = rt;
        Assert.Equal(new Vector3(2f, 0f, 5f), p.initialVector);
        rt.StepSeconds(0.3f);
        // Both flags are set by hand so that the reset has something to clear.
        p.stopMoving = true;
        p.triggered = true;
        rt.Step();
        p.ResetPlane();
        Assert.Equal(new Vector3(x, y, z), p.Transform.LocalPosition);
        Assert.False(p.stopMoving);
        Assert.False(p.triggered);
        // True even for the rising planes, which were set up with isMove false.
        Assert.True(p.isMove);
        // The plane must also stay at rest after the reset, although isMove is true and stopMoving
        // is false.
        rt.StepSeconds(0.5f);
        Assert.Equal(new Vector3(x, y, z), p.Transform.LocalPosition);
    }

    [Fact]
    public void Only_the_walker_entering_its_range_puts_a_plane_in_range()
    {
        var (rt, gm, p) = Plane(p => p.Transform.Position = new Vector3(0f, -80f, 0f));
        using var __ = rt;
        p.rangeTrigger!.Radius = 2f;
        // Same place and kind of body as the walker below, so only the tag differs. It is
        // destroyed before the walker comes, leaving the second result to the walker alone.
        var other = Spawn.Body(rt, "Untagged", new Vector3(0f, -80f, 0f));
        rt.Step(2);
        Assert.False(p.inRange);
        rt.DestroyNow(other);
        Spawn.Body(rt, "Player", new Vector3(0f, -80f, 0f));
        rt.Step(2);
        Assert.True(p.inRange);
        Assert.Same(p.SceneObject, gm.currentMover);
    }

    [Fact]
    public void A_plane_knows_once_a_camera_has_seen_it_and_keeps_knowing()
    {
        // The fixture's camera looks along +z from (0, 20, -30).
        var (rt, _, p) = Plane(p => p.Transform.Position = new Vector3(0f, 20f, -100f));
        using var __ = rt;
        var r = p.SceneObject.AddComponent<Somnia.Engine.Rendering.MeshRenderer>();
        r.Mesh = Somnia.Engine.Rendering.Mesh.Box;
        rt.Step();
        Assert.False(p.isVisible);
        // At z -100 the plane was behind the camera; here it is 30 units in front of it.
        p.Transform.Position = new Vector3(0f, 20f, 0f);
        rt.Step();
        Assert.True(p.isVisible);
        // Far below the view now, so a true value here must be remembered from before.
        p.Transform.Position = new Vector3(0f, -500f, 0f);
        rt.Step();
        Assert.True(p.isVisible);
    }
}
