using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.UI;

namespace Somnia.Platform.Services;

/// <summary>Builds the services' screens from engine UI objects, in one look: night blue, soft lilac, warm gold.</summary>
internal static class UiKit
{
    public static readonly Color Backdrop = new(0.03f, 0.02f, 0.08f, 0.62f);
    public static readonly Color PanelColor = new(0.16f, 0.13f, 0.30f, 0.97f);
    public static readonly Color Ink = new(0.96f, 0.94f, 1f);
    public static readonly Color SoftInk = new(0.80f, 0.78f, 0.92f);
    public static readonly Color Gold = new(1f, 0.80f, 0.35f);
    public static readonly Color Primary = new(0.47f, 0.40f, 0.90f);
    public static readonly Color Secondary = new(0.32f, 0.29f, 0.48f);

    // Stacking of the services' canvases over the game's screens (which stay far below these).
    public const int LeaderboardOrder = 9000;
    public const int AchievementsOrder = 9100;
    public const int VideoOrder = 9500;
    public const int ToastOrder = 9700;
    public const int BannerOrder = 9800;
    public const int AlertOrder = 10000;

    /// <summary>A canvas on its own object, kept across scene loads.</summary>
    public static Canvas Canvas(Runtime rt, SceneObject owner, int sortOrder)
    {
        rt.KeepAcrossLoads(owner);
        var canvas = owner.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A full-canvas image that takes every press under it, so nothing below reacts.</summary>
    public static Image Blocker(Transform parent, string name, Color color)
    {
        var img = Box(parent, name, SpriteKind.Rect, color);
        img.RectTransform.Stretch();
        img.RaycastTarget = true;
        return img;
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

    public static TextLabel Label(Transform parent, string name, string text, float fontSize, Color color, bool bold = false, TextAlignment alignment = TextAlignment.Center)
    {
        var o = Runtime.Current!.Create(name, parent);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded button with a caption; the handler is attached once, here.</summary>
    public static Button Button(Transform parent, string name, string caption, Color color, Action onClick, out TextLabel captionLabel)
    {
        var img = Box(parent, name, SpriteKind.RoundedRect, color, 40f);
        img.RaycastTarget = true;
        var button = img.SceneObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        captionLabel = Label(img.SceneObject.Transform, "Caption", caption, 54f, Ink, bold: true);
        captionLabel.RectTransform.Stretch(16f, 8f, 16f, 8f);
        captionLabel.WordWrap = false;
        return button;
    }

    /// <summary>A round icon button (the close cross).</summary>
    public static Button IconButton(Transform parent, string name, SpriteKind icon, Color background, Action onClick)
    {
        var img = Box(parent, name, SpriteKind.Circle, background);
        img.RaycastTarget = true;
        var button = img.SceneObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var glyph = Box(img.SceneObject.Transform, "Icon", icon, Ink);
        glyph.RectTransform.Stretch(28f, 28f, 28f, 28f);
        return button;
    }

    public static RectTransform Place(Graphic g, Vector2 anchor, Vector2 position, Vector2 size) =>
        g.RectTransform.Place(anchor, position, size);

    /// <summary>Ease out: fast at first, settling at 1.</summary>
    public static float EaseOut(float t)
    {
        t = Mathx.Clamp01(t);
        float u = 1f - t;
        return 1f - u * u * u;
    }
}
