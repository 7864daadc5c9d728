namespace Somnia.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }
