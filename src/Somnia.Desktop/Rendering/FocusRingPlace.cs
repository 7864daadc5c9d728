using System.Numerics;

namespace Somnia.Desktop.Rendering;

/// <summary>Where the focus ring goes; apart from the drawing so it can be worked out without the window library.</summary>
internal static class FocusRingPlace
{
    /// <summary>How thick the ring is drawn at <paramref name="scale"/> screen pixels a reference pixel.</summary>
    public static float Thickness(float scale) => MathF.Max(3f, 10f * scale);

    /// <summary>
    /// The ring round a control of <paramref name="size"/> pixels centred at <paramref name="centre"/>
    /// (y up), in the target's pixels (y down): just outside it, and inside the target, so a button at
    /// its edge (the share screen's Close) keeps its whole ring.
    /// </summary>
    public static (float X, float Y, float Width, float Height) Around(Vector2 centre, Vector2 size, float scale, int width, int height)
    {
        float pad = 14f * scale, edge = Thickness(scale) / 2f;
        float x0 = centre.X - size.X / 2 - pad, x1 = centre.X + size.X / 2 + pad;
        float y0 = height - centre.Y - size.Y / 2 - pad, y1 = height - centre.Y + size.Y / 2 + pad;
        x0 = MathF.Max(x0, edge);
        y0 = MathF.Max(y0, edge);
        x1 = MathF.Min(x1, width - edge);
        y1 = MathF.Min(y1, height - edge);
        return (x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
