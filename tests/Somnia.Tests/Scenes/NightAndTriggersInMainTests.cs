/*
 * Plays the main scene and a small hand-made path to check the night props, the footstep and fall
 * sounds, and the triggers that drop planes and hide mist. The scene tests start a game through
 * Worlds, step it and watch recorded sounds or positions, while one test only inspects the segment
 * templates. The last test decorates a template, walks its copy and then resets that copy as a
 * pool would. Each StepUntil has a frame limit, so a condition that never comes fails the test
 * instead of hanging it.
 */
using System.Numerics;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;
using Somnia.Engine.Rendering;
using Somnia.Scenes;
using Somnia.Tests.Game;
using Somnia.World;

namespace Somnia.Tests.Scenes;

public class NightAndTriggersInMainTests
{
    /// <summary>
    /// Names keep the order in which the recorder took the calls, so a position in the list also
    /// tells what sounded before what.
    /// </summary>
    static List<string> OneShots(HeadlessRuntime rt, string prefix = "")
    {
        var names = new List<string>();
        foreach (var c in rt.Recorder.Calls)
            if (c.Kind == AudioCallKind.PlayOneShot && c.Clip.StartsWith(prefix, StringComparison.Ordinal)) names.Add(c.Clip);
        return names;
    }

    [Fact]
    public void walking_in_main_sounds_steps_and_the_fall_ends_with_game_over_then_the_cry_as_the_body_drops()
    {
        using var rt = Worlds.LoadMain();
        var pelvis = rt.FindWithTag(PlayerController.PelvisTag)!;
        var trigger = pelvis.GetComponent<SphereCollider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.NotNull(rt.FindFirst<FallTrigger>());
        // A second on the title without a footstep shows that the steps counted later come from
        // walking.
        rt.StepSeconds(1f);
        Assert.Empty(OneShots(rt, "footstep"));

        Worlds.Start(rt);
        rt.StepSeconds(3f);
        // Two steps a walk cycle: about six in three seconds.
        Assert.InRange(OneShots(rt, "footstep").Count, 7, 10);

        // Without taps the walker soon falls off an unturned bridge.
        var pc = Worlds.Game(rt).playerController!;
        // The limit is 1800 frames, thirty seconds at sixty frames a second.
        Assert.True(rt.StepUntil(() => pc.playerFell, 60 * 30), "the walker never fell");
        // Emptied so that the list below starts at the fall and no footsteps from the walk are in
        // it.
        rt.Recorder.Clear();
        Assert.True(rt.StepUntil(() => OneShots(rt, "gameOver").Count > 0, 60 * 4), "the fall volume never sounded");
        var shots = OneShots(rt);
        int over = shots.IndexOf("gameOver");
        // The cry must come directly after gameOver with nothing in between. The bounds are tested
        // first, so a missing sound fails with the list of sounds instead of an index error.
        Assert.True(over >= 0 && over + 1 < shots.Count && shots[over + 1] == SoundManagerCry(rt), string.Join(", ", shots));
        // The player's own transform stays behind while the body drops, so the gap between the two
        // shows the fall.
        Assert.True(pelvis.Transform.Position.Y < pc.Transform.Position.Y - 5f);
    }

    /// <summary>
    /// Takes the clip name from the running SoundManager, so the test does not depend on which clip
    /// is set; it needs the scene to be loaded.
    /// </summary>
    static string SoundManagerCry(Runtime rt) => Somnia.Audio.SoundManager.Instance!.playerFall.clip!.Name;

