/*
 * Checks the world-space shape that a collider derives from its transform: its bounds under
 * rotation, scale and parenting, its independence after cloning, and the cost of keeping it
 * current. The bounds test builds one collider per named case and compares centre and half-size.
 * The last test drives rt.Physics.Step directly and casts against a crowded scene, after a warm-up
 * that lets buffers reach their size.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;
using static Somnia.Tests.Engine.Physics.PhysicsFixture;

namespace Somnia.Tests.Engine.Physics;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the last
/// test counts allocated bytes.
/// </summary>
[Collection(AllocationCollection.Name)]
public class WorldShapeTests
{
    [Theory]
    // A 2 x 1 x 1 box yawed a quarter turn lies along z.
    [InlineData("box yawed", 0, 0, 0, 0.5f, 0.5f, 1f)]
    // Under a parent at x = 5 scaled by 2, the centre offset (0, 1, 0) lands at y = 2.
    [InlineData("box under scaled parent", 5, 2, 0, 1f, 1f, 1f)]
    // Radius 0.5 times the largest |scale| of (1, -3, 2).
    [InlineData("sphere", 0, 0, 0, 1.5f, 1.5f, 1.5f)]
    // Along z, 4 tall, radius 0.5, scaled (2, 1, 1): radius 1 across, 4 along.
    [InlineData("capsule", 0, 0, 0, 1f, 1f, 2f)]
    // Shorter than its diameter: a sphere.
    [InlineData("short capsule", 0, 0, 0, 0.5f, 0.5f, 0.5f)]
    public void bounds_follow_the_transform(string shape, float cx, float cy, float cz, float ex, float ey, float ez)
    {
        using var rt = new HeadlessRuntime();
        Collider c;
        switch (shape)
        {
            case "box yawed":
                c = Box(rt, "b", Vector3.Zero, new Vector3(2, 1, 1), new Vector3(0, 90, 0));
                break;
            case "box under scaled parent":
                var parent = rt.Create("p");
                parent.Transform.Position = new Vector3(5, 0, 0);
                parent.Transform.LocalScale = new Vector3(2, 2, 2);
                // The size is left at its default, so the expected half-size of 1 also relies on
                // that default being one unit, doubled by the parent.
                var box = parent.CreateChild("b").AddComponent<BoxCollider>();
                box.Center = new Vector3(0, 1, 0);
                c = box;
                break;
            case "sphere":
                c = Sphere(rt, "s", Vector3.Zero, 0.5f);
                c.Transform.LocalScale = new Vector3(1, -3, 2);
                break;
            case "capsule":
                c = Capsule(rt, "c", Vector3.Zero, CapsuleAxis.Z, 4f, 0.5f);
                c.Transform.LocalScale = new Vector3(2, 1, 1);
                break;
            default:
                // Taking two radii from the height leaves 0.5 - 1, below zero, so the core segment
                // must collapse to a point and not turn inside out.
                c = Capsule(rt, "c", Vector3.Zero, CapsuleAxis.Y, 0.5f, 0.5f);
                break;
        }
        Near(new Vector3(cx, cy, cz), c.Bounds.Center);
        Near(new Vector3(ex, ey, ez), c.Bounds.Extents);
    }

    [Fact]
    public void a_clone_gets_a_shape_of_its_own()
    {
        using var rt = new HeadlessRuntime();
        var original = Box(rt, "beam", new Vector3(0, 0, 3), Vector3.One);
        // The ray makes the original's shape be used before cloning, so a clone that shared it
        // would show up at z = 3.
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        var copy = rt.Clone(original.SceneObject, new Vector3(0, 0, -3), Quaternion.Identity);
        var copied = copy.GetComponent<BoxCollider>()!;
        Near(new Vector3(0, 0, -3), copied.Bounds.Center);
        Assert.Equal(2, rt.Physics.ColliderCount);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));
        Assert.Same(copied, hit.Collider);
        Near(new Vector3(0, 0, 3), original.Bounds.Center);
    }

    [Fact]
    public void stepping_and_casting_allocate_nothing_once_warm()
    {
        using var rt = new HeadlessRuntime();
        for (int i = 0; i < 200; i++)
            Box(rt, "c" + i, new Vector3(i % 20 * 2f, 0, i / 20 * 2f), Vector3.One, trigger: i % 3 == 0);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 5; i++)
        {
            var s = Sphere(rt, "b" + i, new Vector3(i * 4f, 0, 0), 0.6f);
            var rb = s.SceneObject.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(0, 0, 3f);
            rb.AngularVelocity = new Vector3(0, 1, 0);
            bodies.Add(rb);
        }
        // Room for the widest cast below: at z = 5 with radius 0.5 it can graze the rows at z = 4
        // and 6, 40 boxes, plus the five balls. The list itself then never has to grow.
        var hits = new List<RaycastHit>(64);
        int mostContacts = 0, frame = 0;
        void Frame()
        {
            // Back and forth over the same ground: the first pass may grow the grid, later ones must not.
            if (++frame % 60 == 0)
                foreach (var rb in bodies) rb.Velocity = -rb.Velocity;
            rt.Physics.Step(1f / 60f);
            mostContacts = Math.Max(mostContacts, rt.Physics.ContactCount);
            // Drops through the gap between the boxes at 4 and 6 on both axes, so the miss is
            // measured too.
            rt.Physics.Raycast(new Vector3(5, 10, 5), -Vector3.UnitY, out _, 20f);
            rt.Physics.SphereCast(new Vector3(-5, 0, 3), 0.25f, Vector3.UnitX, out _);
            rt.Physics.SphereCastAll(new Vector3(-5, 0, 5), 0.5f, Vector3.UnitX, hits, hitTriggers: true);
        }
        // Velocities flip every 60 frames, so 120 warm-up frames cover about one trip of three
        // units out and back.
        long bytes = Allocations.Steady(Frame, warm: 120, frames: 300);
        // Without contacts along the way, zero bytes would say nothing about the contact code.
        Assert.True(mostContacts > 0);
        Assert.Equal(0, bytes);
    }
}
