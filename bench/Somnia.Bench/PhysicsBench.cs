using System.Diagnostics;
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;

namespace Somnia.Bench;

/// <summary>
/// Physics alone: 500 colliders laid out like a climbing path (beams, coins, posts), 10 rigid
/// bodies walking, sliding and falling through them, and the casts the game makes each frame.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    const int Colliders = 500;
    const int Bodies = 10;

    /// <summary>Counts trigger enters, so the figures show the contact path is busy.</summary>
    sealed class EnterCounter : Behaviour
    {
        public int enters;
        protected override void OnTriggerEnter(Collider other) => enters++;
    }

    public void Run()
    {
        Report("static path", movingColliders: 0);
        Report("20 beams turning each frame", movingColliders: 20);
        Queries();
    }

    static void Report(string label, int movingColliders)
    {
        using var rt = new HeadlessRuntime();
        var beams = BuildPath(rt);
        var bodies = BuildBodies(rt);
        int frame = 0;
        void Frame()
        {
            frame++;
            DriveBodies(bodies, frame);
            for (int i = 0; i < movingColliders; i++)
                beams[i * 7 % beams.Count].Transform.Rotate(new Vector3(0, 90f / 60f, 0));
            rt.Step();
        }
        WarmUp(Frame);
        int enters0 = Enters(bodies);
        const int frames = 6000;
        var (us, bytes) = Measure.Frames(Frame, 600, frames);
        double entersPerFrame = (Enters(bodies) - enters0) / (double)(frames + 600);
        Console.WriteLine($"{label}: {rt.Physics.ColliderCount} colliders, {rt.Physics.BodyCount} bodies, {entersPerFrame:F2} trigger enters per frame");
        Console.WriteLine($"  headless frame (physics is all there is): {us:F1} us, allocated: {bytes:F1} bytes/frame");
    }

    static int Enters(List<RigidBody> bodies)
    {
        int n = 0;
        for (int i = 0; i < bodies.Count; i++) n += bodies[i].SceneObject.GetComponent<EnterCounter>()!.enters;
        return n;
    }

    static void Queries()
    {
        using var rt = new HeadlessRuntime();
        BuildPath(rt);
        var bodies = BuildBodies(rt);
        for (int i = 0; i < 60; i++) { DriveBodies(bodies, i); rt.Step(); }
        var hits = new List<RaycastHit>(64);
        var cam = new Vector3(0, 30, -20);
        int n = 0;
        void Ground()
        {
            var p = new Vector3(n++ % 40 * 2.5f, 10.5f, 0);
            rt.Physics.Raycast(p, -Vector3.UnitY, out _, 2f);
        }
        void CameraProbe() => rt.Physics.SphereCast(cam, 0.25f, Vector3.Normalize(new Vector3(20, -20, 20)), out _);
        void FadeCast() => rt.Physics.SphereCastAll(cam, 0.25f, Vector3.Normalize(new Vector3(20, -20, 20)), hits, 40f);
        Time("ground probe (ray, 2 long)", Ground);
        Time("camera probe (sphere cast, unlimited)", CameraProbe);
        Time("fade cast (sphere cast all, 40 long)", FadeCast);
    }

    /// <summary>Runs long enough for tiered compilation to settle; otherwise the figures measure the JIT.</summary>
    static void WarmUp(Action work)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 1500) work();
    }

    static void Time(string label, Action query)
    {
        WarmUp(query);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        const int count = 50000;
        for (int i = 0; i < count; i++) query();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        Console.WriteLine($"  {label}: {sw.Elapsed.TotalMilliseconds * 1000.0 / count:F2} us, {bytes / (double)count:F2} bytes per call");
    }

    /// <summary>Beams climbing in a zig-zag, a coin trigger over every third, a post beside every tenth.</summary>
    static List<BoxCollider> BuildPath(HeadlessRuntime rt)
    {
        var beams = new List<BoxCollider>();
        int made = 0, i = 0;
        while (made < Colliders)
        {
            var at = new Vector3(i % 40 * 2.5f, i / 40 * 1.5f + 10f, i / 40 % 2 * 3f);
            var beam = rt.Create("beam" + i);
            beam.Transform.Position = at;
            beam.Transform.EulerAngles = new Vector3(0, i % 4 * 90f + 15f, 0);
            var box = beam.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.4f, 0.3f, 1f);
            beams.Add(box);
            made++;
            if (made < Colliders && i % 3 == 0)
            {
                var coin = rt.Create("coin" + i);
                coin.Transform.Position = at + new Vector3(0, 1f, 0);
                var c = coin.AddComponent<BoxCollider>();
                c.Size = new Vector3(0.5f, 0.5f, 0.1f);
                c.IsTrigger = true;
                made++;
            }
            if (made < Colliders && i % 10 == 0)
            {
                var post = rt.Create("post" + i);
                post.Transform.Position = at + new Vector3(0, 1f, 1.5f);
                var cap = post.AddComponent<CapsuleCollider>();
                cap.Height = 3f;
                cap.Radius = 0.2f;
                made++;
            }
            i++;
        }
        return beams;
    }

    static List<RigidBody> BuildBodies(HeadlessRuntime rt)
    {
        var list = new List<RigidBody>();
        for (int i = 0; i < Bodies; i++)
        {
            var o = rt.Create("body" + i);
            o.Transform.Position = new Vector3(i * 9f, 11f + i % 3 * 1.5f, 0);
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f, 1.8f, 0.5f);
            // Some carry a trigger, like the walker's forward detector, and so meet the beams too.
            box.IsTrigger = i % 4 < 2;
            o.AddComponent<EnterCounter>();
            var rb = o.AddComponent<RigidBody>();
            // Half slide back and forth over the beams and coins, half fall and start again.
            rb.UseGravity = i % 2 == 1;
            rb.Velocity = i % 2 == 0 ? new Vector3(3f, 0, 0) : Vector3.Zero;
            rb.AngularVelocity = new Vector3(0, 0.5f, 0);
            list.Add(rb);
        }
        return list;
    }

    static void DriveBodies(List<RigidBody> bodies, int frame)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.UseGravity && frame % 120 == 0) rb.Velocity = -rb.Velocity;
            if (rb.UseGravity && rb.Transform.Position.Y < -20f)
            {
                rb.Transform.Position = new Vector3(i * 9f, 40f, 0);
                rb.Velocity = Vector3.Zero;
            }
        }
    }
}