    [Fact]
    public void the_props_ride_below_the_walker_and_the_lantern_and_fireflies_go_round_their_routes()
    {
        using var rt = Worlds.LoadMain();
        // Without steering the walker would fall off long before the forty seconds below are over.
        rt.Commands.Run("autopilot", "on");
        Worlds.Start(rt);
        var props = rt.FindByName("NightProps")!;
        var glide = rt.FindFirst<RouteGlide>()!;
        Assert.Equal(new[] { "Lantern", "Fireflies" }, glide.Gliders.Select(g => g.Prop.SceneObject.Name));
        var renderers = new List<MeshRenderer>();
        props.GetComponentsInChildren(renderers);
        // Clouds (two with a sheep), the mobile's threads and ornaments, the lantern: each part is drawn.
        foreach (var name in new[] { "Cloud", "MobileCloud", "Sheep", "Face", "Mobile", "Ornament", "Lantern", "Cap" })
            Assert.Contains(renderers, r => r.SceneObject.Name == name);
        // Nothing of the night is for the physics: it never meets the walker.
        var colliders = new List<Collider>();
        props.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);
        var pc = Worlds.Game(rt).playerController!;
        // The routes ride with the camera: each glider keeps to its route's box, off by the camera's way.
        var camera = rt.FindWithTag("MainCamera")!.Transform;
        var cameraStart = camera.Position;
        // Start positions are taken before the first step of the loop, as the zero point for the
        // drift measured later.
        var startOf = glide.Gliders.ToDictionary(g => g, g => g.Prop.Position);
        var stoodAt = new HashSet<(RouteGlide.Glider, int)>();
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            rt.Step();
            foreach (var g in glide.Gliders)
            {
                // Checked on each frame, not once a second, so that a short stop is not missed.
                if (g.State != RouteGlide.Phase.Standing) continue;
                // Standing, it is at the point before its target.
                int at = (g.Target + g.points.Length - 1) % g.points.Length;
                // The index steps one back from the target and wraps: with four points, target 0
                // gives 3, and adding the length first keeps it from going negative. Route points
                // are compared with the local position because they are given in the space of the
                // prop's parent.
                Assert.True(Vector3.Distance(g.Prop.LocalPosition, g.points[at]) < g.reach + 0.5f, $"{g.Prop.SceneObject.Name} stands {Vector3.Distance(g.Prop.LocalPosition, g.points[at])} from point {at}");
                stoodAt.Add((g, at));
            }
            // The checks below run on every sixtieth frame only, since they go through all
            // renderers.
            if (frame % 60 != 0) continue;
            // The player's transform sits StandHeight above the soles, so that height is taken off
            // to get the level of the feet.
            float feet = pc.Transform.Position.Y - PlayerController.StandHeight;
            foreach (var r in renderers)
                Assert.True(r.Bounds.Max.Y < feet - NightProps.Clearance, $"{r.SceneObject.Name} reaches {r.Bounds.Max.Y}, the walker's feet are at {feet}");
            foreach (var g in glide.Gliders)
            {
                // The camera's own movement is subtracted: if the prop moved 30 units and the
                // camera 28 the same way, the drift is 2. What remains is movement along the
                // route.
                var drift = g.Prop.Position - startOf[g] - (camera.Position - cameraStart);
                Assert.True(drift.Length() < 12f, $"{g.Prop.SceneObject.Name} strayed {drift} from where it rides");
            }
        }
        // Guards the checks above, which would say little about riding along if the camera had
        // stayed level.
        Assert.True(camera.Position.Y - cameraStart.Y > 5f, "the camera never climbed");
        Assert.False(pc.playerFell);
        // Each point of each route must have been stood at, so a glider stuck between two points
        // fails here.
        foreach (var g in glide.Gliders)
            for (int i = 0; i < g.points.Length; i++) Assert.Contains((g, i), stoodAt);
    }

    [Fact]
    public void dropping_planes_only_in_the_mixed_tier_and_no_decor_on_the_turns()
    {
        var set = SegmentTemplates.All;
        int dropping = 0, mist = 0;
        foreach (var s in set.Regular)
        {
            // The search covers the children too and returns one hazard at most, so the count is
            // of segments and not of planes.
            if (s.GetComponentInChildren<BeamHazardTrigger>() is { } hazard)
            {
                dropping++;
                Assert.Equal("Plane", hazard.SceneObject.Name);
                Assert.True(hazard.GetComponent<RigidBody>()!.IsKinematic);
            }
        }
        foreach (var arrays in new[] { set.TierOne, set.LevelUp, set.TurnLeft, set.TurnDownLeft })
            foreach (var s in arrays) Assert.Null(s.GetComponentInChildren<BeamHazardTrigger>());
        foreach (var arrays in new[] { set.TurnLeft, set.TurnDownLeft })
            foreach (var s in arrays) Assert.Null(s.GetComponentInChildren<HideObject>());
        // The single first path is wrapped in an array so that it can go through the same loop as
        // the tiers.
        foreach (var arrays in new[] { new[] { set.FirstPath }, set.TierOne, set.LevelUp, set.Regular })
            foreach (var s in arrays)
                if (s.GetComponentInChildren<HideObject>() is not null) mist++;
        Assert.True(dropping >= 3, $"{dropping} dropping planes");
        Assert.True(mist >= 3, $"{mist} mist puffs");
        Assert.NotNull(set.FirstPath.GetComponentInChildren<HideObject>());
    }

    [Fact]
    public void a_dropping_plane_falls_once_the_walker_is_on_the_next_one_mist_is_gone_once_walked_through_and_a_pool_brings_both_back()
    {
        var walk = Worlds.Walk("PPPPP");
        // The decor goes on the template before Worlds.Paths copies it. From then on, dropping is
        // the template's plane, while plane below is the copy that the walker meets.
        var dropping = walk.Transform.GetChild(2).SceneObject;
        SegmentDecor.DropAway(dropping);
        SegmentDecor.MistPuff(walk.Transform.GetChild(1).SceneObject);
        var (rt, gm) = Worlds.Paths(g => g.initialPath = 0, withPlayer: true, first: walk);
        // The runtime came out of a tuple, which cannot be declared with using, so this second
        // variable is what disposes it.
        using var _ = rt;
        var pc = gm.playerController!;
        var piece = gm.firstPath!.Transform;
        var plane = piece.GetChild(2).SceneObject;
        var body = plane.GetComponent<RigidBody>()!;
        var puff = piece.GetChild(1).Find("MistPuff")!.SceneObject;
        gm.StartGame();

        Assert.True(rt.StepUntil(() => pc.Transform.Position.X > 4.6f, 300));
        Assert.True(puff.ActiveSelf, "the mist hides only once the walker is out of it");
        Assert.True(rt.StepUntil(() => !puff.ActiveSelf, 120));

        // Kinematic means held in place; once that is switched off, gravity takes the plane.
        Assert.True(rt.StepUntil(() => !body.IsKinematic, 300));
        // Let go only once the walker stands on the plane after it.
        Assert.Same(piece.GetChild(3), pc.Transform.Parent);
        rt.StepSeconds(1.5f);
        Assert.True(plane.Transform.Position.Y < -5f);
        Assert.True(pc.isRunning && !pc.playerFell);
        Assert.True(rt.StepUntil(() => pc.Transform.Position.X > 16f, 300));
        Assert.False(pc.playerFell);

        // Back from a pool, as the template made it: the plane held in its place, the mist back.
        var segment = gm.firstPath!;
        // The walker is a child of the plane he stands on, so he is detached first, keeping his
        // world position; otherwise switching off the segment would switch him off too.
        pc.Transform.SetParent(null, true);
        segment.SetActive(false);
        Assert.True(rt.ResetToTemplate(segment, walk));
        segment.SetActive(true);
        // Ten frames give a plane that was wrongly left loose the time to move before its position
        // is compared with the template's.
        rt.Step(10);
        Assert.True(body.IsKinematic);
        Assert.Equal(dropping.Transform.LocalPosition, plane.Transform.LocalPosition);
        Assert.True(puff.ActiveSelf);
    }
}
