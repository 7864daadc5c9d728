/*
 * Draws vector icons from circles, rings, bars and triangles on an ISpriteSurface. A public method
 * draws one icon around the origin in a box of side s, so coordinates run from -s/2 to s/2, with y
 * growing downwards and sizes given as fractions of s. Later shapes cover earlier ones, so the
 * order of calls matters wherever shades differ. Private helpers supply the parts that icons
 * share, such as round-ended strokes, the cross and the speaker. No state is kept between calls
 * beyond two fixed shades.
 */
using System.Numerics;
using Somnia.Engine.UI;

namespace Somnia.UI;

/// <summary>
/// The pictures of the game's icons (<see cref="Icons"/>), described as shapes in a square box of
/// the given size. Multi-colour icons (the coin, the gift) shade the tint for their parts.
/// </summary>
static class IconArt
{
    static readonly Shade LockHole = new(0.35f, 0.3f, 0.4f);
    static readonly Shade Lens = new(0.35f, 0.3f, 0.45f);

    public static void Coin(ISpriteSurface d, float s)
    {
        // Radii are fractions of the half box: the rim shows between 0.86r and r, and the thin
        // ring at 0.66r to 0.72r lies inside the face.
        float r = s * 0.5f;
        d.Circle(Vector2.Zero, r, new Shade(0.86f, 0.55f, 0.08f));
        d.Circle(Vector2.Zero, r * 0.86f, new Shade(1f, 0.8f, 0.2f));
        d.Ring(Vector2.Zero, r * 0.66f, r * 0.72f, 0, 360, 40, new Shade(0.93f, 0.65f, 0.12f));
        d.Text("Z", r * 1.05f, new Shade(0.75f, 0.45f, 0.05f));
    }

    public static void Gift(ISpriteSurface d, float s)
    {
        var ribbon = new Shade(1f, 0.85f, 0.3f);
        d.Rect(-s * 0.38f, -s * 0.1f, s * 0.76f, s * 0.48f, new Shade(0.95f, 0.35f, 0.5f));
        // The lid spans y -0.24s to -0.08s and the box starts at -0.1s, so they overlap by 0.02s
        // and no gap shows. The ribbon follows because it must cross both.
        d.Rect(-s * 0.45f, -s * 0.24f, s * 0.9f, s * 0.16f, new Shade(1f, 0.45f, 0.6f));
        d.Rect(-s * 0.07f, -s * 0.24f, s * 0.14f, s * 0.62f, ribbon);
        d.Triangle(new(0, -s * 0.24f), new(-s * 0.3f, -s * 0.44f), new(-s * 0.28f, -s * 0.24f), ribbon);
        d.Triangle(new(0, -s * 0.24f), new(s * 0.28f, -s * 0.24f), new(s * 0.3f, -s * 0.44f), ribbon);
        // The knot comes last to hide the point where the two bow loops meet.
        d.Circle(new Vector2(0, -s * 0.25f), s * 0.06f, new Shade(0.9f, 0.7f, 0.2f));
    }

    public static void ArrowLeft(ISpriteSurface d, float s) => Arrow(d, s, -1);

    public static void ArrowRight(ISpriteSurface d, float s) => Arrow(d, s, 1);

    /// <summary>
    /// Mirrors one shape through dir, which must be -1 (left) or 1 (right). The three strokes share
    /// the tip, where their round ends merge into a smooth point. With dir = 1 the centre lines run
    /// from x = -0.36s to 0.32s, and the caps add 0.08s at both ends.
    /// </summary>
    static void Arrow(ISpriteSurface d, float s, int dir)
    {
        float t = s * 0.16f;
        var tip = new Vector2(dir * s * 0.32f, 0);
        Bar(d, tip, new Vector2(-dir * s * 0.02f, -s * 0.32f), t);
        Bar(d, tip, new Vector2(-dir * s * 0.02f, s * 0.32f), t);
        Bar(d, tip, new Vector2(-dir * s * 0.36f, 0), t);
    }

