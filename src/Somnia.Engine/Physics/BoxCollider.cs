/*
 * Derives a box's world centre, axes, half extents and enclosing bounds from its local settings
 * and its transform.
 */
using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Engine.Physics;

/// <summary>An oriented box; <see cref="Size"/> is in local units.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in local units, scaled by the transform.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            SettingsChanged();
        }
    }

    Vector3 size = Vector3.One;

    private protected override void Build(Transform t, ref WorldShape s)
    {
        var rot = t.Rotation;
        s.Kind = ShapeKind.Box;
        s.Center = Vector3.Transform(Center, t.LocalToWorld);
        s.AxisX = Vector3.Transform(Vector3.UnitX, rot);
        s.AxisY = Vector3.Transform(Vector3.UnitY, rot);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, rot);
        // Abs keeps the half extents non-negative under mirroring: size 2 at scale -3 gives 3.
        s.Half = Vector3.Abs(Size * t.LossyScale) * 0.5f;
        // Sums each half edge's reach along the world axes: a unit half cube turned 45 degrees
        // about y reaches 1.414 in x.
        var e = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Min = s.Center - e;
        s.Max = s.Center + e;
    }
}
