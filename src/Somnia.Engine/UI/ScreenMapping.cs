using System.Numerics;

namespace Somnia.Engine.UI;

/// <summary>
/// How window pixels (origin bottom-left) relate to canvas reference units:
/// pixel = canvas × <see cref="Scale"/> + <see cref="Offset"/>. The host sets it when the window resizes.
/// </summary>
public readonly record struct ScreenMapping(float Scale, Vector2 Offset)
{
    /// <summary>One pixel per reference unit: a 1080 x 1920 window.</summary>
    public static ScreenMapping Identity => new(1f, Vector2.Zero);

    /// <summary>The reference canvas fitted whole into a window and centred; the bars left over belong to no canvas.</summary>
    public static ScreenMapping Letterbox(float windowWidth, float windowHeight)
    {
        var reference = Canvas.ReferenceResolution;
        if (!(windowWidth > 0f) || !(windowHeight > 0f)) return Identity;
        float s = MathF.Min(windowWidth / reference.X, windowHeight / reference.Y);
        return new ScreenMapping(s, new Vector2((windowWidth - reference.X * s) * 0.5f, (windowHeight - reference.Y * s) * 0.5f));
    }

    /// <summary>The canvas units a window of this size shows, bars included (see <see cref="Letterbox"/>).</summary>
    public static Rect Visible(float windowWidth, float windowHeight)
    {
        var map = Letterbox(windowWidth, windowHeight);
        if (!(windowWidth > 0f) || !(windowHeight > 0f)) return Canvas.ReferenceRect;
        var low = map.ToCanvas(Vector2.Zero);
        return new Rect(low.X, low.Y, windowWidth / map.Scale, windowHeight / map.Scale);
    }

    /// <summary>Window pixels to canvas units.</summary>
    public Vector2 ToCanvas(Vector2 screenPixels) => (screenPixels - Offset) / Scale;

    /// <summary>Canvas units to window pixels.</summary>
    public Vector2 ToScreen(Vector2 canvasUnits) => canvasUnits * Scale + Offset;
}
