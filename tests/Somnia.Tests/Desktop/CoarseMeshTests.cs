/*
 * Checks the coarser copy that CoarseMesh.Build makes of a dense mesh, and the cases where it
 * returns null and so offers no copy. The meshes are baked from spheres that overlap or coincide,
 * since merging vertices across separate pieces is the mistake to guard against. The checks cover
 * the triangle count, valid and distinct corners, positions within the bounds and the length of
 * the normals.
 */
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
            // Merging vertices can bring two corners of a triangle together; such a triangle has
            // no area and must have been dropped.
            Assert.True(a != b && b != d && a != d);
            Assert.All(new[] { a, b, d }, i => Assert.InRange(i, 0, c.Vertices.Length - 1));
        }
        // Every merged vertex lies on or just inside the surface it came from, and faces out.
        var box = mesh.Bounds;
        for (int i = 0; i < c.Vertices.Length; i++)
        {
            // The position is held to the mesh's bounding box, with a little slack for rounding.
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
        // Exactly twice the count means that neither copy lost a vertex to the other, although all
        // their positions coincide.
        Assert.Equal(2 * one.Vertices.Length, two.Vertices.Length);
        Assert.Equal(2 * one.Indices.Length, two.Indices.Length);
    }

    [Fact]
    public void small_meshes_and_meshes_coloured_per_vertex_are_left_as_they_are()
    {
        Assert.Null(CoarseMesh.Build(Mesh.Box));
        Assert.Null(CoarseMesh.Build(Mesh.Cylinder));
        Assert.Null(CoarseMesh.Build(new Mesh("Empty", [], [], [], [])));
        // The walker's bands and outline are vertex colours.
        var striped = TwoPuffs();
        // The same mesh is first shown to have a coarse copy, so the null below can only come from
        // its colours. They are all white: having the array is enough, whatever it holds.
        Assert.NotNull(CoarseMesh.Build(striped));
        striped.Colors = new Color[striped.Vertices.Length];
        Array.Fill(striped.Colors, Color.White);
        Assert.Null(CoarseMesh.Build(striped));
    }

    static bool Inside(Bounds b, Vector3 p, float slack) =>
        p.X >= b.Min.X - slack && p.Y >= b.Min.Y - slack && p.Z >= b.Min.Z - slack
        && p.X <= b.Max.X + slack && p.Y <= b.Max.Y + slack && p.Z <= b.Max.Z + slack;
}
