using System.Numerics;
using Somnia.Engine.Math;
using Somnia.Engine.Scenes;
using Somnia.Engine.UI;
using Somnia.UI;
using static Somnia.Engine.UI.UiKit;
using static Somnia.UI.UiStyle;

namespace Somnia.Scenes;

/// <summary>
/// The loading screen of <see cref="LevelLoading"/>: a night backdrop over everything, a sleepy
/// moon, the progress bar with its percentage and the hint. Hidden until a load starts.
/// </summary>
public static class LoadingScreenBuilder
{
    /// <summary>Above every screen and overlay of the game.</summary>
    public const int SortOrder = 900;

    public static readonly Color Backdrop = new(0.06f, 0.05f, 0.16f);

    public static LevelLoading Build(SceneBuilder scene)
    {
        var canvas = UiStyle.Kit.Canvas(scene.Runtime, "LevelLoading", SortOrder);
        var loading = canvas.SceneObject.AddComponent<LevelLoading>();

        var screen = Kit.Box(canvas.Transform, "loadingScreen", SpriteId.Rect, Backdrop);
        screen.RectTransform.Stretch();
        // Nothing below takes a tap while a scene loads.
        screen.RaycastTarget = true;
        var root = screen.Transform;

        var moon = Kit.Box(root, "Moon", SpriteId.Circle, Moon);
        Place(moon, Center, new Vector2(0f, 330f), new Vector2(200f, 200f));
        var bite = Kit.Box(root, "Bite", SpriteId.Circle, Backdrop);
        Place(bite, Center, new Vector2(56f, 362f), new Vector2(176f, 176f));

        var bar = Kit.Box(root, "loadingBar", SpriteId.RoundedRect, Dusk, 30f);
        Place(bar, Center, new Vector2(0f, 40f), new Vector2(760f, 60f));
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        var fill = Kit.Box(bar.Transform, "Fill", SpriteId.RoundedRect, Lilac, 30f);
        fill.RectTransform.Stretch();
        slider.fillRect = fill.RectTransform;
        slider.SetValueWithoutNotify(0f);

        var percent = Kit.Label(root, "progressText", "0%", 64f, Ink, bold: true);
        Place(percent, Center, new Vector2(0f, -60f), new Vector2(760f, 90f));

        var hint = Kit.Label(root, "hintText", "", 46f, SoftInk);
        hint.WordWrap = true;
        Place(hint, Center, new Vector2(0f, -260f), new Vector2(860f, 260f));

        loading.loadingScreen = screen.SceneObject;
        loading.loadingBar = slider;
        loading.progressText = percent;
        loading.hintText = hint;
        screen.SceneObject.SetActive(false);
        return loading;
    }
}
