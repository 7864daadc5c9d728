using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;

namespace Somnia.Engine.Rendering;

/// <summary>A perspective camera; the one tagged "MainCamera" is the main camera.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClip = 0.3f;
    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClip = 1000f;
    /// <summary>What the camera clears to before it draws.</summary>
    public Color BackgroundColor = new(0.1f, 0.1f, 0.2f);

    /// <summary>When set, the background fades from <see cref="BackgroundColor"/> at the top to this colour at the bottom.</summary>
    public Color? HorizonColor;

    /// <summary>Draws into this image instead of the window when set.</summary>
    public RenderTarget? TargetTexture;

    /// <summary>Lower depth draws first.</summary>
    public float Depth;

    /// <summary>The image effects laid over what the camera draws (filled by effect components).</summary>
    public ImageEffects Effects;

    /// <summary>Width over height of the image the camera draws; set by the host each frame.</summary>
    public float Aspect = 1080f / 1920f;

    /// <summary>An onlooker (a debug camera): the window shows its view, yet nothing counts as visible by it, so the game plays as under its own camera.</summary>
    public bool ViewOnly;

    /// <summary>The enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => Runtime.Current?.Rendering.MainCamera;

    /// <summary>World space to camera space.</summary>
    public Matrix4x4 ViewMatrix => Transform.WorldToLocal;

    /// <summary>Left-handed perspective projection (z forward).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
            float n = NearClip, fa = FarClip;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, fa / (fa - n), 1,
                0, 0, -n * fa / (fa - n), 0);
        }
    }

    /// <summary>World point to viewport coordinates (0..1 with origin bottom-left; z is the distance along the view).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, v.Z);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, v.Z);
    }

    /// <summary>A ray from the camera through a viewport point (0..1).</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport)
    {
        float t = MathF.Tan(FieldOfView * Mathx.Deg2Rad * 0.5f);
        var local = new Vector3((viewport.X * 2 - 1) * t * Aspect, (viewport.Y * 2 - 1) * t, 1f);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    /// <summary>The six planes of the view volume (normals point inwards).</summary>
    public void GetFrustumPlanes(Span<Plane> planes)
    {
        var m = ViewMatrix * ProjectionMatrix;
        // Row-vector clip = v * M; plane coefficients come from the columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Norm(c4 + c1);
        planes[1] = Norm(c4 - c1);
        planes[2] = Norm(c4 + c2);
        planes[3] = Norm(c4 - c2);
        planes[4] = Norm(c3);
        planes[5] = Norm(c4 - c3);
    }

    static Plane Norm(Vector4 p) => Plane.Normalize(new Plane(p.X, p.Y, p.Z, p.W));

    internal override void EngineEnable() => Runtime.Rendering.Add(this);
    internal override void EngineDisable() => owner?.RuntimeOrNull?.Rendering.Remove(this);
}

/// <summary>An image a camera draws into (its pixels are read back by the host on request).</summary>
public sealed class RenderTarget
{
    /// <summary>A target of this size in pixels.</summary>
    public RenderTarget(int width, int height) { Width = width; Height = height; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
}
