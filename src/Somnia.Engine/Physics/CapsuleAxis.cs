namespace Somnia.Engine.Physics;

/// <summary>Axis of a capsule in local space.</summary>
public enum CapsuleAxis
{
    /// <summary>Along the local x axis.</summary>
    X = 0,
    /// <summary>Along the local y axis.</summary>
    Y = 1,
    /// <summary>Along the local z axis.</summary>
    Z = 2,
}
