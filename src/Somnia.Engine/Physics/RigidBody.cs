using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Engine.Physics;

/// <summary>A simply integrated body: gravity, velocity, angular velocity; no contact solver.</summary>
public sealed class RigidBody : Behaviour
{
    /// <summary>Moved only by code: the physics step leaves it where it is, but it still makes trigger contacts.</summary>
    public bool IsKinematic;

    /// <summary>Whether gravity pulls the body (non-kinematic bodies only).</summary>
    public bool UseGravity = true;

    /// <summary>World units per second, in world space.</summary>
    public Vector3 Velocity;

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity;

    /// <summary>Mass in kilograms; forces and impulses divide by it.</summary>
    public float Mass = 1f;

    /// <summary>Slows the velocity by the factor 1 / (1 + Drag dt) each step.</summary>
    public float Drag;

    /// <summary>Slows the angular velocity like <see cref="Drag"/>.</summary>
    public float AngularDrag = 0.05f;

    /// <summary>Changes the velocity at once; the next step moves the body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float dt = owner?.RuntimeOrNull?.DeltaTime ?? 0f;
        Velocity += mode switch
        {
            ForceMode.Impulse => force / MathF.Max(Mass, 1e-6f),
            ForceMode.VelocityChange => force,
            ForceMode.Acceleration => force * dt,
            _ => force / MathF.Max(Mass, 1e-6f) * dt,
        };
    }

    internal override void EngineEnable() => Runtime.Physics.Add(this);
    internal override void EngineDisable() => owner?.RuntimeOrNull?.Physics.Remove(this);
}
