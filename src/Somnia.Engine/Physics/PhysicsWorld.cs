using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Engine.Physics;

/// <summary>
/// Physics of one runtime: integrates rigid bodies, reports trigger enter and exit, and answers
/// ray and sphere casts. Casts skip triggers unless asked and skip a collider holding the origin.
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    readonly Runtime runtime;
    readonly List<Collider> colliders = new(1024);
    readonly List<RigidBody> bodies = new(64);

    public Vector3 Gravity = new(0, -9.81f, 0);

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    public int ColliderCount => colliders.Count;

    internal void Add(Collider c) { if (!colliders.Contains(c)) colliders.Add(c); }
    internal void Remove(Collider c) => colliders.Remove(c);
    internal void Add(RigidBody b) { if (!bodies.Contains(b)) bodies.Add(b); }
    internal void Remove(RigidBody b) => bodies.Remove(b);

    /// <summary>Integrates bodies and raises trigger contacts (one physics step per frame).</summary>
    internal void Step(float dt)
    {
        // filled in by the physics implementation
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        return false;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        return false;
    }

    /// <summary>Every hit along the cast, nearest first, written into <paramref name="results"/> (cleared first).</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
    {
        results.Clear();
        return 0;
    }
}
