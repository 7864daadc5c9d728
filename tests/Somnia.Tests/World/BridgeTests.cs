/*
 * Tests how a path segment swings its bridges and how the walker's platform detector reports
 * moving planes. Segment builds a runtime, a game and one segment from Live; a test then notes the
 * laid yaws, calls RotateBridges in place of a tap, steps past the swing time and compares yaws
 * through Yaw and Mathx360. A running swing holds the walker's disableCheckGameOver, and its end
 * has to clear that flag and touchDisable. Tests that read Turn or reset the segment call
 * GetFirstRotation before the first tap. The detector is tested with planes from Plane handed over
 * by Touch, and once in the real scene.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;
using Somnia.Game;
using Somnia.Scenes;
using Somnia.Tests.Game;
using Somnia.World;

namespace Somnia.Tests.World;

public class BridgeTests
{
    /// <summary>A game controller over a fixture path, and a live segment: a bridge across, one along, a spinner.</summary>
    static (HeadlessRuntime Rt, GameManager Game, PathController Path) Segment(float bridgeTime = 0.5f, Action<PathController>? setup = null)
    {
        // The runtime goes back to the caller, who has to dispose it; the tests do so with a using
        // on the deconstructed value.
        var (rt, gm) = Worlds.Paths(g => { g.initialPath = 0; g.rotateBridgeTime = bridgeTime; }, withPlayer: true);
        return (rt, gm, Live(rt, setup));
    }

    static PathController Live(HeadlessRuntime rt, Action<PathController>? setup = null)
    {
        // The setup runs on the template before it is cloned, so the live segment starts out with
        // those settings. The order in which the pieces are added fixes the child indexes the
        // tests use: 0 is the bridge across, 1 the bridge along, 2 the spinner.
        var t = SceneObject.NewTemplate("segment");
        var path = t.AddComponent<PathController>();
        setup?.Invoke(path);
        PieceKit.Bridge(t, 0f, 0f, across: true);
        PieceKit.Bridge(t, 4f, 0f, across: false);
        PieceKit.Spinner(t, 8f, 0f);
        return rt.Clone(t, new Vector3(0f, -40f, 0f), Quaternion.Identity).GetComponent<PathController>()!;
    }

    static float Yaw(PathController path, int child) => path.Transform.GetChild(child).EulerAngles.Y;

    [Fact]
    public void A_swing_ends_on_its_quarter_turn_in_the_first_frame_its_time_is_reached()
    {
        var (rt, gm, path) = Segment(0.5f);
        using var _ = rt;
        path.GetFirstRotation();
        float laid = Yaw(path, 1);
        path.RotateBridges();
        // Counting starts at 1, taking the call to RotateBridges as the first frame. Half a second
        // at 60 frames a second is 30 frames, and the range leaves one more for rounding in the
        // summed frame times. A swing that never arrives stops the loop at 60 and fails the range.
        int frames = 1;
        while (MathF.Abs(Mathx360(Yaw(path, 1) - laid - 90f)) > 1e-3f && frames < 60) { rt.Step(); frames++; }
        Assert.InRange(frames, 30, 31);
        // Another half second must not carry the bridge past its quarter turn.
        rt.StepSeconds(0.5f);
        Assert.Equal(90f, Mathx360(Yaw(path, 1) - laid), 3);
        Assert.False(gm.playerController!.disableCheckGameOver);
    }

    [Fact]
    public void A_segment_pooled_mid_swing_frees_the_walker_and_its_next_swing_starts_clean()
    {
        var (rt, gm, path) = Segment(0.5f);
        using var _ = rt;
        var pc = gm.playerController!;
        // Set by hand, as no real tap is made here, so that finding it false later shows that the
        // swing's end cleared it.
        pc.touchDisable = true;
        path.RotateBridges();
        rt.Step(3);
        Assert.True(pc.disableCheckGameOver);
        // As the path's pool takes a segment back: under an inactive holder.
        var pool = rt.Create("pool");
        // The holder is inactive before the segment goes under it, so the move itself switches the
        // segment off, 3 frames into a swing of about 30.
        pool.SetActive(false);
        path.Transform.SetParent(pool.Transform, true);
        rt.Step();
        Assert.False(pc.touchDisable, "the taps stay dead");
        Assert.False(pc.disableCheckGameOver, "the walker can never fall");

        // Laid again, its swings hold the walker and free it as before.
        path.Transform.SetParent(null, true);
        path.RotateBridges();
        rt.Step();
        Assert.True(pc.disableCheckGameOver);
        rt.StepSeconds(0.6f);
        Assert.False(pc.disableCheckGameOver);
    }

    [Fact]
    public void Without_swing_time_a_swing_ends_at_once_turning_nothing_and_freeing_the_walker()
    {
        var (rt, gm, path) = Segment(0f);
        using var _ = rt;
        var pc = gm.playerController!;
        pc.touchDisable = true;
        float laid = Yaw(path, 1);
        // No frame is stepped between this call and the checks, so the swing has to be over when
        // the call returns. The yaw is compared exactly because nothing may turn at all.
        path.RotateBridges();
        Assert.False(pc.touchDisable);
        Assert.False(pc.disableCheckGameOver);
        Assert.Equal(laid, Yaw(path, 1));
    }

    [Fact]
    public void Bridges_swing_one_way_and_back_and_a_segment_laid_after_an_odd_tap_runs_opposite()
    {
        var (rt, gm, older) = Segment();
        using var _ = rt;
        older.GetFirstRotation();
        float a = Yaw(older, 1);
        older.RotateBridges();
        rt.StepSeconds(0.6f);
        Assert.Equal(90f, Mathx360(Yaw(older, 1) - a), 2);

        // Laid after the older segment's first tap, so the next tap is the older one's second and
        // this one's first: the older goes back from 90 to 0 while this one goes from 0 to 90.
        var newer = Live(rt);
        newer.GetFirstRotation();
        float b = Yaw(newer, 1);
        older.RotateBridges();
        newer.RotateBridges();
        rt.StepSeconds(0.6f);
        Assert.Equal(0f, Mathx360(Yaw(older, 1) - a), 2);
        Assert.Equal(90f, Mathx360(Yaw(newer, 1) - b), 2);
        // Turn changes sign with a tap. After two taps on one segment and one on the other, the
        // signs differ and the product is -1.
        Assert.Equal(-1, older.Turn * newer.Turn);
    }

    [Fact]
    public void A_spinner_segment_and_the_scene_first_segment_turn_a_quarter_the_same_way_on_every_tap()
    {
        var (rt, gm, path) = Segment(0.2f, p => p.isSpinner = true);
        using var _ = rt;
        path.GetFirstRotation();
        Assert.Equal(0, path.Turn);
        var bridge = path.Transform.GetChild(1);
        var start = bridge.Rotation;
        float laid = bridge.EulerAngles.Y;
        for (int tap = 1; tap <= 4; tap++)
        {
            path.RotateBridges();
            rt.StepSeconds(0.3f);
            // Quarter turns of -90 wrap to 270, 180, 90 and 0. A bridge that swings out and back
            // would already fail at the second tap, where it is at 0 and not at 180.
            Assert.Equal(Mathx360(-90f * tap), Mathx360(bridge.EulerAngles.Y - laid), 2);
        }
        // The yaw alone could hide a tilt, so the whole rotation is compared after the full
        // circle.
        Assert.True(Somnia.Engine.Math.Mathx.Angle(start, bridge.Rotation) < 0.1f);
    }

    [Fact]
    public void A_segment_whose_bridges_stay_put_still_flips_its_phase()
    {
        var (rt, gm, path) = Segment(0.3f, p => p.isRotator = false);
        using var _ = rt;
        path.GetFirstRotation();
        float laid = Yaw(path, 1);
        // The call returns 0 as no bridge turns, yet it still has to flip Turn, which is checked
        // once a swing would have ended.
        Assert.Equal(0, path.RotateBridges());
        rt.StepSeconds(0.5f);
        Assert.Equal(laid, Yaw(path, 1));
        Assert.Equal(-1, path.Turn);
    }

    [Fact]
    public void A_reset_puts_the_bridges_back_as_laid_but_leaves_spinners_as_they_are()
    {
        var (rt, gm, path) = Segment(0.2f);
        using var _ = rt;
        path.GetFirstRotation();
        float across = Yaw(path, 0), along = Yaw(path, 1), spinner = Yaw(path, 2);
        // Three taps, an odd number, leave the bridge along a quarter off and Turn at -1, so the
        // reset has something to undo. After two taps the bridge would be home by itself.
        for (int i = 0; i < 3; i++) { path.RotateBridges(); rt.StepSeconds(0.3f); }
        Assert.NotEqual(spinner, Yaw(path, 2), 1);
        float turned = Yaw(path, 2);
        path.ResetRotation();
        Assert.Equal(across, Yaw(path, 0), 2);
        Assert.Equal(along, Yaw(path, 1), 2);
        Assert.Equal(turned, Yaw(path, 2), 2);
        Assert.Equal(1, path.Turn);
    }

    [Fact]
    public void The_platform_detector_reports_each_moving_plane_once_and_nothing_else()
    {
        var (rt, gm) = Worlds.Paths(g => g.initialPath = 0, withPlayer: true);
        using var _ = rt;
        var pc = gm.playerController!;
        var detector = pc.SceneObject.GetComponentInChildren<PlatformDetector>()!;

        var mover = Plane(rt, "Bridge_Mover", "Bridge");
        var wrongTag = Plane(rt, "Bridge_Mover", "Untagged");
        var wrongName = Plane(rt, "Mover", "Bridge");
        // The moving plane is handed over twice to show that a repeat adds no second entry. The
        // other two each miss one condition, the tag or the name.
        foreach (var c in new[] { wrongTag, wrongName, mover, mover })
            Touch(detector, c.GetComponent<BoxCollider>()!);
        Assert.Equal(new[] { mover }, gm.listMovingPlane);
        Assert.Same(mover, gm.currentPlane);
        Assert.Same(mover, pc.currentPlatform);
        Assert.True(mover.GetComponent<PlaneController>()!.triggered);
        Assert.False(wrongName.GetComponent<PlaneController>()!.triggered);

        // Before it knows its walker (a second after it is made), a meeting only marks the plane.
        detector.pc = null;
        var early = Plane(rt, "Bridge_Mover", "Bridge");
        Touch(detector, early.GetComponent<BoxCollider>()!);
        Assert.True(early.GetComponent<PlaneController>()!.triggered);
        // Still one entry: the early plane was marked as triggered but not added to the game's
        // list.
        Assert.Single(gm.listMovingPlane);
        detector.GetParentRef();
        Assert.Same(pc, detector.pc);
    }

    [Fact]
    public void The_walker_meets_the_moving_planes_of_the_real_path_through_its_forward_trigger()
    {
        using var rt = Worlds.LoadMain();
        var gm = Worlds.Game(rt);
        rt.Commands.Run("autopilot", "on");
        Worlds.Start(rt);
        // 60 * 240 is 14,400 frames, four minutes at 60 frames a second. Stepping ends as soon as
        // the second plane is in the list.
        Assert.True(rt.StepUntil(() => gm.listMovingPlane.Count >= 2, 60 * 240), "two moving planes met within four minutes");
        var first = gm.listMovingPlane[0].GetComponent<PlaneController>()!;
        Assert.True(first.triggered);
        Assert.True(first.inRange);
        Assert.NotNull(gm.currentMover);
    }

    static SceneObject Plane(HeadlessRuntime rt, string name, string tag)
    {
        // Name and tag are what the detector test varies. The collider is what Touch hands over,
        // and the PlaneController beside it holds the triggered flag that shows whether the plane
        // was accepted.
        var o = rt.Create(name);
        o.Tag = tag;
        o.Transform.Position = new Vector3(0f, -50f, 0f);
        o.AddComponent<BoxCollider>();
        o.AddComponent<PlaneController>();
        return o;
    }

    // The trigger hook, as the physics calls it on a contact.
    static void Touch(PlatformDetector d, Collider other) =>
        typeof(PlatformDetector).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(d, new object[] { other });

    /// <summary>
    /// Rounding comes before the wrap, so a tiny negative difference such as -0.0004 becomes 0 and
    /// does not wrap to just under 360. A difference of -90 comes out as 270.
    /// </summary>
    static float Mathx360(float a) => Somnia.Engine.Math.Mathx.Repeat360(MathF.Round(a, 3));
}
