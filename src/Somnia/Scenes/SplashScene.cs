/*
 * Builds the splash scene and the animation graphs that run it. Build makes the vanish effect and
 * the logo and fade screen first, because the LoadScene component is given all three, then the
 * timer and the skip, and last the ghost, whose CallEvent needs that LoadScene. From then on the
 * sequence is driven by cues: events in the ghost's clips name methods of CallEvent, and bool
 * parameters on the three animation controllers gate each change of state. The parameter names
 * come from constants on CallEvent and LoadScene, so the graphs and the code that sets them share
 * one spelling.
 */
using System.Numerics;
using Somnia.Content;
using Somnia.Engine.Animation;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;
using Somnia.Engine.Scenes;
using Somnia.Engine.UI;
using Somnia.Platform.Effects;
using Somnia.UI;
using Somnia.World;
using static Somnia.Engine.UI.UiKit;
using static Somnia.UI.UiStyle;
using Timer = Somnia.World.Timer;

namespace Somnia.Scenes;

/// <summary>
/// The first scene: a little sleepwalking ghost drifts in, stops, floats up, morphs and vanishes in
/// a sparkle; the logo fades in where it was, and after the timer the splash fades out while "Main"
/// loads behind it. The ghost's animation events drive all of it; a click or a key skips what is
/// left of the wait once the content of "Main" is made.
/// </summary>
public sealed class SplashScene : IScene
{
    public const string Name = "Splash";

    /// <summary>Seconds the splash shows before it moves on.</summary>
    public const float WaitTime = 4f;

    public static readonly Color Background = new(0.06f, 0.05f, 0.16f);
    static readonly Color GhostColor = new(0.93f, 0.94f, 1f, 0.86f);
    static readonly Color EyeColor = new(0.12f, 0.10f, 0.26f);
    static readonly Color Sparkle = new(0.86f, 0.82f, 1f, 0.95f);
    /// <summary>
    /// Roughly a quarter of the way from Background to the horizon colour set in Build. It imitates
    /// the sky at one height, so it needs retuning when either colour, the camera or the logo's
    /// position changes.
    /// </summary>
    static readonly Color SkyBehindLogo = new(0.094f, 0.075f, 0.21f);

    /// <summary>Where the ghost stops and vanishes, and the logo appears.</summary>
    static readonly Vector3 Stage = new(0f, 0.9f, 0f);

    /// <summary>
    /// Goes to LoadScene as the target and also decides in Build whether skipping depends on the
    /// content of "Main".
    /// </summary>
    public string SceneToLoad { get; }

    public SplashScene(string sceneToLoad = MainScene.Name) => SceneToLoad = sceneToLoad;

