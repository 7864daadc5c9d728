/*
 * Tests the night scene's behaviours frame by frame: sky, water, scrolling surfaces, wind sound,
 * the free-fly GodMode camera and the shader level cap. Sky and water publish their values as
 * named shader globals, so the tests place objects, step the runtime and read the globals back.
 * Wind and Flyer build small scenes for the sound and camera tests. A final test runs most of
 * these behaviours together and requires that steady frames allocate no memory.
 */
using System.Numerics;
using Somnia.Audio;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;
using Somnia.Game;
using Somnia.Presentation;
using Somnia.Tests.Progression;
using Somnia.World;

namespace Somnia.Tests.Presentation;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps others in this collection
/// from allocating while the last test here is counting.
/// </summary>
[Collection(AllocationCollection.Name)]
public class NightTests
{

    /// <summary>
    /// Compares by the distance over all four components together, allowing for rounding in the
    /// rotations and the clock.
    /// </summary>
    static void Near(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void the_sky_writes_the_moon_and_the_star_offset_each_frame_and_without_a_light_only_the_offset()
    {
        using var rt = Fixture.Runtime();
        var cam = Spawn.MainCamera(rt, new Vector3(10f, 50f, -20f));
        var sky = rt.Create("sky").AddComponent<skyController>();
        rt.Step();
        var g = rt.Rendering.Globals;
        // The offset is a tenth of the camera's X and Z, with its height ignored: (10, 50, -20)
        // gives (1, -2).
        Near(new Vector4(1f, -2f, 0f, 0f), g.GetVector(skyController.OffsetName));
        // With no light the two light globals are left unset rather than written as zero, so
        // TryGetVector fails.
        Assert.False(g.TryGetVector(skyController.SunDirectionName, out _));
        Assert.False(g.TryGetVector(skyController.DirectionalName, out _));

        cam.Transform.Position = new Vector3(30f, 0f, 40f);
        rt.Step();
        Near(new Vector4(3f, 4f, 0f, 0f), g.GetVector(skyController.OffsetName));

        // A light added later is found when the sky is enabled again; a point light is never the sun.
        rt.Create("lamp").AddComponent<Light>().Type = LightType.Point;
        var sunObject = rt.Create("sun");
        sunObject.Transform.Rotation = Mathx.Euler(50f, 30f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Color = new Color(0.9f, 0.8f, 1f);
        // Turning the sky off and on makes it search again. The lamp was created before the sun
        // but is passed over because it is a point light.
        sky.Enabled = false;
        sky.Enabled = true;
        rt.Step();
        Assert.Same(sun, sky.directional);
        // The global holds the direction towards the light, which is the light's backward axis
        // turned by its rotation. A sun pitched 50 degrees down therefore gives a positive Y of
        // about 0.77.
        var from = Vector3.Transform(-Vector3.UnitZ, sunObject.Transform.Rotation);
        Near(new Vector4(from, 0f), g.GetVector(skyController.SunDirectionName));
        Assert.True(from.Y > 0f, "the moonlight comes from above");
        Near(new Vector4(0.9f, 0.8f, 1f, 1f), g.GetVector(skyController.DirectionalName));

        // The moon turned and changed colour some frames later: both globals follow.
        rt.Step(3);
        // Pitched upwards this time, so the direction's Y turns negative; it must be sent as it
        // is.
        sunObject.Transform.Rotation = Mathx.Euler(-40f, 120f, 0f);
        rt.Step();
        Near(new Vector4(Vector3.Transform(-Vector3.UnitZ, sunObject.Transform.Rotation), 0f), g.GetVector(skyController.SunDirectionName));
        sun.Color = new Color(0.5f, 0.6f, 0.7f);
        rt.Step();
        Near(new Vector4(0.5f, 0.6f, 0.7f, 1f), g.GetVector(skyController.DirectionalName));
    }

    [Fact]
    public void the_sky_keeps_the_worlds_axes_under_a_turning_parent()
    {
        using var rt = Fixture.Runtime();
        var parent = rt.Create("camera");
        var sky = rt.Create("sky", parent.Transform);
        var renderer = sky.AddComponent<MeshRenderer>();
        var controller = sky.AddComponent<skyController>();
        parent.Transform.Rotation = Mathx.Euler(20f, 70f, 0f);
        rt.Step();
        Assert.Same(renderer, controller._rendy);
        // A dot product near 1 with the identity means no turn at all in world space, although the
        // parent has been rotated.
        Assert.True(Quaternion.Dot(Quaternion.Identity, sky.Transform.Rotation) > 0.99999f);

        // Frames later the parent turns again, then the dome itself is turned: it comes back each time.
        rt.Step(3);
        parent.Transform.Rotation = Mathx.Euler(-10f, 200f, 5f);
        rt.Step();
        Assert.True(Quaternion.Dot(Quaternion.Identity, sky.Transform.Rotation) > 0.99999f, $"after the parent turned: {sky.Transform.Rotation}");
        // Turning the sky object itself is undone on the next frame, so nothing else can hold a
        // rotation on it.
        sky.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        rt.Step();
        Assert.True(Quaternion.Dot(Quaternion.Identity, sky.Transform.Rotation) > 0.99999f, $"after the dome turned: {sky.Transform.Rotation}");
    }

    [Fact]
    public void the_water_sends_its_settings_once_and_its_clock_each_frame_and_a_frozen_clock_still_follows_the_height()
    {
        using var rt = Fixture.Runtime();
        var foamTexture = new Texture2D("foam", 2, 2);
        var o = rt.Create("water");
        o.Transform.Position = new Vector3(0f, -40f, 0f);
        var water = o.AddComponent<FoamyWater>();
        water.foamTexture = foamTexture;
        water.shadowColor = new Color(0.1f, 0.2f, 0.3f, 0.9f);
        water.shadowStrength = 0.25f;
        // Only the last number, 7, should survive. The three nines are there to show that the
        // water overwrites them with its own values.
        water.foamParameters = new Vector4(9f, 9f, 9f, 7f);
        rt.Step(30);
        var g = rt.Rendering.Globals;
        Assert.Same(foamTexture, g.GetTexture(FoamyWater.FoamName));
        // The first and last numbers both come from the thickness: 80 goes with 220 here, and 100
        // goes with 200 at the end of the test.
        Near(new Vector4(80f, 0.4f, 1f, 220f), g.GetVector(FoamyWater.FoamDynamicsName));
        // The fourth component is one minus the strength, 1 - 0.25 = 0.75. The colour's own alpha
        // of 0.9 is not sent.
        Near(new Vector4(0.1f, 0.2f, 0.3f, 0.75f), g.GetVector(FoamyWater.ShadowColorName));
        // The first two numbers come from the clock after 30 frames, the third is the object's
        // height and the fourth is passed on from the settings.
        Near(new Vector4(0.5f, 0.3f, -40f, 7f), g.GetVector(FoamyWater.FoamParamsName));

        water.stopTime = true;
        o.Transform.Position = new Vector3(0f, 12f, 0f);
        rt.Step(30);
        // After 30 more frames the clock's two numbers are unchanged, while the height has gone
        // from -40 to 12.
        Near(new Vector4(0.5f, 0.3f, 12f, 7f), g.GetVector(FoamyWater.FoamParamsName));

        // Changed settings reach the shader only when sent again.
        water._thickness = 100f;
        rt.Step();
        Near(new Vector4(80f, 0.4f, 1f, 220f), g.GetVector(FoamyWater.FoamDynamicsName));
        // Changing the field alone left the global as it was; this call is what sends it.
        water.setFoamDynamics();
        Near(new Vector4(100f, 0.4f, 1f, 200f), g.GetVector(FoamyWater.FoamDynamicsName));
    }

    [Fact]
    public void two_scrolling_surfaces_show_the_same_offset_whenever_each_was_made_and_a_stopped_one_stays()
    {
        using var rt = Fixture.Runtime();
        var shared = new Material(NightShaders.Scroll);
        ScrollTexture Surface(string name)
        {
            var o = rt.Create(name);
            o.AddComponent<MeshRenderer>().SharedMaterial = shared;
            return o.AddComponent<ScrollTexture>();
        }
        var early = Surface("early");
        // The early surface runs 90 frames before the others exist. Were the offset summed up per
        // surface, the late one would lag behind for good.
        rt.Step(90);
        var late = Surface("late");
        var still = Surface("still");
        still.scrollOn = false;
        rt.Step(30);
        var a = early.GetComponent<MeshRenderer>()!;
        var b = late.GetComponent<MeshRenderer>()!;
        Assert.Equal(a.Material.MainTextureOffset, b.Material.MainTextureOffset);
        float t = (float)rt.Time;
        // The offset is worked out from the runtime's clock, not from the surface's age: at a time
        // of 2 it would be (0.8, 0.6).
        Assert.Equal(new Vector2(t * 0.4f, t * 0.3f), a.Material.MainTextureOffset);
        // Each surface's own copy drifts; the material they were given stays as it was made.
        Assert.NotSame(a.Material, b.Material);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Equal(Vector2.Zero, still.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureOffset);
    }

    /// <summary>
    /// Walker is the audio source on the player, whose volume the wind drives. Own is the one on
    /// the wind object, which is muted along with the sound.
    /// </summary>
    sealed record WindRig(WindSoundController Wind, AudioSource Walker, AudioSource Own, SoundManager Sounds, PlayerController Player, GameManager Game);

    /// <summary>
    /// Builds the wind together with the objects it depends on, and steps one frame so that the
    /// controller has started before a test uses it.
    /// </summary>
    static WindRig Wind(HeadlessRuntime rt)
    {
        var sounds = rt.Create("SoundManager");
        sounds.AddComponent<AudioSource>();
        var manager = sounds.AddComponent<SoundManager>();
        var game = rt.Create("GameController").AddComponent<GameManager>();
        // The game manager, like the player below, is disabled and serves only to hold state: the
        // tests set gameOver and isRunning by hand, without a real game changing them.
        game.Enabled = false;
        var walker = rt.Create("Player");
        // The player is tagged and in place before the wind object is created, so it is there when
        // the wind starts.
        walker.Tag = PlayerController.PlayerTag;
        var player = walker.AddComponent<PlayerController>();
        player.Enabled = false;
        var source = walker.AddComponent<AudioSource>();
        var o = rt.Create("wind");
        var own = o.AddComponent<AudioSource>();
        var wind = o.AddComponent<WindSoundController>();
        rt.Step();
        return new WindRig(wind, source, own, manager, player, game);
    }

    [Fact]
    public void the_wind_climbs_from_a_tenth_only_while_the_walker_runs_and_the_game_is_on()
    {
        using var rt = Fixture.Runtime();
        var rig = Wind(rt);
        Assert.Equal(0.1f, rig.Walker.Volume);
        rt.Step(60);
        // Sixty frames with the walker standing still leave the volume at its starting tenth.
        Assert.Equal(0.1f, rig.Walker.Volume);

        rig.Player.isRunning = true;
        rt.StepSeconds(10f);
        // The climb is linear in time: ten seconds add ten times Climb to the starting 0.1,
        // compared to three decimals.
        Assert.Equal(0.1f + 10f * WindSoundController.Climb, rig.Walker.Volume, 3);

        rig.Game.gameOver = true;
        float before = rig.Walker.Volume;
        rt.StepSeconds(5f);
        // Game over holds the volume where it is; it neither climbs nor falls back to a tenth.
        Assert.Equal(before, rig.Walker.Volume);

        // It never passes full volume.
        rig.Game.gameOver = false;
        // Starts just below full, so that sixty more frames of climbing run into the limit.
        rig.Walker.Volume = 0.9995f;
        rt.Step(60);
        Assert.Equal(1f, rig.Walker.Volume);
    }

    [Fact]
    public void muted_sound_silences_the_wind_every_frame_and_after_the_mute_it_climbs_again_from_nothing()
    {
        using var rt = Fixture.Runtime();
        var rig = Wind(rt);
        rig.Player.isRunning = true;
        rt.StepSeconds(4f);
        rig.Sounds.SetMute(true);
        rt.Step();
        Assert.Equal(0f, rig.Walker.Volume);
        Assert.True(rig.Own.Mute);
        // Raises the volume behind the controller's back. It is zero again a frame later, so the
        // mute is enforced continually and not just when it is switched on.
        rig.Walker.Volume = 0.5f;
        rt.Step();
        Assert.Equal(0f, rig.Walker.Volume);

        rig.Sounds.SetMute(false);
        rt.StepSeconds(20f);
        Assert.False(rig.Own.Mute);
        // The climb restarts from zero, not from the tenth the wind began with, so this sum has no
        // 0.1 in it.
        Assert.Equal(20f * WindSoundController.Climb, rig.Walker.Volume, 3);
    }

    /// <summary>
    /// Steps one frame before returning, so the camera is running when a test starts to hold keys
    /// or move the mouse.
    /// </summary>
    static GodMode Flyer(HeadlessRuntime rt, float pitch)
    {
        var o = rt.Create("god");
        o.Transform.Rotation = Mathx.Euler(pitch, 0f, 0f);
        var god = o.AddComponent<GodMode>();
        rt.Step();
        return god;
    }

    /// <summary>
    /// The three numbers are multiples of god.speed along X, Y and Z. Axes add up without being
    /// scaled down: LeftShift with A gives (-1, -1, 0), full speed on both, while W with S gives
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { "W", "S" }, 0f, 0f, 0f)]
    [InlineData(new[] { "A", "D" }, 0f, 0f, 0f)]
    [InlineData(new[] { "LeftShift", "Space" }, 0f, 0f, 0f)]
    [InlineData(new[] { "W" }, 0f, 0f, 1f)]
    [InlineData(new[] { "D" }, 1f, 0f, 0f)]
    [InlineData(new[] { "Space" }, 0f, 1f, 0f)]
    [InlineData(new[] { "LeftShift", "A" }, -1f, -1f, 0f)]
    public void the_free_fly_keys_move_a_second_at_speed_and_opposite_keys_cancel(string[] keys, float x, float y, float z)
    {
        using var rt = Fixture.Runtime();
        var god = Flyer(rt, 0f);
        foreach (var k in keys) rt.ScriptedInput.HoldKey(Enum.Parse<Somnia.Engine.Input.Key>(k));
        var start = god.Transform.Position;
        rt.StepSeconds(1f);
        var moved = god.Transform.Position - start;
        // The tolerance of 0.02 absorbs the rounding that builds up over a second of separate
        // frames.
        Assert.True(Vector3.Distance(new Vector3(x, y, z) * god.speed, moved) < 0.02f, $"moved {moved}");
    }

