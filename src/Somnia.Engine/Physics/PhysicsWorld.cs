using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Engine.Physics;

/// <summary>
/// Physics of one runtime: integrates rigid bodies, reports trigger enter and exit, and answers
/// ray and sphere casts. Casts skip triggers unless asked and skip a collider holding the origin.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>A layer mask that lets every layer through.</summary>
    public const int AllLayers = ~0;

    /// <summary>Side of a broad-phase cell in world units: a few beams or coins per cell.</summary>
    public const float CellSize = 4f;

    readonly Runtime runtime;
    readonly List<Collider> colliders = new(1024);
    readonly List<RigidBody> bodies = new(64);
    readonly BroadPhaseGrid grid = new(CellSize);
    readonly List<Collider> dynamic = new(64);
    readonly List<Collider> candidates = new(256);
    readonly List<ContactPair> pairs = new(64);
    readonly Dictionary<long, int> pairIndex = new(64);
    readonly List<ContactPair> enters = new(32);
    readonly List<ContactPair> exits = new(32);
    readonly List<BodyMove> moves = new(64);
    int nextId;
    int bodiesVersion;
    int stepStamp;

    /// <summary>Acceleration of bodies with <see cref="RigidBody.UseGravity"/>, in world units per second squared.</summary>
    public Vector3 Gravity = new(0, -9.81f, 0);

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>Enabled colliders on active objects.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Enabled rigid bodies on active objects.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Trigger contacts in progress.</summary>
    public int ContactCount => pairs.Count;

    internal void Add(Collider c)
    {
        if (IsRegistered(c)) return;
        c.ResetPhysicsState();
        c.worldIndex = colliders.Count;
        // A fresh id per registration: a re-enabled collider starts new contacts.
        c.id = ++nextId;
        colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (!IsRegistered(c)) return;
        int i = c.worldIndex, last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[i] = moved;
        moved.worldIndex = i;
        colliders.RemoveAt(last);
        c.worldIndex = -1;
        grid.Remove(c);
        // Disabled, deactivated or destroyed: its contacts end without an exit.
        for (int p = pairs.Count - 1; p >= 0; p--)
            if (ReferenceEquals(pairs[p].A, c) || ReferenceEquals(pairs[p].B, c)) RemovePairAt(p);
    }

    internal void Add(RigidBody b)
    {
        if (bodies.Contains(b)) return;
        bodies.Add(b);
        bodiesVersion++;
    }

    internal void Remove(RigidBody b)
    {
        if (bodies.Remove(b)) bodiesVersion++;
    }

    bool IsRegistered(Collider c) =>
        c.worldIndex >= 0 && c.worldIndex < colliders.Count && ReferenceEquals(colliders[c.worldIndex], c);

    // ---------------------------------------------------------------- the step

    /// <summary>Integrates bodies and raises trigger contacts (one physics step per frame).</summary>
    internal void Step(float dt)
    {
        Integrate(dt);
        FindContacts();
        Deliver(exits, false);
        Deliver(enters, true);
    }

    void Integrate(float dt)
    {
        if (!(dt > 0f)) return;
        moves.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic) continue;
            var v = b.Velocity;
            if (b.UseGravity) v += Gravity * dt;
            if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
            b.Velocity = v;
            var w = b.AngularVelocity;
            if (b.AngularDrag > 0f) w *= 1f / (1f + b.AngularDrag * dt);
            b.AngularVelocity = w;

            // A body at rest leaves its transform (and every cache keyed on it) untouched.
            float spin = w.Length();
            if (v == Vector3.Zero && spin == 0f) continue;
            var t = b.Transform;
            var rotation = t.Rotation;
            if (spin > 0f) rotation = Quaternion.CreateFromAxisAngle(w / spin, spin * dt) * rotation;
            int depth = 0;
            for (var p = t.Parent; p is not null; p = p.Parent) depth++;
            moves.Add(new BodyMove { Transform = t, Position = t.Position + v * dt, Rotation = rotation, Depth = depth });
        }

        // Bodies move in world space: a ragdoll limb under a falling pelvis must not inherit the
        // pelvis's step on top of its own, so every pose is worked out first and set from the root down.
        for (int i = 1; i < moves.Count; i++)
        {
            var m = moves[i];
            int j = i - 1;
            while (j >= 0 && moves[j].Depth > m.Depth) { moves[j + 1] = moves[j]; j--; }
            moves[j + 1] = m;
        }
        for (int i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            m.Transform.SetPositionAndRotation(m.Position, m.Rotation);
        }
        moves.Clear();
    }

    void FindContacts()
    {
        int stamp = ++stepStamp;
        dynamic.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            ref readonly var s = ref c.GetShape();
            if (c.gridState == 0 || c.gridRevision != s.Revision) grid.Update(c, s);
            // Only colliders with a rigid body look for contacts; the rest are only found.
            var body = c.FindBody(bodiesVersion);
            if (body is not null && body.IsActiveAndEnabled)
            {
                c.contactBody = body;
                c.dynamicStamp = stamp;
                dynamic.Add(c);
            }
            else c.contactBody = null;
        }

        for (int i = 0; i < dynamic.Count; i++)
        {
            var d = dynamic[i];
            ref readonly var sd = ref d.GetShape();
            candidates.Clear();
            if (!grid.Collect(sd.Min, sd.Max, candidates))
                for (int k = 0; k < colliders.Count; k++) candidates.Add(colliders[k]);
            for (int k = 0; k < candidates.Count; k++)
            {
                var c = candidates[k];
                if (ReferenceEquals(c, d) || !(d.IsTrigger || c.IsTrigger)) continue;
                if (c.dynamicStamp == stamp)
                {
                    // Both sides look: the lower id speaks for the pair. Parts of one body never touch.
                    if (c.id < d.id || ReferenceEquals(c.contactBody, d.contactBody)) continue;
                }
                ref readonly var sc = ref c.GetShape();
                if (sc.Min.X > sd.Max.X || sc.Max.X < sd.Min.X || sc.Min.Y > sd.Max.Y || sc.Max.Y < sd.Min.Y
                    || sc.Min.Z > sd.Max.Z || sc.Max.Z < sd.Min.Z)
                    continue;
                if (!Geometry.Overlap(sd, sc)) continue;
                Touch(d, c, stamp);
            }
        }
        candidates.Clear();

        for (int p = pairs.Count - 1; p >= 0; p--)
        {
            if (pairs[p].Stamp == stamp) continue;
            exits.Add(pairs[p]);
            RemovePairAt(p);
        }
    }

    void Touch(Collider a, Collider b, int stamp)
    {
        long key = PairKey(a, b);
        if (pairIndex.TryGetValue(key, out int index))
        {
            var p = pairs[index];
            p.Stamp = stamp;
            pairs[index] = p;
            return;
        }
        var pair = new ContactPair { A = a, B = b, BodyA = a.contactBody, BodyB = b.contactBody, Key = key, Stamp = stamp };
        pairIndex.Add(key, pairs.Count);
        pairs.Add(pair);
        enters.Add(pair);
    }

    static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    void RemovePairAt(int index)
    {
        int last = pairs.Count - 1;
        pairIndex.Remove(pairs[index].Key);
        if (index != last)
        {
            var moved = pairs[last];
            pairs[index] = moved;
            pairIndex[moved.Key] = index;
        }
        pairs.RemoveAt(last);
    }

    /// <summary>
    /// Calls the hooks on both sides (and on a rigid body's own object when it sits higher up).
    /// A hook may disable or destroy a side: the rest of that contact is then dropped.
    /// </summary>
    void Deliver(List<ContactPair> list, bool enter)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (!Notify(p.A.owner, p.B, p, enter)) continue;
            if (p.BodyA is { } ba && !ReferenceEquals(ba.owner, p.A.owner) && !Notify(ba.owner, p.B, p, enter)) continue;
            if (!Notify(p.B.owner, p.A, p, enter)) continue;
            if (p.BodyB is { } bb && !ReferenceEquals(bb.owner, p.B.owner)) Notify(bb.owner, p.A, p, enter);
        }
        list.Clear();
    }

    /// <summary>Tells <paramref name="on"/> about <paramref name="other"/>; false once the contact is gone.</summary>
    bool Notify(SceneObject? on, Collider other, in ContactPair p, bool enter)
    {
        // Still registered, and not re-registered (a new id) by an earlier hook.
        if (!IsRegistered(p.A) || !IsRegistered(p.B) || PairKey(p.A, p.B) != p.Key) return false;
        if (on is not null) runtime.RaiseTrigger(on, other, enter);
        return true;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// The nearest collider along the ray. <paramref name="direction"/> need not be unit length;
    /// <paramref name="layerMask"/> holds a bit per layer (1 &lt;&lt; layer).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false) =>
        CastNearest(origin, 0f, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>
    /// The nearest collider met by a sphere moved along the ray. A collider holding the start
    /// centre is skipped; one merely touching the start sphere is hit at distance 0, with the
    /// normal against the direction.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false) =>
        CastNearest(origin, MathF.Max(radius, 0f), direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every hit along the cast, nearest first, written into <paramref name="results"/> (cleared first).</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
    {
        results.Clear();
        radius = MathF.Max(radius, 0f);
        if (!Prepare(origin, ref direction, maxDistance)) return 0;
        var inverse = Inverse(direction);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (CastOne(c, origin, radius, direction, inverse, maxDistance, layerMask, hitTriggers, out var h)) results.Add(h);
        }
        // Insertion sort: few hits, no comparer to allocate, and equal distances keep their order.
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Distance > h.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = h;
        }
        return results.Count;
    }

    bool CastNearest(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (!Prepare(origin, ref direction, maxDistance)) return false;
        bool found = false;
        float best = maxDistance;
        var inverse = Inverse(direction);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!CastOne(c, origin, radius, direction, inverse, best, layerMask, hitTriggers, out var h)) continue;
            if (found && h.Distance >= best) continue;
            hit = h;
            best = h.Distance;
            found = true;
        }
        return found;
    }

    static bool Prepare(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        direction /= len;
        return true;
    }

    /// <summary>Per-axis 1 / direction; a huge finite stand-in along axes the ray does not move on keeps 0 * inf out.</summary>
    static Vector3 Inverse(Vector3 d) => new(
        MathF.Abs(d.X) > 1e-20f ? 1f / d.X : 1e30f,
        MathF.Abs(d.Y) > 1e-20f ? 1f / d.Y : 1e30f,
        MathF.Abs(d.Z) > 1e-20f ? 1f / d.Z : 1e30f);

    static bool CastOne(Collider c, Vector3 o, float r, Vector3 d, Vector3 inverse, float maxT, int layerMask, bool hitTriggers,
        out RaycastHit hit)
    {
        hit = default;
        if (!hitTriggers && c.IsTrigger) return false;
        ref readonly var s = ref c.GetShape();
        // Bounds first: most colliders are far from any given ray.
        float t0 = 0f, t1 = maxT;
        if (!Slab(o.X, inverse.X, s.Min.X - r, s.Max.X + r, ref t0, ref t1)
            || !Slab(o.Y, inverse.Y, s.Min.Y - r, s.Max.Y + r, ref t0, ref t1)
            || !Slab(o.Z, inverse.Z, s.Min.Z - r, s.Max.Z + r, ref t0, ref t1))
            return false;
        if ((layerMask & (1 << c.owner!.Layer)) == 0) return false;

        if (Geometry.Contains(s, o)) return false;
        if (r > 0f && Geometry.DistanceSq(s, o) <= r * r)
        {
            hit = new RaycastHit { Collider = c, Point = Geometry.ClosestPoint(s, o), Normal = -d, Distance = 0f };
            return true;
        }
        if (!Geometry.Sweep(s, o, d, r, maxT, out float t, out var n)) return false;
        hit = new RaycastHit { Collider = c, Point = o + d * t - n * r, Normal = n, Distance = t };
        return true;
    }

    static bool Slab(float o, float inverse, float min, float max, ref float t0, ref float t1)
    {
        float a = (min - o) * inverse, b = (max - o) * inverse;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
