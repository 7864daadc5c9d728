using System.Numerics;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;

namespace Somnia.Content;

/// <summary>
/// The meshes of a sleepwalker in pyjamas, coloured per vertex so one plain material serves every
/// part. The figure is designed standing with its feet at the origin and facing +z (about 1.9
/// units tall, arms held forward), then cut into the five parts a character carries, each in the
/// local space of its part: the body with head, arms and what is worn or hugged ("Main"), the
/// slippers and the hands (the right one may hold a candle).
/// </summary>
public static class PyjamaMeshes
{
    /// <summary>Where each part sits on the figure and how it is scaled (the character templates use these).</summary>
    public static readonly Vector3 MainPosition = new(0f, 1f, 0f), MainScale = new(0.9f);
    public static readonly Vector3 LeftFootPosition = new(-0.17f, 0.07f, 0.06f), RightFootPosition = new(0.17f, 0.07f, 0.06f);
    public static readonly Vector3 FootScale = new(0.2f, 0.14f, 0.32f);
    public static readonly Vector3 LeftHandPosition = new(-0.2f, 1.22f, 0.5f), RightHandPosition = new(0.2f, 1.22f, 0.5f);
    public static readonly Vector3 HandScale = new(0.16f);

    /// <summary>Height of one row of the print.</summary>
    const float Band = 0.11f;

    /// <summary>How far the dark rim stands off the surface it outlines.</summary>
    const float OutlineWidth = 0.035f;

    static readonly Color Outline = new(0.10f, 0.06f, 0.20f);
    static readonly Color Ink = new(0.16f, 0.10f, 0.22f);
    static readonly Color Blush = new(1f, 0.62f, 0.66f);
    static readonly Color Flame = new(1f, 0.93f, 0.45f);
    static readonly Color FlameCore = new(1f, 0.62f, 0.18f);

    const float HeadY = 1.55f, HeadR = 0.25f;

    /// <summary>The five meshes of one look.</summary>
    public sealed record Set(Mesh Main, Mesh LeftFoot, Mesh RightFoot, Mesh LeftHand, Mesh RightHand);

    static readonly Dictionary<PyjamaLook, Set> cache = new();

    /// <summary>The meshes of a look, built once per look and shared after that (treat them as read-only).</summary>
    public static Set For(PyjamaLook look)
    {
        lock (cache)
        {
            if (cache.TryGetValue(look, out var set)) return set;
            set = new Set(
                Body(look),
                Foot(look, LeftFootPosition),
                Foot(look, RightFootPosition),
                Hand(look, LeftHandPosition, candle: false),
                Hand(look, RightHandPosition, candle: look.Accessory == PyjamaAccessory.Candle));
            cache[look] = set;
            return set;
        }
    }

    /// <summary>The colour of the print at a column (around the body) and row (up it).</summary>
    public static Color PrintAt(PyjamaLook look, int column, int row)
    {
        bool second = look.Pattern switch
        {
            PyjamaPattern.Stripes => (row & 1) == 1,
            PyjamaPattern.VerticalStripes => ((column >> 1) & 1) == 1,
            PyjamaPattern.Checks => (((column >> 1) + row) & 1) == 1,
            PyjamaPattern.Dots => (row & 1) == 1 && ((column + (row & 2)) & 3) == 0,
            PyjamaPattern.Diagonal => (((column + row) >> 1) & 1) == 1,
            _ => false,
        };
        return second ? look.Stripe : look.Cloth;
    }

    // ---------------------------------------------------------------- parts

