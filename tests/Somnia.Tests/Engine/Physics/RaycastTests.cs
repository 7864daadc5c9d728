/*
 * Casts single rays at colliders placed by hand and checks which one is hit, where, and with what
 * normal. Each test builds its scene in its own runtime with the PhysicsFixture builders and works
 * out the expected numbers from sizes and transforms. No test here calls Step, so a cast must
 * answer from the state of the colliders at the moment of the call.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;
using static Somnia.Tests.Engine.Physics.PhysicsFixture;

namespace Somnia.Tests.Engine.Physics;

public class RaycastTests
{
    // A box 2 x 1 x 4, turned and stretched; the ray must land on the face plane the transform puts there.
    [Theory]
    [InlineData(0, 0, 30, 1, 0.3f, 10, 0.5f, 0, -1, 0, 0, 1, 0)]
    [InlineData(20, 45, 0, 1, -0.2f, 10, 0.1f, 0, -1, 0, 0, 1, 0)]
    [InlineData(0, 30, 0, 1, -10, 0.1f, 0.2f, 1, 0, 0, -1, 0, 0)]
    [InlineData(0, 0, 0, 3, -10, 0.1f, 0.2f, 1, 0, 0, -1, 0, 0)]
    [InlineData(10, 200, 15, 1.5f, 0.6f, 0.3f, 20, 0, 0, -1, 0, 0, -1)]
    public void a_ray_meets_a_rotated_scaled_box_on_the_face_plane_in_its_way(
        float ex, float ey, float ez, float scaleX, float ox, float oy, float oz, float dx, float dy, float dz,
        float fx, float fy, float fz)
    {
        using var rt = new HeadlessRuntime();
        var box = Box(rt, "beam", new Vector3(0.5f, 0, 0), new Vector3(2, 1, 4), new Vector3(ex, ey, ez));
        box.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        var origin = new Vector3(ox, oy, oz);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        var faceLocal = new Vector3(fx, fy, fz);

        // The scale stretches the box along its own axes, so a face normal follows the rotation
        // alone and keeps its unit length.
        var normal = Vector3.Transform(faceLocal, box.Transform.Rotation);
        // faceLocal is a unit axis, so the dot product picks the scaled size along that axis. With
        // size 2 and scale 3 the half is 3.
        float halfAlongFace = Vector3.Dot(Vector3.Abs(faceLocal), box.Size * box.Transform.LossyScale) * 0.5f;
        float planeOffset = Vector3.Dot(normal, box.Transform.Position) + halfAlongFace;
        // Solves dot(normal, origin + dir * t) = planeOffset for t. In the case with scale 3 the
        // offset is -0.5 + 3 = 2.5, and a ray from x = -10 along +x gives (2.5 - 10) / -1 = 7.5.
        float expectedDistance = (planeOffset - Vector3.Dot(normal, origin)) / Vector3.Dot(normal, dir);

        // The direction is passed at three times unit length, yet the distance must come back in
        // world units.
        Assert.True(rt.Physics.Raycast(origin, dir * 3f, out var hit));
        Assert.Same(box, hit.Collider);
        Near(expectedDistance, hit.Distance);
        Near(origin + dir * expectedDistance, hit.Point);
        Near(normal, hit.Normal);
    }

    [Fact]
    public void a_ray_goes_by_a_box_that_only_its_unturned_shape_would_block()
    {
        using var rt = new HeadlessRuntime();
        // 2 wide along x, 4 deep along z: a ray down at x = 1.5 misses it until it is yawed a quarter turn.
        var beam = Box(rt, "beam", Vector3.Zero, new Vector3(2, 1, 4));
        Assert.False(rt.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out _));
        // The turn lays the side of length 4 along x, so the beam now reaches from -2 to 2 and
        // covers x = 1.5.
        beam.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.True(rt.Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out var hit));
        // The top face is at y = 0.5, and 5 - 0.5 = 4.5.
        Near(4.5f, hit.Distance);
    }

    [Fact]
    public void the_nearest_collider_wins_and_the_ray_ends_at_its_length()
    {
        using var rt = new HeadlessRuntime();
        // Added before the nearer sphere, so a cast that kept the first collider it found would
        // fail.
        Box(rt, "far", new Vector3(0, 0, 8), Vector3.One);
        var near = Sphere(rt, "near", new Vector3(0, 0, 4), 0.5f);
        // On the line of the ray but behind its origin, so it must not count as a hit.
        Box(rt, "behind", new Vector3(0, 0, -4), Vector3.One);

        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        Near(3.5f, hit.Distance);
        // The sphere's surface is at 4 - 0.5 = 3.5; lengths of 3.4 and 3.6 fall on either side of
        // it.
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 3.4f));
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 3.6f));
    }

    [Fact]
    public void an_unlimited_ray_reaches_far_away_and_a_zero_direction_hits_nothing()
    {
        using var rt = new HeadlessRuntime();
        Box(rt, "moon", new Vector3(0, 100000, 0), new Vector3(10, 10, 10));
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitY, out var hit));
        // The lower face is at 100000 - 5 = 99995. Floats of that size are about 0.008 apart, so
        // the default tolerance would be too strict.
        Near(99995f, hit.Distance, 0.05f);
        // A zero vector cannot be normalised, so the cast must report a miss and not a hit with
        // NaN values.
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void a_ray_skips_triggers_unless_asked()
    {
        using var rt = new HeadlessRuntime();
        // The trigger stands in front of the wall: skipping it must let the ray go on to the wall,
        // not end it.
        var coin = Box(rt, "coin", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        var wall = Box(rt, "wall", new Vector3(0, 0, 5), Vector3.One);

        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, hitTriggers: true));
        Assert.Same(coin, hit.Collider);
    }

    [Fact]
    public void the_ground_probe_looks_past_the_walkers_own_collider()
    {
        using var rt = new HeadlessRuntime();
        var plane = Box(rt, "plane", new Vector3(0, -0.25f, 0), new Vector3(3, 0.5f, 3));
        var walker = Box(rt, "walker", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 2f, 0.5f));

        // The ray starts at y = 2, inside the walker, which spans 0.5 to 2.5. A collider that
        // holds the origin is not hit, so the answer is the top of the plane at y = 0, 2 away; the
        // extra 0.1 in the length keeps that within reach.
        var origin = walker.Transform.Position + new Vector3(0, 0.5f, 0);
        Assert.True(rt.Physics.Raycast(origin, -Vector3.UnitY, out var hit, 2f + 0.1f));
        Assert.Same(plane, hit.Collider);
        Near(new Vector3(0, 0, 0), hit.Point);
        Near(Vector3.UnitY, hit.Normal);
        Near(2f, hit.Distance);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("inactive parent")]
    [InlineData("other layer")]
    [InlineData("destroyed")]
    public void a_ray_does_not_see_a_collider_that_is_out_of_play(string how)
    {
        using var rt = new HeadlessRuntime();
        var parent = rt.Create("segment");
        var box = Box(rt, "beam", new Vector3(0, 0, 3), Vector3.One);
        box.Transform.SetParent(parent.Transform);
        box.SceneObject.Layer = 4;
        // Shows that the box is hit while it is in play, so the miss at the end can only come from
        // the change made in between.
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: 1 << 4));

        int mask = PhysicsWorld.AllLayers;
        switch (how)
        {
            case "disabled": box.Enabled = false; break;
            case "inactive": box.SceneObject.SetActive(false); break;
            case "inactive parent": parent.SetActive(false); break;
            // All layers but 4: here the box stays as it is and only the question changes.
            case "other layer": mask = ~(1 << 4); break;
            // No step runs before the next cast, so the object has to go at once.
            case "destroyed": rt.DestroyNow(box.SceneObject); break;
        }
        Assert.False(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: mask));
    }

    [Fact]
    public void a_collider_that_moves_or_changes_size_is_hit_where_it_is_now()
    {
        using var rt = new HeadlessRuntime();
        var parent = rt.Create("mover");
        var box = Box(rt, "beam", new Vector3(0, 0, 3), Vector3.One);
        box.Transform.SetParent(parent.Transform);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Near(2.5f, hit.Distance);

        // Only the parent moves, which puts the box at z = 5 and its near face at 4.5.
        parent.Transform.Position = new Vector3(0, 0, 2);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Near(4.5f, hit.Distance);

        // Three deep around z = 5, the box now starts at 5 - 1.5 = 3.5.
        box.Size = new Vector3(1, 1, 3);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Near(3.5f, hit.Distance);

        // The centre is an offset from the object, so the shape moves to z = 4 and starts at 4 -
        // 1.5 = 2.5.
        box.Center = new Vector3(0, 0, -1);
        Assert.True(rt.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Near(2.5f, hit.Distance);
    }

    /// <summary>
    /// For the capsule at x = 1.8, the end cap is centred at x = 1.5, 0.3 to the side. Its surface
    /// there is sqrt(0.25 - 0.09) = 0.4 high, so the distance is 10 - 0.4 = 9.6 and the normal is
    /// (0.3, 0.4) / 0.5 = (0.6, 0.8).
    /// </summary>
    [Theory]
    // A sphere of radius 0.5 scaled by its largest axis (|-3|): radius 1.5.
    [InlineData("sphere", -10, 0, 0, 1, 0, 0, 8.5f, -1, 0, 0)]
    // A capsule lying along x: 4 long, radius 0.5; its body, a cap from the end and a cap from above.
    [InlineData("capsule", 1.2f, 10, 0, 0, -1, 0, 9.5f, 0, 1, 0)]
    [InlineData("capsule", -10, 0, 0, 1, 0, 0, 8f, -1, 0, 0)]
    [InlineData("capsule", 1.8f, 10, 0, 0, -1, 0, 9.6f, 0.6f, 0.8f, 0)]
    [InlineData("capsule", 2.6f, 10, 0, 0, -1, 0, -1, 0, 0, 0)]
    public void rays_meet_spheres_and_capsules_on_their_surface(string shape, float ox, float oy, float oz, float dx, float dy, float dz,
        float expectedDistance, float nx, float ny, float nz)
    {
        using var rt = new HeadlessRuntime();
        Collider c;
        if (shape == "sphere")
        {
            c = Sphere(rt, "ball", Vector3.Zero, 0.5f);
            c.Transform.LocalScale = new Vector3(1, -3, 2);
        }
        else c = Capsule(rt, "log", Vector3.Zero, CapsuleAxis.X, 4f, 0.5f);

        var origin = new Vector3(ox, oy, oz);
        var dir = new Vector3(dx, dy, dz);
        bool hitAny = rt.Physics.Raycast(origin, dir, out var hit);
        // A negative expected distance marks a miss: at x = 2.6 the ray passes beyond the
        // capsule's end at x = 2.
        if (expectedDistance < 0) { Assert.False(hitAny); return; }
        Assert.True(hitAny);
        Near(expectedDistance, hit.Distance);
        Near(origin + dir * expectedDistance, hit.Point);
        Near(new Vector3(nx, ny, nz), hit.Normal);
    }

    [Fact]
    public void a_capsule_follows_its_rotation_and_a_ray_from_inside_it_is_not_stopped()
    {
        using var rt = new HeadlessRuntime();
        var log = Capsule(rt, "log", Vector3.Zero, CapsuleAxis.X, 4f, 0.5f);
        log.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Yawed a quarter turn the log lies along z.
        Assert.True(rt.Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var hit));
        // The capsule's near end is now at z = -2, and 10 - 2 = 8.
        Near(8f, hit.Distance);
        // The origin is at the centre of the far cap, and the ray leaves through the surface
        // without a hit.
        Assert.False(rt.Physics.Raycast(new Vector3(0, 0, 1.5f), Vector3.UnitZ, out _));
    }
}
