using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Engine.Physics;

/// <summary>A capsule along a local axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>In local units, scaled by the larger of the two scale axes across the capsule.</summary>
    public float Radius = 0.5f;

    /// <summary>End to end in local units, scaled along <see cref="Direction"/>.</summary>
    public float Height = 2f;

    /// <summary>The local axis the capsule's length runs along.</summary>
    public CapsuleAxis Direction = CapsuleAxis.Y;

    Vector3 keptCenter;
    float keptRadius, keptHeight;
    CapsuleAxis keptDirection;

    private protected override bool SettingsUnchanged() =>
        keptCenter == Center && keptRadius == Radius && keptHeight == Height && keptDirection == Direction;

    private protected override void KeepSettings()
    {
        keptCenter = Center; keptRadius = Radius; keptHeight = Height; keptDirection = Direction;
    }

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
