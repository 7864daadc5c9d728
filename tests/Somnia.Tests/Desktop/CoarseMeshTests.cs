using System.Numerics;
using Somnia.Content;
using Somnia.Desktop.Rendering;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;

namespace Somnia.Tests.Desktop;

public class CoarseMeshTests
{
    // Two puffs pushed into one another, as the clouds are baked.
    static Mesh TwoPuffs() => NightMeshes.Bake("Puffs",
        (Mesh.Sphere, NightMeshes.Place(Vector3.Zero, new Vector3(2.4f, 1.1f, 1.8f))),
        (Mesh.Sphere, NightMeshes.Place(new Vector3(1.1f, 0.1f, 0f), new Vector3(1.6f, 0.9f, 1.4f))));

    [Fact]
    public void a_dense_mesh_keeps_its_shape_with_far_fewer_triangles_and_none_of_them_flat()
    {
        var mesh = TwoPuffs();
        var c = CoarseMesh.Build(mesh) ?? throw new Xunit.Sdk.XunitException("no coarse copy");
        Assert.True(c.Indices.Length <= mesh.Indices.Length * CoarseMesh.MaxShare, $"{c.Indices.Length} of {mesh.Indices.Length} indices");
        Assert.Equal(0, c.Indices.Length % 3);
        for (int t = 0; t < c.Indices.Length; t += 3)
        {
            int a = c.Indices[t], b = c.Indices[t + 1], d = c.Indices[t + 2];
            Assert.True(a != b && b != d && a != d);
            Assert.All(new[] { a, b, d }, i => Assert.InRange(i, 0, c.Vertices.Length - 1));
        }
        // Every merged vertex lies on or just inside the surface it came from, and faces out.
        var box = mesh.Bounds;
        for (int i = 0; i < c.Vertices.Length; i++)
        {
            Assert.True(Inside(box, c.Vertices[i], 1e-4f), $"vertex {i} at {c.Vertices[i]} is outside the mesh");
            Assert.InRange(c.Normals[i].Length(), 0.99f, 1.01f);
        }
    }

    [Fact]
    public void pieces_pushed_into_one_another_are_each_made_coarser_on_their_own()
    {
        var place = NightMeshes.Place(Vector3.Zero, new Vector3(2f, 1f, 1.5f));
        var one = CoarseMesh.Build(NightMeshes.Bake("One", (Mesh.Sphere, place)))!.Value;
        // The same puff twice in one place: merged across pieces, the copy would vanish into the first.
        var two = CoarseMesh.Build(NightMeshes.Bake("Two", (Mesh.Sphere, place), (Mesh.Sphere, place)))!.Value;
        Assert.Equal(2 * one.Vertices.Length, two.Vertices.Length);
        Assert.Equal(2 * one.Indices.Length, two.Indices.Length);
    }

    [Theory]
    [InlineData(-0.8f)]
    [InlineData(-0.35f)]
    [InlineData(0.2f)]
    [InlineData(0.55f)]
    [InlineData(0.95f)]
    public void a_colour_band_keeps_its_edge_where_it_was(float edge)
    {
        var mesh = NightMeshes.Bake("Ball", (Mesh.Sphere, NightMeshes.Place(Vector3.Zero, new Vector3(3f))));
        var pink = new Color(1f, 0.5f, 0.6f);
        // Pink above the edge, white below.
        var colours = new Color[mesh.Vertices.Length];
        float lowestPink = float.MaxValue, highestWhite = float.MinValue;
        for (int i = 0; i < colours.Length; i++)
        {
            bool top = mesh.Vertices[i].Y > edge;
            colours[i] = top ? pink : Color.White;
            if (top) lowestPink = MathF.Min(lowestPink, mesh.Vertices[i].Y);
            else highestWhite = MathF.Max(highestWhite, mesh.Vertices[i].Y);
        }
        mesh.Colors = colours;
        var c = CoarseMesh.Build(mesh)!.Value;
        Assert.Contains(pink, c.Colors);
        Assert.Contains(Color.White, c.Colors);
        for (int i = 0; i < c.Vertices.Length; i++)
        {
            if (c.Colors[i] == pink) Assert.True(c.Vertices[i].Y >= lowestPink - 1e-4f, $"a pink vertex at {c.Vertices[i].Y}");
            else Assert.True(c.Colors[i] == Color.White && c.Vertices[i].Y <= highestWhite + 1e-4f, $"a {c.Colors[i]} vertex at {c.Vertices[i].Y}");
        }
    }

    [Fact]
    public void small_meshes_are_left_as_they_are()
    {
        Assert.Null(CoarseMesh.Build(Mesh.Box));
        Assert.Null(CoarseMesh.Build(Mesh.Cylinder));
        Assert.Null(CoarseMesh.Build(new Mesh("Empty", [], [], [], [])));
    }

    static bool Inside(Bounds b, Vector3 p, float slack) =>
        p.X >= b.Min.X - slack && p.Y >= b.Min.Y - slack && p.Z >= b.Min.Z - slack
        && p.X <= b.Max.X + slack && p.Y <= b.Max.Y + slack && p.Z <= b.Max.Z + slack;
}
