using System.Numerics;
using EngineMesh = Somnia.Engine.Rendering.Mesh;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// A coarser copy of a dense mesh, for the qualities that draw the world smaller: a software GPU
/// shades and sets up every triangle on the thread that draws, so the round props' thousands of
/// small triangles cost as much as the screen's pixels there. Vertices are merged cell by cell on a
/// grid twice as wide as the mesh's typical edge; each merged vertex takes the mean position, uv
/// and normal of its cell, and triangles left with two corners in one cell fall away. Vertices
/// facing another way are never merged, so hard edges stay where they were, and neither are those
/// of two separate pieces. A mesh coloured per vertex is left as it is: its bands and outlines sit
/// too close together to survive the merge. The triangles keep their order, so a mesh baked
/// nearest part first still draws that way.
/// </summary>
public static class CoarseMesh
{
    /// <summary>Meshes with fewer triangles are left as they are.</summary>
    public const int MinTriangles = 600;

    /// <summary>The copy is kept only when it has at most this share of the triangles.</summary>
    public const float MaxShare = 0.7f;

    /// <summary>The coarse mesh's arrays (one entry per vertex, indices in threes).</summary>
    public readonly record struct Parts(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs, int[] Indices);

    /// <summary>The coarse copy of <paramref name="mesh"/>, or null when it is small, coloured per vertex or would hardly get coarser.</summary>
    public static Parts? Build(EngineMesh mesh)
    {
        var pos = mesh.Vertices;
        var idx = mesh.Indices;
        int tris = idx.Length / 3;
        if (tris < MinTriangles || pos.Length == 0 || mesh.Colors is not null) return null;
        float cell = 2f * MedianEdge(pos, idx);
        if (!(cell > 0f) || !float.IsFinite(cell)) return null;

        var min = mesh.Bounds.Min;
        var part = Pieces(pos.Length, idx);
        var clusters = new Dictionary<(int, int, int, int, int), int>();
        var remap = new int[pos.Length];
        var sumPos = new List<Vector3>();
        var sumNormal = new List<Vector3>();
        var sumUv = new List<Vector2>();
        var count = new List<int>();
        for (int i = 0; i < pos.Length; i++)
        {
            var p = pos[i];
            var n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            var uv = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
            var q = (p - min) / cell;
            var key = ((int)MathF.Floor(q.X), (int)MathF.Floor(q.Y), (int)MathF.Floor(q.Z), Facing(n), part[i]);
            if (!clusters.TryGetValue(key, out int k))
            {
                k = count.Count;
                clusters.Add(key, k);
                sumPos.Add(Vector3.Zero);
                sumNormal.Add(Vector3.Zero);
                sumUv.Add(Vector2.Zero);
                count.Add(0);
            }
            remap[i] = k;
            sumPos[k] += p;
            sumNormal[k] += n;
            sumUv[k] += uv;
            count[k]++;
        }

        var kept = new List<int>(idx.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = remap[idx[t]], b = remap[idx[t + 1]], c = remap[idx[t + 2]];
            if (a == b || b == c || a == c) continue;
            // The same triangle met again from another start corner is still the same one.
            var key = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            if (!seen.Add(key)) continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        if (kept.Count == 0 || kept.Count > idx.Length * MaxShare) return null;

        int m = count.Count;
        var vertices = new Vector3[m];
        var normals = new Vector3[m];
        var uvs = new Vector2[m];
        for (int k = 0; k < m; k++)
        {
            vertices[k] = sumPos[k] / count[k];
            uvs[k] = sumUv[k] / count[k];
            var n = sumNormal[k];
            normals[k] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        return new Parts(vertices, normals, uvs, kept.ToArray());
    }

    // The connected piece each vertex belongs to: a baked mesh is several primitives pushed into one
    // another, and merging across two of them would notch the seam where they meet.
    static int[] Pieces(int vertices, int[] idx)
    {
        var parent = new int[vertices];
        for (int i = 0; i < vertices; i++) parent[i] = i;
        int Root(int v)
        {
            while (parent[v] != v) v = parent[v] = parent[parent[v]];
            return v;
        }
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = Root(idx[t]);
            parent[Root(idx[t + 1])] = a;
            parent[Root(idx[t + 2])] = a;
        }
        for (int i = 0; i < vertices; i++) parent[i] = Root(i);
        return parent;
    }

    static float MedianEdge(Vector3[] pos, int[] idx)
    {
        var lengths = new float[idx.Length / 3 * 3];
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            Vector3 a = pos[idx[t]], b = pos[idx[t + 1]], c = pos[idx[t + 2]];
            lengths[t] = Vector3.Distance(a, b);
            lengths[t + 1] = Vector3.Distance(b, c);
            lengths[t + 2] = Vector3.Distance(c, a);
        }
        Array.Sort(lengths);
        return lengths[lengths.Length / 2];
    }

    // Which of the six axis directions the normal is nearest to.
    static int Facing(Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return n.X >= 0f ? 0 : 1;
        if (a.Y >= a.Z) return n.Y >= 0f ? 2 : 3;
        return n.Z >= 0f ? 4 : 5;
    }
}
