using System.Numerics;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;

namespace Somnia.Content;

/// <summary>
/// The meshes of a character in pyjamas, coloured per vertex so one plain material serves every
/// part. Each fits the unit primitive it stands in for: the body a capsule of diameter 1 and
/// height 2 around its origin (head and nightcap included), hands and feet spheres of diameter 1.
/// </summary>
public static class PyjamaMeshes
{
    /// <summary>Height of one stripe band of the body.</summary>
    const float StripeHeight = 0.12f;

    const int Segments = 24;

    /// <summary>The five meshes of one look.</summary>
    public sealed record Set(Mesh Main, Mesh LeftFoot, Mesh RightFoot, Mesh LeftHand, Mesh RightHand);

    static readonly Dictionary<PyjamaLook, Set> cache = new();

    /// <summary>The meshes of a look, built once per look and shared after that (treat them as read-only).</summary>
    public static Set For(PyjamaLook look)
    {
        lock (cache)
        {
            if (cache.TryGetValue(look, out var set)) return set;
            var foot = Tinted(MeshFactory.Sphere(0.5f, 16, 10), look.Slippers, "Slipper");
            var hand = Tinted(MeshFactory.Sphere(0.5f, 16, 10), look.Skin, "Hand");
            set = new Set(Body(look), foot, foot, hand, hand);
            cache[look] = set;
            return set;
        }
    }

    static Mesh Tinted(Mesh m, Color c, string name)
    {
        var colors = new Color[m.Vertices.Length];
        Array.Fill(colors, c);
        return new Mesh(name, m.Vertices, m.Normals, m.Uvs, m.Indices) { Colors = colors };
    }

    /// <summary>A rounded striped body, a head and a striped nightcap, turned on a lathe.</summary>
    static Mesh Body(PyjamaLook look)
    {
        var b = new LatheBuilder();

        // Body: rounded bottom, a gentle waist, shoulders closing onto the neck.
        var body = new List<Vector2>();
        for (int i = 0; i <= 6; i++)
        {
            float a = MathF.PI * 0.5f * i / 6f;
            body.Add(new Vector2(0.46f * MathF.Sin(a), -0.72f - 0.26f * MathF.Cos(a)));
        }
        body.Add(new Vector2(0.48f, -0.45f));
        body.Add(new Vector2(0.45f, -0.1f));
        body.Add(new Vector2(0.42f, 0.15f));
        for (int i = 1; i <= 5; i++)
        {
            float a = MathF.PI * 0.5f * i / 5f;
            body.Add(new Vector2(0.16f + 0.26f * MathF.Cos(a), 0.15f + 0.2f * MathF.Sin(a)));
        }
        b.Add(body, y => StripeAt(y) ? look.Stripe : look.Cloth, StripeHeight, -1f);

        // Head: a sphere of radius 0.27 on the neck.
        var head = new List<Vector2>();
        const float headY = 0.6f, headR = 0.27f;
        for (int i = 0; i <= 12; i++)
        {
            float a = MathF.PI * i / 12f;
            head.Add(new Vector2(headR * MathF.Sin(a), headY - headR * MathF.Cos(a)));
        }
        b.Add(head, _ => look.Skin, 0f, 0f);

        // Nightcap: a brim over the head and a cone to a point just under the top of the capsule.
        var cap = new List<Vector2>
        {
            new(0f, 0.66f), new(0.29f, 0.66f), new(0.29f, 0.72f), new(0.22f, 0.8f), new(0.12f, 0.9f), new(0f, 1f),
        };
        b.Add(cap, y => StripeAt(y - 0.02f) ? look.Stripe : look.Cap, StripeHeight * 0.6f, 0.66f);

        return b.Build("PyjamaBody");
    }

    static bool StripeAt(float y) => ((int)MathF.Floor((y + 1f) / StripeHeight) & 1) == 1;