    public static void Lock(ISpriteSurface d, float s)
    {
        // Angles are in degrees and, with y down, 180 to 360 is the upper half. The two small
        // rectangles below extend the shackle's ends from y = -0.11s to -0.01s, into the body
        // whose top edge is at -0.08s.
        d.Ring(new Vector2(0, -s * 0.1f), s * 0.17f, s * 0.27f, 180, 360, 24);
        d.Rect(-s * 0.27f, -s * 0.11f, s * 0.1f, s * 0.1f);
        d.Rect(s * 0.17f, -s * 0.11f, s * 0.1f, s * 0.1f);
        // RoundedRect is placed by its centre, whereas Rect takes its top left corner: this body
        // covers y from -0.08s to 0.42s.
        d.RoundedRect(0, s * 0.17f, s * 0.7f, s * 0.5f, s * 0.08f);
        d.Circle(new Vector2(0, s * 0.12f), s * 0.07f, LockHole);
        d.Rect(-s * 0.03f, s * 0.12f, s * 0.06f, s * 0.14f, LockHole);
    }

    public static void Star(ISpriteSurface d, float s)
    {
        float outer = s * 0.5f, inner = outer * 0.45f;
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, straight up, and steps by 36, so even points are the five
            // tips and odd ones the notches between them.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rad = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        // The modulo joins point 9 back to point 0; without it the last triangle would read past
        // the span.
        for (int i = 0; i < 10; i++) d.Triangle(Vector2.Zero, points[i], points[(i + 1) % 10]);
    }

    public static void Sunburst(ISpriteSurface d, float s)
    {
        float r = s * 0.5f;
        for (int i = 0; i < 12; i++)
        {
            // Rays start every 30 degrees and are about 12.9 degrees wide, leaving gaps of about
            // 17.1 degrees.
            float a0 = i * MathF.PI / 6, a1 = a0 + MathF.PI / 14;
            d.Triangle(Vector2.Zero, new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r, new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r);
        }
    }

    public static void Play(ISpriteSurface d, float s)
    {
        float r = s * 0.5f;
        d.Triangle(new(-r * 0.55f, -r * 0.75f), new(-r * 0.55f, r * 0.75f), new(r * 0.8f, 0));
    }

