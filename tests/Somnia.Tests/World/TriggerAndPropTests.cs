/*
 * Tests the world's trigger volumes (fall, hazard beam, decor), the footstep sounds and the
 * components that move props. The trigger tests place bodies with Body and Volume, move them by
 * setting positions, and step a frame so that the physics reports the contact; sounds are read
 * back from the runtime's recorder. The movers are checked against worked positions or against a
 * second object moved another way: PropMotion against Turn_Move, RouteGlide against Waypoint, and
 * Waypoint against plain transform calls. Mover and Route build the waypoint setups. Contacts and
 * motion advance only when the runtime is stepped, so a check has to follow a step.
 */
using System.Numerics;
using Somnia.Audio;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;
using Somnia.Progression;
using Somnia.World;

namespace Somnia.Tests.World;

/// <summary>
/// Step has two forms here, and the type of the number picks one: Step(30) runs thirty frames of
/// the usual length, while Step(0.05f) runs a single frame that lasts 0.05 seconds.
/// </summary>
public class TriggerAndPropTests
{
    /// <summary>A runtime with the sound manager (and optionally the character manager), its first frame run.</summary>
    static HeadlessRuntime WithSounds(bool characters = false)
    {
        // The frame at the end lets the managers start before a test reaches for their Instance.
        // The caller disposes the runtime.
        var rt = new HeadlessRuntime();
        Spawn.Sounds(rt);
        if (characters) rt.Create("CharacterManager").AddComponent<CharacterManager>();
        rt.Step();
        return rt;
    }

    /// <summary>A half-unit body named after its tag.</summary>
    static SceneObject Body(Runtime rt, string tag, Vector3 at, bool trigger = false) =>
        Spawn.Body(rt, tag, at, 0.5f, trigger, tag + "Body");

    /// <summary>
    /// Makes a trigger box with no behaviour on it; the caller adds the component under test, or
    /// uses the box as a waypoint.
    /// </summary>
    static SceneObject Volume(Runtime rt, string name, Vector3 at, Vector3 size)
    {
        var o = rt.Create(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return o;
    }

    /// <summary>
    /// The recorder holds other kinds of audio call as well. Only the one-shots are kept, in the
    /// order they were played, so a test can compare a whole sequence.
    /// </summary>
    static List<string> Played(HeadlessRuntime rt)
    {
        var names = new List<string>();
        foreach (var c in rt.Recorder.Calls)
            if (c.Kind == AudioCallKind.PlayOneShot) names.Add(c.Clip);
        return names;
    }

    [Fact]
    public void the_fall_volume_sounds_game_over_then_the_cry_for_the_fallen_pelvis_only_and_again_on_each_fall()
    {
        using var rt = WithSounds();
        // The walker that holds the playerFell flag and the pelvis body are separate objects, so
        // the test can vary the flag and the contact independently.
        var walker = rt.Create("walker");
        walker.Tag = PlayerController.PlayerTag;
        var pc = walker.AddComponent<PlayerController>();
        Volume(rt, "fall", new Vector3(0f, -10f, 0f), new Vector3(10f, 2f, 10f)).AddComponent<FallTrigger>();
        var pelvis = Body(rt, PlayerController.PelvisTag, Vector3.Zero, trigger: true);
        var other = Body(rt, "Untagged", Vector3.Zero);
        rt.Step();
        // Anything played while the scene was starting is dropped, so the lists below hold only
        // what the volume sets off.
        rt.Recorder.Clear();

        // Walking through it (not fallen), or anything else falling through it: silence.
        pelvis.Transform.Position = new Vector3(0f, -10f, 0f);
        rt.Step();
        pelvis.Transform.Position = Vector3.Zero;
        // The flag goes up after the pelvis has been moved out and before the next frame, so in
        // this part no frame sees the pelvis inside with the walker fallen.
        pc.playerFell = true;
        other.Transform.Position = new Vector3(0f, -10f, 0f);
        rt.Step(2);
        Assert.Empty(Played(rt));

        for (int fall = 1; fall <= 2; fall++)
        {
            // Each pass moves the pelvis in, steps, moves it out and steps again. Without the
            // second step there would be no exit, and the second pass would not count as a new
            // entry. The other body stays in the volume throughout and must add no sound.
            pelvis.Transform.Position = new Vector3(0f, -10f, 0f);
            rt.Step();
            pelvis.Transform.Position = Vector3.Zero;
            rt.Step();
        }
        Assert.Equal(new[] { "gameOver", "playerFall", "gameOver", "playerFall" }, Played(rt));
    }

    [Fact]
    public void a_hazard_beam_is_let_go_by_the_walker_and_stays_loose_when_touched_again()
    {
        using var rt = WithSounds();
        var beam = Volume(rt, "beam", Vector3.Zero, new Vector3(4f, 1f, 2f));
        var rb = beam.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var hazard = beam.AddComponent<BeamHazardTrigger>();
        var stranger = Body(rt, "Untagged", new Vector3(0f, 5f, 0f));
        var walker = Body(rt, PlayerController.PlayerTag, new Vector3(0f, 5f, 0f));
        rt.Step();

        // The stranger overlaps the beam first. A release on just any contact would show here as a
        // beam that is no longer kinematic.
        stranger.Transform.Position = Vector3.Zero;
        rt.Step();
        Assert.True(rb.IsKinematic);
        Assert.Equal(Vector3.Zero, beam.Transform.Position);

        walker.Transform.Position = Vector3.Zero;
        rt.Step();
        Assert.True(hazard.Released);
        // The walker is taken far away so that the beam falls with no further contact from it.
        walker.Transform.Position = new Vector3(0f, 50f, 0f);
        rt.Step(10);
        float dropped = beam.Transform.Position.Y;
        Assert.True(dropped < -0.1f, $"the beam should fall, it is at {dropped}");

        // Back into the falling beam: nothing more happens to it.
        walker.Transform.Position = beam.Transform.Position;
        // The walker is put where the beam is now, not at the origin, since the beam has dropped
        // in the meantime. A second touch must not make it kinematic again.
        rt.Step();
        Assert.False(rb.IsKinematic);
        Assert.True(rb.UseGravity);
    }

    [Fact]
    public void decor_hides_when_the_walker_leaves_it_not_when_it_enters()
    {
        using var rt = WithSounds();
        var decor = Volume(rt, "mist", Vector3.Zero, new Vector3(2f, 2f, 2f));
        decor.AddComponent<HideObject>();
        var stranger = Body(rt, "Untagged", Vector3.Zero);
        var walker = Body(rt, PlayerController.PlayerTag, new Vector3(5f, 0f, 0f));
        // The stranger starts inside the volume and the walker outside. This frame registers the
        // stranger's overlap, so that moving it away counts as leaving.
        rt.Step();
        stranger.Transform.Position = new Vector3(5f, 5f, 0f);
        rt.Step();
        Assert.True(decor.ActiveSelf);

        walker.Transform.Position = Vector3.Zero;
        // Several frames inside, so that hiding on entry or while staying would both be caught
        // before the walker leaves.
        rt.Step(3);
        Assert.True(decor.ActiveSelf);
        walker.Transform.Position = new Vector3(5f, 0f, 0f);
        rt.Step();
        Assert.False(decor.ActiveSelf);
    }

    [Fact]
    public void a_footstep_plays_softer_at_a_varied_pitch_leaves_the_source_as_it_was_and_is_silent_in_the_store()
    {
        using var rt = WithSounds(characters: true);
        var steps = rt.Create("feet").AddComponent<Footsteps>();
        var source = SoundManager.Instance!.audioSource!;
        var pitches = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            // Steps apart as a walk puts them, so no two overlap (overlaps are scaled down).
            rt.Step(30);
            // Cleared before each step, so Assert.Single below sees the calls of this footstep
            // alone.
            rt.Recorder.Clear();
            steps.Footstep();
            var call = Assert.Single(rt.Recorder.Calls);
            Assert.StartsWith("footstep", call.Clip);
            Assert.InRange(call.Pitch, 0.9f, 1.1f);
            Assert.Equal(0.5f, call.Volume, 4);
            pitches.Add(call.Pitch);
            // The pitch and volume belong to the one footstep. The shared source has to be back at
            // 1 and 1, or the sounds played on it afterwards would be altered as well.
            Assert.Equal((1f, 1f), (source.Pitch, source.Volume));
        }
        // Twenty steps have to give more than ten different pitches, which rules out a fixed pitch
        // or a short cycle but leaves room for a few repeats.
        Assert.True(pitches.Count > 10, "the pitch should vary from step to step");

        CharacterManager.Instance!.inStore = true;
        rt.Recorder.Clear();
        steps.Footstep();
        // No recorded call of any kind is accepted, so playing the step at zero volume would fail
        // too.
        Assert.Empty(rt.Recorder.Calls);
    }