    public void Build(SceneBuilder scene)
    {
        var rt = scene.Runtime;
        // Called before anything else is built, so that the work has the whole splash to run in.
        // It is called even when SceneToLoad names another scene.
        MainScene.Warm();

        var camObject = scene.Create("Main Camera");
        camObject.Tag = "MainCamera";
        camObject.Transform.Position = new Vector3(0f, 1.2f, -9f);
        // Position and target share the height 1.2, so the view is level along z and the ghost's
        // plane, z = 0, lies 9 units ahead.
        camObject.Transform.LookAt(new Vector3(0f, 1.2f, 0f));
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.BackgroundColor = Background;
        cam.HorizonColor = new Color(0.20f, 0.14f, 0.34f);
        camObject.AddComponent<BloomEffect>().Intensity = 0.7f;

        var sun = scene.Create("Directional Light");
        sun.Transform.Rotation = Mathx.Euler(35f, -20f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(0.85f, 0.85f, 1f);
        light.Intensity = 0.9f;

        var fx = VanishEffect(scene);
        var (logoAnim, fadeAnim) = Screen(rt);

        var splash = scene.Create("Splash");
        var load = splash.AddComponent<LoadScene>();
        load.anim = fadeAnim;
        load.sceneToLoad = SceneToLoad;
        load.spriteAnim = logoAnim;
        load.FX = fx;
        var timer = splash.AddComponent<Timer>();
        timer.ls_Script = load;
        timer.waitTime = WaitTime;
        var skip = splash.AddComponent<SplashSkip>();
        skip.timer = timer;
        // The lambda reads ContentReady each time it is called, not once here. A scene other than
        // "Main" has no such flag to ask, so it gets null.
        skip.ready = SceneToLoad == MainScene.Name ? static () => MainScene.ContentReady : null;

        Ghost(scene, load);
    }

    // ---------------------------------------------------------------- the ghost

    static void Ghost(SceneBuilder scene, LoadScene load)
    {
        // The root carries the position while the child "Body" carries rotation and scale, so the
        // clips can move, tilt and squash the ghost independently. The clips find the child by the
        // name "Body"; renaming it here would cut those tracks off.
        var ghost = scene.Create("Ghost");
        // The same point as the first key of the "Glide" clip. Keep the two equal, or the ghost
        // may jump when the clip takes over.
        ghost.Transform.Position = new Vector3(-3.4f, 0.2f, 0f);
        var body = scene.Create("Body", ghost);
        var skin = new Material(ShaderKinds.Lit) { Name = "Ghost", Color = GhostColor };
        var eyes = new Material(ShaderKinds.Unlit) { Name = "GhostEyes", Color = EyeColor };
        Part(scene, body, "Head", new Vector3(0f, 0.55f, 0f), new Vector3(0.8f), Mesh.Sphere, skin);
        Part(scene, body, "Gown", new Vector3(0f, 0.05f, 0f), new Vector3(0.72f, 0.5f, 0.72f), Mesh.Capsule, skin);
        for (int i = -1; i <= 1; i++)
            Part(scene, body, "Hem", new Vector3(i * 0.22f, -0.42f, 0f), new Vector3(0.26f), Mesh.Sphere, skin);
        // Arms held out in front: a sleepwalker, even as a ghost.
        Part(scene, body, "LeftArm", new Vector3(-0.24f, 0.18f, -0.32f), new Vector3(0.16f, 0.16f, 0.42f), Mesh.Sphere, skin);
        Part(scene, body, "RightArm", new Vector3(0.24f, 0.18f, -0.32f), new Vector3(0.16f, 0.16f, 0.42f), Mesh.Sphere, skin);
        // The eyes, like the arms, sit at negative z, the side that faces the camera.
        Part(scene, body, "LeftEye", new Vector3(-0.14f, 0.62f, -0.37f), new Vector3(0.1f, 0.05f, 0.04f), Mesh.Sphere, eyes);
        Part(scene, body, "RightEye", new Vector3(0.14f, 0.62f, -0.37f), new Vector3(0.1f, 0.05f, 0.04f), Mesh.Sphere, eyes);

        var voice = ghost.AddComponent<AudioSource>();
        voice.Clip = GameAudio.Ghost;
        voice.PlayOnAwake = true;
        voice.Volume = GameAudio.GhostVolume;
        // Read once while the scene is built, so this source takes the setting as it stood at that
        // moment.
        voice.Mute = Audio.SoundManager.IsMuted(scene.Runtime);
        // The splash has no sound manager; its one voice still plays at the player's level.
        Audio.SoundManager.ApplyStoredVolumes(scene.Runtime);
        // Silent until the animation says so.
        voice.Enabled = false;

        var anim = ghost.AddComponent<AnimationController>();
        GhostAnimation(anim);
        // The clip events name methods of this component, so it belongs on the ghost beside the
        // animation controller. It gets the loader for the cues that concern the splash and the
        // controller for those that move the ghost on.
        var events = ghost.AddComponent<CallEvent>();
        events.ls = load;
        events.ghostAnim = anim;
    }

    /// <summary>
    /// Position and scale are local to the parent, so the parts follow each tilt and squash of
    /// "Body". The material is shared: recolouring it through one part recolours the others that
    /// use it.
    /// </summary>
    static void Part(SceneBuilder scene, SceneObject parent, string name, Vector3 position, Vector3 scale, Mesh mesh, Material material)
    {
        var o = scene.Create(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = false;
    }

    /// <summary>
    /// Glide in, hover (the ghost stands: "Move" true), float up, then morph and vanish. The
    /// events are the ghost's cues; the last two hand over to the splash.
    /// </summary>
    public static void GhostAnimation(AnimationController anim)
    {
        // Both bools are declared before the transitions that test them.
        anim.AddBool(CallEvent.MoveParameter);
        anim.AddBool(CallEvent.MorphParameter);
        var start = new Vector3(-3.4f, 0.2f, 0f);
        // Works out to (0, 0.5, 0), which is 0.4 below Stage; the "Rise" clip later covers that
        // distance.
        var stop = Stage + new Vector3(0f, -0.4f, 0f);

        var glide = new AnimationClip("Glide", 1.1f);
        // An empty path addresses the ghost itself, and "Body" its child.
        glide.AddTrack("", TrackProperty.Position).Key(0f, start).Key(1.1f, stop, Ease.OutSine);
        glide.AddTrack("Body", TrackProperty.Rotation)
            .Key(0f, new Vector3(0f, -30f, -10f)).Key(0.55f, new Vector3(0f, -12f, 6f), Ease.InOutSine).Key(1.1f, Vector3.Zero, Ease.InOutSine);
        glide.AddEvent(0f, nameof(CallEvent.ActivateSound));
        // The only transition out of "Glide" waits for the bool behind this cue, so without it the
        // ghost would stay there. When the clip's length changes, move the last keys and this
        // event with it.
        glide.AddEvent(1.1f, nameof(CallEvent.MoveStop));

        // Starts and ends at the point where "Glide" stopped, and "Rise" starts there again. Each
        // clip must begin in the pose the one before it left, or the ghost jumps at the change.
        var hover = new AnimationClip("Hover", 0.6f);
        hover.AddTrack("", TrackProperty.Position).Key(0f, stop).Key(0.3f, stop + new Vector3(0f, 0.12f, 0f), Ease.InOutSine).Key(0.6f, stop, Ease.InOutSine);
        hover.AddEvent(0.6f, nameof(CallEvent.MoveGo));

        var rise = new AnimationClip("Rise", 0.6f);
        rise.AddTrack("", TrackProperty.Position).Key(0f, stop).Key(0.6f, Stage, Ease.InOutSine);
        rise.AddEvent(0.6f, nameof(CallEvent.Morph));

        var morph = new AnimationClip("Morph", 0.9f);
        // Squashes to 1.3 wide and 0.7 high, stretches to 0.55 wide and 1.5 high, then shrinks to
        // nothing. The full turn below starts from zero rotation, where "Glide" left the body.
        morph.AddTrack("Body", TrackProperty.Scale)
            .Key(0f, Vector3.One).Key(0.25f, new Vector3(1.3f, 0.7f, 1.3f), Ease.OutQuad)
            .Key(0.5f, new Vector3(0.55f, 1.5f, 0.55f), Ease.InOutSine).Key(0.9f, Vector3.Zero, Ease.InQuad);
        morph.AddTrack("Body", TrackProperty.Rotation).Key(0f, Vector3.Zero).Key(0.9f, new Vector3(0f, 360f, 0f), Ease.InQuad);
        // The sparkle is cued at the tallest stretch, as the shrinking begins, and the vanishing
        // at 0.7, before the scale reaches zero at 0.9.
        morph.AddEvent(0.5f, nameof(CallEvent.GhostVanishFX));
        morph.AddEvent(0.7f, nameof(CallEvent.GhostVanish));

        // Played back to back, the states start at 0, 1.1, 1.7 and 2.3 seconds, so GhostVanish
        // falls at about 3.0. That leaves one second of WaitTime for the logo's 0.8-second fade;
        // lengthening a clip eats into it.
        anim.AddState("Glide", glide);
        anim.AddState("Hover", hover);
        anim.AddState("Rise", rise);
        anim.AddState("Morph", morph);
        anim.AddTransition("Glide", "Hover").When(CallEvent.MoveParameter);
        // One bool serves two steps: set, it leads from "Glide" to "Hover"; cleared, it leads on
        // to "Rise". "Hover" is therefore left only after MoveGo has had its effect. No transition
        // leaves "Morph", so the chain ends there.
        anim.AddTransition("Hover", "Rise").When(CallEvent.MoveParameter, ConditionMode.IfNot);
        anim.AddTransition("Rise", "Morph").When(CallEvent.MorphParameter);
    }

    /// <summary>The sparkle left where the ghost vanished; hidden until then.</summary>
    static SceneObject VanishEffect(SceneBuilder scene)
    {
        var fx = scene.Create("VanishFX");
        // The point where "Rise" ends, so the sparks appear round the ghost as it shrinks.
        fx.Transform.Position = Stage;
        var sparks = fx.AddComponent<ParticleEmitter>();
        sparks.Rate = 90f;
        sparks.Lifetime = 1.1f;
        sparks.Speed = 1.8f;
        sparks.Spread = 1.1f;
        sparks.Size = 0.16f;
        sparks.SizeGrowth = -0.1f;
        sparks.Color = Sparkle;
        // At 90 a second living 1.1 seconds, about 99 sparks would be alive at once; the cap holds
        // them at 90.
        sparks.MaxParticles = 90;
        fx.SetActive(false);
        return fx;
    }

    // ---------------------------------------------------------------- logo and fade

    /// <summary>The logo (hidden until "FadeIn") and the black veil that "FadeOut" draws over everything.</summary>
    static (AnimationController Logo, AnimationController Fade) Screen(Runtime rt)
    {
        var canvas = UiStyle.Kit.Canvas(rt, "SplashCanvas", 0);
        var root = canvas.Transform;

        var logo = Kit.Group(root, "Logo");
        logo.Place(Center, new Vector2(0f, 120f), new Vector2(900f, 700f));
        // One group alpha fades moon, stars and title together. Starting at 0 matches the "Hidden"
        // clip, so the logo can't flash up before the controller first runs.
        logo.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var moon = Kit.Box(logo.Transform, "Moon", SpriteId.Circle, Moon);
        Place(moon, Center, new Vector2(0f, 150f), new Vector2(230f, 230f));
        // The bite out of the moon, in the colour of the sky behind it: a crescent.
        var bite = Kit.Box(logo.Transform, "Bite", SpriteId.Circle, SkyBehindLogo);
        // Its centre lies 62 right of and 38 above the moon's, so it covers the upper right and
        // leaves the crescent at the lower left.
        Place(bite, Center, new Vector2(62f, 188f), new Vector2(200f, 200f));
        for (int i = 0; i < 3; i++)
        {
            var star = Kit.Box(logo.Transform, "Star", Icons.Star, Gold);
            // The stars step down to the right and shrink: sizes 46, 36 and 26 at (150, 250),
            // (220, 170) and (290, 90).
            float size = 46f - i * 10f;
            Place(star, Center, new Vector2(150f + i * 70f, 250f - i * 80f), new Vector2(size, size));
        }
        var title = Kit.Label(logo.Transform, "Title", "SOMNIA", 190f, Ink, bold: true);
        Place(title, Center, new Vector2(0f, -110f), new Vector2(900f, 240f));
        var logoAnim = logo.SceneObject.AddComponent<AnimationController>();
        // A clip of zero length that just holds alpha at 0. No transition leads into "Hidden", so
        // it has to be the state the controller starts in; "Clear" plays the same part for the
        // veil.
        var hidden = new AnimationClip("Hidden", 0f);
        hidden.AddTrack("", TrackProperty.Alpha).Key(0f, 0f);
        var fadeIn = new AnimationClip("FadeIn", 0.8f);
        fadeIn.AddTrack("", TrackProperty.Alpha).Key(0f, 0f).Key(0.8f, 1f, Ease.OutQuad);
        // OutBack overshoots, so the logo grows slightly past full size before it settles at 1.
        fadeIn.AddTrack("", TrackProperty.Scale).Key(0f, new Vector3(0.88f)).Key(0.8f, Vector3.One, Ease.OutBack);
        logoAnim.AddBool(LoadScene.FadeInParameter);
        logoAnim.AddState("Hidden", hidden);
        logoAnim.AddState("FadeIn", fadeIn);
        logoAnim.AddTransition("Hidden", "FadeIn").When(LoadScene.FadeInParameter);

        // Created after the logo, so it draws over it. It starts fully transparent, and its own
        // Alpha track brings the black in.
        var veil = Kit.Box(root, "Fade", SpriteId.Rect, new Color(0f, 0f, 0f, 0f));
        veil.RectTransform.Stretch();
        var fadeAnim = veil.SceneObject.AddComponent<AnimationController>();
        var clear = new AnimationClip("Clear", 0f);
        clear.AddTrack("", TrackProperty.Alpha).Key(0f, 0f);
        var fadeOut = new AnimationClip("FadeOut", 0.3f);
        fadeOut.AddTrack("", TrackProperty.Alpha).Key(0f, 0f).Key(0.3f, 1f);
        fadeAnim.AddBool(LoadScene.FadeOutParameter);
        fadeAnim.AddState("Clear", clear);
        fadeAnim.AddState("FadeOut", fadeOut);
        fadeAnim.AddTransition("Clear", "FadeOut").When(LoadScene.FadeOutParameter);
        // Both values have the same type, and Build takes them apart by position, so the compiler
        // would not notice if they were swapped.
        return (logoAnim, fadeAnim);
    }
}
