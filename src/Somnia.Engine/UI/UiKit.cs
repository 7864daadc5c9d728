using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;

namespace Somnia.Engine.UI;

/// <summary>
/// Builds screens from engine UI objects in one <see cref="UiPalette"/>: canvases, panels, labels,
/// buttons. The game's screens and the services' views each build through a kit of their own palette.
/// </summary>
public sealed class UiKit
{
    readonly Action? clicked;

    /// <summary>A kit building in <paramref name="palette"/>; <paramref name="clicked"/>, when given, runs first on every button's click (its sound).</summary>
    public UiKit(UiPalette palette, Action? clicked = null)
    {
        ArgumentNullException.ThrowIfNull(palette);
        Palette = palette;
        this.clicked = clicked;
    }

    /// <summary>The look this kit builds in.</summary>
    public UiPalette Palette { get; }

    /// <summary>A canvas on a new root object of <paramref name="rt"/>.</summary>
    public Canvas Canvas(Runtime rt, string name, int sortOrder)
    {
        var canvas = rt.Create<Canvas>(name);
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A canvas on <paramref name="owner"/>.</summary>
    public Canvas Canvas(SceneObject owner, int sortOrder)
    {
        var canvas = owner.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rectangle to group and place children.</summary>
    public RectTransform Group(Transform parent, string name) =>
        Runtime.Current!.Create(name, parent).AddComponent<RectTransform>();

    /// <summary>An image of <paramref name="sprite"/> that takes no presses.</summary>
    public Image Box(Transform parent, string name, SpriteId sprite, Color color, float cornerRadius = 0f)
    {
        var o = Runtime.Current!.Create(name, parent);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.CornerRadius = cornerRadius;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A full-parent image that takes every press under it, so nothing below reacts.</summary>
    public Image Blocker(Transform parent, string name, Color color)
    {
        var img = Box(parent, name, SpriteId.Rect, color);
        img.RectTransform.Stretch();
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>A rounded panel (with the palette's rim, if any) that swallows presses, so a tap on it never reaches what lies below.</summary>
    public Image Panel(Transform parent, string name, Color? color = null)
    {
        var p = Palette;
        if (p.PanelRim <= 0f)
        {
            var plain = Box(parent, name, SpriteId.RoundedRect, color ?? p.Panel, p.PanelRadius);
            plain.RaycastTarget = true;
            return plain;
        }
        var rim = Box(parent, name, SpriteId.RoundedRect, p.PanelEdge, p.PanelRadius + p.PanelRim);
        rim.RaycastTarget = true;
        var face = Box(rim.Transform, "Face", SpriteId.RoundedRect, color ?? p.Panel, p.PanelRadius);
        face.RectTransform.Stretch(p.PanelRim, p.PanelRim, p.PanelRim, p.PanelRim);
        return rim;
    }

    /// <summary>A label in the palette's text treatment (ink unless <paramref name="color"/> is given).</summary>
    public TextLabel Label(Transform parent, string name, string text, float fontSize, Color? color = null, bool bold = false, TextAlignment alignment = TextAlignment.Center)
    {
        var label = Runtime.Current!.Create(name, parent).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Palette.Ink;
        label.Bold = bold;
        label.Alignment = alignment;
        label.WordWrap = Palette.WrapText;
        if (Palette.TextShadow is Color shadow)
        {
            label.Effect = TextEffect.Shadow;
            label.EffectColor = shadow;
            label.EffectDistance = new Vector2(0f, -MathF.Max(2f, fontSize * 0.06f));
        }
        return label;
    }

    /// <summary>A rounded button without a caption that clicks and then calls <paramref name="onClick"/>.</summary>
    public Button Button(Transform parent, string name, Color color, Action onClick, float? cornerRadius = null)
    {
        var img = Box(parent, name, SpriteId.RoundedRect, color, cornerRadius ?? Palette.ButtonRadius);
        img.RaycastTarget = true;
        return Clicking(img.SceneObject, onClick);
    }

    /// <summary>A rounded button with a one-line caption in ink.</summary>
    public Button Button(Transform parent, string name, string caption, Color color, Action onClick, out TextLabel captionLabel)
    {
        var button = Button(parent, name, color, onClick);
        captionLabel = Label(button.Transform, "Caption", caption, Palette.CaptionSize, Palette.Ink, bold: true);
        captionLabel.RectTransform.Stretch(16f, 8f, 16f, 8f);
        captionLabel.WordWrap = false;
        return button;
    }

    /// <summary>A round button showing <paramref name="icon"/> in ink.</summary>
    public Button IconButton(Transform parent, string name, SpriteId icon, Color background, Action onClick, float? inset = null)
    {
        var img = Box(parent, name, SpriteId.Circle, background);
        img.RaycastTarget = true;
        var button = Clicking(img.SceneObject, onClick);
        var glyph = Box(img.Transform, "Icon", icon, Palette.Ink);
        float i = inset ?? Palette.IconInset;
        glyph.RectTransform.Stretch(i, i, i, i);
        glyph.PreserveAspect = true;
        return button;
    }

    /// <summary>An invisible button over its whole parent: a tap anywhere on the screen.</summary>
    public Button ScreenButton(Transform parent, string name, Action onClick)
    {
        var img = Blocker(parent, name, Invisible);
        return Clicking(img.SceneObject, onClick);
    }

    // Every button is made here, so every one of them clicks.
    Button Clicking(SceneObject o, Action onClick)
    {
        var button = o.AddComponent<Button>();
        if (clicked is not null) button.onClick.AddListener(clicked);
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>Fully transparent white: the colour of what takes presses without being seen.</summary>
    public static readonly Color Invisible = new(1f, 1f, 1f, 0f);

    /// <summary>Places <paramref name="c"/>'s rectangle (adding one if it has none).</summary>
    public static RectTransform Place(Component c, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        RectOf(c).Place(anchor, position, size, pivot);

    /// <summary>The rectangle of <paramref name="c"/>'s object, added if it has none.</summary>
    public static RectTransform RectOf(Component c) =>
        c.GetComponent<RectTransform>() ?? c.SceneObject.AddComponent<RectTransform>();

    /// <summary>Ease out: fast at first, settling at 1.</summary>
    public static float EaseOut(float t)
    {
        t = Mathx.Clamp01(t);
        float u = 1f - t;
        return 1f - u * u * u;
    }

    /// <summary>The centre of the parent rectangle, as an anchor.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    /// <summary>The middle of the parent's top edge.</summary>
    public static readonly Vector2 Top = new(0.5f, 1f);
    /// <summary>The middle of the parent's bottom edge.</summary>
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    /// <summary>The parent's top-left corner.</summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);
    /// <summary>The parent's top-right corner.</summary>
    public static readonly Vector2 TopRight = new(1f, 1f);
    /// <summary>The parent's bottom-left corner.</summary>
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    /// <summary>The parent's bottom-right corner.</summary>
    public static readonly Vector2 BottomRight = new(1f, 0f);
    /// <summary>The middle of the parent's left edge.</summary>
    public static readonly Vector2 Left = new(0f, 0.5f);
    /// <summary>The middle of the parent's right edge.</summary>
    public static readonly Vector2 Right = new(1f, 0.5f);
}
