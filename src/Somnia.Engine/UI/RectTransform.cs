using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;

namespace Somnia.Engine.UI;

/// <summary>
/// Placement of a UI element inside its parent's rectangle, in canvas reference units.
/// The anchors are fractions of the parent rectangle; <see cref="anchoredPosition"/> places the
/// <see cref="pivot"/> relative to the anchor point (the anchors blended by the pivot), and
/// <see cref="sizeDelta"/> is the size beyond the anchors' span. The object's transform adds
/// scale (x, y) and rotation about z around the pivot; its local position is not used.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point the rectangle is placed and scaled around, as a fraction of its size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchors' reference point, in canvas units.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size added to the span between the anchors, in canvas units.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Fills the parent, with optional insets on each side.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>The rectangle in the element's own frame, whose origin is the pivot (unscaled).</summary>
    public Rect GetLocalRect()
    {
        ComputeFrame(SceneObject, out _, out var r);
        return r;
    }

    /// <summary>The element's bounds on its canvas, in reference units (the scaled, rotated rectangle's bounding box).</summary>
    public Rect GetRect()
    {
        ComputeFrame(SceneObject, out var m, out var r);
        return Bounds(m, r);
    }

    /// <summary>Maps the element's own frame (origin at the pivot) to canvas units.</summary>
    public Matrix3x2 GetLocalToCanvas()
    {
        ComputeFrame(SceneObject, out var m, out _);
        return m;
    }

    /// <summary>True when a canvas point lies on the element's (scaled, rotated) rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        ComputeFrame(SceneObject, out var m, out var r);
        return Contains(m, r, canvasPoint);
    }

    /// <summary>Corners on the canvas: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        ComputeFrame(SceneObject, out var m, out var r);
        Corners(m, r, corners);
    }

    /// <summary>This element's rectangle and matrix given its parent's; the one formula every pass uses.</summary>
    internal void PlaceIn(in Rect parentRect, in Matrix3x2 parentToCanvas, out Rect rect, out Matrix3x2 toCanvas)
    {
        var psize = parentRect.Size;
        var aMin = parentRect.Min + anchorMin * psize;
        var aMax = parentRect.Min + anchorMax * psize;
        var size = aMax - aMin + sizeDelta;
        var pivotInParent = aMin + (aMax - aMin) * pivot + anchoredPosition;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

        var t = RawTransformOrNull();
        var scale = t is null ? Vector3.One : t.LocalScale;
        float angle = t is null ? 0f : ZAngle(t.LocalRotation);
        var local = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (angle != 0f) local *= Matrix3x2.CreateRotation(angle);
        local *= Matrix3x2.CreateTranslation(pivotInParent);
        toCanvas = local * parentToCanvas;
    }

    Transform? RawTransformOrNull() => owner?.RawTransform;

    /// <summary>Rotation about the screen normal in radians, counter-clockwise with y up.</summary>
    static float ZAngle(Quaternion q)
    {
        if (q.X == 0f && q.Y == 0f) return q.Z == 0f ? 0f : 2f * MathF.Atan2(q.Z, q.W);
        return Mathx.ToEuler(q).Z * Mathx.Deg2Rad;
    }

    /// <summary>
    /// The frame of any object of a UI tree: a canvas is the full reference rectangle; an object
    /// without a rect transform passes its parent's frame through.
    /// </summary>
    internal static void ComputeFrame(SceneObject o, out Matrix3x2 toCanvas, out Rect rect)
    {
        RectTransform? rt = null;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i].destroyed) continue;
            if (comps[i] is Canvas) { toCanvas = Matrix3x2.Identity; rect = CanvasRectOf(o); return; }
            if (rt is null && comps[i] is RectTransform r) rt = r;
        }
        var parent = o.RawTransform.Parent;
        Matrix3x2 pm;
        Rect pr;
        if (parent is null) { pm = Matrix3x2.Identity; pr = CanvasRectOf(o); }
        else ComputeFrame(parent.SceneObject, out pm, out pr);
        if (rt is null) { toCanvas = pm; rect = pr; return; }
        rt.PlaceIn(pr, pm, out rect, out toCanvas);
    }

    static Rect CanvasRectOf(SceneObject o) => o.RuntimeOrNull?.Ui.CanvasRect ?? Canvas.ReferenceRect;

    internal static bool Contains(in Matrix3x2 toCanvas, in Rect rect, Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(toCanvas, out var inv)) return false;
        return rect.Contains(Vector2.Transform(canvasPoint, inv));
    }

    internal static void Corners(in Matrix3x2 m, in Rect r, Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    internal static Rect Bounds(in Matrix3x2 m, in Rect r)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(m, r, c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }
}
