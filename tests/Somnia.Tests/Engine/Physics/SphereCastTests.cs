using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;
using static Somnia.Tests.Engine.Physics.PhysicsFixture;

namespace Somnia.Tests.Engine.Physics;

public class SphereCastTests
{
    // A ball of radius 0.5 rolled along +x from x = -5 at height y and depth z past a 2 x 2 x 2 box:
    // flat on the face, on the rounded edge, on the rounded corner, and just past the corner where
    // a sharp grown box would still report a hit.
    [Theory]
    [InlineData(0, 0, 3.5f, -1, 0, 0)]
    [InlineData(1.3f, 0, 3.6f, -1, 1, 0)]
    [InlineData(1.3f, 1.3f, 3.7354249f, -1, 1, 1)]
    [InlineData(1.36f, 1.36f, -1, 0, 0, 0)]
    [InlineData(1.6f, 0, -1, 0, 0, 0)]
    public void a_sphere_cast_against_a_box_rounds_its_edges_and_corners(float y, float z, float expected, float px, float py, float pz)
    {
        using var rt = new HeadlessRuntime();
        Box(rt, "crate", Vector3.Zero, new Vector3(2, 2, 2));
        var origin = new Vector3(-5, y, z);

        bool any = rt.Physics.SphereCast(origin, 0.5f, Vector3.UnitX, out var hit);
        if (expected < 0) { Assert.False(any); return; }
        Assert.True(any);
        Near(expected, hit.Distance);
        var contact = new Vector3(px, py, pz);
        Near(contact, hit.Point);
        // The normal points from the contact to the ball's centre at the moment of contact.
        Near(Vector3.Normalize(origin + Vector3.UnitX * expected - contact), hit.Normal);
    }

    // Yawed 45 degrees the crate's vertical edge points at -x, at x = -sqrt(2); a ball passing
    // through the middle meets that edge, one passing higher up meets the slanted face beside it.
    [Theory]
    [InlineData(0f, 3.0857865f, -1.4142135f, 0f)]
    [InlineData(0.4f, 3.2786797f, -1.3677670f, 0.0464466f)]
    [InlineData(1.93f, -1, 0, 0)]
    public void a_sphere_cast_meets_a_turned_box_on_the_edge_or_face_it_reaches_first(float z, float expected, float px, float pz)
    {
        using var rt = new HeadlessRuntime();
        Box(rt, "crate", Vector3.Zero, new Vector3(2, 2, 2), new Vector3(0, 45, 0));
        bool any = rt.Physics.SphereCast(new Vector3(-5, 0, z), 0.5f, Vector3.UnitX, out var hit);
        if (expected < 0) { Assert.False(any); return; }
        Assert.True(any);
        Near(expected, hit.Distance);
        Near(new Vector3(px, 0, pz), hit.Point);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void a_sphere_cast_stops_where_the_surfaces_touch(string shape)
    {
        using var rt = new HeadlessRuntime();
        var origin = new Vector3(-5, 0.3f, 0);
        float expected;
        Vector3 contact;
        if (shape == "sphere")
        {
            Sphere(rt, "ball", Vector3.Zero, 1f);
            // Off-centre by 0.3: the centres are 1.5 apart when they touch.
            expected = 5 - MathF.Sqrt(1.5f * 1.5f - 0.3f * 0.3f);
            contact = Vector3.Normalize(origin + Vector3.UnitX * expected);
        }
        else
        {
            // Standing capsule, 3 tall, radius 0.25: the ball meets the side of its body.
            Capsule(rt, "post", Vector3.Zero, CapsuleAxis.Y, 3f, 0.25f);
            expected = 4.25f;
            contact = new Vector3(-0.25f, 0.3f, 0);
        }

        Assert.True(rt.Physics.SphereCast(origin, 0.5f, Vector3.UnitX, out var hit));
        Near(expected, hit.Distance);
        Near(contact, hit.Point);
    }

    [Fact]
    public void sphere_cast_all_lists_every_hit_nearest_first_into_the_callers_list()
    {
        using var rt = new HeadlessRuntime();
        Box(rt, "c", new Vector3(0, 0, 9), Vector3.One);
        Box(rt, "a", new Vector3(0, 0, 3), Vector3.One);
        Sphere(rt, "b", new Vector3(0.6f, 0, 6), 0.5f);
        Box(rt, "fog", new Vector3(0, 0, 4.5f), Vector3.One, trigger: true);
        Box(rt, "aside", new Vector3(5, 0, 5), Vector3.One);
        var hits = new List<RaycastHit> { default, default };

        Assert.Equal(3, rt.Physics.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, hits));
        Assert.Equal(new[] { "a", "b", "c" }, hits.Select(h => h.Collider.Name));
        Assert.True(hits[0].Distance < hits[1].Distance && hits[1].Distance < hits[2].Distance);

        Assert.Equal(4, rt.Physics.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, hits, hitTriggers: true));
        Assert.Equal(new[] { "a", "fog", "b", "c" }, hits.Select(h => h.Collider.Name));

        Assert.Equal(1, rt.Physics.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, hits, 4f));
        Assert.Equal(0, rt.Physics.SphereCastAll(Vector3.Zero, 0.25f, -Vector3.UnitZ, hits));
        Assert.Empty(hits);
    }

    [Fact]
    public void a_sphere_cast_skips_what_holds_its_centre_and_reports_what_touches_it_at_zero()
    {
        using var rt = new HeadlessRuntime();
        Box(rt, "room", Vector3.Zero, new Vector3(4, 4, 4));
        var pillar = Box(rt, "pillar", new Vector3(0.3f, 0, 1.8f), new Vector3(0.2f, 4, 0.2f));
        var wall = Box(rt, "wall", new Vector3(0, 0, 10), new Vector3(10, 10, 1));
        var origin = new Vector3(0, 0, 1.4f);

        // The camera sits inside "room" (skipped) and its ball already overlaps "pillar".
        Assert.True(rt.Physics.SphereCast(new Vector3(0, 0, 1.8f), 0.5f, Vector3.UnitZ, out var hit));
        Assert.Same(pillar, hit.Collider);
        Assert.Equal(0f, hit.Distance);
        Near(-Vector3.UnitZ, hit.Normal);

        var hits = new List<RaycastHit>();
        rt.Physics.SphereCastAll(origin, 0.5f, Vector3.UnitZ, hits);
        Assert.Equal(new[] { "pillar", "wall" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(0f, hits[0].Distance);
        Near(9.5f - 0.5f - origin.Z, hits[1].Distance);
        Assert.Same(wall, hits[1].Collider);
    }

    [Fact]
    public void an_unlimited_camera_cast_finds_an_obstacle_it_only_brushes()
    {
        using var rt = new HeadlessRuntime();
        var cam = new Vector3(0, 10, -10);
        var target = new Vector3(0, 1, 0);
        var dir = Vector3.Normalize(target - cam);
        // A thin pole whose surface passes 0.2 from the line of sight: a ray misses it, a 0.25 ball does not.
        var side = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY));
        var mid = (cam + target) * 0.5f;
        var pole = Capsule(rt, "pole", mid + side * 0.3f, CapsuleAxis.Y, 30f, 0.1f);

        Assert.False(rt.Physics.Raycast(cam, dir, out _));
        Assert.True(rt.Physics.SphereCast(cam, 0.25f, dir, out var hit));
        Assert.Same(pole, hit.Collider);
        Assert.True(hit.Distance < Vector3.Distance(cam, mid));
    }
}
