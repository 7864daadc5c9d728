/*
 * Turns a sprite name into a handful of raylib shape calls, so icons need no texture. Draw picks
 * the case by name, derives one size from the box and passes it to a helper that places its parts
 * as fractions of that size; small helpers such as Bar, Rounded and Triangle are shared by many
 * icons. Later parts cover earlier ones, so the order of calls inside an icon is part of its look.
 * The caller must have moved the rlgl transform to the sprite's centre first, as the shapes are
 * laid out around (0, 0). The only state is the font library and a scratch array for the star.
 */
using System.Numerics;
using Raylib_cs;
using Somnia.Engine.UI;
using Somnia.UI;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// Draws the procedural sprites, centred on the origin of the current rlgl transform, in screen
/// pixels with y down. Icons are built from raylib's shapes in a box of the given size; multi-colour
/// icons (the coin, the gift) multiply their own colours by the tint.
/// </summary>
public sealed unsafe class SpritePainter
{
    /// <summary>
    /// Asked for its bold face at each coin drawn, so the library must outlive this painter.
    /// </summary>
    readonly FontLibrary fonts;
    /// <summary>
    /// The coin's letter as a C string: raylib reads up to the zero byte, so that must stay last.
    /// Keeping the bytes here saves converting a string on each draw.
    /// </summary>
    static readonly byte[] Zed = { (byte)'Z', 0 };
    /// <summary>
    /// Scratch corners for Star, which fills and reads the first ten within one call; reusing the
    /// array avoids an allocation per star.
    /// </summary>
    readonly Vector2[] points = new Vector2[16];

    public SpritePainter(FontLibrary fonts) => this.fonts = fonts;

    /// <summary>Draws the engine's shapes and the game's icons; a sprite it does not know shows as a plain rectangle.</summary>
    public void Draw(SpriteId sprite, float w, float h, Color tint, float cornerRadius)
    {
        // Icons take the shorter side, so they keep their proportions in a box that isn't square:
        // 80 x 40 gives s = 40 and r = 20. The rectangles and the circle use w and h and stretch
        // instead.
        float s = MathF.Min(w, h);
        float r = s * 0.5f;
        // The labels are member names taken with nameof, so a sprite's Name has to match its
        // member's name exactly; a mismatch gives no error, only the default rectangle.
        switch (sprite.Name)
        {
            case nameof(SpriteId.Rect): Raylib.DrawRectangleRec(new Rectangle(-w / 2, -h / 2, w, h), tint); break;
            case nameof(SpriteId.RoundedRect): Rounded(0, 0, w, h, cornerRadius, tint); break;
            case nameof(SpriteId.Circle): Ellipse(0, 0, w / 2, h / 2, tint); break;
            case nameof(SpriteId.Ring): Raylib.DrawRing(Vector2.Zero, r * 0.78f, r, 0, 360, 48, tint); break;
            case nameof(Icons.Coin): Coin(r, tint); break;
            case nameof(Icons.Gift): Gift(s, tint); break;
            case nameof(Icons.ArrowLeft): Arrow(s, -1, tint); break;
            case nameof(Icons.ArrowRight): Arrow(s, 1, tint); break;
            case nameof(Icons.Lock): Lock(s, tint); break;
            case nameof(Icons.Star): Star(Vector2.Zero, r, r * 0.45f, tint); break;
            case nameof(Icons.Sunburst): Sunburst(r, tint); break;
            case nameof(Icons.Play): Triangle(new(-r * 0.55f, -r * 0.75f), new(-r * 0.55f, r * 0.75f), new(r * 0.8f, 0), tint); break;
            case nameof(Icons.Gear): Gear(r, tint); break;
            case nameof(Icons.Trophy): Trophy(s, tint); break;
            case nameof(Icons.Share): Share(s, tint); break;
            case nameof(Icons.Close): Cross(s * 0.7f, s * 0.14f, tint); break;
            case nameof(Icons.Check): Check(s, tint); break;
            case nameof(Icons.SoundOn): Speaker(s, tint); Waves(s, tint); break;
            // The cross is moved right by 0.28 s, so with its round ends it spans about 0.08 s to
            // 0.48 s and clears the speaker's cone, which ends at 0.06 s.
            case nameof(Icons.SoundOff): Speaker(s, tint); Cross(s * 0.32f, s * 0.08f, tint, s * 0.28f); break;
            case nameof(Icons.MusicOn): Note(s, tint); break;
            case nameof(Icons.MusicOff): Note(s, tint); Slash(s, tint); break;
            case nameof(Icons.Video): Video(s, tint); break;
            case nameof(Icons.Restart): Restart(r, tint); break;
            case nameof(Icons.Globe): Globe(r, tint); break;
            case nameof(Icons.Shirt): Shirt(s, tint); break;
            case nameof(Icons.Hand): Hand(s, tint); break;
            case nameof(Icons.Camera): CameraIcon(s, tint); break;
            case nameof(Icons.Crescent): Crescent(r, tint); break;
            default: Raylib.DrawRectangleRec(new Rectangle(-w / 2, -h / 2, w, h), tint); break;
        }
    }