    static Mesh Body(PyjamaLook look)
    {
        var b = new FigureBuilder();
        Color Print(int c, int r) => PrintAt(look, c, r);

        // Body: rounded bottom, a gentle waist, shoulders closing onto the neck.
        var body = new List<Vector2>();
        for (int i = 0; i <= 6; i++)
        {
            float a = MathF.PI * 0.5f * i / 6f;
            body.Add(new Vector2(0.40f * MathF.Sin(a), 0.38f - 0.26f * MathF.Cos(a)));
        }
        body.Add(new Vector2(0.42f, 0.60f));
        body.Add(new Vector2(0.40f, 0.92f));
        body.Add(new Vector2(0.37f, 1.12f));
        for (int i = 1; i <= 5; i++)
        {
            float a = MathF.PI * 0.5f * i / 5f;
            body.Add(new Vector2(0.12f + 0.25f * MathF.Cos(a), 1.12f + 0.19f * MathF.Sin(a)));
        }
        body.Add(new Vector2(0f, 1.32f));
        b.Lathe(body, Vector3.Zero, Print, Band, 0f, outlined: true);

        // Buttons down the front of the jacket.
        for (int i = 0; i < 3; i++)
            b.Ellipsoid(new Vector3(0f, 0.78f + i * 0.16f, 0.405f - i * 0.012f), new Vector3(0.035f, 0.035f, 0.02f), look.Stripe == look.Cloth ? Color.White : look.Stripe, outlined: false);

        // Arms held out in front, sleeves in the same print, cuffs in the second colour.
        for (int side = -1; side <= 1; side += 2)
        {
            var path = new[] { new Vector3(side * 0.30f, 1.16f, 0.02f), new Vector3(side * 0.27f, 1.20f, 0.22f), new Vector3(side * 0.21f, 1.22f, 0.42f) };
            b.Tube(path, new[] { 0.11f, 0.10f, 0.09f }, 6, (c, r) => r >= 10 ? look.Stripe : Print(c, r), outlined: true);
        }

        Head(b, look);

        switch (look.Accessory)
        {
            case PyjamaAccessory.Nightcap: Nightcap(b, look); break;
            case PyjamaAccessory.SleepMask: SleepMask(b, look); break;
            case PyjamaAccessory.Teddy: Teddy(b, look.AccessoryColor); break;
        }
        return b.Build("PyjamaBody", MainPosition, MainScale);
    }

    static void Head(FigureBuilder b, PyjamaLook look)
    {
        b.Ellipsoid(new Vector3(0f, HeadY, 0f), new Vector3(HeadR), look.Skin, outlined: true);
        if (look.Accessory != PyjamaAccessory.SleepMask)
        {
            // Closed eyes: sleepwalkers do not look where they go.
            for (int side = -1; side <= 1; side += 2)
                b.Ellipsoid(new Vector3(side * 0.085f, HeadY + 0.02f, 0.238f), new Vector3(0.05f, 0.013f, 0.02f), Ink, outlined: false);
        }
        for (int side = -1; side <= 1; side += 2)
            b.Ellipsoid(new Vector3(side * 0.15f, HeadY - 0.06f, 0.19f), new Vector3(0.04f, 0.03f, 0.02f), Blush, outlined: false);
        if (look.Accessory == PyjamaAccessory.Nightcap) return;

        // Hair: a cap over the crown, a fringe at the front.
        var hair = new List<Vector2>();
        const float r = HeadR + 0.018f;
        for (int i = 0; i <= 6; i++)
        {
            float phi = MathF.PI * (0.36f - 0.36f * i / 6f);
            hair.Add(new Vector2(r * MathF.Sin(phi), HeadY + 0.03f + r * MathF.Cos(phi)));
        }
        b.Lathe(hair, Vector3.Zero, (_, _) => look.Hair, 0f, 0f, outlined: true);
        if (look.Accessory == PyjamaAccessory.SleepMask)
            b.Ellipsoid(new Vector3(0f, HeadY + 0.30f, -0.06f), new Vector3(0.12f), look.Hair, outlined: true);
    }

    static void Nightcap(FigureBuilder b, PyjamaLook look)
    {
        var brim = new List<Vector2> { new(HeadR + 0.02f, HeadY + 0.08f), new(HeadR + 0.035f, HeadY + 0.12f), new(HeadR + 0.02f, HeadY + 0.16f) };
        b.Lathe(brim, Vector3.Zero, (_, _) => look.Stripe, 0f, 0f, outlined: true);
        // A long cone that flops over to the back and one side.
        var path = new[]
        {
            new Vector3(0f, HeadY + 0.10f, 0f), new Vector3(0f, HeadY + 0.28f, -0.03f), new Vector3(0.04f, HeadY + 0.42f, -0.10f),
            new Vector3(0.13f, HeadY + 0.47f, -0.20f), new Vector3(0.23f, HeadY + 0.40f, -0.27f), new Vector3(0.29f, HeadY + 0.29f, -0.30f),
        };
        b.Tube(path, new[] { 0.26f, 0.20f, 0.14f, 0.10f, 0.065f, 0.03f }, 3, (_, r) => (r & 1) == 1 ? look.Stripe : look.AccessoryColor, outlined: true);
        b.Ellipsoid(path[^1] + new Vector3(0.01f, -0.04f, 0f), new Vector3(0.085f), look.Stripe, outlined: true);
    }

    static void SleepMask(FigureBuilder b, PyjamaLook look)
    {
        var strap = new List<Vector2> { new(HeadR + 0.012f, HeadY - 0.005f), new(HeadR + 0.02f, HeadY + 0.035f), new(HeadR + 0.006f, HeadY + 0.075f) };
        b.Lathe(strap, Vector3.Zero, (_, _) => look.AccessoryColor, 0f, 0f, outlined: false);
        for (int side = -1; side <= 1; side += 2)
        {
            b.Ellipsoid(new Vector3(side * 0.09f, HeadY + 0.035f, 0.215f), new Vector3(0.09f, 0.065f, 0.05f), look.AccessoryColor, outlined: true);
            b.Ellipsoid(new Vector3(side * 0.09f, HeadY + 0.03f, 0.262f), new Vector3(0.05f, 0.012f, 0.012f), Color.White, outlined: false);
        }
    }

    static void Teddy(FigureBuilder b, Color fur)
    {
        var light = Color.Lerp(fur, Color.White, 0.45f);
        var c = new Vector3(0f, 1.02f, 0.52f);
        b.Ellipsoid(c, new Vector3(0.14f, 0.16f, 0.11f), fur, outlined: true);
        b.Ellipsoid(c + new Vector3(0f, -0.01f, 0.08f), new Vector3(0.08f, 0.09f, 0.04f), light, outlined: false);
        var head = c + new Vector3(0f, 0.22f, 0.02f);
        b.Ellipsoid(head, new Vector3(0.115f), fur, outlined: true);
        b.Ellipsoid(head + new Vector3(0f, -0.03f, 0.095f), new Vector3(0.05f, 0.04f, 0.04f), light, outlined: false);
        b.Ellipsoid(head + new Vector3(0f, -0.015f, 0.135f), new Vector3(0.018f), Ink, outlined: false);
        for (int side = -1; side <= 1; side += 2)
        {
            b.Ellipsoid(head + new Vector3(side * 0.085f, 0.085f, 0f), new Vector3(0.045f, 0.045f, 0.03f), fur, outlined: true);
            b.Ellipsoid(head + new Vector3(side * 0.045f, 0.025f, 0.1f), new Vector3(0.014f), Ink, outlined: false);
            b.Ellipsoid(c + new Vector3(side * 0.08f, -0.15f, 0.04f), new Vector3(0.055f, 0.05f, 0.07f), fur, outlined: true);
            b.Ellipsoid(c + new Vector3(side * 0.14f, 0.06f, 0.02f), new Vector3(0.045f, 0.075f, 0.045f), fur, outlined: true);
        }
    }

    static Mesh Foot(PyjamaLook look, Vector3 at)
    {
        var b = new FigureBuilder();
        if (look.Accessory != PyjamaAccessory.BunnySlippers)
        {
            b.Ellipsoid(at, FootScale * 0.5f, look.Slippers, outlined: false);
            return b.Build("Slipper", at, FootScale);
        }
        var fur = look.AccessoryColor;
        var pink = new Color(1f, 0.66f, 0.78f);
        b.Ellipsoid(at + new Vector3(0f, 0.01f, 0.02f), new Vector3(0.125f, 0.09f, 0.2f), fur, outlined: false);
        var face = at + new Vector3(0f, 0.06f, 0.17f);
        b.Ellipsoid(face + new Vector3(0f, 0f, 0.05f), new Vector3(0.022f), pink, outlined: false);
        for (int side = -1; side <= 1; side += 2)
        {
            b.Ellipsoid(face + new Vector3(side * 0.05f, 0.03f, 0.02f), new Vector3(0.014f), Ink, outlined: false);
            var ear = at + new Vector3(side * 0.05f, 0.2f, 0.06f);
            var tilt = Quaternion.CreateFromYawPitchRoll(0f, -0.35f, side * 0.25f);
            b.Ellipsoid(ear, new Vector3(0.035f, 0.12f, 0.022f), fur, outlined: false, tilt);
            b.Ellipsoid(ear + Vector3.Transform(new Vector3(0f, 0f, 0.012f), tilt), new Vector3(0.02f, 0.085f, 0.014f), pink, outlined: false, tilt);
        }
        return b.Build("BunnySlipper", at, FootScale);
    }

    static Mesh Hand(PyjamaLook look, Vector3 at, bool candle)
    {
        var b = new FigureBuilder();
        b.Ellipsoid(at, HandScale * 0.5f, look.Skin, outlined: false);
        if (!candle) return b.Build("Hand", at, HandScale);
        var saucer = new List<Vector2> { new(0f, 0.06f), new(0.12f, 0.065f), new(0.13f, 0.09f), new(0.10f, 0.095f), new(0f, 0.09f) };
        b.Lathe(saucer, at, (_, _) => Color.Lerp(look.AccessoryColor, Color.Black, 0.35f), 0f, 0f, outlined: true);
        var wax = new List<Vector2> { new(0f, 0.09f), new(0.045f, 0.09f), new(0.045f, 0.33f), new(0.03f, 0.345f), new(0f, 0.345f) };
        b.Lathe(wax, at, (_, _) => look.AccessoryColor, 0f, 0f, outlined: true);
        b.Ellipsoid(at + new Vector3(0f, 0.42f, 0f), new Vector3(0.04f, 0.08f, 0.04f), Flame, outlined: false);
        b.Ellipsoid(at + new Vector3(0f, 0.39f, 0f), new Vector3(0.022f, 0.04f, 0.022f), FlameCore, outlined: false);
        return b.Build("CandleHand", at, HandScale);
    }

    // ---------------------------------------------------------------- builder

    /// <summary>
    /// Collects surfaces in figure space: turned profiles, tubes along a path and ellipsoids, each
    /// quad with its own corners so the print has hard edges while the shading stays smooth, and a
    /// dark rim (an inside-out shell) around the surfaces marked as outlined.
    /// </summary>
    sealed class FigureBuilder
    {
        const int Around = 24;

        readonly List<Vector3> v = new();
        readonly List<Vector3> n = new();
        readonly List<Color> col = new();
        readonly List<int> idx = new();
        readonly List<(int From, int To)> outlined = new();

