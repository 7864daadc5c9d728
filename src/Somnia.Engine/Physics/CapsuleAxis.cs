namespace Somnia.Engine.Physics;

/// <summary>Axis of a capsule in local space.</summary>
public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }
