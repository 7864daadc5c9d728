using System.Numerics;

namespace Somnia.Engine.Physics;

/// <summary>Where a ray or sphere cast met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit.</summary>
    public Collider Collider;

    /// <summary>The contact on the collider's surface.</summary>
    public Vector3 Point;

    /// <summary>The surface normal there, pointing back towards the cast.</summary>
    public Vector3 Normal;

    /// <summary>How far the ray, or the sphere's centre, travelled.</summary>
    public float Distance;

    /// <summary>The transform of the collider hit.</summary>
    public readonly Core.Transform Transform => Collider.Transform;
}