    [Fact]
    public void turn_move_spins_and_drifts_by_its_rates_in_its_own_axes_or_the_worlds()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions { FrameTime = 0.1f });
        foreach (bool world in new[] { false, true })
        {
            var o = rt.Create("prop");
            // A quarter turn about y makes the prop's own axes differ from the world's. Without
            // it, moving along z would look the same in both modes.
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            var tm = o.AddComponent<Turn_Move>();
            tm.World = world;
            tm.MoveZ = 2f;
            tm.TurnZ = 30f;
            rt.Step(10);
            // One second: 2 units along z and 30 degrees about z; its own z faces world +x.
            var (moved, forward) = world
                ? (new Vector3(0f, 0f, 2f), new Vector3(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f), 0f))
                : (new Vector3(2f, 0f, 0f), Vector3.UnitX);
            // In its own axes the prop turns about the very direction it faces, so its forward
            // stays at +x. About the world's z the same 30 degrees swing that forward from (1, 0,
            // 0) to about (0.87, 0.5, 0).
            Assert.True(Vector3.Distance(moved, o.Transform.Position) < 1e-3f, $"{(world ? "world" : "self")}: at {o.Transform.Position}");
            Assert.True(Vector3.Distance(forward, o.Transform.Forward) < 1e-3f, $"{(world ? "world" : "self")}: facing {o.Transform.Forward}");
            if (world)
            {
                // A new rate takes over at once: half a second at 60 degrees a second adds another 30.
                tm.TurnZ = 60f;
                rt.Step(5);
                var turned = new Vector3(MathF.Cos(MathF.PI / 3f), MathF.Sin(MathF.PI / 3f), 0f);
                Assert.True(Vector3.Distance(turned, o.Transform.Forward) < 1e-3f, $"after the new rate: facing {o.Transform.Forward}");
            }
            // Removed at once, so the second pass works with its own prop only.
            rt.DestroyNow(o);
        }
    }

    [Fact]
    public void drifting_props_keep_their_pace_in_their_parents_space_and_come_round_at_the_range()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions { FrameTime = 0.1f });
        var riders = rt.Create("riders");
        riders.Transform.Position = new Vector3(100f, 0f, 0f);
        var motion = riders.AddComponent<PropMotion>();
        // Normalised so that a speed of 2 means 2 units a second along the diagonal, and the range
        // of 3 is a distance along it too.
        motion.axis = Vector3.Normalize(new Vector3(1f, 0f, -1f));
        motion.range = 3f;
        var fast = rt.Create("fast", riders.Transform);
        var still = rt.Create("still", riders.Transform);
        still.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        motion.Drift(fast.Transform, 2f);
        motion.Drift(still.Transform, 0f);
        for (int i = 0; i < 10; i++)
        {
            // The parent goes its own way; the drift is the prop's alone.
            riders.Transform.Position += new Vector3(0.5f, 0.25f, 0f);
            rt.Step();
        }
        Assert.True(Vector3.Distance(motion.axis * 2f, fast.Transform.LocalPosition) < 1e-4f, $"after a second: {fast.Transform.LocalPosition}");
        // The world position has to be the parent's current place plus the drift, so the parent's
        // own steps are neither lost nor added twice.
        Assert.True(Vector3.Distance(riders.Transform.Position + motion.axis * 2f, fast.Transform.Position) < 1e-4f);
        Assert.Equal(new Vector3(0f, 1f, 0f), still.Transform.LocalPosition);
        // Two more units take it past the range of 3: it comes in from the other side, at -2.
        rt.Step(10);
        // Four units in all. The stretch from -3 to 3 is 6 long, so 4 comes round to 4 - 6 = -2,
        // keeping the unit it had gone too far.
        Assert.True(Vector3.Distance(motion.axis * -2f, fast.Transform.LocalPosition) < 1e-4f, $"after the wrap: {fast.Transform.LocalPosition}");
        // One gone with its object leaves the others moving.
        rt.DestroyNow(still);
        // One frame of 0.1 seconds at speed 2 adds 0.2, taking the prop from -2 to -1.8.
        rt.Step();
        Assert.True(Vector3.Distance(motion.axis * -1.8f, fast.Transform.LocalPosition) < 1e-4f, $"after a destroy: {fast.Transform.LocalPosition}");
    }

    [Fact]
    public void spinning_props_turn_to_the_bit_as_a_turn_move_in_their_own_axes_would()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions { FrameTime = 1f / 60f });
        // A turn about one axis, a turn about two axes at once, and no turn at all; the last has
        // to leave its prop as it was.
        var rates = new[] { new Vector3(0f, 14f, 0f), new Vector3(-40f, 0f, 25f), Vector3.Zero };
        var motion = rt.Create("motion").AddComponent<PropMotion>();
        var pairs = new (Transform Table, Transform Own)[rates.Length];
        for (int i = 0; i < rates.Length; i++)
        {
            var start = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f, -0.1f * i);
            var table = rt.Create("table" + i);
            table.Transform.LocalRotation = start;
            motion.Spin(table.Transform, rates[i]);
            var own = rt.Create("own" + i);
            own.Transform.LocalRotation = start;
            var tm = own.AddComponent<Turn_Move>();
            (tm.TurnX, tm.TurnY, tm.TurnZ) = (rates[i].X, rates[i].Y, rates[i].Z);
            pairs[i] = (table.Transform, own.Transform);
        }
        // A steady frame, then a changed one: the kept turn is worked out again.
        rt.Step(90);
        // One frame of 0.05 seconds among frames of 1/60. A turn worked out for the old frame
        // length and used again here, or this one's used in the frames after it, would split the
        // pairs.
        rt.Step(0.05f);
        rt.Step(30);
        for (int i = 0; i < rates.Length; i++)
            Assert.Equal(pairs[i].Own.LocalRotation, pairs[i].Table.LocalRotation);
        // Guards the comparison above: two props that both failed to turn would also be equal.
        Assert.NotEqual(pairs[0].Own.LocalRotation, Quaternion.CreateFromYawPitchRoll(0f, 0.2f, 0f));
    }

    [Fact]
    public void a_glider_goes_as_a_waypoint_mover_on_trigger_spheres_through_stops_turns_and_the_wrap()
    {
        using var rt = new HeadlessRuntime();
        var points = new[] { new Vector3(0f, 0f, 25f), new Vector3(20f, 3f, 30f), new Vector3(10f, -2f, 5f) };
        // The mover of the trigger contacts: a sensor of 0.3 meeting spheres of 0.5 round each point.
        var route = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = rt.Create("wp" + i);
            p.Transform.Position = points[i];
            var sphere = p.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.5f;
            route[i] = p.Transform;
        }
        // Built with no rotation and at the origin, where the glider's prop starts as well, so the
        // two can be compared from the first frame.
        var w = Mover(rt, route);
        var mover = w.SceneObject;
        w.rotationDamping = 2.5f;
        // The glider, from the same place, with the same settings and the two radii as its reach.
        var prop = rt.Create("prop");
        // The glider has no colliders. Its reach of 0.8 is the sensor's 0.3 plus a sphere's 0.5,
        // the distance at which the mover's contact happens.
        var g = rt.Create("glide").AddComponent<RouteGlide>().Add(prop.Transform, new RouteGlide.Glider { points = points, rotationDamping = 2.5f, reach = 0.8f });
        // Counts entries into Standing, not frames spent there. Three stops cover the points once,
        // so a fourth means that the route wrapped round to the first.
        int stops = 0;
        var was = RouteGlide.Phase.Accelerating;
        // 60 * 20 frames is twenty seconds. The pair is compared in each of them, so the first
        // frame where they part is the one reported.
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            rt.Step();
            var d = Vector3.Distance(mover.Transform.Position, prop.Transform.Position);
            Assert.True(d < 0.02f, $"frame {frame}: {d} apart, the glider {g.State} at {prop.Transform.Position}, the mover at {mover.Transform.Position}");
            // The dot product of two unit quaternions is 1 when they are the same rotation, so
            // this allows only a very small angle between the two.
            Assert.True(Quaternion.Dot(mover.Transform.Rotation, prop.Transform.Rotation) > 0.9999f, $"frame {frame}: facing apart");
            Assert.Equal(w.CurrentSpeed, g.Speed, 0.01f);
            if (g.State == RouteGlide.Phase.Standing && was != RouteGlide.Phase.Standing) stops++;
            was = g.State;
        }
        // Round the three points and on to the first again.
        Assert.True(stops >= 4, $"{stops} stops");
    }

    [Fact]
    public void a_glider_leaves_an_inactive_or_destroyed_prop_alone_stands_still_in_a_pause_and_a_route_needs_a_point()
    {
        using var rt = new HeadlessRuntime();
        var glide = rt.Create("glide").AddComponent<RouteGlide>();
        var hidden = rt.Create("hidden");
        var gone = rt.Create("gone");
        var moving = rt.Create("moving");
        // The order of adding sets the index: the moving prop is the third, so it is Gliders[2],
        // and it keeps that index after the second one's object is destroyed.
        foreach (var o in new[] { hidden, gone, moving })
            glide.Add(o.Transform, new RouteGlide.Glider { points = new[] { new Vector3(0f, 0f, 50f) } });
        hidden.SetActive(false);
        rt.DestroyNow(gone);
        rt.Step(5);
        Assert.Equal(Vector3.Zero, hidden.Transform.LocalPosition);
        Assert.True(moving.Transform.LocalPosition.Z > 0.1f);
        // Frames without time (a pause) change nothing, not even the speed it is still gathering.
        var (at, speed) = (moving.Transform.LocalPosition, glide.Gliders[2].Speed);
        // The zero is a float, so each call runs one frame of no length. A speed that grew per
        // frame without looking at the time would give itself away here.
        for (int i = 0; i < 30; i++) rt.Step(0f);
        Assert.Equal((at, speed), (moving.Transform.LocalPosition, glide.Gliders[2].Speed));
        // With no point there is nothing to head for, so Add refuses the route at once and no
        // frame has to deal with it.
        Assert.Throws<ArgumentException>(() => glide.Add(moving.Transform, new RouteGlide.Glider { points = Array.Empty<Vector3>() }));
    }

    [Fact]
    public void a_cloned_glide_moves_its_own_props_and_the_original_only_its_own()
    {
        using var rt = new HeadlessRuntime();
        var holder = rt.Create("holder");
        // The prop lies under the holder, so cloning the holder makes a copy of the prop as well,
        // for the copied glider to move.
        var prop = rt.Create("prop", holder.Transform);
        var glide = holder.AddComponent<RouteGlide>();
        glide.Add(prop.Transform, new RouteGlide.Glider { points = new[] { new Vector3(0f, 0f, 50f) } });
        rt.Step(10);
        // Cloned while the glider is under way, so its speed and the prop's place have to be
        // carried over for the two to stay equal later.
        var copy = rt.Clone(holder);
        var copied = copy.GetComponent<RouteGlide>()!.Gliders[0];
        // If the copy still pointed at the original prop, that prop would move twice a frame and
        // the cloned one would stand still.
        Assert.Same(copy.Transform.GetChild(0), copied.Prop);
        Assert.Same(prop.Transform, glide.Gliders[0].Prop);
        rt.Step(10);
        // Both went on from the same place at the same speed, each moved once a frame.
        Assert.Equal(prop.Transform.LocalPosition, copied.Prop.LocalPosition);
        Assert.Equal(glide.Gliders[0].Speed, copied.Speed);
    }

    /// <summary>A mover heading along +z from rest, with trigger waypoints far ahead on its line.</summary>
    static (HeadlessRuntime Rt, Waypoint Mover, SceneObject[] Points) Route(int count)
    {
        var rt = new HeadlessRuntime();
        var points = new SceneObject[count];
        var route = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            // The points lie at z = 60, 120 and so on. The 16 frames of gathering speed cover less
            // than 3 units, so no contact disturbs that measurement.
            points[i] = Volume(rt, "wp" + i, new Vector3(0f, 0f, 60f + i * 60f), new Vector3(1f));
            route[i] = points[i].Transform;
        }
        return (rt, Mover(rt, route), points);
    }

    /// <summary>A waypoint mover at the origin with a kinematic body and a sensor of 0.3.</summary>
    static Waypoint Mover(Runtime rt, Transform[] route)
    {
        // The mover needs both a body and a trigger sensor to meet the waypoints. The body is
        // kinematic, so the Waypoint component moves it and gravity does not.
        var mover = rt.Create("mover");
        mover.AddComponent<RigidBody>().IsKinematic = true;
        var sensor = mover.AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        sensor.Radius = 0.3f;
        var w = mover.AddComponent<Waypoint>();
        w.waypoints = route;
        return w;
    }

    [Fact]
    public void a_waypoint_mover_reaches_its_limit_in_16_frames_and_stops_in_22_after_a_contact()
    {
        var (rt, w, _) = Route(2);
        using var _rt = rt;
        // Speed grows by accel squared a frame and is capped at the limit of 10. Getting there in
        // 16 frames and not 15 means that the square lies between 10/16 = 0.625 and 10/15, about
        // 0.667.
        int frames = 0;
        while (w.CurrentSpeed < w.speedLimit && frames < 100) { rt.Step(); frames++; }
        Assert.Equal(16, frames);
        Assert.Equal(10f, w.CurrentSpeed);
        rt.Step(5);
        Assert.Equal(10f, w.CurrentSpeed);

        // A contact: from 10 it needs 22 slowing frames to drop to 1 or below (0.9^22 x 10 ~ 0.98).
        Assert.True(rt.StepUntil(() => w.FunctionState == 1f, 600));
        // The index moves on at the contact itself, before the mover has slowed down or stood.
        Assert.Equal(1, w.WaypointIndex);
        // Starts at 1 because the frame in which StepUntil saw the contact counts as the first
        // slowing frame. Once the speed is at 1 or below it drops straight to 0, which ends the
        // loop.
        int slowing = 1;
        while (w.CurrentSpeed > 0f && slowing < 100) { rt.Step(); slowing++; }
        Assert.Equal(22, slowing);

        // It stands for stopTime, then sets off again towards the next target.
        var standing = w.Transform.Position;
        // Still standing after 0.9 seconds and moving after 1.1, so the stand lasts about a
        // second. FunctionState is 1 from the contact to the end of the stand, and 0 while the
        // mover drives.
        rt.StepSeconds(0.9f);
        Assert.Equal(standing, w.Transform.Position);
        Assert.Equal(1f, w.FunctionState);
        rt.StepSeconds(0.2f);
        Assert.Equal(0f, w.FunctionState);
        Assert.True(w.CurrentSpeed > 0f);
    }

    [Fact]
    public void a_waypoint_mover_wraps_from_its_last_waypoint_to_the_first_and_turns_towards_its_target()
    {
        var (rt, w, points) = Route(2);
        using var _rt = rt;
        Assert.True(rt.StepUntil(() => w.WaypointIndex == 1, 600));
        Assert.Same(points[1].Transform, w.Target);
        Assert.True(rt.StepUntil(() => w.WaypointIndex == 0, 1200));
        // The index changes at the contact, but Target is taken up from it in a frame, so one more
        // is run before looking.
        rt.Step();
        Assert.Same(points[0].Transform, w.Target);
        // Now it turns round towards the first waypoint, behind it.
        rt.StepSeconds(3f);
        // The three seconds have to outlast the slowing (22 frames, about 0.4 seconds) and the
        // stand of about a second, which leaves some 1.5 seconds of driving to turn in.
        Assert.True(w.Transform.Forward.Z < 0f, $"should face back, faces {w.Transform.Forward}");
    }

    [Fact]
    public void a_waypoint_mover_under_a_turned_scaled_parent_steps_to_the_bit_as_a_world_turn_and_a_translate_would()
    {
        using var rt = new HeadlessRuntime();
        var holder = rt.Create("holder");
        // The offset, the tilt and the scale make the step between world and local space matter.
        // Under a plain parent a mistake in it would not show.
        holder.Transform.Position = new Vector3(3f, -2f, 5f);
        holder.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.1f);
        holder.Transform.LocalScale = new Vector3(1.5f);
        // More than 50 units from the mover, which covers about 10 in the 60 frames, so the whole
        // run is spent driving and turning.
        var target = Volume(rt, "wp", new Vector3(40f, 12f, -30f), new Vector3(1f));
        var mover = rt.Create("mover", holder.Transform);
        mover.Transform.LocalPosition = new Vector3(0.5f, 0f, 1f);
        mover.AddComponent<RigidBody>().IsKinematic = true;
        var w = mover.AddComponent<Waypoint>();
        w.waypoints = new[] { target.Transform };
        w.rotationDamping = 2.5f;
        // The same steps through the plain transform calls, on a twin under the same parent.
        var twin = rt.Create("twin", holder.Transform).Transform;
        // The twin has no body and no component of its own. It starts from the same local place
        // and is moved only by the loop below.
        twin.LocalPosition = mover.Transform.LocalPosition;
        float speed = 0f;
        // Comparing the raw bits allows no tolerance, and it also tells 0 from -0, which an
        // ordinary float comparison takes as equal.
        static int[] Bits(Vector3 p, Quaternion q) => [BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z),
            BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)];
        for (int frame = 0; frame < 60; frame++)
        {
            rt.Step();
            // Read after the step, so the twin uses the length of the frame that the mover has
            // just run.
            float dt = rt.DeltaTime;
            // The target is taken up at the end of the first frame.
            if (frame > 0) twin.Rotation = Mathx.Slerp(twin.Rotation, Mathx.LookRotation(target.Transform.Position - twin.Position), dt * w.rotationDamping);
            speed += w.accel * w.accel;
            // The order is part of what is compared: turn first, then gather speed, then move
            // along the twin's new own z.
            twin.Translate(new Vector3(0f, 0f, dt * speed));
            // The cap comes after the move. At the limit each frame therefore starts from 10, adds
            // accel squared, and moves at a little over 10.6 before being cut back to 10.
            if (speed >= w.speedLimit) speed = w.speedLimit;
            Assert.Equal(Bits(twin.LocalPosition, twin.LocalRotation), Bits(mover.Transform.LocalPosition, mover.Transform.LocalRotation));
        }
        // Still driving, so no contact cut the comparison short.
        Assert.Equal(0f, w.FunctionState);
        // A dot product above 0.5 puts the heading within 60 degrees of the target, which shows
        // that the mover really turned and the bits did not merely agree on standing still.
        Assert.True(Vector3.Dot(mover.Transform.Forward, Vector3.Normalize(target.Transform.Position - mover.Transform.Position)) > 0.5f);
    }
}
