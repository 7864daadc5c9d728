using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Engine.Physics;

/// <summary>A capsule along a local axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>In local units, scaled by the larger of the two scale axes across the capsule.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            SettingsChanged();
        }
    }

    /// <summary>End to end in local units, scaled along <see cref="Direction"/>.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (height == value) return;
            height = value;
            SettingsChanged();
        }
    }

    /// <summary>The local axis the capsule's length runs along.</summary>
    public CapsuleAxis Direction
    {
        get => direction;
        set
        {
            if (direction == value) return;
            direction = value;
            SettingsChanged();
        }
    }

    float radius = 0.5f;
    float height = 2f;
    CapsuleAxis direction = CapsuleAxis.Y;

    private protected override void Build(Transform t, ref WorldShape s)
    {
        var scale = Vector3.Abs(t.LossyScale);
        float along, across;
        Vector3 axis;
        switch (Direction)
        {
            case CapsuleAxis.X: axis = Vector3.UnitX; along = scale.X; across = MathF.Max(scale.Y, scale.Z); break;
            case CapsuleAxis.Z: axis = Vector3.UnitZ; along = scale.Z; across = MathF.Max(scale.X, scale.Y); break;
            default: axis = Vector3.UnitY; along = scale.Y; across = MathF.Max(scale.X, scale.Z); break;
        }
        s.Kind = ShapeKind.Capsule;
        s.Center = Vector3.Transform(Center, t.LocalToWorld);
        s.Radius = MathF.Abs(Radius) * across;
        // A capsule shorter than its diameter is a sphere.
        float half = MathF.Max(MathF.Abs(Height) * along * 0.5f - s.Radius, 0f);
        var d = Vector3.Transform(axis, t.Rotation) * half;
        s.P0 = s.Center - d;
        s.P1 = s.Center + d;
        var e = new Vector3(s.Radius);
        s.Min = Vector3.Min(s.P0, s.P1) - e;
        s.Max = Vector3.Max(s.P0, s.P1) + e;
    }
}
