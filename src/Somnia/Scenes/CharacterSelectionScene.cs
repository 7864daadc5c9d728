/*
 * Builds the character store from scene objects and hands them to two components that run it
 * afterwards. Build sets up the shared managers, camera, light and backdrop, then puts a
 * CharacterScroller and a CharacterStoreControls on one object, and BuildCanvas creates the
 * widgets. The scroller receives the coin count, the price, the sparkles and the select, unlock
 * and lock buttons; the controls receive the canvas, the name label and the presses of the back
 * and arrow buttons. Both components must exist before the canvas, because its buttons bind to
 * their methods.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;
using Somnia.Engine.Scenes;
using Somnia.Engine.UI;
using Somnia.Progression;
using Somnia.UI;
using static Somnia.Engine.UI.UiKit;
using static Somnia.UI.UiStyle;

namespace Somnia.Scenes;

/// <summary>
/// The store "CharacterSelection": the characters in a row on a floating beam under the night sky,
/// the coin balance, the price of a locked character, the select, unlock and locked buttons, a burst
/// of sparkles after a purchase, arrows to either side and a way back to the game.
/// </summary>
public sealed class CharacterSelectionScene : IScene
{
    public const string Name = "CharacterSelection";

    public const int StoreOrder = 10;

    /// <summary>Size of the characters in the row (the middle one is larger still).</summary>
    public const float CharacterScale = 1.35f;

    /// <summary>
    /// The view drops 2.2 over a depth of 12.5, about ten degrees downwards. The backdrop and the
    /// widgets are placed for this view, so moving either point shifts the row behind the buttons.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 4.6f, -11.5f);
    public static readonly Vector3 CameraTarget = new(0f, 2.4f, 1f);

    /// <summary>
    /// The same two colours MainScene gives its camera, so the sky matches between the scenes;
    /// change them in both places.
    /// </summary>
    static readonly Color Sky = new(0.07f, 0.07f, 0.19f);
    static readonly Color Horizon = new(0.33f, 0.25f, 0.47f);

    public void Build(SceneBuilder scene)
    {
        // Needed here as well as in "Main": whichever of the two opens first supplies the
        // managers, and the newcomers of a later scene remove themselves.
        MainScene.Singletons(scene);
        // Escape is the store's own way back, so no exit prompt here.
        ServiceObjects.PerScene(scene, backKeyPrompt: false);
        var rt = scene.Runtime;

        var camObject = scene.Create("storeCamera");
        camObject.Tag = "MainCamera";
        camObject.Transform.Position = CameraPosition;
        // Comes after the position, since the direction to the target depends on where the camera
        // stands.
        camObject.Transform.LookAt(CameraTarget);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 46f;
        cam.NearClip = 0.5f;
        // The farthest star stands at z = 60, a depth of 71.5 from the camera at z = -11.5, so the
        // whole backdrop lies inside this range.
        cam.FarClip = 200f;
        cam.BackgroundColor = Sky;
        cam.HorizonColor = Horizon;

        var sun = scene.Create("Directional Light");
        // From above and in front, so the faces turned to the player are lit.
        sun.Transform.Rotation = Mathx.Euler(40f, 20f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(0.96f, 0.92f, 1f);
        // The store's tints darken every character to 0.65; a brighter moon gives the colours back.
        light.Intensity = 1.35f;

        Backdrop(scene);

        var carousel = scene.Create("CharacterScroller");
        var scroller = carousel.AddComponent<CharacterScroller>();
        scroller.originalScale = new Vector3(CharacterScale);
        // The characters face the camera, which looks along +z.
        scroller.originalRotation = new Vector3(0f, 180f, 0f);

        var fx = scene.Create("fx");
        // Worked out from the scroller's centre point and forward step as they are at this moment:
        // the scroller must already exist, and a later change to either value leaves the sparkles
        // behind. The 0.6 taken off z brings the burst nearer the camera than the stepped-forward
        // depth.
        fx.Transform.Position = scroller.centerPoint + new Vector3(0f, 1.2f, scroller.moveForwardAmount - 0.6f);
        Sparkles(fx, "sparkles", null, Gold, 70f, 3.2f, 0.22f);
        Sparkles(fx, "stars", "Z", Rose, 10f, 2.2f, 0.5f);
        scroller.fx = fx;
        // Switching off the parent covers both emitters, as they are its children. The scroller
        // holds the reference needed to switch it on.
        fx.SetActive(false);

        var controls = carousel.AddComponent<CharacterStoreControls>();
        controls.scroller = scroller;
        BuildCanvas(rt, scroller, controls);
    }

    /// <summary>
    /// Adds one emitter as a child of fx, so it follows the parent's position and active state. The
    /// gold burst passes no glyph; the rose one uses the letter Z.
    /// </summary>
    static void Sparkles(SceneObject fx, string name, string? glyph, Color color, float rate, float speed, float size)
    {
        var o = fx.CreateChild(name);
        var e = o.AddComponent<ParticleEmitter>();
        e.Glyph = glyph;
        e.Rate = rate;
        e.Lifetime = 1.1f;
        e.Speed = speed;
        e.Size = size;
        e.SizeGrowth = -0.1f;
        e.Spread = 1.1f;
        e.Color = color;
        // Rate times lifetime gives the number alive at once: 70 x 1.1 = 77 for the gold burst and
        // 11 for the rose one, both under this cap. Raise the cap along with the rate or the
        // lifetime.
        e.MaxParticles = 96;
    }

    /// <summary>The stage: a pastel beam the row stands on, a moon and a few stars.</summary>
    static void Backdrop(SceneBuilder scene)
    {
        var stage = scene.Create("stage");
        stage.Transform.Position = new Vector3(0f, -0.25f, 1.2f);
        var beam = stage.AddComponent<MeshRenderer>();
        // Half of the 0.5 height equals the 0.25 the stage is lowered by, so a box centred on its
        // object has its top at y = 0, the level the row stands on.
        beam.Mesh = PieceKit.Box(new Vector3(40f, 0.5f, 4.4f));
        beam.SharedMaterial = PieceKit.Paint(PieceKit.PlaneColor);
        var edge = scene.Create("stageEdge", stage);
        // Relative to the stage, its parent. The beam's front face is at z = -2.2 (half of 4.4),
        // so a rim 0.12 deep centred at -2.25 covers that face and stands out in front of it.
        edge.Transform.LocalPosition = new Vector3(0f, -0.05f, -2.25f);
        var rim = edge.AddComponent<MeshRenderer>();
        rim.Mesh = PieceKit.Box(new Vector3(40f, 0.42f, 0.12f));
        rim.SharedMaterial = PieceKit.Paint(PieceKit.CornerColor);

        // The sky's band between the name and the row, clear of every part of the store's screen.
        var moon = scene.Create("moon");
        moon.Transform.Position = new Vector3(-8f, 5.5f, 40f);
        moon.Transform.LocalScale = new Vector3(4f);
        var disc = moon.AddComponent<MeshRenderer>();
        disc.Mesh = Mesh.Sphere;
        // Unlit, so the directional light neither shades nor tints the disc.
        disc.SharedMaterial = new Material(ShaderKinds.Unlit) { Name = "Moon", Color = Moon };

        // One material shared by the ten stars; a change to it changes them together.
        var starMaterial = new Material(ShaderKinds.Unlit) { Name = "Star", Color = new Color(0.95f, 0.92f, 1f) };
        // Fixed places: the same sky every visit.
        Vector3[] stars =
        {
            new(-9f, 6.5f, 48f), new(-12f, 4.2f, 50f), new(-6f, 6.8f, 58f), new(10f, 6.5f, 50f), new(13f, 4.5f, 52f),
            new(7f, 7f, 56f), new(-14f, 7.2f, 60f), new(12f, 7.8f, 58f), new(-10f, 3.2f, 44f), new(9f, 3.5f, 46f),
        };
        for (int i = 0; i < stars.Length; i++)
        {
            var s = scene.Create("star");
            s.Transform.Position = stars[i];
            // Indices 0, 3, 6 and 9 give four larger stars, the other six are small.
            s.Transform.LocalScale = new Vector3(i % 3 == 0 ? 0.45f : 0.28f);
            var r = s.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Sphere;
            r.SharedMaterial = starMaterial;
        }
    }

    /// <summary>
    /// Creates the widgets and stores each reference in the component that works with it. Children
    /// drawn later lie on top, so the order of creation matters where widgets share a place.
    /// </summary>
    static void BuildCanvas(Runtime rt, CharacterScroller scroller, CharacterStoreControls controls)
    {
        var canvas = Kit.Canvas(rt, "storeCanvas", StoreOrder);
        controls.storeCanvas = canvas.SceneObject;
        var root = canvas.Transform;

        var header = Kit.Group(root, "header");
        // Anchored along the whole top edge with the pivot on it: a width delta of 0 means full
        // width, and the strip hangs 200 down from the edge.
        header.anchorMin = new Vector2(0f, 1f);
        header.anchorMax = new Vector2(1f, 1f);
        header.pivot = new Vector2(0.5f, 1f);
        header.sizeDelta = new Vector2(0f, 200f);
        header.anchoredPosition = Vector2.Zero;
        var bar = Kit.Box(header.Transform, "bar", SpriteId.Rect, Bar);
        bar.RectTransform.Stretch();

        var back = Kit.IconButton(header.Transform, "backBtn", Icons.ArrowLeft, Lilac, controls.Back, 34f);
        Place(back, Left, new Vector2(40f, 0f), new Vector2(130f, 130f), Left);

        // Beside the back button, clear of the coin pill in every language.
        var title = Localised(header.Transform, "title", LabelKeys.Characters, 64f, Ink, bold: true, alignment: TextAlignment.Left);
        Place(title, Left, new Vector2(196f, 0f), new Vector2(480f, 100f), Left);
        // Longer translations shrink into the 480 wide box. It ends at 196 + 480 = 676, while the
        // coin pill starts at 1080 - 40 - 330 = 710 on the reference width.
        MainScreensBuilder.Fitted(title);

        var purse = Kit.Box(header.Transform, "goldPill", SpriteId.RoundedRect, Dusk, 60f);
        Place(purse, Right, new Vector2(-40f, 0f), new Vector2(330f, 124f), Right);
        var coin = Kit.Box(purse.Transform, "icon", Icons.Coin, Gold);
        Place(coin, Left, new Vector2(24f, 0f), new Vector2(84f, 84f), Left);
        var coins = Kit.Label(purse.Transform, "totalCoins", "0", 66f, Gold, bold: true, alignment: TextAlignment.Right);
        Place(coins, Right, new Vector2(-30f, 0f), new Vector2(200f, 90f), Right);
        scroller.totalCoins = coins;

        var name = Kit.Label(root, "characterName", "", 92f, Ink, bold: true);
        Place(name, Top, new Vector2(0f, -330f), new Vector2(900f, 130f), Center);
        name.EffectColor = new Color(0.30f, 0.20f, 0.60f, 0.7f);
        controls.characterNameText = name;

        var previous = Kit.IconButton(root, "previousCharacterBtn", Icons.ArrowLeft, Dusk.WithAlpha(0.85f), controls.Previous, 34f);
        Place(previous, Left, new Vector2(36f, 60f), new Vector2(140f, 140f), Left);
        var next = Kit.IconButton(root, "nextCharacterBtn", Icons.ArrowRight, Dusk.WithAlpha(0.85f), controls.Next, 34f);
        Place(next, Right, new Vector2(-36f, 60f), new Vector2(140f, 140f), Right);

        // The price sits above the buttons, shown only for a locked character.
        var priceImg = Kit.Box(root, "characterPriceImg", Icons.Coin, Gold);
        // Icon and number are separate objects that together look centred: the icon covers -165 to
        // -55 and the number -30 to 230 around the middle. They have to be shown and hidden as a
        // pair.
        Place(priceImg, Bottom, new Vector2(-110f, 520f), new Vector2(110f, 110f), Center);
        scroller.characterPriceImg = priceImg;
        var price = Kit.Label(root, "characterPriceText", "0", 100f, Gold, bold: true, alignment: TextAlignment.Left);
        Place(price, Bottom, new Vector2(-30f, 520f), new Vector2(260f, 130f), Left);
        scroller.characterPriceText = price;

        var select = Kit.Button(root, "selectButon", Mint, scroller.SelectButton, 70f);
        // The unlock and lock buttons below use this same rectangle, so no more than one of the
        // three may be active at a time; otherwise the later one covers the earlier.
        Place(select, Bottom, new Vector2(0f, 300f), new Vector2(640f, 190f), Center);
        var check = Kit.Box(select.Transform, "icon", Icons.Check, Ink);
        Place(check, Left, new Vector2(60f, 0f), new Vector2(100f, 100f), Left);
        var selectText = Localised(select.Transform, "caption", LabelKeys.Select, 76f, Ink, bold: true);
        // Shifted right to clear the icon: measured from the button's middle the caption runs from
        // -128 to 304, and the icon ends at -160. The unlock button repeats these numbers.
        Place(selectText, Center, new Vector2(88f, 0f), new Vector2(432f, 130f));
        MainScreensBuilder.Fitted(selectText);
        // The object name and the scroller's field share this spelling; keep the two alike.
        scroller.selectButon = select;

        var unlock = Kit.Button(root, "unlockButton", DeepGold, scroller.UnlockButton, 70f);
        Place(unlock, Bottom, new Vector2(0f, 300f), new Vector2(640f, 190f), Center);
        var unlockIcon = Kit.Box(unlock.Transform, "icon", Icons.Coin, Moon);
        Place(unlockIcon, Left, new Vector2(60f, 0f), new Vector2(100f, 100f), Left);
        var unlockText = Localised(unlock.Transform, "caption", LabelKeys.Unlock, 76f, Ink, bold: true);
        Place(unlockText, Center, new Vector2(88f, 0f), new Vector2(432f, 130f));
        MainScreensBuilder.Fitted(unlockText);
        ScreenAnimations.Attention(unlock.SceneObject, withDeactivate: false);
        scroller.unlockButton = unlock;

        // Not enough coins: a dim padlock in the same place, which buys nothing.
        var locked = Kit.Button(root, "lockButton", Dusk, () => { }, 70f);
        Place(locked, Bottom, new Vector2(0f, 300f), new Vector2(640f, 190f), Center);
        var padlock = Kit.Box(locked.Transform, "icon", Icons.Lock, SoftInk.WithAlpha(0.8f));
        Place(padlock, Center, Vector2.Zero, new Vector2(120f, 120f));
        padlock.PreserveAspect = true;
        scroller.lockButton = locked;

        // The three buttons and the price start hidden, so nothing wrong shows before the scroller
        // has picked a character's state. It keeps the references that bring them back.
        select.SceneObject.SetActive(false);
        unlock.SceneObject.SetActive(false);
        locked.SceneObject.SetActive(false);
        priceImg.SceneObject.SetActive(false);
        price.SceneObject.SetActive(false);
    }
}
