using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Platform.Ragdoll;

/// <summary>
/// Secondary motion: body parts lag behind the accelerations of the object they hang from and
/// spring back, so a walking body sways as it starts, stops and turns. Disabled, the parts return
/// to rest.
/// </summary>
public sealed class Inertia : Behaviour
{
    /// <summary>The swaying parts; each springs about the local position it had at start.</summary>
    public List<Transform> bodies = new();

    /// <summary>Spring stiffness (1/s²) and damping (1/s) of each part's sway.</summary>
    public float stiffness = 120f;
    public float damping = 14f;

    /// <summary>How much of the acceleration a part feels (1 = all of it).</summary>
    public float weight = 1f;

    /// <summary>Farthest a part strays from rest, in its parent's units.</summary>
    public float maxOffset = 0.25f;

    Vector3[] rest = Array.Empty<Vector3>();
    Vector3[] offsets = Array.Empty<Vector3>();
    Vector3[] speeds = Array.Empty<Vector3>();
    Vector3 lastPosition, lastVelocity;
    bool primed;

    protected override void Awake() => Track();

    /// <summary>Takes the rest pose of parts listed since the last look (a part's rest is where it was then).</summary>
    void Track()
    {
        int n = bodies.Count;
        if (rest.Length == n) return;
        int known = System.Math.Min(rest.Length, n);
        Array.Resize(ref rest, n);
        Array.Resize(ref offsets, n);
        Array.Resize(ref speeds, n);
        for (int i = known; i < n; i++) rest[i] = bodies[i].LocalPosition;
    }

    protected override void OnEnable() => primed = false;

    protected override void OnDisable()
    {
        Track();
        for (int i = 0; i < bodies.Count; i++)
        {
            offsets[i] = speeds[i] = Vector3.Zero;
            if (!bodies[i].SceneObject.IsDestroyed) bodies[i].LocalPosition = rest[i];
        }
    }

    protected override void LateUpdate()
    {
        float dt = DeltaTime;
        if (!(dt > 0f)) return;
        Track();
        var p = Transform.Position;
        var v = primed ? (p - lastPosition) / dt : Vector3.Zero;
        var a = primed ? (v - lastVelocity) / dt : Vector3.Zero;
        lastPosition = p;
        lastVelocity = v;
        primed = true;
        for (int i = 0; i < bodies.Count; i++)
        {
            var t = bodies[i];
            if (t.SceneObject.IsDestroyed) continue;
            var parent = t.Parent;
            // The part is pushed against the acceleration, in its parent's frame.
            var push = parent is null ? -a : parent.InverseTransformDirection(-a);
            var acc = push * weight - offsets[i] * stiffness - speeds[i] * damping;
            speeds[i] += acc * dt;
            offsets[i] += speeds[i] * dt;
            float len = offsets[i].Length();
            if (len > maxOffset) offsets[i] *= maxOffset / len;
            t.LocalPosition = rest[i] + offsets[i];
        }
    }

    protected override void OnCloned(Component original)
    {
        rest = offsets = speeds = Array.Empty<Vector3>();
        primed = false;
    }
}
