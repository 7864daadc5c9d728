using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;

namespace Somnia.Engine.UI;

/// <summary>
/// Something the host draws on a canvas. The placement fields (<see cref="CanvasCenter"/>,
/// <see cref="CanvasSize"/>, <see cref="CanvasRotation"/>, <see cref="GroupAlpha"/>) are those of the
/// last layout pass, which <see cref="UiSystem.GetDrawList"/> runs.
/// </summary>
public abstract class Graphic : Behaviour
{
    RectTransform? rectTransform;
    internal Matrix3x2 layoutMatrix = Matrix3x2.Identity;
    internal Rect layoutRect;
    internal bool layoutBlocks;

    /// <summary>Tint with alpha; the host multiplies it by <see cref="GroupAlpha"/>.</summary>
    public Color Color = Color.White;

    /// <summary>When false the pointer passes through this graphic.</summary>
    public bool RaycastTarget = true;

    /// <summary>The rectangle the graphic fills.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (!Alive(rectTransform)) rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            return rectTransform!;
        }
    }

    /// <summary>The canvas this graphic was last laid out on.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>Product of the alphas of the canvas groups above it.</summary>
    public float GroupAlpha { get; private set; } = 1f;

    /// <summary>The colour to draw: <see cref="Color"/> with the groups' alpha applied.</summary>
    public Color DrawColor => Color.WithAlpha(Color.A * GroupAlpha);

    /// <summary>The rectangle in its own frame (origin at the pivot), unscaled.</summary>
    public Rect LocalRect => layoutRect;

    /// <summary>Maps the own frame to canvas units.</summary>
    public Matrix3x2 CanvasMatrix => layoutMatrix;

    /// <summary>Centre of the rectangle on the canvas.</summary>
    public Vector2 CanvasCenter => Vector2.Transform(layoutRect.Center, layoutMatrix);

    /// <summary>Width and height on the canvas, scale included, before rotation.</summary>
    public Vector2 CanvasSize => new(
        MathF.Abs(layoutRect.Width) * new Vector2(layoutMatrix.M11, layoutMatrix.M12).Length(),
        MathF.Abs(layoutRect.Height) * new Vector2(layoutMatrix.M21, layoutMatrix.M22).Length());

    /// <summary>Rotation about the rectangle's centre in degrees, counter-clockwise (y up).</summary>
    public float CanvasRotation => MathF.Atan2(layoutMatrix.M12, layoutMatrix.M11) * Mathx.Rad2Deg;

    /// <summary>The unrotated rectangle of <see cref="CanvasSize"/> around <see cref="CanvasCenter"/>: what the host draws before turning it by <see cref="CanvasRotation"/>.</summary>
    public Rect CanvasRect
    {
        get
        {
            var c = CanvasCenter;
            var s = CanvasSize;
            return new Rect(c.X - s.X * 0.5f, c.Y - s.Y * 0.5f, s.X, s.Y);
        }
    }

    /// <summary>Corners on the canvas as last laid out: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners) => RectTransform.Corners(layoutMatrix, layoutRect, corners);

    /// <summary>True when the canvas point lies on this graphic as last laid out.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) => RectTransform.Contains(layoutMatrix, layoutRect, canvasPoint);

    internal void SetLayout(Canvas canvas, in Matrix3x2 m, in Rect r, float groupAlpha, bool blocks)
    {
        Canvas = canvas;
        layoutMatrix = m;
        layoutRect = r;
        GroupAlpha = groupAlpha;
        layoutBlocks = blocks;
    }

    internal override void OnAdded()
    {
        if (owner!.GetComponent<RectTransform>() is null) owner.AddComponent<RectTransform>();
    }
}
