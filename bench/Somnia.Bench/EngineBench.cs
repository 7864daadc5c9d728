/*
 * Fills one headless runtime with spinning objects, colliders and gravity-free bodies, then times
 * bare steps of it and prints the mean beside the goals. Each spinner works twice a frame, in
 * Update and in an endless routine, so the figure covers both ways of running behaviour code.
 */
using System.Collections;
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;

namespace Somnia.Bench;

/// <summary>A synthetic scene: 2,000 objects each with a behaviour and a routine, 500 colliders, 10 rigid bodies.</summary>
public sealed class EngineBench : IBenchmark
{
    public string Name => "engine";

    sealed class Spinner : Behaviour
    {
        public float speed = 30f;
        protected override void Start() => StartRoutine(Bob());
        protected override void Update() => Transform.Rotate(Vector3.UnitY, speed * DeltaTime);

        IEnumerator Bob()
        {
            while (true)
            {
                Transform.LocalPosition += new Vector3(0, 0.001f, 0);
                yield return null;
            }
        }
    }

    public void Run()
    {
        using var rt = new HeadlessRuntime();
        for (int i = 0; i < 2000; i++)
        {
            var o = rt.Create("obj" + i);
            // Fifty to a row, 3 apart: object 120 is column 20 of row 2 and stands at (60, 0, 6).
            o.Transform.Position = new Vector3(i % 50 * 3f, 0, i / 50 * 3f);
            o.AddComponent<Spinner>();
            // Every fifth of the boxes is a trigger, 100 of the 500.
            if (i < 500) o.AddComponent<BoxCollider>().IsTrigger = i % 5 == 0;
        }
        for (int i = 0; i < 10; i++)
        {
            var b = rt.Create("body" + i);
            b.Transform.Position = new Vector3(i * 7f, 5f, 10f);
            b.AddComponent<SphereCollider>();
            var rb = b.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(0.5f, 0, 0.3f);
        }
        var (us, bytes) = Measure.Frames(rt.Step, 10000, 10000);
        Console.WriteLine($"frame: {us / 1000.0:F3} ms ({us:F1} us), allocated: {bytes:F2} bytes/frame  (goal: <= 0.3 ms, 0 bytes)");
    }
}
