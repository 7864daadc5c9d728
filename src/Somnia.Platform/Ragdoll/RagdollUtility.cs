using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;

namespace Somnia.Platform.Ragdoll;

/// <summary>
/// Turns an animated body into a ragdoll and back. Enabled, the bodies' rigid bodies leave
/// kinematic mode and fall under gravity with the speed the body had; disabled, they stop and
/// every body part returns to the pose it had when the ragdoll took over.
/// </summary>
public sealed class RagdollUtility : Behaviour
{
    /// <summary>The falling bodies; when empty, every rigid body on this object's descendants.</summary>
    public List<RigidBody> bodies = new();

    /// <summary>
    /// Keep the animation posing the limbs on top of the falling body. Off, the animation stops
    /// and the body tumbles limply.
    /// </summary>
    public bool applyIkOnRagdoll = true;

    /// <summary>The animation switched off while a limp ragdoll falls.</summary>
    public Behaviour? animator;

    /// <summary>Greatest tumble of a limp ragdoll, in radians per second about each axis.</summary>
    public float limpTumble = 2.5f;

    readonly List<Transform> parts = new();
    readonly List<Vector3> restPositions = new();
    readonly List<Quaternion> restRotations = new();
    Vector3[] lastPositions = Array.Empty<Vector3>();
    Vector3[] velocities = Array.Empty<Vector3>();
    bool pausedAnimator;

    /// <summary>True between <see cref="EnableRagdoll"/> and <see cref="DisableRagdoll"/>.</summary>
    public bool IsRagdoll { get; private set; }

    protected override void Awake()
    {
        if (bodies.Count == 0) SceneObject.GetComponentsInChildren(bodies, includeInactive: true);
        lastPositions = new Vector3[bodies.Count];
        velocities = new Vector3[bodies.Count];
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].IsKinematic = true;
            lastPositions[i] = bodies[i].Transform.Position;
        }
    }

    protected override void LateUpdate()
    {
        // The animated body's speed, so the ragdoll falls on with the motion it had.
        if (IsRagdoll) return;
        float dt = DeltaTime;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!Alive(bodies[i])) continue;
            var p = bodies[i].Transform.Position;
            if (dt > 0f) velocities[i] = (p - lastPositions[i]) / dt;
            lastPositions[i] = p;
        }
    }

    /// <summary>Lets the bodies fall; a second call while falling changes nothing.</summary>
    public void EnableRagdoll()
    {
        if (IsRagdoll) return;
        IsRagdoll = true;
        RecordPose();
        pausedAnimator = false;
        if (!applyIkOnRagdoll && Alive(animator) && animator.Enabled)
        {
            animator.Enabled = false;
            pausedAnimator = true;
        }
        var random = Runtime.Random;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!Alive(b)) continue;
            b.IsKinematic = false;
            b.UseGravity = true;
            b.Velocity = velocities[i];
            b.AngularVelocity = applyIkOnRagdoll
                ? Vector3.Zero
                : new Vector3(random.Range(-limpTumble, limpTumble), random.Range(-limpTumble, limpTumble), random.Range(-limpTumble, limpTumble));
        }
    }

    /// <summary>Stops the fall and puts every part back in the pose it had when the ragdoll took over.</summary>
    public void DisableRagdoll()
    {
        if (!IsRagdoll) return;
        IsRagdoll = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!Alive(b)) continue;
            b.IsKinematic = true;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].SceneObject.IsDestroyed) continue;
            parts[i].LocalPosition = restPositions[i];
            parts[i].LocalRotation = restRotations[i];
        }
        for (int i = 0; i < bodies.Count; i++)
            if (Alive(bodies[i])) lastPositions[i] = bodies[i].Transform.Position;
        if (pausedAnimator && Alive(animator)) animator.Enabled = true;
        pausedAnimator = false;
    }

    void RecordPose()
    {
        parts.Clear();
        restPositions.Clear();
        restRotations.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!Alive(bodies[i])) continue;
            Collect(bodies[i].Transform);
        }
    }

    void Collect(Transform t)
    {
        parts.Add(t);
        restPositions.Add(t.LocalPosition);
        restRotations.Add(t.LocalRotation);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    protected override void OnCloned(Component original)
    {
        lastPositions = Array.Empty<Vector3>();
        velocities = Array.Empty<Vector3>();
        IsRagdoll = false;
    }
}
