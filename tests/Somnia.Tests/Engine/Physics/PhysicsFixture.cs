/*
 * Puts colliders on new objects and compares floats and vectors with a tolerance. The shape
 * builders return the collider, through which a test reaches its object and transform. They create
 * objects without a parent and leave the scale alone, so a test that needs either sets it
 * afterwards.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;

namespace Somnia.Tests.Engine.Physics;

/// <summary>Small builders for physics scenes and a tolerant vector comparison.</summary>
static class PhysicsFixture
{
    /// <summary>
    /// The angles are in degrees, with no turn by default. The size is local, so a scale set later
    /// on the transform multiplies it.
    /// </summary>
    public static BoxCollider Box(Runtime rt, string name, Vector3 position, Vector3 size, Vector3 euler = default, bool trigger = false)
    {
        var o = rt.Create(name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    public static SphereCollider Sphere(Runtime rt, string name, Vector3 position, float radius, bool trigger = false)
    {
        var s = rt.Create(name).AddComponent<SphereCollider>();
        s.Transform.Position = position;
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    /// <summary>
    /// The height includes both caps: with height 4 and radius 0.5 the capsule reaches 2 from its
    /// centre along the axis.
    /// </summary>
    public static CapsuleCollider Capsule(Runtime rt, string name, Vector3 position, CapsuleAxis axis, float height, float radius, bool trigger = false)
    {
        var c = rt.Create(name).AddComponent<CapsuleCollider>();
        c.Transform.Position = position;
        c.Direction = axis;
        c.Height = height;
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A rigid body that stays where it is put: the contact tests move it by hand.</summary>
    public static RigidBody Still(SceneObject o)
    {
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        return rb;
    }

    /// <summary>
    /// Limits the straight-line distance and not each axis; a NaN in either vector fails, since its
    /// comparison is false.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    public static void Near(float expected, float actual, float eps = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) < eps, $"expected {expected}, got {actual}");

    public static Quaternion Euler(Vector3 e) => Mathx.Euler(e);
}
