/*
 * Covers what happens to objects standing between the camera and the walker. DetectObstructions
 * casts a timed probe and switches the material of the first object met, SwitchMaterial holds the
 * two looks and swaps back, and FadeObstructionsManager fades objects between its camera and the
 * FadeToMe targets. The helpers place a camera at depth -10, a walker at the origin and walls on
 * the line between them; tests then step frames and move or destroy objects. Fade numbers assume
 * frames of 1/60 s. The manager is reached through a static Instance, which disposing the runtime
 * clears.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;
using Somnia.Engine.Rendering;
using Somnia.Presentation;
using Somnia.Tests.Progression;

namespace Somnia.Tests.Presentation;

public class ObstructionTests
{
    /// <summary>
    /// Ten units in front of the walker, who stands at the origin, so walls with z between -10 and
    /// 0 block the view and a positive z lies behind the walker.
    /// </summary>
    static readonly Vector3 CameraAt = new(0f, 0f, -10f);

    /// <summary>A box wall across the line of sight at depth <paramref name="z"/>, drawn unless told otherwise.</summary>
    static SceneObject Wall(HeadlessRuntime rt, string name, float z, bool drawn = true, Action<SceneObject>? before = null)
    {
        var o = rt.Create(name);
        o.Transform.Position = new Vector3(0f, 0f, z);
        // Reaches 2 units to each side of the line of sight, so a test that moves a wall to x = 10
        // takes it well clear.
        o.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
        if (drawn)
        {
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box;
            r.SharedMaterial = new Material { Name = name, Color = new Color(0.8f, 0.6f, 0.4f) };
        }
        // Runs once the collider and renderer exist but before any frame is stepped, so options
        // added here are in place when the manager first meets the wall.
        before?.Invoke(o);
        return o;
    }

    /// <summary>
    /// Adds a switcher whose other look is white glass. The alpha matters to the tests: at 0.95 the
    /// switcher goes back to its original material by itself, while at 0.94 it stays switched.
    /// </summary>
    static SwitchMaterial Switcher(SceneObject o, float seeThroughAlpha)
    {
        var s = o.AddComponent<SwitchMaterial>();
        s.switchMat = new Material { Name = "glass", Color = new Color(1f, 1f, 1f, seeThroughAlpha), Transparent = true };
        return s;
    }

    /// <summary>
    /// Carries no FadeToMe; tests of the manager add it, while tests of the probe pass the walker's
    /// transform instead.
    /// </summary>
    static SceneObject Walker(HeadlessRuntime rt)
    {
        var o = rt.Create("Walker");
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        return o;
    }

    /// <summary>
    /// Gives the manager its camera explicitly. The test about a missing camera builds its own
    /// object instead of calling this.
    /// </summary>
    static FadeObstructionsManager Manager(HeadlessRuntime rt)
    {
        var cam = rt.Create("Main Camera");
        cam.Transform.Position = CameraAt;
        var manager = cam.AddComponent<FadeObstructionsManager>();
        manager.Camera = cam.AddComponent<Camera>();
        return manager;
    }

    static DetectObstructions Probe(HeadlessRuntime rt, SceneObject walker)
    {
        var cam = rt.Create("Probe Camera");
        cam.Transform.Position = CameraAt;
        var probe = cam.AddComponent<DetectObstructions>();
        probe.cam = cam.Transform;
        probe.playerTrans = walker.Transform;
        return probe;
    }

    /// <summary>
    /// Matches level and whole text, so a test can tell a message logged once from one repeated
    /// each frame.
    /// </summary>
    static int ErrorsSaying(HeadlessRuntime rt, string text) => rt.LogLines.Entries.Count(e => e.Level == LogLevel.Error && e.Text == text);

    [Fact]
    public void the_probe_switches_the_first_object_it_meets_five_times_a_second()
    {
        using var rt = Fixture.Runtime();
        var walker = Walker(rt);
        var near = Wall(rt, "Near", -6f);
        var far = Wall(rt, "Far", -4f);
        var nearSwitch = Switcher(near, 0.3f);
        var farSwitch = Switcher(far, 0.3f);
        Probe(rt, walker);
        var shown = near.GetComponent<MeshRenderer>()!;

        // It starts on the first frame and casts 0.2 s later.
        rt.Step(12);
        Assert.Same(nearSwitch.originalMat, shown.SharedMaterial);
        // The first frame starts the wait and 0.2 s is 12 frames, so the cast falls on frame 13.
        rt.Step();
        Assert.Same(nearSwitch.switchMat, shown.SharedMaterial);
        // The far wall is on the same line, but the probe acts on the first hit alone.
        Assert.Same(farSwitch.originalMat, far.GetComponent<MeshRenderer>()!.SharedMaterial);

        // The probe never switches back; a see-through material stays until it is opaque again.
        rt.Step(30);
        Assert.Same(nearSwitch.switchMat, shown.SharedMaterial);
    }

    [Fact]
    public void a_probe_that_meets_the_walker_or_a_plain_object_first_changes_nothing()
    {
        using var rt = Fixture.Runtime();
        var walker = Walker(rt);
        var behind = Wall(rt, "Behind", 3f);
        var behindSwitch = Switcher(behind, 0.3f);
        // Nearer the camera than the walker and without a switcher: it takes the hit, and the
        // probe must not look past it for something to switch.
        Wall(rt, "Plain", -6f);
        var probe = Probe(rt, walker);
        rt.Step(30);

        Assert.Same(behindSwitch.originalMat, behind.GetComponent<MeshRenderer>()!.SharedMaterial);
        probe.playerTrans = null;
        // 15 frames are 0.25 s, long enough for another cast to come due with no walker set.
        rt.Step(15);
        Assert.Equal(0, rt.Faults.Total);
    }

    [Fact]
    public void the_switcher_takes_its_own_copy_of_the_material_and_swaps_back_once_opaque()
    {
        using var rt = Fixture.Runtime();
        var wall = Wall(rt, "Wall", -5f);
        var sceneMaterial = wall.GetComponent<MeshRenderer>()!.SharedMaterial;
        var nearlyOpaque = Switcher(wall, 0.95f);
        var other = Wall(rt, "Other", -5f);
        var seeThrough = Switcher(other, 0.94f);
        rt.Step();

        // The switcher keeps a copy with the same colour, so later changes to it cannot reach the
        // material the scene assigned.
        Assert.NotSame(sceneMaterial, nearlyOpaque.originalMat);
        Assert.Equal(sceneMaterial!.Color, nearlyOpaque.originalMat!.Color);

        nearlyOpaque.SwitchMat();
        seeThrough.SwitchMat();
        // The check for opacity runs during the step: 0.95 counts as opaque and is swapped back,
        // 0.94 does not and needs ReturnMat.
        rt.Step();

        Assert.Same(nearlyOpaque.originalMat, wall.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(seeThrough.switchMat, other.GetComponent<MeshRenderer>()!.SharedMaterial);
        seeThrough.ReturnMat();
        Assert.Same(seeThrough.originalMat, other.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void an_object_in_the_way_is_hidden_and_fades_to_the_floor_then_climbs_back_in_0_45_s()
    {
        using var rt = Fixture.Runtime();
        var manager = Manager(rt);
        Walker(rt).AddComponent<FadeToMe>();
        var wall = Wall(rt, "Wall", -5f);
        var rend = wall.GetComponent<MeshRenderer>()!;
        var shared = rend.SharedMaterial!;
        rt.Step();

        Assert.True(manager.IsHidden(wall));
        Assert.False(rend.Enabled);
        // A full fade takes 0.5 s, so each frame removes 1/30. It is applied to the renderer's own
        // material, leaving the shared one at alpha 1.
        Assert.Equal(1f - 1f / 30f, rend.Material.Color.A, 4);
        Assert.Equal(1f, shared.Color.A);
        Assert.Equal(0.8f, rend.Material.Color.R, 4);
        Assert.NotNull(wall.GetComponent<FadeObstructionsManager.NotifyFadeSystem>());

        // Falling from 1 to the floor of 0.1 takes 27 frames; 40 more show that it stops there
        // instead of going on to 0.
        rt.Step(40);
        Assert.Equal(0.1f, manager.HiddenObjects[0].TransparencyLevel, 5);
        Assert.False(rend.Enabled);

        wall.Transform.Position = new Vector3(10f, 0f, -5f);
        int frames = 0;
        while (manager.HiddenObjects[0].TransparencyLevel < 1f)
        {
            rt.Step();
            frames++;
            Assert.True(rend.Enabled);
            Assert.True(frames < 40);
        }
        // Climbing 0.9 at 1/30 a frame takes 27 frames; float rounding may leave the level a hair
        // under 1 and cost one more.
        Assert.InRange(frames, 27, 28);
        Assert.Equal(1f, rend.Material.Color.A);
        // The frame that reaches full opacity still lists the wall; the next one removes it and
        // gives back the material.
        Assert.True(manager.IsHidden(wall));

        rt.Step();
        Assert.False(manager.IsHidden(wall));
        Assert.True(rend.Enabled);
        // Opaque again, the fade's own copy went back to the stock: the wall draws its shared material.
        Assert.False(rend.HasOwnMaterial);
        Assert.Same(shared, rend.SharedMaterial);

        // In the way again: the same notifier serves, none is added.
        wall.Transform.Position = new Vector3(0f, 0f, -5f);
        rt.Step();
        Assert.True(manager.IsHidden(wall));
        var notifiers = new List<FadeObstructionsManager.NotifyFadeSystem>();
        wall.GetComponents(notifiers);
        Assert.Single(notifiers);
    }

    [Fact]
    public void a_switched_obstruction_fades_in_its_see_through_look_and_ends_on_its_own_material()
    {
        using var rt = Fixture.Runtime();
        var manager = Manager(rt);
        Walker(rt).AddComponent<FadeToMe>();
        var wall = Wall(rt, "Wall", -5f);
        var switcher = Switcher(wall, 0.3f);
        var rend = wall.GetComponent<MeshRenderer>()!;
        rt.Step(10);

        var shown = rend.SharedMaterial!;
        // No probe is in this scene, so the switch comes from the fading itself, and the fade
        // works on a copy of the glass look.
        Assert.NotSame(switcher.originalMat, shown);
        // Alpha is forced to 1 on the compared colour because the fade is changing it; white shows
        // that the glass look is in use, not the wall's own tan.
        Assert.Equal(new Color(1f, 1f, 1f), shown.Color.WithAlpha(1f));
        Assert.True(shown.Transparent);
        rt.Step(5);
        // Settled: the same see-through copy is faded frame after frame.
        Assert.Same(shown, rend.SharedMaterial);

        wall.Transform.Position = new Vector3(10f, 0f, -5f);
        // Longer than the 27 or so frames of the climb, so the wall has also left the list and
        // been handed its original material.
        rt.Step(40);

        Assert.False(manager.IsHidden(wall));
        Assert.Same(switcher.originalMat, rend.SharedMaterial);
        Assert.Equal(new Color(0.8f, 0.6f, 0.4f, 1f), rend.SharedMaterial!.Color);
        Assert.False(rend.SharedMaterial.Transparent);
        Assert.True(rend.Enabled);
    }

    [Fact]
    public void an_object_back_in_the_way_while_returning_sinks_again_from_where_it_was()
    {
        using var rt = Fixture.Runtime();
        var manager = Manager(rt);
        Walker(rt).AddComponent<FadeToMe>();
        var wall = Wall(rt, "Wall", -5f);
        rt.Step(30);
        wall.Transform.Position = new Vector3(10f, 0f, -5f);
        rt.Step(6);
        // Six frames up from the floor of 0.1 bring the level to about 0.3.
        float returning = manager.HiddenObjects[0].TransparencyLevel;

        wall.Transform.Position = new Vector3(0f, 0f, -5f);
        rt.Step();

        Assert.Single(manager.HiddenObjects);
        // Sinking resumes from there, about 0.3 to 0.267, instead of jumping back to 1, and the
        // existing entry is reused.
        Assert.Equal(returning - 1f / 30f, manager.HiddenObjects[0].TransparencyLevel, 4);
        Assert.False(wall.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void per_object_options_override_the_times_and_a_final_alpha_of_1_never_fades()
    {
        using var rt = Fixture.Runtime();
        var manager = Manager(rt);
        Walker(rt).AddComponent<FadeToMe>();
        var stubborn = Wall(rt, "Stubborn", -5f, before: o =>
        {
            var options = o.AddComponent<FadeObjectOptions>();
            // Each option needs both its override flag and its value; here the floor equals full
            // opacity, leaving nothing to fade.
            options.OverrideFinalAlpha = true;
            options.FinalAlpha = 1f;
        });
        var stubbornSwitch = Switcher(stubborn, 0.3f);
        var quick = Wall(rt, "Quick", -7f, before: o =>
        {
            var options = o.AddComponent<FadeObjectOptions>();
            options.OverrideFadeOutSeconds = true;
            options.FadeOutSeconds = 0.1f;
            options.OverrideFinalAlpha = true;
            options.FinalAlpha = 0.5f;
        });
        rt.Step();

        // Being in the way and being hidden are separate: this wall is listed and gets its
        // switched material, yet it is not hidden and its renderer stays on.
        Assert.Contains(stubborn, manager.objectsInWay);
        Assert.Same(stubbornSwitch.switchMat, stubborn.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.False(manager.IsHidden(stubborn));
        Assert.True(stubborn.GetComponent<MeshRenderer>()!.Enabled);

        // A fade of 0.1 s is 6 frames, so the first takes off 1/6 and leaves 0.833. The floor of
        // 0.5 is reached two frames later.
        Assert.Equal(1f - 1f / 6f, manager.HiddenObjects.Single(h => h.Subject == quick).TransparencyLevel, 4);
        rt.Step(10);
        Assert.Equal(0.5f, manager.HiddenObjects.Single(h => h.Subject == quick).TransparencyLevel, 5);
    }

    [Fact]
    public void targets_and_objects_without_a_renderer_are_never_faded()
    {
        using var rt = Fixture.Runtime();
        var manager = Manager(rt);
        Walker(rt).AddComponent<FadeToMe>();
        var friend = Wall(rt, "Friend", -6f);
        friend.AddComponent<FadeToMe>();
        var ghost = Wall(rt, "Invisible", -4f, drawn: false);
        rt.Step(3);

        Assert.Empty(manager.objectsInWay);
        Assert.Empty(manager.HiddenObjects);
        // The two are the walker and the friend. The friend stands in the line of sight, but being
        // a target itself exempts it.
        Assert.Equal(2, manager.ShouldBeVisibleObjects.Count);
        Assert.True(friend.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Null(ghost.GetComponent<FadeObstructionsManager.NotifyFadeSystem>());
    }

    [Fact]
    public void destroyed_targets_and_faded_objects_leave_the_lists()
    {
        using var rt = Fixture.Runtime();
        var manager = Manager(rt);
        var walker = Walker(rt);
        walker.AddComponent<FadeToMe>();
        var wall = Wall(rt, "Wall", -5f);
        rt.Step(3);
        Assert.True(manager.IsHidden(wall));

        rt.Destroy(wall);
        // The manager drops the destroyed wall on its next frame, with no call from the test.
        rt.Step();
        Assert.Empty(manager.HiddenObjects);

        rt.Destroy(walker);
        rt.Step();
        Assert.Empty(manager.ShouldBeVisibleObjects);
        // One more frame with no targets left, to show that the empty list causes no fault.
        rt.Step();
        Assert.Equal(0, rt.Faults.Total);
    }

    [Fact]
    public void a_manager_without_a_camera_says_so_once_and_takes_its_own_when_it_has_one()
    {
        using var rt = Fixture.Runtime();
        var o = rt.Create("Fader");
        var manager = o.AddComponent<FadeObstructionsManager>();
        Walker(rt).AddComponent<FadeToMe>();
        Wall(rt, "Wall", -5f);
        o.Transform.Position = CameraAt;
        rt.Step(5);
        // Five frames without a camera give one message, not five.
        Assert.Equal(1, ErrorsSaying(rt, "You need to set the camera for Veil Break to work"));
        Assert.Empty(manager.HiddenObjects);

        // Added to the manager's own object and not assigned; the manager picks it up by itself,
        // and the wall can then be faded.
        var own = o.AddComponent<Camera>();
        rt.Step(2);
        Assert.Same(own, manager.Camera);
        Assert.Single(manager.HiddenObjects);

        // Losing it later is worth one more message.
        rt.DestroyNow(own);
        rt.Step(3);
        // Finding a camera re-arms the warning, so the loss is logged once more, and again not
        // once per frame.
        Assert.Equal(2, ErrorsSaying(rt, "You need to set the camera for Veil Break to work"));
    }

    [Fact]
    public void a_second_manager_complains_and_the_first_stays_in_charge()
    {
        using var rt = Fixture.Runtime();
        var first = Manager(rt);
        var second = rt.Create("Another").AddComponent<FadeObstructionsManager>();
        rt.Step();

        Assert.Same(first, FadeObstructionsManager.Instance);
        Assert.Equal(1, ErrorsSaying(rt, "There should be only one Veilbreak component in your scene"));
        // The second manager only logs its complaint; it is not removed from the scene.
        Assert.False(second.IsDestroyed);
        // Disposed early to check that the static Instance is cleared and cannot leak into the
        // next test. The using statement disposes again on exit, so a second Dispose must be
        // harmless.
        rt.Dispose();
        Assert.Null(FadeObstructionsManager.Instance);
    }
}
