using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.UI;
using Somnia.Services;

namespace Somnia.UI;

/// <summary>
/// The look of the game's screens and the small factories that build them: a soft night palette
/// (deep indigo panels, lilac and rose accents, moon-gold coins), rounded panels, large text with a
/// shadow so it reads over the bright sky.
/// </summary>
public static class UiStyle
{
    public static readonly Color Ink = new(0.97f, 0.95f, 1f);
    public static readonly Color SoftInk = new(0.82f, 0.80f, 0.95f);
    public static readonly Color Shadow = new(0.08f, 0.05f, 0.20f, 0.55f);
    public static readonly Color Backdrop = new(0.05f, 0.04f, 0.14f, 0.72f);
    public static readonly Color PanelColor = new(0.14f, 0.12f, 0.30f, 0.92f);
    public static readonly Color PanelEdge = new(0.55f, 0.48f, 0.90f, 0.55f);
    public static readonly Color Bar = new(0.10f, 0.08f, 0.24f, 0.55f);
    public static readonly Color Lilac = new(0.56f, 0.47f, 0.95f);
    public static readonly Color Rose = new(0.95f, 0.55f, 0.72f);
    public static readonly Color Mint = new(0.27f, 0.68f, 0.58f);
    public static readonly Color Dusk = new(0.30f, 0.27f, 0.50f);
    public static readonly Color Gold = new(1f, 0.83f, 0.40f);
    public static readonly Color DeepGold = new(0.86f, 0.58f, 0.18f);
    public static readonly Color Moon = new(1f, 0.94f, 0.74f);
    public static readonly Color Invisible = new(1f, 1f, 1f, 0f);

    public const float Radius = 44f;

    /// <summary>A canvas on its own root object.</summary>
    public static Canvas Canvas(Runtime rt, string name, int sortOrder)
    {
        var canvas = rt.Create<Canvas>(name);
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle to group and place children.</summary>
    public static RectTransform Group(Transform parent, string name)
    {
        var o = Runtime.Current!.Create(name, parent);
        return o.AddComponent<RectTransform>();
    }

    public static Image Box(Transform parent, string name, SpriteKind sprite, Color color, float cornerRadius = 0f)
    {
        var o = Runtime.Current!.Create(name, parent);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.CornerRadius = cornerRadius;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A rounded panel with a faint lighter rim.</summary>
    public static Image Panel(Transform parent, string name, Color? color = null)
    {
        var rim = Box(parent, name, SpriteKind.RoundedRect, PanelEdge, Radius + 6f);
        // A panel swallows presses, so a tap on it never reaches what lies below.
        rim.RaycastTarget = true;
        var face = Box(rim.Transform, "Face", SpriteKind.RoundedRect, color ?? PanelColor, Radius);
        face.RectTransform.Stretch(6f, 6f, 6f, 6f);
        return rim;
    }

    public static TextLabel Label(Transform parent, string name, string text, float fontSize, Color? color = null, bool bold = false, TextAlignment alignment = TextAlignment.Center)
    {
        var o = Runtime.Current!.Create(name, parent);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Ink;
        label.Bold = bold;
        label.Alignment = alignment;
        label.WordWrap = false;
        label.Effect = TextEffect.Shadow;
        label.EffectColor = Shadow;
        label.EffectDistance = new Vector2(0f, -MathF.Max(2f, fontSize * 0.06f));
        return label;
    }

    /// <summary>A fixed label whose text comes from the localisation service under <paramref name="key"/>.</summary>
    public static TextLabel Localised(Transform parent, string name, string key, float fontSize, Color? color = null, bool bold = false, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Label(parent, name, "", fontSize, color, bold, alignment);
        label.SceneObject.AddComponent<LocalisedText>().key = key;
        return label;
    }

    /// <summary>A rounded button that clicks and then calls <paramref name="onClick"/>.</summary>
    public static Button Button(Transform parent, string name, Color color, Action onClick, float cornerRadius = Radius)
    {
        var img = Box(parent, name, SpriteKind.RoundedRect, color, cornerRadius);
        img.RaycastTarget = true;
        return Clicking(img.SceneObject, onClick);
    }

    // Every button of the screens is made here, so every one of them clicks.
    static Button Clicking(SceneObject o, Action onClick)
    {
        var button = o.AddComponent<Button>();
        button.onClick.AddListener(Utilities.ButtonClicked);
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round button showing an icon.</summary>
    public static Button IconButton(Transform parent, string name, SpriteKind icon, Color background, Action onClick, float inset = 34f)
    {
        var img = Box(parent, name, SpriteKind.Circle, background);
        img.RaycastTarget = true;
        var button = Clicking(img.SceneObject, onClick);
        var glyph = Box(img.Transform, "Icon", icon, Ink);
        glyph.RectTransform.Stretch(inset, inset, inset, inset);
        glyph.PreserveAspect = true;
        return button;
    }

    /// <summary>An invisible button over its whole parent: a tap anywhere on the screen.</summary>
    public static Button ScreenButton(Transform parent, string name, Action onClick)
    {
        var img = Box(parent, name, SpriteKind.Rect, Invisible);
        img.RectTransform.Stretch();
        img.RaycastTarget = true;
        return Clicking(img.SceneObject, onClick);
    }

    public static RectTransform Place(Component c, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        RectOf(c).Place(anchor, position, size, pivot);

    public static RectTransform RectOf(Component c) =>
        c.GetComponent<RectTransform>() ?? c.SceneObject.AddComponent<RectTransform>();

    /// <summary>Anchor points of the parent rectangle.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
}
