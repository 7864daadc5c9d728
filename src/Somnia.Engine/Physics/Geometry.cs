using System.Numerics;

namespace Somnia.Engine.Physics;

/// <summary>
/// Exact tests on world shapes: ray and swept-sphere hits, overlaps, closest points. Rays take a
/// unit direction and return the travelled distance. A ray whose origin lies inside a shape misses
/// it; callers sort that case out first.
/// </summary>
internal static class Geometry
{
    const float Parallel = 1e-12f;

    // Points on a surface computed in float can land a hair outside; this keeps them "inside".
    const float ContainTolerance = 1e-5f;

    static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    // ------------------------------------------------------------ points

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 <= Parallel) return a;
        return a + ab * Clamp01(Vector3.Dot(p - a, ab) / l2);
    }

    static Vector3 ClosestOnBox(in WorldShape s, Vector3 p)
    {
        var d = p - s.Center;
        float x = Clamp(Vector3.Dot(d, s.AxisX), -s.Half.X, s.Half.X);
        float y = Clamp(Vector3.Dot(d, s.AxisY), -s.Half.Y, s.Half.Y);
        float z = Clamp(Vector3.Dot(d, s.AxisZ), -s.Half.Z, s.Half.Z);
        return s.Center + s.AxisX * x + s.AxisY * y + s.AxisZ * z;
    }

    /// <summary>True when the point lies inside the shape or on its surface.</summary>
    public static bool Contains(in WorldShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                var d = p - s.Center;
                return MathF.Abs(Vector3.Dot(d, s.AxisX)) <= s.Half.X + ContainTolerance
                    && MathF.Abs(Vector3.Dot(d, s.AxisY)) <= s.Half.Y + ContainTolerance
                    && MathF.Abs(Vector3.Dot(d, s.AxisZ)) <= s.Half.Z + ContainTolerance;
            case ShapeKind.Sphere:
                float r = s.Radius + ContainTolerance;
                return Vector3.DistanceSquared(p, s.Center) <= r * r;
            default:
                float rc = s.Radius + ContainTolerance;
                return Vector3.DistanceSquared(p, ClosestOnSegment(p, s.P0, s.P1)) <= rc * rc;
        }
    }

    /// <summary>The surface point nearest to <paramref name="p"/>, or p itself when inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return ClosestOnBox(s, p);
        var core = s.Kind == ShapeKind.Sphere ? s.Center : ClosestOnSegment(p, s.P0, s.P1);
        var d = p - core;
        float len = d.Length();
        return len <= s.Radius ? p : core + d * (s.Radius / len);
    }

    /// <summary>Squared distance from the point to the shape; 0 inside.</summary>
    public static float DistanceSq(in WorldShape s, Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(s, p));

    // ------------------------------------------------------------ rays

    /// <summary>A ray against a box with the given half extents (the collider's own or grown ones).</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Vector3 h, float maxT,
        out float t, out Vector3 n)
    {
        var rel = o - c;
        float tMin = 0f, tMax = maxT, sign = 0f;
        int axis = -1;
        t = 0f;
        n = default;
        if (!Slab(Vector3.Dot(rel, ax), Vector3.Dot(d, ax), h.X, 0, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (!Slab(Vector3.Dot(rel, ay), Vector3.Dot(d, ay), h.Y, 1, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (!Slab(Vector3.Dot(rel, az), Vector3.Dot(d, az), h.Z, 2, ref tMin, ref tMax, ref axis, ref sign)) return false;
        if (axis < 0) return false;
        t = tMin;
        n = (axis == 0 ? ax : axis == 1 ? ay : az) * sign;
        return true;
    }

    static bool Slab(float o, float d, float h, int index, ref float tMin, ref float tMax, ref int axis, ref float sign)
    {
        // Parallel to the slab: inside it for the whole ray or never (and no inf * 0 = NaN).
        if (MathF.Abs(d) < Parallel) return o >= -h && o <= h;
        float inv = 1f / d;
        float t1 = (-h - o) * inv, t2 = (h - o) * inv;
        float s = -1f;
        if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
        if (t1 > tMin) { tMin = t1; axis = index; sign = s; }
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        if (b > 0f || m.LengthSquared() <= r * r) return false;
        // Distance of the line from the centre, not b*b - c: that cancels badly for far origins.
        var q = m - d * b;
        float disc = r * r - q.LengthSquared();
        if (disc < 0f) return false;
        t = MathF.Max(-b - MathF.Sqrt(disc), 0f);
        if (t > maxT) return false;
        n = SafeNormalize(m + d * t, -d);
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float r, float maxT, out float t, out Vector3 n)
    {
        bool hit = false;
        float best = maxT;
        n = default;
        var ab = p1 - p0;
        float len = ab.Length();
        if (len > 1e-6f)
        {
            var u = ab / len;
            var ao = o - p0;
            var dp = d - u * Vector3.Dot(d, u);
            var op = ao - u * Vector3.Dot(ao, u);
            float a = dp.LengthSquared();
            float b = Vector3.Dot(op, dp);
            // Only when the origin is outside the infinite cylinder and closing in; the caps cover the rest.
            if (a > Parallel && b < 0f && op.LengthSquared() > r * r)
            {
                var q = op - dp * (b / a);
                float disc = r * r - q.LengthSquared();
                if (disc >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(disc * a)) / a;
                    float along = Vector3.Dot(ao + d * tc, u);
                    if (tc >= 0f && tc <= best && along >= 0f && along <= len)
                    {
                        best = tc;
                        n = SafeNormalize(op + dp * tc, -d);
                        hit = true;
                    }
                }
            }
        }
        if (RaySphere(o, d, p0, r, best, out float ts, out var ns)) { best = ts; n = ns; hit = true; }
        if (len > 1e-6f && RaySphere(o, d, p1, r, best, out ts, out ns)) { best = ts; n = ns; hit = true; }
        t = best;
        return hit;
    }

    /// <summary>A ray (<paramref name="r"/> = 0) or a swept sphere against a shape; the origin must lie outside the grown shape.</summary>
    public static bool Sweep(in WorldShape s, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 n)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return r > 0f ? SweepSphereBox(o, d, r, s, maxT, out t, out n)
                    : RayBox(o, d, s.Center, s.AxisX, s.AxisY, s.AxisZ, s.Half, maxT, out t, out n);
            case ShapeKind.Sphere:
                return RaySphere(o, d, s.Center, s.Radius + r, maxT, out t, out n);
            default:
                return RayCapsule(o, d, s.P0, s.P1, s.Radius + r, maxT, out t, out n);
        }
    }

    /// <summary>
    /// A sphere swept against a box: a ray against the box grown by the radius with rounded edges
    /// and corners. The grown sharp box answers most casts; near an edge the rounded pieces decide.
    /// </summary>
    static bool SweepSphereBox(Vector3 o, Vector3 d, float r, in WorldShape s, float maxT, out float t, out Vector3 n)
    {
        var h = s.Half;
        var c = s.Center;
        var rel = o - c;
        // An origin inside the sharp grown box can still be outside the rounded one (near a corner).
        bool startsInGrown = MathF.Abs(Vector3.Dot(rel, s.AxisX)) <= h.X + r
            && MathF.Abs(Vector3.Dot(rel, s.AxisY)) <= h.Y + r
            && MathF.Abs(Vector3.Dot(rel, s.AxisZ)) <= h.Z + r;
        if (!startsInGrown)
        {
            if (!RayBox(o, d, c, s.AxisX, s.AxisY, s.AxisZ, h + new Vector3(r), maxT, out t, out n)) return false;
            var p = o + d * t - c;
            int outside = 0;
            if (MathF.Abs(Vector3.Dot(p, s.AxisX)) > h.X) outside++;
            if (MathF.Abs(Vector3.Dot(p, s.AxisY)) > h.Y) outside++;
            if (MathF.Abs(Vector3.Dot(p, s.AxisZ)) > h.Z) outside++;
            if (outside <= 1) return true;
        }

        // The grown box is the union of three face slabs and twelve edge capsules.
        bool hit = false;
        float best = maxT;
        var bn = default(Vector3);
        Consider(RayBox(o, d, c, s.AxisX, s.AxisY, s.AxisZ, new Vector3(h.X + r, h.Y, h.Z), best, out float tt, out var nn), tt, nn, ref hit, ref best, ref bn);
        Consider(RayBox(o, d, c, s.AxisX, s.AxisY, s.AxisZ, new Vector3(h.X, h.Y + r, h.Z), best, out tt, out nn), tt, nn, ref hit, ref best, ref bn);
        Consider(RayBox(o, d, c, s.AxisX, s.AxisY, s.AxisZ, new Vector3(h.X, h.Y, h.Z + r), best, out tt, out nn), tt, nn, ref hit, ref best, ref bn);
        var ex = s.AxisX * h.X;
        var ey = s.AxisY * h.Y;
        var ez = s.AxisZ * h.Z;
        for (int i = -1; i <= 1; i += 2)
        {
            for (int j = -1; j <= 1; j += 2)
            {
                var offX = c + ey * i + ez * j;
                Consider(RayCapsule(o, d, offX - ex, offX + ex, r, best, out tt, out nn), tt, nn, ref hit, ref best, ref bn);
                var offY = c + ex * i + ez * j;
                Consider(RayCapsule(o, d, offY - ey, offY + ey, r, best, out tt, out nn), tt, nn, ref hit, ref best, ref bn);
                var offZ = c + ex * i + ey * j;
                Consider(RayCapsule(o, d, offZ - ez, offZ + ez, r, best, out tt, out nn), tt, nn, ref hit, ref best, ref bn);
            }
        }
        t = best;
        n = bn;
        return hit;
    }

    static void Consider(bool hit, float t, Vector3 n, ref bool any, ref float best, ref Vector3 bestNormal)
    {
        if (!hit || t > best) return;
        any = true;
        best = t;
        bestNormal = n;
    }

    static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : fallback;
    }

    // ------------------------------------------------------------ overlaps

    /// <summary>True when the shapes overlap or touch.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Box)
        {
            if (b.Kind == ShapeKind.Box) return BoxBox(a, b);
            if (b.Kind == ShapeKind.Sphere) return DistanceSq(a, b.Center) <= b.Radius * b.Radius;
            return SegmentBoxDistanceSq(b.P0, b.P1, a) <= b.Radius * b.Radius;
        }
        if (b.Kind == ShapeKind.Box) return Overlap(b, a);
        float rr = a.Radius + b.Radius;
        if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere) return Vector3.DistanceSquared(a.Center, b.Center) <= rr * rr;
        if (a.Kind == ShapeKind.Sphere) return Vector3.DistanceSquared(a.Center, ClosestOnSegment(a.Center, b.P0, b.P1)) <= rr * rr;
        if (b.Kind == ShapeKind.Sphere) return Vector3.DistanceSquared(b.Center, ClosestOnSegment(b.Center, a.P0, a.P1)) <= rr * rr;
        return SegmentSegmentDistanceSq(a.P0, a.P1, b.P0, b.P1) <= rr * rr;
    }

    /// <summary>Separating axes between two oriented boxes: three face axes each and nine edge crossings.</summary>
    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ua = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ub = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ea = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> eb = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };
        Span<float> rot = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ua[i], ub[j]);
                rot[i * 3 + j] = v;
                // The epsilon keeps near-parallel edges from producing a zero cross axis that "separates".
                abs[i * 3 + j] = MathF.Abs(v) + 1e-6f;
            }
        }
        var tw = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(tw, ua[0]), Vector3.Dot(tw, ua[1]), Vector3.Dot(tw, ua[2]) };

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * abs[i * 3] + eb[1] * abs[i * 3 + 1] + eb[2] * abs[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * abs[j] + ea[1] * abs[3 + j] + ea[2] * abs[6 + j];
            float tj = t[0] * rot[j] + t[1] * rot[3 + j] + t[2] * rot[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * abs[i2 * 3 + j] + ea[i2] * abs[i1 * 3 + j];
                float rb = eb[j1] * abs[i * 3 + j2] + eb[j2] * abs[i * 3 + j1];
                if (MathF.Abs(t[i2] * rot[i1 * 3 + j] - t[i1] * rot[i2 * 3 + j]) > ra + rb) return false;
            }
        }
        return true;
    }

    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Parallel && e <= Parallel) return r.LengthSquared();
        if (a <= Parallel)
        {
            s = 0f;
            t = Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Parallel)
            {
                t = 0f;
                s = Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Parallel ? Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = Clamp01((b - c) / a); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Squared distance between a segment and a box; 0 when they meet.</summary>
    public static float SegmentBoxDistanceSq(Vector3 p, Vector3 q, in WorldShape box)
    {
        var rp = p - box.Center;
        var rq = q - box.Center;
        var a = new Vector3(Vector3.Dot(rp, box.AxisX), Vector3.Dot(rp, box.AxisY), Vector3.Dot(rp, box.AxisZ));
        var b = new Vector3(Vector3.Dot(rq, box.AxisX), Vector3.Dot(rq, box.AxisY), Vector3.Dot(rq, box.AxisZ));
        var h = box.Half;
        var d = b - a;

        float tMin = 0f, tMax = 1f, sign = 0f;
        int axis = -1;
        if (Slab(a.X, d.X, h.X, 0, ref tMin, ref tMax, ref axis, ref sign)
            && Slab(a.Y, d.Y, h.Y, 1, ref tMin, ref tMax, ref axis, ref sign)
            && Slab(a.Z, d.Z, h.Z, 2, ref tMin, ref tMax, ref axis, ref sign))
            return 0f;

        // The distance to a convex set along a line is convex, so a golden-section search finds its minimum.
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g, x2 = lo + g;
        float f1 = PointBoxDistanceSq(a + d * x1, h), f2 = PointBoxDistanceSq(a + d * x2, h);
        for (int i = 0; i < 40 && hi - lo > 1e-7f; i++)
        {
            if (f1 < f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = PointBoxDistanceSq(a + d * x1, h);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = PointBoxDistanceSq(a + d * x2, h);
            }
        }
        float best = MathF.Min(f1, f2);
        best = MathF.Min(best, PointBoxDistanceSq(a, h));
        return MathF.Min(best, PointBoxDistanceSq(b, h));
    }

    static float PointBoxDistanceSq(Vector3 p, Vector3 h) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));
}
