using System.Numerics;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// Camera matrices for OpenGL from the engine's left-handed camera. The view is mirrored in z (the
/// engine looks along +z, OpenGL along -z), which keeps x right and y up on screen: the picture is the
/// one the engine means, so front faces still wind clockwise on screen, and the renderer tells OpenGL
/// so. Matrices are row-vector (System.Numerics) style throughout.
/// </summary>
public static class ViewMath
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Matrix4x4 View(Camera camera) => camera.ViewMatrix * MirrorZ;

    /// <summary>Right-handed OpenGL perspective (depth -1..1) in row-vector form.</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        if (!(aspect > 0f)) aspect = 1f;
        near = MathF.Max(near, 1e-4f);
        if (!(far > near)) far = near + 1f;
        float f = 1f / MathF.Tan(System.Math.Clamp(fovDegrees, 1f, 179f) * Mathx.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }
}