        /// <summary>
        /// Turns a profile (radius, height; from the bottom up) about the vertical axis through
        /// <paramref name="axis"/>. With <paramref name="band"/> above 0 the profile is cut at every
        /// band edge, so rows of the print follow it exactly.
        /// </summary>
        public void Lathe(List<Vector2> profile, Vector3 axis, Func<int, int, Color> colour, float band, float bandOrigin, bool outlined)
        {
            var points = new List<Vector2> { profile[0] };
            for (int i = 1; i < profile.Count; i++)
            {
                var p0 = profile[i - 1];
                var p1 = profile[i];
                if (band > 0f && MathF.Abs(p1.Y - p0.Y) > 1e-5f)
                {
                    float lo = MathF.Min(p0.Y, p1.Y), hi = MathF.Max(p0.Y, p1.Y);
                    var cuts = new List<float>();
                    for (float y = bandOrigin + MathF.Ceiling((lo - bandOrigin) / band) * band; y < hi - 1e-4f; y += band)
                        if (y > lo + 1e-4f) cuts.Add(y);
                    if (p1.Y < p0.Y) cuts.Reverse();
                    foreach (float y in cuts) points.Add(Vector2.Lerp(p0, p1, (y - p0.Y) / (p1.Y - p0.Y)));
                }
                points.Add(p1);
            }
            var normals = new Vector2[points.Count];
            for (int i = 0; i < points.Count; i++)
            {
                var sum = Vector2.Zero;
                if (i > 0) sum += SegmentNormal(points[i - 1], points[i]);
                if (i < points.Count - 1) sum += SegmentNormal(points[i], points[i + 1]);
                normals[i] = sum.LengthSquared() > 0f ? Vector2.Normalize(sum) : Vector2.UnitX;
            }

            int start = idx.Count;
            for (int i = 0; i < points.Count - 1; i++)
            {
                var p0 = points[i];
                var p1 = points[i + 1];
                if (Vector2.DistanceSquared(p0, p1) < 1e-10f) continue;
                int row = band > 0f ? (int)MathF.Floor(((p0.Y + p1.Y) * 0.5f - bandOrigin) / band) : 0;
                for (int s = 0; s < Around; s++)
                {
                    float a0 = 2f * MathF.PI * s / Around, a1 = 2f * MathF.PI * (s + 1) / Around;
                    var c = colour(s, row);
                    Quad(
                        Ring(axis, p0, a0), Ring(axis, p0, a1), Ring(axis, p1, a1), Ring(axis, p1, a0),
                        RingNormal(normals[i], a0), RingNormal(normals[i], a1), RingNormal(normals[i + 1], a1), RingNormal(normals[i + 1], a0), c);
                }
            }
            if (outlined) this.outlined.Add((start, idx.Count));
        }

