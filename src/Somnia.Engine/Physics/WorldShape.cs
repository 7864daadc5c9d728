using System.Numerics;

namespace Somnia.Engine.Physics;

/// <summary>A collider's shape in world space with its bounds, rebuilt only when its transform or settings change.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    /// <summary>Box or sphere centre; the capsule's midpoint.</summary>
    public Vector3 Center;

    /// <summary>Unit axes of a box.</summary>
    public Vector3 AxisX, AxisY, AxisZ;

    /// <summary>Half extents of a box along its axes.</summary>
    public Vector3 Half;

    /// <summary>Radius of a sphere or capsule.</summary>
    public float Radius;

    /// <summary>End points of a capsule's inner segment.</summary>
    public Vector3 P0, P1;

    public Vector3 Min, Max;

    /// <summary>Grows on every rebuild, so the broad phase knows when to move the collider.</summary>
    public int Revision;
}
