using System.Numerics;
using Somnia.Engine.Rendering;

namespace Somnia.Content;

/// <summary>Meshes of the night around the path.</summary>
public static class NightMeshes
{
    static readonly Lazy<Mesh> dome = new(() => Dome(32, 12, -20f), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The sky's dome of radius 1: the upper half of a sphere and a skirt below the horizon.</summary>
    public static Mesh SkyDome => dome.Value;

    /// <summary>
    /// A dome from the zenith down to <paramref name="lowestLatitude"/> degrees. Only what can be seen
    /// is drawn: the water covers the rest, so a whole sphere would only cost fill.
    /// </summary>
    public static Mesh Dome(int segments, int rings, float lowestLatitude)
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        float lowest = (90f - lowestLatitude) * MathF.PI / 180f;
        for (int r = 0; r <= rings; r++)
        {
            float phi = lowest * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                v.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th)));
                uv.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                idx.Add(a); idx.Add(b); idx.Add(a + 1);
                idx.Add(a + 1); idx.Add(b); idx.Add(b + 1);
            }
        // Seen from inside: the normals point in.
        var normals = new Vector3[v.Count];
        for (int i = 0; i < normals.Length; i++) normals[i] = -v[i];
        return new Mesh("SkyDome", v.ToArray(), normals, uv.ToArray(), idx.ToArray());
    }

    /// <summary>Where one primitive sits in a baked mesh, as a transform with this placement would put it.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3 scale, Quaternion? rotation = null) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// One mesh of several placed primitives, so a prop made of parts that never move against each
    /// other is one renderer (one transform to follow, one bounds, one draw) instead of many. Normals
    /// go through the inverse transpose of each placement, as the lit shader treats a stretched part,
    /// so the baked mesh lights as its parts did.
    /// </summary>
    public static Mesh Bake(string name, params (Mesh Mesh, Matrix4x4 Placement)[] parts)
    {
        int vertices = 0, indices = 0;
        foreach (var (mesh, _) in parts)
        {
            vertices += mesh.Vertices.Length;
            indices += mesh.Indices.Length;
        }
        var v = new Vector3[vertices];
        var n = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var idx = new int[indices];
        int vo = 0, io = 0;
        foreach (var (mesh, placement) in parts)
        {
            if (!Matrix4x4.Invert(placement, out var inverse)) throw new ArgumentException($"A part of {name} is scaled to nothing.", nameof(parts));
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                v[vo + i] = Vector3.Transform(mesh.Vertices[i], placement);
                var normal = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                n[vo + i] = normal == Vector3.Zero ? normal : Vector3.Normalize(normal);
                uv[vo + i] = mesh.Uvs[i];
            }
            for (int i = 0; i < mesh.Indices.Length; i++) idx[io + i] = mesh.Indices[i] + vo;
            vo += mesh.Vertices.Length;
            io += mesh.Indices.Length;
        }
        return new Mesh(name, v, n, uv, idx);
    }
}
