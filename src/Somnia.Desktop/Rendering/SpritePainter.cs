/*
 * Turns a sprite id and a size into raylib shape calls. UiRenderer first moves the rlgl origin to
 * the graphic's centre, then calls Draw, which handles the plain shapes directly and hands an icon
 * to its painter from the table. That painter calls back into the public shape methods here, and
 * they take their colour from the tint Draw stored just before, so they depend on Draw having run
 * first.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.UI;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// Draws the procedural sprites, centred on the origin of the current rlgl transform, in screen
/// pixels with y down: the engine's plain shapes itself, icons through the painters of the table it
/// was given, on raylib's shapes. A sprite in neither shows as a plain rectangle, and the log says so once.
/// </summary>
public sealed unsafe class SpritePainter : ISpriteSurface
{
    readonly FontLibrary fonts;
    readonly IconTable icons;
    readonly Log log;
    /// <summary>
    /// Sprites already reported, so that one drawn each frame does not fill the log.
    /// </summary>
    readonly HashSet<SpriteId> unknown = new();
    // Texts the icons draw, as raylib's null-terminated bytes.
    readonly Dictionary<string, byte[]> texts = new(StringComparer.Ordinal);
    Color tint;

    public SpritePainter(FontLibrary fonts, IconTable icons, Log log)
    {
        this.fonts = fonts;
        this.icons = icons;
        this.log = log;
    }

    public void Draw(SpriteId sprite, float w, float h, Color tint, float cornerRadius)
    {
        if (sprite == SpriteId.RoundedRect) Rounded(0, 0, w, h, cornerRadius, tint);
        else if (sprite == SpriteId.Circle) Ellipse(w / 2, h / 2, tint);
        else if (sprite == SpriteId.Ring)
        {
            // The shorter side sets the size: 100 x 60 gives an outer radius of 30 and an inner
            // one of 23.4.
            float r = MathF.Min(w, h) * 0.5f;
            Raylib.DrawRing(Vector2.Zero, r * 0.78f, r, 0, 360, 48, tint);
        }
        else if (sprite != SpriteId.Rect && icons.TryGet(sprite, out var painter))
        {
            // Must be set before the painter runs, because its shape calls read it through Of.
            this.tint = tint;
            painter(this, MathF.Min(w, h));
        }
        else
        {
            if (sprite != SpriteId.Rect && unknown.Add(sprite))
                log.Write(LogLevel.Warning, $"No painter for the sprite '{sprite.Name}': it is drawn as a rectangle.");
            Raylib.DrawRectangleRec(new Rectangle(-w / 2, -h / 2, w, h), tint);
        }
    }

    Color Of(Shade? shade)
    {
        // Without a shade the shape takes the plain tint; otherwise each channel is multiplied and
        // truncated, so 255 at 0.5 becomes 127.
        if (shade is not { } s) return tint;
        return new Color((byte)(tint.R * s.R), (byte)(tint.G * s.G), (byte)(tint.B * s.B), (byte)(tint.A * s.A));
    }

    static void Rounded(float cx, float cy, float w, float h, float radius, Color c)
    {
        float m = MathF.Min(w, h);
        if (m <= 0) return;
        // raylib wants the radius as a share of half the shorter side: radius 10 on 100 x 40 gives
        // 0.5, and 20 or more gives fully round ends.
        float roundness = System.Math.Clamp(radius * 2f / m, 0f, 1f);
        var rec = new Rectangle(cx - w / 2, cy - h / 2, w, h);
        if (roundness <= 0.001f) Raylib.DrawRectangleRec(rec, c);
        else Raylib.DrawRectangleRounded(rec, roundness, 12, c);
    }

    static void Ellipse(float rx, float ry, Color c)
    {
        if (MathF.Abs(rx - ry) < 0.5f) { Raylib.DrawCircleV(Vector2.Zero, rx, c); return; }
        Rlgl.PushMatrix();
        // Stretches a circle of radius ry sideways: rx 30 and ry 10 scale x by 3. The push and pop
        // keep that from later draws.
        Rlgl.Scalef(rx / ry, 1, 1);
        Raylib.DrawCircleV(Vector2.Zero, ry, c);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Placed by its top left corner, unlike RoundedRect, which takes its centre.
    /// </summary>
    public void Rect(float x, float y, float width, float height, Shade? shade = null) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), Of(shade));

    public void RoundedRect(float cx, float cy, float width, float height, float radius, Shade? shade = null) =>
        Rounded(cx, cy, width, height, radius, Of(shade));

    public void Circle(Vector2 centre, float radius, Shade? shade = null) => Raylib.DrawCircleV(centre, radius, Of(shade));

    public void Ring(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, int segments, Shade? shade = null) =>
        Raylib.DrawRing(centre, inner, outer, startDegrees, endDegrees, segments, Of(shade));

    public void Sector(Vector2 centre, float radius, float startDegrees, float endDegrees, int segments, Shade? shade = null) =>
        Raylib.DrawCircleSector(centre, radius, startDegrees, endDegrees, segments, Of(shade));

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Shade? shade = null) => Raylib.DrawTriangle(a, b, c, Of(shade));

    public void Line(Vector2 a, Vector2 b, float thickness, Shade? shade = null) => Raylib.DrawLineEx(a, b, thickness, Of(shade));

    public void Text(string text, float size, Shade? shade = null)
    {
        if (!texts.TryGetValue(text, out var bytes))
        {
            // The extra byte stays zero and ends the string for raylib.
            bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            texts[text] = bytes;
        }
        var font = fonts.Bold;
        fixed (byte* t = bytes)
        {
            var m = Raylib.MeasureTextEx(font, (sbyte*)t, size, 0);
            Raylib.DrawTextEx(font, (sbyte*)t, new Vector2(-m.X / 2, -m.Y / 2), size, 0, Of(shade));
        }
    }

    /// <summary>
    /// Scales nest, and each needs its own Pop, or UiRenderer's PopMatrix would remove the wrong
    /// matrix.
    /// </summary>
    public void PushScale(float x, float y)
    {
        Rlgl.PushMatrix();
        Rlgl.Scalef(x, y, 1f);
    }

    public void Pop() => Rlgl.PopMatrix();
}
