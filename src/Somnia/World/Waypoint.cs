using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;

namespace Somnia.World;

/// <summary>
/// Glides from waypoint to waypoint: it speeds up along its own forward axis while turning towards
/// the current target, and when it runs into a trigger volume (the waypoints carry them) it slows
/// by <see cref="inertia"/> each frame, stands still for <see cref="stopTime"/> seconds and sets off
/// for the next one.
/// </summary>
public sealed class Waypoint : Behaviour
{
    public float accel = 0.8f;
    public float inertia = 0.9f;
    public float speedLimit = 10f;
    public float minSpeed = 1f;
    public float stopTime = 1f;
    float currentSpeed;
    float functionState;
    bool accelState;
    bool slowState;
    Transform? waypoint;
    public float rotationDamping = 6f;
    public bool smoothRotation = true;
    public Transform[] waypoints = Array.Empty<Transform>();
    int WPindexPointer;

    // Each slowing frame that ends at a standstill waits out stopTime and then sets the mover off
    // again; every such wait ends on its own. They are kept here instead of one routine per frame,
    // so a mover at rest allocates nothing.
    Release[] releases = new Release[64];
    int releaseHead, releaseCount;

    struct Release
    {
        public double At;
        public long Frame;
    }

    public float CurrentSpeed => currentSpeed;

    /// <summary>0 accelerating, 1 slowing (or standing).</summary>
    public float FunctionState => functionState;

    public int WaypointIndex => WPindexPointer;

    public Transform? Target => waypoint;

    protected override void Start()
    {
        functionState = 0f;
    }

    protected override void OnDisable()
    {
        // Its waits end with it, as routines do.
        releaseHead = releaseCount = 0;
    }

    protected override void Update()
    {
        // The object, its transform and the clock are looked up once a frame, not in every step.
        var rt = Runtime;
        var t = Transform;
        if (functionState == 0f) Accell(rt, t);
        if (functionState == 1f) Slow(rt, t);
        if (WPindexPointer >= 0 && WPindexPointer < waypoints.Length) waypoint = waypoints[WPindexPointer];
    }

    protected override void LateUpdate()
    {
        if (releaseCount == 0) return;
        var rt = Runtime;
        var now = rt.Time;
        long frame = rt.FrameCount;
        while (releaseCount > 0)
        {
            ref var r = ref releases[releaseHead];
            if (r.Frame >= frame || now < r.At - 1e-9) break;
            functionState = 0f;
            releaseHead = (releaseHead + 1) % releases.Length;
            releaseCount--;
        }
    }

    void Accell(Runtime rt, Transform t)
    {
        if (!accelState)
        {
            accelState = true;
            slowState = false;
        }
        float dt = rt.DeltaTime;
        var parent = t.Parent;
        var position = t.Position;
        if (waypoint is not null && !waypoint.SceneObject.IsDestroyed && smoothRotation)
        {
            var look = Mathx.LookRotation(waypoint.Position - position);
            var turned = Mathx.Slerp(t.Rotation, look, dt * rotationDamping);
            // What setting the world rotation would keep, before the local setter normalises it the same way.
            t.LocalRotation = parent is null ? turned : Quaternion.Inverse(parent.Rotation) * turned;
        }
        // A per-frame increment, not scaled by the frame time.
        currentSpeed += accel * accel;
        Forward(t, parent, position, dt * currentSpeed);
        if (currentSpeed >= speedLimit) currentSpeed = speedLimit;
    }

    void Slow(Runtime rt, Transform t)
    {
        if (!slowState)
        {
            slowState = true;
            accelState = false;
        }
        currentSpeed *= inertia;
        float distance = rt.DeltaTime * currentSpeed;
        if (distance != 0f) Forward(t, t.Parent, t.Position, distance);
        if (currentSpeed <= minSpeed)
        {
            currentSpeed = 0f;
            WaitThenGo();
        }
    }

    // Along its own z axis, from the world position it had before turning (a turn leaves it where it
    // is), written back once as a local position. Standing still, it leaves its transform alone, and
    // its sensor with it.
    static void Forward(Transform t, Transform? parent, Vector3 position, float distance)
    {
        if (distance == 0f) return;
        var moved = position + Vector3.Transform(new Vector3(0f, 0f, distance), t.Rotation);
        t.LocalPosition = parent is null ? moved : parent.InverseTransformPoint(moved);
    }

    void WaitThenGo()
    {
        if (releaseCount == releases.Length)
        {
            var grown = new Release[releases.Length * 2];
            for (int i = 0; i < releaseCount; i++) grown[i] = releases[(releaseHead + i) % releases.Length];
            releases = grown;
            releaseHead = 0;
        }
        var rt = Runtime;
        releases[(releaseHead + releaseCount) % releases.Length] = new Release { At = rt.Time + stopTime, Frame = rt.FrameCount };
        releaseCount++;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        functionState = 1f;
        WPindexPointer = waypoints.Length == 0 ? 0 : (WPindexPointer + 1) % waypoints.Length;
    }

    protected override void OnCloned(Component original)
    {
        releases = new Release[64];
        releaseHead = releaseCount = 0;
    }
}
