using System.Numerics;

namespace Somnia.Engine.Rendering;

/// <summary>Triangles with normals and texture coordinates; primitives come from the factories.</summary>
public sealed class Mesh
{
    static int nextId;

    /// <summary>A mesh from its arrays; normals and uvs run parallel to the vertices, indices in threes.</summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Id = Interlocked.Increment(ref nextId);
        RecalculateBounds();
    }

    /// <summary>A unique number, so a renderer can cache its upload.</summary>
    public int Id { get; }
    /// <summary>The mesh's name, as traces and caches refer to it.</summary>
    public string Name { get; }
    /// <summary>Vertex positions in local space.</summary>
    public Vector3[] Vertices { get; }
    /// <summary>Vertex normals, one per vertex.</summary>
    public Vector3[] Normals { get; }
    /// <summary>Texture coordinates, one per vertex.</summary>
    public Vector2[] Uvs { get; }
    /// <summary>Triangles: three vertex indices each.</summary>
    public int[] Indices { get; }

    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Math.Color[]? Colors { get; set; }

    /// <summary>The local box around the vertices.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Grows each time <see cref="Bounds"/> is measured again.</summary>
    public int BoundsVersion { get; private set; }

    /// <summary>Measures <see cref="Bounds"/> again after the vertices changed.</summary>
    public void RecalculateBounds()
    {
        BoundsVersion++;
        if (Vertices.Length == 0) { Bounds = default; return; }
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    // Shared by every runtime, so made once even when two threads ask first at the same time.
    static Mesh? box, sphere, cylinder, capsule, quad, plane;

    /// <summary>Unit cube centred on the origin.</summary>
    public static Mesh Box => LazyInitializer.EnsureInitialized(ref box, static () => MeshFactory.Box(Vector3.One));

    /// <summary>Sphere of diameter 1.</summary>
    public static Mesh Sphere => LazyInitializer.EnsureInitialized(ref sphere, static () => MeshFactory.Sphere(0.5f, 24, 16));

    /// <summary>Cylinder of diameter 1 and height 2 along y.</summary>
    public static Mesh Cylinder => LazyInitializer.EnsureInitialized(ref cylinder, static () => MeshFactory.Cylinder(0.5f, 2f, 24));

    /// <summary>Capsule of diameter 1 and height 2 along y.</summary>
    public static Mesh Capsule => LazyInitializer.EnsureInitialized(ref capsule, static () => MeshFactory.Capsule(0.5f, 2f, 24, 8));

    /// <summary>Unit quad in the xy plane facing -z (towards a camera looking along +z).</summary>
    public static Mesh Quad => LazyInitializer.EnsureInitialized(ref quad, static () => MeshFactory.Quad());

    /// <summary>10 x 10 plane in the xz plane facing up.</summary>
    public static Mesh Plane => LazyInitializer.EnsureInitialized(ref plane, static () => MeshFactory.Plane(10f, 10f));
}
