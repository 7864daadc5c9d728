using System.Numerics;

namespace Somnia.Engine.Rendering;

/// <summary>
/// Builds primitive meshes. Triangles wind clockwise seen from outside, the front-face
/// convention of a left-handed world.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box of the given size centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            // u and w span the face; with the normal they form a left-handed frame (u x w = -normal ... winding clockwise).
            int b = v.Count;
            var c = normal * Vector3.Abs(h);
            var du = u * Vector3.Abs(h);
            var dw = w * Vector3.Abs(h);
            v.Add(c - du - dw); v.Add(c - du + dw); v.Add(c + du + dw); v.Add(c + du - dw);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 0)); uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0));
            AddQuad(idx, b, v, normal);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new Mesh("Box", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>Adds two triangles of a quad, wound clockwise when seen from the side the normal points to.</summary>
    static void AddQuad(List<int> idx, int b, List<Vector3> v, Vector3 normal)
    {
        AddTri(idx, v, b, b + 1, b + 2, normal);
        AddTri(idx, v, b, b + 2, b + 3, normal);
    }

    /// <summary>Adds a triangle, flipping it when needed so that it winds clockwise seen along -normal (left-handed front).</summary>
    static void AddTri(List<int> idx, List<Vector3> v, int a, int b, int c, Vector3 normal)
    {
        // In a left-handed frame a clockwise triangle seen from outside has cross(b-a, c-a) along the normal.
        var cr = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(cr, normal) >= 0) { idx.Add(a); idx.Add(b); idx.Add(c); }
        else { idx.Add(a); idx.Add(c); idx.Add(b); }
    }

    /// <summary>A sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v.Add(d * radius); n.Add(d); uv.Add(new((float)s / segments, 1f - (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                var normal = Vector3.Normalize(v[a] + v[b + 1] + v[a + 1] + v[b]);
                AddTri(idx, v, a, b, a + 1, normal);
                AddTri(idx, v, a + 1, b, b + 1, normal);
            }
        return new Mesh("Sphere", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>A cylinder along y centred on the origin, capped at both ends.</summary>
    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        float hh = height * 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float th = 2f * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            v.Add(d * radius + new Vector3(0, -hh, 0)); n.Add(d); uv.Add(new((float)s / segments, 0));
            v.Add(d * radius + new Vector3(0, hh, 0)); n.Add(d); uv.Add(new((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            var normal = Vector3.Normalize(n[a] + n[a + 2]);
            AddTri(idx, v, a, a + 1, a + 2, normal);
            AddTri(idx, v, a + 2, a + 1, a + 3, normal);
        }
        foreach (float y in new[] { -hh, hh })
        {
            var normal = new Vector3(0, MathF.Sign(y), 0);
            int c = v.Count;
            v.Add(new(0, y, 0)); n.Add(normal); uv.Add(new(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                v.Add(new(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius)); n.Add(normal);
                uv.Add(new(0.5f + 0.5f * MathF.Cos(th), 0.5f + 0.5f * MathF.Sin(th)));
            }
            for (int s = 0; s < segments; s++) AddTri(idx, v, c, c + 1 + s, c + 2 + s, normal);
        }
        return new Mesh("Cylinder", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>A capsule along y centred on the origin; <paramref name="height"/> includes the caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rings = capRings * 2 + 1;
        for (int r = 0; r <= rings; r++)
        {
            // Rings 0..capRings form the top cap, the rest the bottom cap, shifted apart by the body.
            bool top = r <= capRings;
            float phi = top ? MathF.PI * 0.5f * r / capRings : MathF.PI * 0.5f + MathF.PI * 0.5f * (r - capRings - 1) / capRings;
            float yOff = top ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v.Add(d * radius + new Vector3(0, yOff, 0)); n.Add(d); uv.Add(new((float)s / segments, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                var normal = Vector3.Normalize(n[a] + n[b + 1] + n[a + 1] + n[b]);
                AddTri(idx, v, a, b, a + 1, normal);
                AddTri(idx, v, a + 1, b, b + 1, normal);
            }
        return new Mesh("Capsule", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>Unit quad in the xy plane, facing -z.</summary>
    public static Mesh Quad()
    {
        var v = new List<Vector3> { new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0) };
        var n = new List<Vector3> { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uv = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        var idx = new List<int>();
        AddQuad(idx, 0, v, -Vector3.UnitZ);
        return new Mesh("Quad", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>A plane in xz facing up, with a grid of cells (for water and the like).</summary>
    public static Mesh Plane(float width, float depth, int cells = 1)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                v.Add(new((x / (float)cells - 0.5f) * width, 0, (z / (float)cells - 0.5f) * depth));
                n.Add(Vector3.UnitY);
                uv.Add(new(x / (float)cells, z / (float)cells));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x;
                AddTri(idx, v, a, a + cells + 1, a + cells + 2, Vector3.UnitY);
                AddTri(idx, v, a, a + cells + 2, a + 1, Vector3.UnitY);
            }
        return new Mesh("Plane", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }
}
