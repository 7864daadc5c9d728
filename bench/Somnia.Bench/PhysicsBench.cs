using System.Diagnostics;
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;
using Somnia.Presentation;
using Somnia.World;

namespace Somnia.Bench;

/// <summary>
/// Physics alone: 500 colliders laid out like a climbing path (beams, coins, posts), 10 rigid
/// bodies walking, sliding and falling through them, and the casts the game makes each frame.
/// Then "Main" with the autopilot: the game's own casts and its headless frame, with casts looking
/// up the broad-phase grid against casts testing every collider.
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
        MainCasts();
    }

    /// <summary>The casts of "Main" in play, timed in the scene as it stands after a game-minute of autopilot.</summary>
    static void MainCasts()
    {
        using var rt = new HeadlessRuntime();
        rt.Audio = null;
        BenchGame.StartPlaying(rt);
        rt.LogLines.Reserve(rt.LogLines.Entries.Count + 40000);
        rt.Step(3600);
        var physics = rt.Physics;
        var walker = rt.FindFirst<PlayerController>()!.Transform;
        var camera = rt.FindWithTag("MainCamera")!.Transform;
        var fade = rt.FindFirst<FadeObstructionsManager>()!;
        var hits = new List<RaycastHit>(64);
        var targets = fade.ShouldBeVisibleObjects;
        Console.WriteLine($"Main, autopilot, after a game-minute: {physics.ColliderCount} colliders, {targets.Count} kept in sight by the fade, {physics.MovedCount} moved since the step");

        // One frame's worth, as the game makes them: the ground probe down from above the feet, and a
        // fade cast from the camera to each object kept in sight.
        void Ground() => physics.Raycast(walker.Position + new Vector3(0, 1f, 0), -Vector3.UnitY, out _, 2f);
        void Fade()
        {
            var from = camera.Position;
            for (int i = 0; i < targets.Count; i++)
            {
                var offset = targets[i].Transform.Position - from;
                physics.SphereCastAll(from, fade.RayRadius, offset, hits, offset.Length(), fade.LayerMask);
            }
        }
        float reach = targets.Count > 0 ? Vector3.Distance(camera.Position, targets[0].Transform.Position) : 0f;
        foreach (var (label, casts) in new (string, Action)[] { ("ground probe (ray, 2 long)", Ground), ($"fade casts ({targets.Count}, {reach:F0} long)", Fade) })
        {
            double grid = 0, brute = 0;
            foreach (var path in new[] { PhysicsWorld.CastPath.Auto, PhysicsWorld.CastPath.BruteForce, PhysicsWorld.CastPath.Auto, PhysicsWorld.CastPath.BruteForce })
            {
                physics.Casts = path;
                WarmUp(casts);
                var (us, _) = Measure.Frames(casts, 0, 200000);
                if (path == PhysicsWorld.CastPath.Auto) grid = us;
                else brute = us;
            }
            Console.WriteLine($"  {label}: grid {grid:F2} us, every collider {brute:F2} us: {brute / grid:F1}x as many per second");
        }

        // The whole headless frame, in alternating blocks so drift on a shared machine hits both alike.
        var gridFrames = new List<double>();
        var bruteFrames = new List<double>();
        for (int block = 0; block < 24; block++)
        {
            physics.Casts = block % 2 == 0 ? PhysicsWorld.CastPath.Auto : PhysicsWorld.CastPath.BruteForce;
            (block % 2 == 0 ? gridFrames : bruteFrames).Add(Measure.MedianFrames(() => rt.Step(), 60, 5, 120));
        }
        physics.Casts = PhysicsWorld.CastPath.Auto;
        gridFrames.Sort();
        bruteFrames.Sort();
        double g = gridFrames[gridFrames.Count / 2], b = bruteFrames[bruteFrames.Count / 2];
        Console.WriteLine($"  headless frame in play, median of 12 blocks each: grid casts {g:F1} us, every collider {b:F1} us: ratio {g / b:F2}");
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