        /// <summary>A round tube through the points, <paramref name="rowsPerSpan"/> rows of the print between two of them.</summary>
        public void Tube(Vector3[] path, float[] radii, int rowsPerSpan, Func<int, int, Color> colour, bool outlined)
        {
            int rings = (path.Length - 1) * rowsPerSpan + 1;
            var centres = new Vector3[rings];
            var radius = new float[rings];
            for (int k = 0; k < rings; k++)
            {
                int span = Math.Min(k / rowsPerSpan, path.Length - 2);
                float t = (k - span * rowsPerSpan) / (float)rowsPerSpan;
                centres[k] = Vector3.Lerp(path[span], path[span + 1], t);
                radius[k] = radii[span] + (radii[span + 1] - radii[span]) * t;
            }
            var frames = new (Vector3 U, Vector3 W)[rings];
            for (int k = 0; k < rings; k++)
            {
                var tangent = Vector3.Normalize(centres[Math.Min(k + 1, rings - 1)] - centres[Math.Max(k - 1, 0)]);
                var reference = MathF.Abs(tangent.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
                var u = Vector3.Normalize(Vector3.Cross(reference, tangent));
                frames[k] = (u, Vector3.Cross(tangent, u));
            }
            int start = idx.Count;
            for (int k = 0; k < rings - 1; k++)
            {
                for (int s = 0; s < Around; s++)
                {
                    float a0 = 2f * MathF.PI * s / Around, a1 = 2f * MathF.PI * (s + 1) / Around;
                    Vector3 D(int ring, float a) => frames[ring].U * MathF.Cos(a) + frames[ring].W * MathF.Sin(a);
                    Quad(
                        centres[k] + D(k, a0) * radius[k], centres[k] + D(k, a1) * radius[k],
                        centres[k + 1] + D(k + 1, a1) * radius[k + 1], centres[k + 1] + D(k + 1, a0) * radius[k + 1],
                        D(k, a0), D(k, a1), D(k + 1, a1), D(k + 1, a0), colour(s, k));
                }
            }
            if (outlined) this.outlined.Add((start, idx.Count));
        }

        public void Ellipsoid(Vector3 centre, Vector3 radii, Color colour, bool outlined, Quaternion? rotation = null)
        {
            const int rings = 10, around = 16;
            var q = rotation ?? Quaternion.Identity;
            int start = idx.Count;
            int first = v.Count;
            for (int r = 0; r <= rings; r++)
            {
                float phi = MathF.PI * r / rings;
                for (int s = 0; s <= around; s++)
                {
                    float th = 2f * MathF.PI * s / around;
                    var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                    v.Add(centre + Vector3.Transform(unit * radii, q));
                    n.Add(Vector3.Normalize(Vector3.Transform(unit / radii, q)));
                    col.Add(colour);
                }
            }
            for (int r = 0; r < rings; r++)
                for (int s = 0; s < around; s++)
                {
                    int a = first + r * (around + 1) + s, c = a + around + 1;
                    Tri(a, c, a + 1);
                    Tri(a + 1, c, c + 1);
                }
            if (outlined) this.outlined.Add((start, idx.Count));
        }

        /// <summary>The mesh in the local space of a part placed at <paramref name="position"/> with <paramref name="scale"/>.</summary>
        public Mesh Build(string name, Vector3 position, Vector3 scale)
        {
            AddOutlines();
            var vertices = new Vector3[v.Count];
            var normals = new Vector3[v.Count];
            for (int i = 0; i < vertices.Length; i++)
            {
                vertices[i] = (v[i] - position) / scale;
                // Normals take the inverse transpose of the part's inverse scale: the scale itself.
                normals[i] = Vector3.Normalize(n[i] * scale);
            }
            return new Mesh(name, vertices, normals, new Vector2[v.Count], idx.ToArray()) { Colors = col.ToArray() };
        }

        // An inside-out copy pushed out along the normals: only its far side faces the camera, so it
        // shows as a dark rim around the silhouette, whatever colour the beam behind it has.
        void AddOutlines()
        {
            foreach (var (from, to) in outlined)
            {
                var map = new Dictionary<int, int>();
                for (int t = from; t < to; t += 3)
                {
                    int a = Copy(idx[t], map), b = Copy(idx[t + 1], map), c = Copy(idx[t + 2], map);
                    idx.Add(a); idx.Add(c); idx.Add(b);
                }
            }
            outlined.Clear();
        }

        int Copy(int i, Dictionary<int, int> map)
        {
            if (map.TryGetValue(i, out int j)) return j;
            j = v.Count;
            v.Add(v[i] + n[i] * OutlineWidth);
            n.Add(-n[i]);
            col.Add(Outline);
            map[i] = j;
            return j;
        }

        void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n0, Vector3 n1, Vector3 n2, Vector3 n3, Color c)
        {
            int i = v.Count;
            v.Add(p0); v.Add(p1); v.Add(p2); v.Add(p3);
            n.Add(n0); n.Add(n1); n.Add(n2); n.Add(n3);
            col.Add(c); col.Add(c); col.Add(c); col.Add(c);
            Tri(i, i + 1, i + 2);
            Tri(i, i + 2, i + 3);
        }

        /// <summary>Winds each triangle clockwise seen from outside, the engine's front face.</summary>
        void Tri(int a, int b, int c)
        {
            var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // Degenerate corners (the poles of a lathe) add nothing.
            if (cross.LengthSquared() < 1e-14f) return;
            var normal = n[a] + n[b] + n[c];
            if (Vector3.Dot(cross, normal) >= 0f) { idx.Add(a); idx.Add(b); idx.Add(c); }
            else { idx.Add(a); idx.Add(c); idx.Add(b); }
        }

        static Vector2 SegmentNormal(Vector2 p0, Vector2 p1)
        {
            var d = p1 - p0;
            return d.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(d.Y, -d.X)) : Vector2.Zero;
        }

        static Vector3 Ring(Vector3 axis, Vector2 p, float a) => axis + new Vector3(p.X * MathF.Cos(a), p.Y, p.X * MathF.Sin(a));

        static Vector3 RingNormal(Vector2 nn, float a)
        {
            var r = new Vector3(nn.X * MathF.Cos(a), nn.Y, nn.X * MathF.Sin(a));
            return r.LengthSquared() > 0f ? Vector3.Normalize(r) : Vector3.UnitY;
        }
    }
}
