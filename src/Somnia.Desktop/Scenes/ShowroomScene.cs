/*
 * Builds a small test scene in code: camera, sun, lit shapes, particles and a canvas of controls
 * that act on the running camera. Register stores one instance under Name, and Build then fills a
 * SceneBuilder in a fixed order. The camera comes first, because the optional box field is laid
 * out along its rays and the interface callbacks capture it. Solid makes the lit shapes, while
 * Field and Ui create their own objects. The effects button and the alert both change the same two
 * camera effects and the same caption, so these three have to be kept in step.
 */
using System.Numerics;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;
using Somnia.Engine.Scenes;
using Somnia.Engine.UI;
using Somnia.UI;
using Somnia.Platform.Effects;
using Somnia.Platform.Services;

namespace Somnia.Desktop.Scenes;

/// <summary>
/// A developer scene for the renderer: lit primitives on a floor, a transparent box, a sun, drifting
/// "Z" particles, a title, a button that switches the camera effects, and a row of the procedural
/// sprites. With <see cref="ExtraBoxes"/> it also holds a field of boxes for measuring.
/// </summary>
public sealed class ShowroomScene : IScene
{
    public const string Name = "Showroom";

    public static readonly Vector3 CameraPosition = new(0f, 4.5f, -12f);
    public static readonly Vector3 CameraTarget = new(0f, 0.75f, 0f);
    public static readonly Vector3 BoxPosition = new(0f, 0.75f, 0f);
    public static readonly Vector3 SpherePosition = new(2.4f, 0.75f, 0f);
    public static readonly Vector3 CylinderPosition = new(-2.4f, 1f, 0f);
    /// <summary>
    /// Nearer the camera than the other shapes, so they show through it. The line from the camera
    /// through its centre reaches z = 0 at x = 1.2 * 12 / 8.6, about 1.67, between the box at 0 and
    /// the sphere at 2.4.
    /// </summary>
    public static readonly Vector3 GlassPosition = new(1.2f, 0.8f, -3.4f);

    public static readonly Color BoxColor = new(1f, 0.45f, 0.55f);
    public static readonly Color SphereColor = new(0.35f, 0.95f, 0.55f);
    public static readonly Color CylinderColor = new(0.45f, 0.6f, 1f);
    public static readonly Color FloorColor = new(0.55f, 0.5f, 0.75f);
    public static readonly Color GlassColor = new(1f, 0.95f, 0.4f, 0.45f);
    public static readonly Color Background = new(0.12f, 0.1f, 0.25f);

    /// <summary>Stored count of clicks on the effects button.</summary>
    public const string ClicksKey = "SHOWROOM_CLICKS";

    /// <summary>Event reported on each click, with the count as its value.</summary>
    public const string ClickEvent = "ShowroomClick";

    public ShowroomScene(int extraBoxes = 0) => ExtraBoxes = extraBoxes;

    /// <summary>Boxes laid out in a field in front of the camera, beyond the primitives.</summary>
    public int ExtraBoxes { get; }

    /// <summary>
    /// The box count is fixed here: the property has no setter, so another count needs another
    /// instance.
    /// </summary>
    public static void Register(SceneManager scenes, int extraBoxes = 0) => scenes.Register(Name, new ShowroomScene(extraBoxes));

