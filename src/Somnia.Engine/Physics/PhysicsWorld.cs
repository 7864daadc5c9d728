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
    readonly List<Collider> castCandidates = new(256);
    readonly List<ContactPair> pairs = new(64);
    readonly Dictionary<long, int> pairIndex = new(64);
    readonly List<ContactPair> enters = new(32);
    readonly List<ContactPair> exits = new(32);
    readonly List<BodyMove> moves = new(64);
    // Colliders whose placement or settings changed since the grid was last brought up to date (and
    // the newly registered ones). Casts look at them directly; the step puts them in their cells.
    readonly List<Collider> moved = new(1024);
    int nextId;
    int bodiesVersion;

    /// <summary>Grows whenever some transform of the runtime changes its parent.</summary>
    internal int HierarchyVersion;
    // Which colliders carry a body (see FindDynamic), and the state of the world it was found in.
    bool dynamicStale = true;
    int dynamicBodiesVersion = -1, dynamicHierarchyVersion = -1;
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
        c.world = this;
        dynamicStale = true;
        var t = c.SceneObject.RawTransform;
        c.linkedTransform = t;
        c.nextOnTransform = t.colliders;
        t.colliders = c;
        MarkMoved(c);
    }

    /// <summary>The collider's transform or settings changed: the grid's entry for it may be stale.</summary>
    internal void MarkMoved(Collider c)
    {
        if (c.moved) return;
        c.moved = true;
        moved.Add(c);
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
        c.world = null;
        c.contactBody = null;
        dynamicStale = true;
        Unlink(c);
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

    static void Unlink(Collider c)
    {
        var t = c.linkedTransform;
        c.linkedTransform = null;
        if (t is null) return;
        if (ReferenceEquals(t.colliders, c)) t.colliders = c.nextOnTransform;
        else
            for (var p = t.colliders; p is not null; p = p.nextOnTransform)
                if (ReferenceEquals(p.nextOnTransform, c)) { p.nextOnTransform = c.nextOnTransform; break; }
        c.nextOnTransform = null;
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
        FlushMoved();
        if (dynamicStale || dynamicBodiesVersion != bodiesVersion) FindDynamic();
        for (int i = 0; i < dynamic.Count; i++) dynamic[i].dynamicStamp = stamp;

        for (int i = 0; i < dynamic.Count; i++)
        {
            var d = dynamic[i];
            ref readonly var sd = ref d.GetShape();
            candidates.Clear();
            if (!grid.CollectAround(d, sd, candidates))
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
                // Every collider that moved was brought up to date above: the shape it holds is current.
                ref readonly var sc = ref c.BuiltShape;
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

    /// <summary>
    /// Puts the colliders that moved (or joined) since the last time into their cells: only they can
    /// have a new shape, or a new body above them; the rest keep their cells and their part. The
    /// step does it, and so does the first cast after a move, so casts never look at them one by one.
    /// </summary>
    void FlushMoved()
    {
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            c.moved = false;
            if (!IsRegistered(c)) continue;
            ref readonly var s = ref c.GetShape();
            if (c.gridState == 0 || c.gridRevision != s.Revision) grid.Update(c, s);
            // Only a change of parents can put a collider under another body; bodies that came or
            // went make the list again anyway.
            if (!dynamicStale && HierarchyVersion != dynamicHierarchyVersion && !ReferenceEquals(ActiveBody(c), c.contactBody))
                dynamicStale = true;
        }
        moved.Clear();
    }

    // Only colliders with a rigid body look for contacts; the rest are only found. The list keeps
    // the colliders' order, and is made again only when bodies or colliders came or went, or a
    // moved collider came under another body.
    void FindDynamic()
    {
        dynamic.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.contactBody = ActiveBody(c);
            if (c.contactBody is not null) dynamic.Add(c);
        }
        dynamicStale = false;
        dynamicBodiesVersion = bodiesVersion;
        dynamicHierarchyVersion = HierarchyVersion;
    }

    RigidBody? ActiveBody(Collider c)
    {
        var body = c.FindBody(bodiesVersion, HierarchyVersion);
        return body is not null && body.IsActiveAndEnabled ? body : null;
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

    /// <summary>How casts find the colliders they test.</summary>
    internal enum CastPath
    {
        /// <summary>The cells along the cast, unless testing every collider is cheaper.</summary>
        Auto,
        /// <summary>The cells along the cast whenever they can answer (checks of the walk).</summary>
        Grid,
        /// <summary>Every collider, in registration order: the answer the cell walk must give.</summary>
        BruteForce,
    }

    internal CastPath Casts = CastPath.Auto;

    /// <summary>Colliders moved (or changed) since the grid was last brought up to date.</summary>
    internal int MovedCount => moved.Count;

    /// <summary>Casts answered from the cells rather than from every collider.</summary>
    internal int GridCasts;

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
        if (!Prepare(origin, ref direction, maxDistance)) return 0;
        var q = new Cast(origin, MathF.Max(radius, 0f), direction, maxDistance, layerMask, hitTriggers);
        var list = Gather(q, nearest: false) ? castCandidates : colliders;
        for (int i = 0; i < list.Count; i++)
            if (CastOne(list[i], q, maxDistance, out var h)) results.Add(h);
        castCandidates.Clear();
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
        var q = new Cast(origin, radius, direction, maxDistance, layerMask, hitTriggers);
        var list = Gather(q, nearest: true) ? castCandidates : colliders;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < list.Count; i++)
        {
            if (!CastOne(list[i], q, best, out var h)) continue;
            // Ties go to the collider registered first.
            if (found && h.Distance >= best) continue;
            hit = h;
            best = h.Distance;
            found = true;
        }
        castCandidates.Clear();
        return found;
    }

    static bool Prepare(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance >= 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        direction /= len;
        return true;
    }

    /// <summary>One cast: origin, unit direction and its per-axis inverse, radius (0 for a ray), length and filters.</summary>
    readonly struct Cast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        public readonly Vector3 Origin = origin;
        public readonly Vector3 Direction = direction;
        // A huge finite stand-in along axes the ray does not move on keeps 0 * inf out.
        public readonly Vector3 Inverse = new(
            MathF.Abs(direction.X) > 1e-20f ? 1f / direction.X : 1e30f,
            MathF.Abs(direction.Y) > 1e-20f ? 1f / direction.Y : 1e30f,
            MathF.Abs(direction.Z) > 1e-20f ? 1f / direction.Z : 1e30f);
        public readonly float Radius = radius;
        public readonly float MaxDistance = maxDistance;
        public readonly int LayerMask = layerMask;
        public readonly bool HitTriggers = hitTriggers;
    }

    /// <summary>The filters and the bounds test: false when the collider cannot be hit within <paramref name="maxT"/>.</summary>
    static bool MayHit(Collider c, in Cast q, float maxT)
    {
        if (!q.HitTriggers && c.IsTrigger) return false;
        ref readonly var s = ref c.GetShape();
        // Bounds first: most colliders are far from any given ray.
        float t0 = 0f, t1 = maxT, r = q.Radius;
        if (!Slab(q.Origin.X, q.Inverse.X, s.Min.X - r, s.Max.X + r, ref t0, ref t1)
            || !Slab(q.Origin.Y, q.Inverse.Y, s.Min.Y - r, s.Max.Y + r, ref t0, ref t1)
            || !Slab(q.Origin.Z, q.Inverse.Z, s.Min.Z - r, s.Max.Z + r, ref t0, ref t1))
            return false;
        return (q.LayerMask & (1 << c.owner!.Layer)) != 0;
    }

    static bool CastOne(Collider c, in Cast q, float maxT, out RaycastHit hit)
    {
        hit = default;
        if (!MayHit(c, q, maxT)) return false;
        ref readonly var s = ref c.GetShape();
        Vector3 o = q.Origin, d = q.Direction;
        float r = q.Radius;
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

    // ---------------------------------------------------------------- candidates of a cast

    // A cast walks its length in steps of one cell, looking at the cells each step's box (widened by
    // the radius and a little slack for rounding) covers.
    const float StepLength = CellSize;

    // Up to this length a cast looks at its cells in one go; longer nearest-hit casts stop once a
    // hit is certain.
    const float ShortCast = 2f * StepLength;

    // Casts longer than this (unlimited ones too) first skip the empty sky outside the occupied cells.
    // Shorter ones walk on: working out those bounds again after cells emptied costs a look at each cell.
    const float ClipLength = 32f * StepLength;

    // More candidates than this: the cast runs through a crowd, and testing every collider in order
    // costs less than sorting them.
    const int MaxSortedCandidates = 64;

    // Slack per unit of coordinate size: far above float rounding, far below a cell.
    const float Slack = 1e-5f;

    // A cell costs about as much to look up as this many colliders cost to test against the cast.
    const int CollidersPerCell = 4;

    const int MaxSteps = 4096;

    /// <summary>
    /// Gathers, in registration order, every collider the cast could hit: the large ones and those in
    /// the cells along the cast, the cells brought up to date first. Colliders
    /// left out cannot be hit, so testing the gathered ones in order answers exactly as testing all.
    /// False when the walk would cost more than testing every collider, or the cast leaves the grid.
    /// </summary>
    bool Gather(in Cast q, bool nearest)
    {
        castCandidates.Clear();
        if (Casts == CastPath.BruteForce) return false;
        FlushMoved();
        int stamp = grid.NextStamp();
        var large = grid.Large;
        for (int i = 0; i < large.Count; i++) Offer(large[i], stamp, q);
        if (!WalkCells(q, nearest, stamp) || (castCandidates.Count > MaxSortedCandidates && Casts == CastPath.Auto))
        {
            castCandidates.Clear();
            return false;
        }
        // Registration order, so ties and the shrinking cast length fall as they would over every collider.
        for (int i = 1; i < castCandidates.Count; i++)
        {
            var c = castCandidates[i];
            int j = i - 1;
            while (j >= 0 && castCandidates[j].worldIndex > c.worldIndex)
            {
                castCandidates[j + 1] = castCandidates[j];
                j--;
            }
            castCandidates[j + 1] = c;
        }
        GridCasts++;
        return true;
    }

    void Offer(Collider c, int stamp, in Cast q)
    {
        if (c.candidateStamp == stamp) return;
        c.candidateStamp = stamp;
        // Trigger, layer and bounds out for the whole length: such a collider never hits, whatever came before it.
        if (MayHit(c, q, q.MaxDistance)) castCandidates.Add(c);
    }

    bool WalkCells(in Cast q, bool nearest, int stamp)
    {
        float t0 = 0f, t1 = q.MaxDistance;
        if (!(t1 <= ClipLength))
        {
            if (!grid.OccupiedBounds(out var min, out var max)) return true;
            float grow = q.Radius + Slack * (1f + MaxAbs(q.Origin) + MathF.Max(MaxAbs(min), MaxAbs(max)));
            if (!Slab(q.Origin.X, q.Inverse.X, min.X - grow, max.X + grow, ref t0, ref t1)
                || !Slab(q.Origin.Y, q.Inverse.Y, min.Y - grow, max.Y + grow, ref t0, ref t1)
                || !Slab(q.Origin.Z, q.Inverse.Z, min.Z - grow, max.Z + grow, ref t0, ref t1))
                return true;
        }
        float span = t1 - t0;
        if (!(span <= MaxSteps * StepLength)) return false;
        int steps = System.Math.Max(1, (int)MathF.Ceiling(span / StepLength));
        float pad = q.Radius + Slack * (1f + MaxAbs(q.Origin) + MaxAbs(q.Origin + q.Direction * t1));
        var widen = new Vector3(pad);
        long budget = Casts == CastPath.Grid ? long.MaxValue : colliders.Count / CollidersPerCell;
        long looked = 0;
        bool stopEarly = nearest && span > ShortCast;
        float nearestHit = float.PositiveInfinity;
        int tested = 0;
        // The cells of the step before (empty to begin with): a straight cast never comes back to older ones.
        int px0 = 0, py0 = 0, pz0 = 0, px1 = -1, py1 = -1, pz1 = -1;
        for (int k = 0; k < steps; k++)
        {
            float a = t0 + k * StepLength;
            float b = k == steps - 1 ? t1 : MathF.Min(a + StepLength, t1);
            var pa = q.Origin + q.Direction * a;
            var pb = q.Origin + q.Direction * b;
            if (!grid.CellRange(Vector3.Min(pa, pb) - widen, Vector3.Max(pa, pb) + widen,
                    out int x0, out int y0, out int z0, out int x1, out int y1, out int z1))
                return false;
            looked += (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (looked > budget) return false;
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (x >= px0 && x <= px1 && y >= py0 && y <= py1 && z >= pz0 && z <= pz1) continue;
                        var items = grid.CellItems(x, y, z);
                        for (int i = 0; i < items.Length; i++) Offer(items[i], stamp, q);
                    }
            px0 = x0; py0 = y0; pz0 = z0; px1 = x1; py1 = y1; pz1 = z1;
            if (!stopEarly) continue;
            // Everything that reaches into [t0, b] is gathered: past a hit nearer than b nothing can come first.
            for (; tested < castCandidates.Count; tested++)
                if (CastOne(castCandidates[tested], q, q.MaxDistance, out var h) && h.Distance < nearestHit) nearestHit = h.Distance;
            if (b >= nearestHit + pad) break;
        }
        return true;
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