    /// <summary>
    /// Scales each tint channel, so a white tint shows the icon's own colour and a darker or fading
    /// one carries through to all its parts. Factors must stay within 0 to 1 for the result to fit
    /// a byte; the fraction is cut off, so 255 * 0.86 gives 219.
    /// </summary>
    static Color Mul(Color tint, float r, float g, float b, float a = 1f) =>
        new((byte)(tint.R * r), (byte)(tint.G * g), (byte)(tint.B * b), (byte)(tint.A * a));

    /// <summary>
    /// Takes the centre, not the corner, and a radius in pixels.
    /// </summary>
    static void Rounded(float cx, float cy, float w, float h, float radius, Color c)
    {
        float m = MathF.Min(w, h);
        // An empty box draws nothing, and this also keeps the division below away from zero.
        if (m <= 0) return;
        // raylib wants the corner as a fraction of half the shorter side. For 100 x 40 with radius
        // 10 this is 20 / 40 = 0.5; from radius 20 up it clamps to 1 and the short ends become
        // half circles.
        float roundness = System.Math.Clamp(radius * 2f / m, 0f, 1f);
        var rec = new Rectangle(cx - w / 2, cy - h / 2, w, h);
        if (roundness <= 0.001f) Raylib.DrawRectangleRec(rec, c);
        else Raylib.DrawRectangleRounded(rec, roundness, 12, c);
    }

    void Ellipse(float cx, float cy, float rx, float ry, Color c)
    {
        // Radii less than half a pixel apart pass as a circle, which needs no change of matrix.
        if (MathF.Abs(rx - ry) < 0.5f) { Raylib.DrawCircleV(new Vector2(cx, cy), rx, c); return; }
        Rlgl.PushMatrix();
        // The move comes before the stretch so that the stretch works about the ellipse's own
        // centre. With rx = 30 and ry = 20, a circle of radius 20 is widened 1.5 times to reach
        // 30.
        Rlgl.Translatef(cx, cy, 0);
        Rlgl.Scalef(rx / ry, 1, 1);
        Raylib.DrawCircleV(Vector2.Zero, ry, c);
        Rlgl.PopMatrix();
    }