    /// <summary>Surfaces of revolution about y, with hard colour edges where bands change.</summary>
    sealed class LatheBuilder
    {
        readonly List<Vector3> v = new();
        readonly List<Vector3> n = new();
        readonly List<Vector2> uv = new();
        readonly List<Color> col = new();
        readonly List<int> idx = new();

        /// <summary>
        /// Turns the profile (radius, height); <paramref name="band"/> above 0 adds rings at every
        /// band edge counted from <paramref name="bandOrigin"/>, doubled so the colour changes sharply.
        /// </summary>
        public void Add(List<Vector2> profile, Func<float, Color> colour, float band, float bandOrigin)
        {
            var rings = new List<(Vector2 P, Vector2 Normal, Color C)>();
            for (int i = 0; i < profile.Count - 1; i++)
            {
                var p0 = profile[i];
                var p1 = profile[i + 1];
                var d = p1 - p0;
                var normal = Vector2.Normalize(new Vector2(d.Y, -d.X));
                rings.Add((p0, normal, colour(p0.Y + 1e-4f)));
                if (band > 0f && MathF.Abs(d.Y) > 1e-6f)
                {
                    float lo = MathF.Min(p0.Y, p1.Y), hi = MathF.Max(p0.Y, p1.Y);
                    float first = bandOrigin + MathF.Ceiling((lo - bandOrigin) / band) * band;
                    var cuts = new List<float>();
                    for (float y = first; y < hi - 1e-5f; y += band) if (y > lo + 1e-5f) cuts.Add(y);
                    if (d.Y < 0f) cuts.Reverse();
                    foreach (float y in cuts)
                    {
                        var p = p0 + d * ((y - p0.Y) / d.Y);
                        rings.Add((p, normal, colour(y - MathF.Sign(d.Y) * 1e-4f)));
                        rings.Add((p, normal, colour(y + MathF.Sign(d.Y) * 1e-4f)));
                    }
                }
                if (i == profile.Count - 2) rings.Add((p1, normal, colour(p1.Y - 1e-4f)));
            }
            // Smooth shading inside a band: average the normals of rings that share a point and colour.
            for (int r = 1; r < rings.Count - 1; r++)
                if (rings[r].P == rings[r + 1].P && rings[r].C == rings[r + 1].C)
                {
                    var avg = Vector2.Normalize(rings[r].Normal + rings[r + 1].Normal);
                    rings[r] = (rings[r].P, avg, rings[r].C);
                    rings[r + 1] = (rings[r + 1].P, avg, rings[r + 1].C);
                }

            for (int r = 0; r < rings.Count; r++)
            {
                var (p, nn, c) = rings[r];
                int baseIndex = v.Count;
                for (int s = 0; s <= Segments; s++)
                {
                    float th = 2f * MathF.PI * s / Segments;
                    float cos = MathF.Cos(th), sin = MathF.Sin(th);
                    v.Add(new Vector3(p.X * cos, p.Y, p.X * sin));
                    n.Add(Vector3.Normalize(new Vector3(nn.X * cos, nn.Y, nn.X * sin)));
                    uv.Add(new Vector2((float)s / Segments, (p.Y + 1f) * 0.5f));
                    col.Add(c);
                }
                if (r == 0) continue;
                int prev = baseIndex - (Segments + 1);
                for (int s = 0; s < Segments; s++)
                {
                    int a = prev + s, bb = baseIndex + s;
                    Tri(a, bb, a + 1);
                    Tri(a + 1, bb, bb + 1);
                }
            }
        }

        /// <summary>Winds each triangle clockwise seen from outside, the engine's front face.</summary>
        void Tri(int a, int b, int c)
        {
            var normal = n[a] + n[b] + n[c];
            var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (Vector3.Dot(cross, normal) >= 0f) { idx.Add(a); idx.Add(b); idx.Add(c); }
            else { idx.Add(a); idx.Add(c); idx.Add(b); }
        }

        public Mesh Build(string name) =>
            new(name, v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray()) { Colors = col.ToArray() };
    }
}
