using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Engine.Physics;

/// <summary>A sphere; the radius scales with the largest axis of the transform.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>In local units, scaled by the largest absolute axis of the transform's scale.</summary>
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

    float radius = 0.5f;

    private protected override void Build(Transform t, ref WorldShape s)
    {
        s.Kind = ShapeKind.Sphere;
        s.Center = Vector3.Transform(Center, t.LocalToWorld);
        s.Radius = MathF.Abs(Radius) * MaxAbs(t.LossyScale);
        var e = new Vector3(s.Radius);
        s.Min = s.Center - e;
        s.Max = s.Center + e;
    }
}
