namespace Somnia.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force over the step: divided by mass, times the step.</summary>
    Force,
    /// <summary>A kick at once: divided by mass.</summary>
    Impulse,
    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>An acceleration over the step, whatever the mass.</summary>
    Acceleration,
}