    static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col) => Raylib.DrawTriangle(a, b, c, col);

    // The lit part of a sphere's disc: the limb's half circle and the terminator's half ellipse
    // bulging the same way, so it reads as a moon and never as an eclipse.
    static void Crescent(float r, Color c)
    {
        // Number of slices from one horn to the other; more make the curves smoother.
        const int Steps = 40;
        // Terminator is the inner curve's half width as a share of the radius, so the moon is 1 -
        // 0.45 = 0.55 r thick at its middle. Tilt is in radians, about 20 degrees anticlockwise on
        // screen.
        const float Terminator = 0.45f, Tilt = -0.35f;
        float ct = MathF.Cos(Tilt), st = MathF.Sin(Tilt);
        Vector2 Turn(float x, float y) => new(x * ct - y * st, x * st + y * ct);
        var outer = Turn(0f, -r);
        // Both curves start at the top horn, so the first slice's first triangle has no area.
        var inner = outer;
        for (int i = 1; i <= Steps; i++)
        {
            // Runs from -90 to 90 degrees, top to bottom. The cosine is zero at both ends, where
            // the two curves meet in a point.
            float a = -MathF.PI / 2 + MathF.PI * i / Steps;
            var o = Turn(-r * MathF.Cos(a), r * MathF.Sin(a));
            var n = Turn(-r * Terminator * MathF.Cos(a), r * MathF.Sin(a));
            // The two triangles fill the strip between the last pair of points and the new pair.
            Raylib.DrawTriangle(outer, inner, o, c);
            Raylib.DrawTriangle(inner, n, o, c);
            outer = o;
            inner = n;
        }
    }

    /// <summary>
    /// A thick line with a disc at each end; the discs round the tips and fill the corner where two
    /// bars share an end.
    /// </summary>
    static void Bar(Vector2 a, Vector2 b, float thick, Color c)
    {
        Raylib.DrawLineEx(a, b, thick, c);
        Raylib.DrawCircleV(a, thick / 2, c);
        Raylib.DrawCircleV(b, thick / 2, c);
    }

    void Coin(float r, Color tint)
    {
        // Painted from the back: a dark rim, a lighter face that leaves 0.14 r of the rim showing,
        // then a thin engraved ring.
        Raylib.DrawCircleV(Vector2.Zero, r, Mul(tint, 0.86f, 0.55f, 0.08f));
        Raylib.DrawCircleV(Vector2.Zero, r * 0.86f, Mul(tint, 1f, 0.8f, 0.2f));
        Raylib.DrawRing(Vector2.Zero, r * 0.66f, r * 0.72f, 0, 360, 40, Mul(tint, 0.93f, 0.65f, 0.12f));
        var font = fonts.Bold;
        float size = r * 1.05f;
        var zc = Mul(tint, 0.75f, 0.45f, 0.05f);
        fixed (byte* z = Zed)
        {
            // Size and spacing must match those of the draw call below, or the letter is no longer
            // centred.
            var m = Raylib.MeasureTextEx(font, (sbyte*)z, size, 0);
            Raylib.DrawTextEx(font, (sbyte*)z, new Vector2(-m.X / 2, -m.Y / 2), size, 0, zc);
        }
    }

    static void Gift(float s, Color tint)
    {
        var box = Mul(tint, 0.95f, 0.35f, 0.5f);
        var lid = Mul(tint, 1f, 0.45f, 0.6f);
        var ribbon = Mul(tint, 1f, 0.85f, 0.3f);
        Raylib.DrawRectangleRec(new Rectangle(-s * 0.38f, -s * 0.1f, s * 0.76f, s * 0.48f), box);
        Raylib.DrawRectangleRec(new Rectangle(-s * 0.45f, -s * 0.24f, s * 0.9f, s * 0.16f), lid);
        // The ribbon starts at the lid's top and ends at the box's bottom, -0.24 + 0.62 = 0.38 s,
        // and is drawn after both to lie over them.
        Raylib.DrawRectangleRec(new Rectangle(-s * 0.07f, -s * 0.24f, s * 0.14f, s * 0.62f), ribbon);
        Triangle(new(0, -s * 0.24f), new(-s * 0.3f, -s * 0.44f), new(-s * 0.28f, -s * 0.24f), ribbon);
        Triangle(new(0, -s * 0.24f), new(s * 0.28f, -s * 0.24f), new(s * 0.3f, -s * 0.44f), ribbon);
        Raylib.DrawCircleV(new Vector2(0, -s * 0.25f), s * 0.06f, Mul(tint, 0.9f, 0.7f, 0.2f));
    }

    static void Arrow(float s, int dir, Color c)
    {
        float t = s * 0.16f;
        // dir is 1 for right and -1 for left and mirrors each x. With s = 100 and dir = 1 the tip
        // is at 32, the arms end at (-2, -32) and (-2, 32), and the shaft at -36.
        var tip = new Vector2(dir * s * 0.32f, 0);
        Bar(tip, new Vector2(-dir * s * 0.02f, -s * 0.32f), t, c);
        Bar(tip, new Vector2(-dir * s * 0.02f, s * 0.32f), t, c);
        Bar(tip, new Vector2(-dir * s * 0.36f, 0), t, c);
    }

    static void Lock(float s, Color c)
    {
        // Angles are in degrees and grow clockwise on screen because y points down, so 180 to 360
        // is the upper half. The two legs below have the ring's width, 0.17 s to 0.27 s, and run
        // into the body.
        Raylib.DrawRing(new Vector2(0, -s * 0.1f), s * 0.17f, s * 0.27f, 180, 360, 24, c);
        Raylib.DrawRectangleRec(new Rectangle(-s * 0.27f, -s * 0.11f, s * 0.1f, s * 0.1f), c);
        Raylib.DrawRectangleRec(new Rectangle(s * 0.17f, -s * 0.11f, s * 0.1f, s * 0.1f), c);
        Rounded(0, s * 0.17f, s * 0.7f, s * 0.5f, s * 0.08f, c);
        // The keyhole is a darkened tint at the same alpha, so it follows the tint's colour.
        var hole = new Color((byte)(c.R * 0.35f), (byte)(c.G * 0.3f), (byte)(c.B * 0.4f), c.A);
        Raylib.DrawCircleV(new Vector2(0, s * 0.12f), s * 0.07f, hole);
        Raylib.DrawRectangleRec(new Rectangle(-s * 0.03f, s * 0.12f, s * 0.06f, s * 0.14f), hole);
    }

    void Star(Vector2 centre, float outer, float inner, Color c)
    {
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees; even corners are tips and odd ones notches,
            // which makes five points.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rad = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        // The remainder joins the last corner back to the first.
        for (int i = 0; i < 10; i++) Triangle(centre, points[i], points[(i + 1) % 10], c);
    }

    static void Sunburst(float r, Color c)
    {
        for (int i = 0; i < 12; i++)
        {
            // Twelve rays 30 degrees apart, each about 13 degrees wide, leaving gaps of about 17.
            float a0 = i * MathF.PI / 6, a1 = a0 + MathF.PI / 14;
            Triangle(Vector2.Zero, new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r, new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r, c);
        }
    }

    static void Gear(float r, Color c)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Teeth start at 0.5 r, inside the ring drawn next, so their inner ends are hidden and
            // stay out of the hole of radius 0.28 r.
            Raylib.DrawLineEx(d * r * 0.5f, d * r * 0.98f, r * 0.32f, c);
        }
        Raylib.DrawRing(Vector2.Zero, r * 0.28f, r * 0.74f, 0, 360, 32, c);
    }

    static void Trophy(float s, Color c)
    {
        // The bowl is the lower half disc, and the rectangle above it has the same width, so the
        // sides run on straight. The handles are half rings centred on those sides.
        Raylib.DrawCircleSector(new Vector2(0, -s * 0.2f), s * 0.3f, 0, 180, 24, c);
        Raylib.DrawRectangleRec(new Rectangle(-s * 0.3f, -s * 0.38f, s * 0.6f, s * 0.18f), c);
        Raylib.DrawRing(new Vector2(-s * 0.3f, -s * 0.2f), s * 0.07f, s * 0.12f, 90, 270, 16, c);
        Raylib.DrawRing(new Vector2(s * 0.3f, -s * 0.2f), s * 0.07f, s * 0.12f, -90, 90, 16, c);
        Raylib.DrawRectangleRec(new Rectangle(-s * 0.05f, s * 0.08f, s * 0.1f, s * 0.18f), c);
        Rounded(0, s * 0.32f, s * 0.44f, s * 0.1f, s * 0.03f, c);
    }

    static void Share(float s, Color c)
    {
        var a = new Vector2(s * 0.22f, -s * 0.26f);
        var b = new Vector2(-s * 0.22f, 0);
        var d = new Vector2(s * 0.22f, s * 0.26f);
        Raylib.DrawLineEx(a, b, s * 0.07f, c);
        Raylib.DrawLineEx(b, d, s * 0.07f, c);
        Raylib.DrawCircleV(a, s * 0.12f, c);
        Raylib.DrawCircleV(b, s * 0.12f, c);
        Raylib.DrawCircleV(d, s * 0.12f, c);
    }

    /// <summary>
    /// size is the side of the square the bars span, before their round ends add half of thick; dx
    /// shifts the whole cross sideways.
    /// </summary>
    static void Cross(float size, float thick, Color c, float dx = 0f)
    {
        float h = size / 2;
        Bar(new Vector2(dx - h, -h), new Vector2(dx + h, h), thick, c);
        Bar(new Vector2(dx - h, h), new Vector2(dx + h, -h), thick, c);
    }

    static void Check(float s, Color c)
    {
        float t = s * 0.14f;
        Bar(new Vector2(-s * 0.3f, 0), new Vector2(-s * 0.08f, s * 0.22f), t, c);
        // Starts where the short stroke ended, so the round ends form the corner.
        Bar(new Vector2(-s * 0.08f, s * 0.22f), new Vector2(s * 0.32f, -s * 0.24f), t, c);
    }

    static void Speaker(float s, Color c)
    {
        Raylib.DrawRectangleRec(new Rectangle(-s * 0.36f, -s * 0.12f, s * 0.16f, s * 0.24f), c);
        // The cone is a four-sided shape cut along one diagonal; both triangles must keep that
        // shared edge or a gap opens. Its narrow end overlaps the box by 0.02 s.
        Triangle(new(-s * 0.22f, -s * 0.12f), new(s * 0.06f, -s * 0.34f), new(-s * 0.22f, s * 0.12f), c);
        Triangle(new(-s * 0.22f, s * 0.12f), new(s * 0.06f, -s * 0.34f), new(s * 0.06f, s * 0.34f), c);
    }

    static void Waves(float s, Color c)
    {
        // Both arcs are centred on the cone's mouth and open 50 degrees above and below the
        // rightward direction.
        Raylib.DrawRing(new Vector2(s * 0.06f, 0), s * 0.14f, s * 0.2f, -50, 50, 16, c);
        Raylib.DrawRing(new Vector2(s * 0.06f, 0), s * 0.27f, s * 0.33f, -50, 50, 16, c);
    }

    static void Note(float s, Color c)
    {
        Raylib.DrawCircleV(new Vector2(-s * 0.16f, s * 0.22f), s * 0.13f, c);
        Raylib.DrawCircleV(new Vector2(s * 0.22f, s * 0.14f), s * 0.13f, c);
        // Each stem ends at the height of its head's centre, with its middle on the head's right
        // edge. The second note sits 0.08 s higher, and the beam rises by the same amount, so
        // moving one part means moving the others.
        Raylib.DrawRectangleRec(new Rectangle(-s * 0.06f, -s * 0.32f, s * 0.06f, s * 0.54f), c);
        Raylib.DrawRectangleRec(new Rectangle(s * 0.32f, -s * 0.4f, s * 0.06f, s * 0.54f), c);
        Raylib.DrawLineEx(new Vector2(-s * 0.03f, -s * 0.3f), new Vector2(s * 0.35f, -s * 0.38f), s * 0.12f, c);
    }

    static void Slash(float s, Color c) => Bar(new Vector2(-s * 0.4f, -s * 0.4f), new Vector2(s * 0.4f, s * 0.4f), s * 0.08f, c);

    static void Video(float s, Color c)
    {
        Rounded(-s * 0.08f, 0, s * 0.56f, s * 0.42f, s * 0.08f, c);
        // The tip lies 0.02 s inside the body, whose right edge is at 0.2 s, so the two parts
        // join.
        Triangle(new(s * 0.18f, 0), new(s * 0.42f, -s * 0.18f), new(s * 0.42f, s * 0.18f), c);
    }

    static void Restart(float r, Color c)
    {
        // Sweeps 290 degrees clockwise and leaves a 70 degree gap at the top, towards the right.
        Raylib.DrawRing(Vector2.Zero, r * 0.5f, r * 0.72f, -40, 250, 32, c);
        float a = -40 * MathF.PI / 180;
        // 0.61 r is the middle of the ring's band, (0.5 + 0.72) / 2, so the downward arrowhead
        // sits centred on the arc's start. With r = 100 that is about (47, -39).
        var p = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.61f;
        Triangle(p + new Vector2(-r * 0.3f, 0), p + new Vector2(r * 0.3f, 0), p + new Vector2(0, r * 0.3f), c);
    }

    void Globe(float r, Color c)
    {
        Raylib.DrawRing(Vector2.Zero, r * 0.78f, r * 0.9f, 0, 360, 40, c);
        Rlgl.PushMatrix();
        // Squeezes a full ring into an ellipse 0.405 r to each side that still meets the outline
        // at the poles. The matrix is popped before the straight bars, which would otherwise be
        // narrowed too.
        Rlgl.Scalef(0.45f, 1f, 1f);
        Raylib.DrawRing(Vector2.Zero, r * 0.74f, r * 0.9f, 0, 360, 40, c);
        Rlgl.PopMatrix();
        Raylib.DrawRectangleRec(new Rectangle(-r * 0.85f, -r * 0.05f, r * 1.7f, r * 0.1f), c);
        Raylib.DrawRectangleRec(new Rectangle(-r * 0.05f, -r * 0.85f, r * 0.1f, r * 1.7f), c);
    }

    static void Shirt(float s, Color c)
    {
        Raylib.DrawRectangleRec(new Rectangle(-s * 0.22f, -s * 0.3f, s * 0.44f, s * 0.66f), c);
        // Each sleeve is two triangles sharing the edge from the shoulder's outer corner to the
        // armpit; the right one mirrors the left, so change them in pairs.
        Triangle(new(-s * 0.22f, -s * 0.3f), new(-s * 0.46f, -s * 0.06f), new(-s * 0.22f, s * 0.04f), c);
        Triangle(new(s * 0.22f, -s * 0.3f), new(s * 0.22f, s * 0.04f), new(s * 0.46f, -s * 0.06f), c);
        Triangle(new(-s * 0.46f, -s * 0.06f), new(-s * 0.34f, s * 0.06f), new(-s * 0.22f, s * 0.04f), c);
        Triangle(new(s * 0.46f, -s * 0.06f), new(s * 0.22f, s * 0.04f), new(s * 0.34f, s * 0.06f), c);
    }

    static void Hand(float s, Color c)
    {
        Rounded(0, s * 0.14f, s * 0.42f, s * 0.4f, s * 0.1f, c);
        // The raised finger, reaching 0.39 s above the centre; the two folded fingers and the
        // thumb are shorter. Each runs down into the palm so that no seam shows.
        Rounded(-s * 0.06f, -s * 0.16f, s * 0.12f, s * 0.46f, s * 0.06f, c);
        Rounded(s * 0.07f, s * 0.0f, s * 0.1f, s * 0.26f, s * 0.05f, c);
        Rounded(s * 0.17f, s * 0.03f, s * 0.09f, s * 0.22f, s * 0.045f, c);
        Rounded(-s * 0.2f, s * 0.06f, s * 0.1f, s * 0.22f, s * 0.05f, c);
    }

    static void CameraIcon(float s, Color c)
    {
        Rounded(0, s * 0.05f, s * 0.8f, s * 0.52f, s * 0.08f, c);
        Rounded(0, -s * 0.22f, s * 0.3f, s * 0.12f, s * 0.04f, c);
        var lens = new Color((byte)(c.R * 0.35f), (byte)(c.G * 0.3f), (byte)(c.B * 0.45f), c.A);
        // The dark lens must follow the body, and the smaller disc in the tint follows the lens,
        // leaving a dark ring 0.07 s wide.
        Raylib.DrawCircleV(new Vector2(0, s * 0.05f), s * 0.17f, lens);
        Raylib.DrawCircleV(new Vector2(0, s * 0.05f), s * 0.1f, c);
    }
}