    [Fact]
    public void looking_45_degrees_down_moves_forward_level_and_slower_by_cos_45()
    {
        using var rt = Fixture.Runtime();
        var god = Flyer(rt, 45f);
        rt.ScriptedInput.HoldKey(Somnia.Engine.Input.Key.W);
        rt.StepSeconds(1f);
        var p = god.Transform.Position;
        // The forward direction loses its vertical part and is not stretched back to full length,
        // so a 45 degree pitch leaves about 0.71 of the speed, all of it level.
        Assert.Equal(0f, p.Y, 4);
        Assert.Equal(god.speed * MathF.Cos(MathF.PI / 4f), p.Z, 1);
    }

    [Fact]
    public void the_mouse_turns_the_free_fly_camera_only_while_the_right_button_is_held()
    {
        using var rt = Fixture.Runtime();
        var god = Flyer(rt, 10f);
        Assert.Same(god, GodMode.inst);
        // Without the right button this movement must be ignored and not saved up: the turn
        // measured below comes from the second movement alone.
        rt.ScriptedInput.MoveMouse(2f, 1f);
        rt.Step();
        Assert.Equal(10f, god.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(0f, god.Transform.LocalEulerAngles.Y, 3);

        rt.ScriptedInput.PressSecondary();
        rt.ScriptedInput.MoveMouse(2f, 1f);
        rt.Step();
        Assert.True(rt.Input.GetMouseButton(1));
        // A movement of (2, 1) turns 10 degrees sideways and lowers the pitch from 10 to 5, which
        // is five degrees per unit, with no roll.
        Assert.Equal(10f, god.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(5f, god.Transform.LocalEulerAngles.X, 3);
        Assert.Equal(5f, god.RotationY, 3);
        Assert.Equal(0f, god.Transform.LocalEulerAngles.Z, 3);

        rt.ScriptedInput.ReleaseSecondary();
        rt.Step();
        Assert.False(rt.Input.GetMouseButton(1));
    }

    [Fact]
    public void the_shader_cap_is_applied_at_creation_and_on_each_request_with_its_line_each_time()
    {
        using var rt = Fixture.Runtime();
        // The quality choice is static and outlives the runtime, so it is restored in the finally
        // block even when an assertion fails.
        var saved = GameSettings.graphicsQuality;
        try
        {
            GameSettings.graphicsQuality = GameSettings.GraphicsMode.Auto;
            var settings = rt.Create("settings").AddComponent<GameSettings>();
            settings.graphicsMode = GameSettings.GraphicsMode.HighQuality;
            // Spoils the cap on purpose, so the check below passes only if SetGraphics really
            // writes it again.
            rt.Rendering.Globals.MaximumLod = 50;
            settings.SetGraphics();
            settings.SetGraphics();
            Assert.Equal(GameSettings.PlatformLod, rt.Rendering.Globals.MaximumLod);
            // Three lines: one from the component's creation and one from each SetGraphics call,
            // even though the second changed nothing.
            Assert.Equal(3, rt.LogLines.Entries.Count(e => e.Text == GameSettings.AppliedMessage));

            // The player's choice on top: the plainest level, stored for the next run.
            GameSettings.Choose(rt, GameSettings.GraphicsMode.LowQuality);
            // Choose applies the cap at once, without a frame being stepped, and adds the fourth
            // log line.
            Assert.Equal(GameSettings.LodFor(GameSettings.GraphicsMode.LowQuality), rt.Rendering.Globals.MaximumLod);
            Assert.Equal(4, rt.LogLines.Entries.Count(e => e.Text == GameSettings.AppliedMessage));
            Assert.Equal(GameSettings.GraphicsMode.LowQuality, GameSettings.Stored(rt));
            GameSettings.Choose(rt, GameSettings.GraphicsMode.Auto);
            Assert.Equal(GameSettings.PlatformLod, rt.Rendering.Globals.MaximumLod);

            rt.Settings.SetInt(GameSettings.QUALITY_PREF_KEY, 17);
            // A stored number of 17 is read back as Auto rather than passed on as a mode.
            Assert.Equal(GameSettings.GraphicsMode.Auto, GameSettings.Stored(rt));
        }
        finally { GameSettings.graphicsQuality = saved; }
    }

    [Fact]
    public void the_night_behaviours_allocate_nothing_frame_after_frame()
    {
        using var rt = Fixture.Runtime();
        Spawn.MainCamera(rt, new Vector3(0f, 30f, 0f));
        rt.Create("sun").AddComponent<Light>();
        rt.Create("sky").AddComponent<skyController>();
        var water = rt.Create("water").AddComponent<FoamyWater>();
        water.foamTexture = new Texture2D("foam", 2, 2);
        var mist = rt.Create("mist");
        mist.AddComponent<MeshRenderer>().SharedMaterial = new Material(NightShaders.Scroll);
        mist.AddComponent<ScrollTexture>();
        var rig = Wind(rt);
        rig.Player.isRunning = true;
        // W and the right mouse button are held from here on, so the camera's moving and turning
        // code runs in the measured frames too.
        var god = Flyer(rt, 20f);
        rt.ScriptedInput.HoldKey(Somnia.Engine.Input.Key.W);
        rt.ScriptedInput.PressSecondary();
        // The 120 warm frames let one-time allocations happen first; the following 600 must then
        // add nothing.
        long allocated = Allocations.Steady(() =>
        {
            rt.ScriptedInput.MoveMouse(0.5f, 0.1f);
            rt.Step();
        }, warm: 120, frames: 600);
        Assert.Equal(0, allocated);
        // Guards against an empty success: the camera must have moved, or zero allocation would
        // prove little. Either axis will do, since the mouse keeps turning it.
        Assert.True(god.Transform.Position.Z != 0f || god.Transform.Position.X != 0f);
    }
}
