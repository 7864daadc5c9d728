using System.Numerics;
using Somnia.Content;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;

namespace Somnia.Tests.Content;

public class BakedMeshTests
{
    [Fact]
    public void a_baked_mesh_puts_each_part_where_its_transform_would_and_keeps_the_faces_lit_as_before()
    {
        // A stretched, turned ball beside a plain box: positions must follow the transform chain, and
        // normals must be the stretched ball's own (the plain matrix would tilt them).
        var position = new Vector3(1f, -2f, 0.5f);
        var scale = new Vector3(3f, 0.2f, 1.5f);
        var rotation = Mathx.Euler(20f, 35f, 45f);
        var baked = NightMeshes.Bake("Test",
            (Mesh.Sphere, NightMeshes.Place(position, scale, rotation)),
            (Mesh.Box, NightMeshes.Place(new Vector3(0f, 4f, 0f), Vector3.One)));

        using var rt = new HeadlessRuntime();
        var o = rt.Create("Part");
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.Transform.LocalRotation = rotation;
        var ball = Mesh.Sphere;
        var box = Mesh.Box;
        int n = ball.Vertices.Length;
        Assert.Equal(n + box.Vertices.Length, baked.Vertices.Length);
        Assert.Equal(ball.Indices.Length + box.Indices.Length, baked.Indices.Length);
        for (int i = 0; i < n; i++)
        {
            var expected = Vector3.Transform(ball.Vertices[i], o.Transform.LocalToWorld);
            Assert.True(Vector3.Distance(expected, baked.Vertices[i]) < 1e-4f, $"vertex {i}: {baked.Vertices[i]}, expected {expected}");
            // On a stretched ball the surface's gradient at v * scale runs along v / scale.
            var normal = Vector3.Normalize(Vector3.Transform(ball.Vertices[i] / scale, rotation));
            Assert.True(Vector3.Distance(normal, baked.Normals[i]) < 1e-3f, $"normal {i}: {baked.Normals[i]}, expected {normal}");
        }
        for (int i = 0; i < box.Vertices.Length; i++) Assert.Equal(box.Vertices[i] + new Vector3(0f, 4f, 0f), baked.Vertices[n + i]);
        // The second part's triangles use its own vertices.
        for (int t = 0; t < box.Indices.Length; t++) Assert.Equal(box.Indices[t] + n, baked.Indices[ball.Indices.Length + t]);
        // The bounds cover both parts.
        Assert.True(baked.Bounds.Max.Y > 4.4f && baked.Bounds.Min.Y < position.Y - 0.1f);
    }
}