    public static void Gear(ISpriteSurface d, float s)
    {
        float r = s * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Teeth start at 0.5r, well inside the ring's outer edge at 0.74r, so they join it
            // without a seam while the hub hole of 0.28r stays open.
            d.Line(dir * r * 0.5f, dir * r * 0.98f, r * 0.32f);
        }
        d.Ring(Vector2.Zero, r * 0.28f, r * 0.74f, 0, 360, 32);
    }

    public static void Trophy(ISpriteSurface d, float s)
    {
        d.Sector(new Vector2(0, -s * 0.2f), s * 0.3f, 0, 180, 24);
        d.Rect(-s * 0.3f, -s * 0.38f, s * 0.6f, s * 0.18f);
        d.Ring(new Vector2(-s * 0.3f, -s * 0.2f), s * 0.07f, s * 0.12f, 90, 270, 16);
        d.Ring(new Vector2(s * 0.3f, -s * 0.2f), s * 0.07f, s * 0.12f, -90, 90, 16);
        d.Rect(-s * 0.05f, s * 0.08f, s * 0.1f, s * 0.18f);
        d.RoundedRect(0, s * 0.32f, s * 0.44f, s * 0.1f, s * 0.03f);
    }

    public static void Share(ISpriteSurface d, float s)
    {
        var a = new Vector2(s * 0.22f, -s * 0.26f);
        var b = new Vector2(-s * 0.22f, 0);
        var c = new Vector2(s * 0.22f, s * 0.26f);
        d.Line(a, b, s * 0.07f);
        d.Line(b, c, s * 0.07f);
        d.Circle(a, s * 0.12f);
        d.Circle(b, s * 0.12f);
        d.Circle(c, s * 0.12f);
    }

    public static void Close(ISpriteSurface d, float s) => Cross(d, s * 0.7f, s * 0.14f);

    public static void Check(ISpriteSurface d, float s)
    {
        float t = s * 0.14f;
        Bar(d, new Vector2(-s * 0.3f, 0), new Vector2(-s * 0.08f, s * 0.22f), t);
        Bar(d, new Vector2(-s * 0.08f, s * 0.22f), new Vector2(s * 0.32f, -s * 0.24f), t);
    }

    public static void SoundOn(ISpriteSurface d, float s)
    {
        Speaker(d, s);
        d.Ring(new Vector2(s * 0.06f, 0), s * 0.14f, s * 0.2f, -50, 50, 16);
        d.Ring(new Vector2(s * 0.06f, 0), s * 0.27f, s * 0.33f, -50, 50, 16);
    }

    public static void SoundOff(ISpriteSurface d, float s)
    {
        Speaker(d, s);
        // The cross is shifted right by 0.28s; with its caps it starts at x = 0.08s, just clear of
        // the cone's edge at 0.06s.
        Cross(d, s * 0.32f, s * 0.08f, s * 0.28f);
    }

    static void Speaker(ISpriteSurface d, float s)
    {
        d.Rect(-s * 0.36f, -s * 0.12f, s * 0.16f, s * 0.24f);
        // Two triangles sharing a diagonal make the flared cone, which starts 0.02s inside the
        // magnet's right edge.
        d.Triangle(new(-s * 0.22f, -s * 0.12f), new(s * 0.06f, -s * 0.34f), new(-s * 0.22f, s * 0.12f));
        d.Triangle(new(-s * 0.22f, s * 0.12f), new(s * 0.06f, -s * 0.34f), new(s * 0.06f, s * 0.34f));
    }

    public static void MusicOn(ISpriteSurface d, float s)
    {
        d.Circle(new Vector2(-s * 0.16f, s * 0.22f), s * 0.13f);
        d.Circle(new Vector2(s * 0.22f, s * 0.14f), s * 0.13f);
        // Stems are centred on the right edges of their note heads, at x = -0.03s and 0.35s, and
        // the beam ends on those same lines.
        d.Rect(-s * 0.06f, -s * 0.32f, s * 0.06f, s * 0.54f);
        d.Rect(s * 0.32f, -s * 0.4f, s * 0.06f, s * 0.54f);
        d.Line(new Vector2(-s * 0.03f, -s * 0.3f), new Vector2(s * 0.35f, -s * 0.38f), s * 0.12f);
    }

    public static void MusicOff(ISpriteSurface d, float s)
    {
        MusicOn(d, s);
        Bar(d, new Vector2(-s * 0.4f, -s * 0.4f), new Vector2(s * 0.4f, s * 0.4f), s * 0.08f);
    }

    public static void Video(ISpriteSurface d, float s)
    {
        d.RoundedRect(-s * 0.08f, 0, s * 0.56f, s * 0.42f, s * 0.08f);
        d.Triangle(new(s * 0.18f, 0), new(s * 0.42f, -s * 0.18f), new(s * 0.42f, s * 0.18f));
    }

    public static void Restart(ISpriteSurface d, float s)
    {
        float r = s * 0.5f;
        d.Ring(Vector2.Zero, r * 0.5f, r * 0.72f, -40, 250, 32);
        float a = -40 * MathF.PI / 180;
        // Centres the arrowhead's base on the arc's -40 degree end, at 0.61r, the middle of the
        // 0.5r to 0.72r stroke.
        var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.61f;
        d.Triangle(p + new Vector2(-r * 0.3f, 0), p + new Vector2(r * 0.3f, 0), p + new Vector2(0, r * 0.3f));
    }

    public static void Globe(ISpriteSurface d, float s)
    {
        float r = s * 0.5f;
        d.Ring(Vector2.Zero, r * 0.78f, r * 0.9f, 0, 360, 40);
        // Squeezes the next ring into an ellipse for the meridian. The scale must be popped before
        // the straight lines, or the equator would shrink to 0.45 of its width.
        d.PushScale(0.45f, 1f);
        d.Ring(Vector2.Zero, r * 0.74f, r * 0.9f, 0, 360, 40);
        d.Pop();
        d.Rect(-r * 0.85f, -r * 0.05f, r * 1.7f, r * 0.1f);
        d.Rect(-r * 0.05f, -r * 0.85f, r * 0.1f, r * 1.7f);
    }

    public static void Shirt(ISpriteSurface d, float s)
    {
        d.Rect(-s * 0.22f, -s * 0.3f, s * 0.44f, s * 0.66f);
        d.Triangle(new(-s * 0.22f, -s * 0.3f), new(-s * 0.46f, -s * 0.06f), new(-s * 0.22f, s * 0.04f));
        d.Triangle(new(s * 0.22f, -s * 0.3f), new(s * 0.22f, s * 0.04f), new(s * 0.46f, -s * 0.06f));
        d.Triangle(new(-s * 0.46f, -s * 0.06f), new(-s * 0.34f, s * 0.06f), new(-s * 0.22f, s * 0.04f));
        d.Triangle(new(s * 0.46f, -s * 0.06f), new(s * 0.22f, s * 0.04f), new(s * 0.34f, s * 0.06f));
    }

    public static void Hand(ISpriteSurface d, float s)
    {
        d.RoundedRect(0, s * 0.14f, s * 0.42f, s * 0.4f, s * 0.1f);
        // Finger corner radii are half the finger's width, which gives fully round tips, and the
        // lower ends run into the palm.
        d.RoundedRect(-s * 0.06f, -s * 0.16f, s * 0.12f, s * 0.46f, s * 0.06f);
        d.RoundedRect(s * 0.07f, s * 0.0f, s * 0.1f, s * 0.26f, s * 0.05f);
        d.RoundedRect(s * 0.17f, s * 0.03f, s * 0.09f, s * 0.22f, s * 0.045f);
        d.RoundedRect(-s * 0.2f, s * 0.06f, s * 0.1f, s * 0.22f, s * 0.05f);
    }

    public static void Camera(ISpriteSurface d, float s)
    {
        d.RoundedRect(0, s * 0.05f, s * 0.8f, s * 0.52f, s * 0.08f);
        d.RoundedRect(0, -s * 0.22f, s * 0.3f, s * 0.12f, s * 0.04f);
        d.Circle(new Vector2(0, s * 0.05f), s * 0.17f, Lens);
        d.Circle(new Vector2(0, s * 0.05f), s * 0.1f);
    }

    // The lit part of a sphere's disc: the limb's half circle and the terminator's half ellipse
    // bulging the same way, so it reads as a moon and never as an eclipse.
    public static void Crescent(ISpriteSurface d, float s)
    {
        const int Steps = 40;
        const float Terminator = TitleMoon.Terminator;
        float r = s * 0.5f;
        float ct = MathF.Cos(TitleMoon.Tilt), st = MathF.Sin(TitleMoon.Tilt);
        // Rotates a point about the origin by the title moon's tilt, so the outline is computed
        // upright and turned point by point.
        Vector2 Turn(float x, float y) => new(x * ct - y * st, x * st + y * ct);
        var outer = Turn(0f, -r);
        // Both curves start at the same horn, so the first triangle of the strip has no area.
        var inner = outer;
        for (int i = 1; i <= Steps; i++)
        {
            // Runs from -90 to 90 degrees, horn to horn. Halfway, at i = 20, the untilted points
            // are (-r, 0) and (-r * Terminator, 0), so the lit part is r * (1 - Terminator) wide
            // there.
            float a = -MathF.PI / 2 + MathF.PI * i / Steps;
            var o = Turn(-r * MathF.Cos(a), r * MathF.Sin(a));
            var n = Turn(-r * Terminator * MathF.Cos(a), r * MathF.Sin(a));
            // Two triangles fill the strip between the previous pair of points and the new one;
            // the pair is moved on only after both are drawn.
            d.Triangle(outer, inner, o);
            d.Triangle(inner, n, o);
            outer = o;
            inner = n;
        }
    }

    // A stroke with round ends.
    static void Bar(ISpriteSurface d, Vector2 a, Vector2 b, float thick)
    {
        // The caps reach thick / 2 beyond a and b, so callers must leave that margin inside the
        // box.
        d.Line(a, b, thick);
        d.Circle(a, thick / 2);
        d.Circle(b, thick / 2);
    }

    /// <summary>
    /// Centred on (dx, 0); size measures the centre lines only, so the full width is size + thick.
    /// Close gets 0.7s + 0.14s = 0.84s.
    /// </summary>
    static void Cross(ISpriteSurface d, float size, float thick, float dx = 0f)
    {
        float h = size / 2;
        Bar(d, new Vector2(dx - h, -h), new Vector2(dx + h, h), thick);
        Bar(d, new Vector2(dx - h, h), new Vector2(dx + h, -h), thick);
    }
}
