using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;

namespace Somnia.World;

/// <summary>
/// Glides props from point to point of their own routes, the way a <see cref="Waypoint"/> mover
/// goes: it speeds up along its forward axis while turning towards the next point, slows by
/// <see cref="Glider.inertia"/> each frame once within <see cref="Glider.reach"/> of it, stands for
/// <see cref="Glider.stopTime"/> seconds and sets off for the one after. Arrival is a distance, not
/// a trigger contact: props that only ever meet their own points need no colliders, no bodies and
/// no physics step. Points and placements are local to the props' parent, and one call a frame
/// moves them all.
/// </summary>
public sealed class RouteGlide : Behaviour
{
    /// <summary>One prop on its route, with the mover's settings.</summary>
    public sealed class Glider
    {
        /// <summary>The prop it moves; given when it is added.</summary>
        public Transform Prop { get; internal set; } = null!;
        /// <summary>The route, in the prop's parent's space; after the last point comes the first.</summary>
        public required Vector3[] points;
        public float accel = 0.8f;
        public float inertia = 0.9f;
        public float speedLimit = 10f;
        public float minSpeed = 1f;
        public float stopTime = 1f;
        public float rotationDamping = 6f;
        /// <summary>How near a point counts as there.</summary>
        public float reach = 0.5f;

        internal int target;
        internal Phase phase;
        internal float speed;
        internal double standsUntil;

        /// <summary>Index of the point it heads for (or, slowing and standing, the one after).</summary>
        public int Target => target;

        public float Speed => speed;

        public Phase State => phase;

        internal object MemberwiseCopy() => MemberwiseClone();
    }

    public enum Phase { Accelerating, Slowing, Standing }

    readonly List<Glider> gliders = new(2);
    // The props again, beside their gliders: a clone gets this list pointed at its own props.
    readonly List<Transform> props = new(2);

    public IReadOnlyList<Glider> Gliders => gliders;

    /// <summary>Sets <paramref name="prop"/> gliding; it starts at rest where it stands, heading for the first point.</summary>
    public Glider Add(Transform prop, Glider g)
    {
        ArgumentNullException.ThrowIfNull(prop);
        if (g.points.Length == 0) throw new ArgumentException("A route needs a point.", nameof(g));
        g.Prop = prop;
        gliders.Add(g);
        props.Add(prop);
        return g;
    }

    // A copy glides its own props, each from where the original's stood in its route.
    protected override void OnCloned(Component original)
    {
        for (int i = 0; i < gliders.Count; i++)
        {
            var g = (Glider)gliders[i].MemberwiseCopy();
            g.Prop = props[i];
            gliders[i] = g;
        }
    }

    protected override void Update()
    {
        var rt = Runtime;
        float dt = rt.DeltaTime;
        // A frame without time (the game paused) leaves every glider as it is, speed and all.
        if (!(dt > 0f)) return;
        double now = rt.Time;
        for (int i = 0; i < gliders.Count; i++)
        {
            var g = gliders[i];
            var t = g.Prop;
            var o = t.SceneObject;
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            switch (g.phase)
            {
                case Phase.Accelerating:
                    Accelerate(g, t, dt);
                    break;
                case Phase.Slowing:
                    g.speed *= g.inertia;
                    if (dt * g.speed != 0f) t.LocalPosition += Vector3.Transform(new Vector3(0f, 0f, dt * g.speed), t.LocalRotation);
                    if (g.speed <= g.minSpeed)
                    {
                        g.speed = 0f;
                        g.phase = Phase.Standing;
                        g.standsUntil = now + g.stopTime;
                    }
                    break;
                case Phase.Standing:
                    if (now >= g.standsUntil - 1e-9) g.phase = Phase.Accelerating;
                    break;
            }
        }
    }

    static void Accelerate(Glider g, Transform t, float dt)
    {
        var position = t.LocalPosition;
        var point = g.points[g.target];
        t.LocalRotation = Mathx.Slerp(t.LocalRotation, Mathx.LookRotation(point - position), dt * g.rotationDamping);
        // A per-frame increment, not scaled by the frame time, as the mover's.
        g.speed += g.accel * g.accel;
        position += Vector3.Transform(new Vector3(0f, 0f, dt * g.speed), t.LocalRotation);
        if (g.speed >= g.speedLimit) g.speed = g.speedLimit;
        t.LocalPosition = position;
        if (Vector3.DistanceSquared(position, point) <= g.reach * g.reach)
        {
            g.phase = Phase.Slowing;
            g.target = (g.target + 1) % g.points.Length;
        }
    }
}