    public void Build(SceneBuilder b)
    {
        // These settings belong to the runtime's renderer, not to an object of this scene. Fog
        // takes the camera's background colour so that distant surfaces fade into it, and it
        // starts at 25, well beyond the camera target about 12.6 units away.
        var g = b.Runtime.Rendering.Globals;
        g.AmbientColor = new Color(0.32f, 0.3f, 0.45f);
        g.FogColor = Background;
        g.FogStart = 25f;
        g.FogEnd = 90f;

        var cam = b.Create("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.BackgroundColor = Background;
        // Both effects must stay on the camera's own object: the callbacks in Ui look them up
        // there and use the results without a null check.
        cam.AddComponent<TiltShiftEffect>();
        cam.AddComponent<BloomEffect>();

        var sun = b.Create("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);

        Solid(b, "Floor", Mesh.Plane, new Vector3(0f, 0f, 4f), new Vector3(2.4f, 1f, 2.4f), FloorColor);
        var box = Solid(b, "Box", Mesh.Box, BoxPosition, new Vector3(1.5f), BoxColor);
        box.AddComponent<ShowroomSpin>();
        Solid(b, "Sphere", Mesh.Sphere, SpherePosition, new Vector3(1.5f), SphereColor);
        Solid(b, "Cylinder", Mesh.Cylinder, CylinderPosition, Vector3.One, CylinderColor);
        var glow = Solid(b, "Lantern", Mesh.Sphere, new Vector3(-1.8f, 2.6f, 3f), new Vector3(0.6f), new Color(1f, 0.9f, 0.6f));
        // Solid gives each object a material of its own, so this glow reaches no other shape.
        glow.GetComponent<MeshRenderer>()!.SharedMaterial!.Emission = new Color(1f, 0.85f, 0.5f);

        var glass = Solid(b, "Glass", Mesh.Box, GlassPosition, new Vector3(1.2f, 1.6f, 0.4f), GlassColor);
        // The colour's alpha of 0.45 does not set this flag; Solid leaves it alone, so it is
        // switched on here.
        glass.GetComponent<MeshRenderer>()!.SharedMaterial!.Transparent = true;

        var zs = b.Create("Zs");
        zs.Transform.Position = SpherePosition + new Vector3(0f, 1.1f, 0f);
        var emitter = zs.AddComponent<ParticleEmitter>();
        emitter.Glyph = "Z";
        emitter.Rate = 1.5f;
        emitter.Lifetime = 2.5f;
        emitter.Size = 0.3f;
        emitter.SizeGrowth = 0.12f;
        emitter.Color = new Color(0.9f, 0.9f, 1f, 0.9f);

        // Runs after the camera has its position, direction and field of view, since the boxes are
        // placed from all three. At zero or below it is skipped, which also keeps Field from
        // dividing by zero columns.
        if (ExtraBoxes > 0) Field(b, camera, ExtraBoxes);
        Ui(b, camera);
    }

    // A short soft blip, made in code like every sound of the game.
    static AudioClip Blip()
    {
        const int rate = 22050;
        // Integer division gives 1837 samples, about 0.083 seconds.
        var samples = new float[rate / 12];
        for (int i = 0; i < samples.Length; i++)
        {
            // The cast matters: an integer division would give 0 for every sample, and so silence.
            float t = i / (float)rate;
            // An 880 Hz sine under a decay that starts at 0.5 and has fallen to about 0.018 by the
            // last sample, so the sound ends without an audible cut.
            samples[i] = MathF.Sin(t * 2f * MathF.PI * 880f) * MathF.Exp(-t * 40f) * 0.5f;
        }
        return new AudioClip("ShowroomBlip", samples, rate);
    }

    static SceneObject Solid(SceneBuilder b, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var o = b.Create(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(ShaderKinds.Lit) { Name = name, Color = color };
        return o;
    }

    // A field of small boxes, all in view: spread over the picture along the camera's rays.
    static void Field(SceneBuilder b, Camera camera, int count)
    {
        var root = b.Create("Field");
        // Needs a count of at least 1. For 100 boxes, the root of 75 is 8.66, which rounds up to 9
        // columns.
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count * 0.75f));
        // Division rounded up, so a partly filled last row still counts: (100 + 8) / 9 gives 12
        // rows, room for 108.
        int rows = (count + columns - 1) / columns;
        // Six materials are shared by the whole field, however many boxes there are. The divisor 5
        // below is the array length less one, so that the blend runs from 0 to 1; change them
        // together.
        var materials = new Material[6];
        for (int i = 0; i < materials.Length; i++)
            materials[i] = new Material(ShaderKinds.Lit) { Name = "Field" + i, Color = Color.Lerp(BoxColor, CylinderColor, i / 5f) };
        for (int i = 0; i < count; i++)
        {
            int col = i % columns, row = i / columns;
            // Adding 0.5 aims at cell centres, within 0.08 to 0.92 across and 0.35 to 0.9 up the
            // picture. With 9 columns, the first lies at about 0.127 and the last at about 0.873.
            var viewport = new Vector2(0.08f + 0.84f * (col + 0.5f) / columns, 0.35f + 0.55f * (row + 0.5f) / rows);
            var (origin, direction) = camera.ViewportPointToRay(viewport);
            var o = b.Create("FieldBox" + i, root.Transform);
            // The multiplier cycles through 8, 8.4 and 8.8, so neighbours in a row differ in
            // depth.
            o.Transform.Position = origin + direction * (8f + i % 3 * 0.4f);
            // Angles come from the index, not from chance, so the same count gives the same field
            // on each build.
            o.Transform.Rotation = Mathx.Euler(i * 7f, i * 17f, 0f);
            o.Transform.LocalScale = new Vector3(0.08f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box;
            r.SharedMaterial = materials[i % materials.Length];
        }
    }

    static void Ui(SceneBuilder b, Camera camera)
    {
        var canvas = b.Create("Canvas");
        canvas.AddComponent<Canvas>();

        var title = b.Create("Title", canvas);
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(1000f, 140f));
        var label = title.AddComponent<TextLabel>();
        label.Text = "Somnia Showroom";
        label.FontSize = 96f;
        label.Bold = true;
        label.Effect = TextEffect.Shadow;

        var button = b.Create("EffectsButton", canvas);
        button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(620f, 160f));
        var image = button.AddComponent<Image>();
        image.Sprite = SpriteId.RoundedRect;
        image.CornerRadius = 48f;
        image.Color = new Color(1f, 0.62f, 0.78f);
        var click = button.AddComponent<Button>();
        var voice = button.AddComponent<AudioSource>();
        // Synthesised once per build and captured by the listener, so a click only plays it.
        var blip = Blip();
        var caption = b.Create("Caption", button);
        caption.AddComponent<RectTransform>().Stretch();
        var text = caption.AddComponent<TextLabel>();
        text.Text = "Effects: on";
        text.FontSize = 64f;
        text.Color = new Color(0.2f, 0.1f, 0.3f);
        click.onClick.AddListener(() =>
        {
            var tilt = camera.GetComponent<TiltShiftEffect>()!;
            var bloom = camera.GetComponent<BloomEffect>()!;
            // The tilt effect alone decides the new state and bloom is set to match, so one click
            // brings the two back together if they ever differ.
            bool on = !tilt.Enabled;
            tilt.Enabled = on;
            bloom.Enabled = on;
            text.Text = on ? "Effects: on" : "Effects: off";
            // Something for each of the host's trace lines: a sound, a stored setting, a game event.
            voice.PlayOneShot(blip, 0.8f);
            var rt = camera.SceneObject.Runtime;
            // The count continues from the stored setting rather than starting at zero with each
            // build.
            int clicks = rt.Settings.GetInt(ClicksKey) + 1;
            rt.Settings.SetInt(ClicksKey, clicks);
            rt.Trace.Event(ClickEvent, clicks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });

        var ask = b.Create("AlertButton", canvas);
        ask.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(420f, 110f));
        var askImage = ask.AddComponent<Image>();
        askImage.Sprite = SpriteId.RoundedRect;
        askImage.CornerRadius = 40f;
        askImage.Color = new Color(0.6f, 0.85f, 1f);
        var askLabel = b.Create("Caption", ask);
        askLabel.AddComponent<RectTransform>().Stretch();
        var askText = askLabel.AddComponent<TextLabel>();
        askText.Text = "Ask";
        askText.FontSize = 56f;
        askText.Color = new Color(0.15f, 0.15f, 0.35f);
        ask.AddComponent<Button>().onClick.AddListener(() =>
            NativeAlerts.ShowTwoButtonAlert("Showroom", "Keep the camera effects?", "Keep", "Drop", answer =>
            {
                // Answer 0 stands for "Keep", and any other value drops the effects. This sets the
                // state outright instead of toggling it, and rewrites the button's caption so that
                // it still tells the truth.
                bool keep = answer == 0;
                camera.GetComponent<TiltShiftEffect>()!.Enabled = keep;
                camera.GetComponent<BloomEffect>()!.Enabled = keep;
                text.Text = keep ? "Effects: on" : "Effects: off";
            }));

        var slider = b.Create("Slider", canvas);
        slider.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(700f, 40f));
        var track = slider.AddComponent<Image>();
        track.Sprite = SpriteId.RoundedRect;
        track.CornerRadius = 20f;
        track.Color = new Color(1f, 1f, 1f, 0.35f);
        var s = slider.AddComponent<Slider>();
        var fill = b.Create("Fill", slider);
        var fillRect = fill.AddComponent<RectTransform>().Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = SpriteId.RoundedRect;
        fillImage.CornerRadius = 20f;
        fillImage.Color = new Color(0.6f, 0.85f, 1f);
        var handle = b.Create("Handle", slider);
        var handleRect = handle.AddComponent<RectTransform>();
        handleRect.sizeDelta = new Vector2(72f, 72f);
        var knob = handle.AddComponent<Image>();
        knob.Sprite = SpriteId.Circle;
        s.fillRect = fillRect;
        s.handleRect = handleRect;
        // Maps 0 to a field of view of 20 and 1 to 90. Field boxes stay where they were built, so
        // a narrow view can push the outer ones out of the picture.
        s.onValueChanged.AddListener(v => camera.FieldOfView = 20f + v * 70f);
        // The inverse of the mapping above, so the two must change together: (55 - 20) / 70 puts
        // the handle at 0.5. The listener is already attached, and setting the value silently
        // avoids writing the camera's own value back to it.
        s.SetValueWithoutNotify((camera.FieldOfView - 20f) / 70f);

        var sprites = new[] { Icons.Coin, Icons.Gift, Icons.ArrowLeft, Icons.ArrowRight, Icons.Lock, SpriteId.Circle, Icons.Star };
        for (int i = 0; i < sprites.Length; i++)
        {
            var icon = b.Create("Icon" + sprites[i], canvas);
            // Subtracting half of the last index centres the row for any number of sprites: seven
            // give offsets from -420 to 420 in steps of 140.
            icon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2((i - (sprites.Length - 1) * 0.5f) * 140f, 150f), new Vector2(110f, 110f));
            var img = icon.AddComponent<Image>();
            img.Sprite = sprites[i];
            img.Color = sprites[i] == Icons.Coin ? Color.White : new Color(1f, 0.9f, 0.95f);
        }
    }
}
