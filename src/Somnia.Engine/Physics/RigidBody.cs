using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Engine.Physics;

/// <summary>A simply integrated body: gravity, velocity, angular velocity; no contact solver.</summary>
public sealed class RigidBody : Behaviour
{
    public bool IsKinematic;
    public bool UseGravity = true;
    public Vector3 Velocity;

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity;

    public float Mass = 1f;
    public float Drag;
    public float AngularDrag = 0.05f;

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
