using System.Numerics;
using Raylib_cs;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.UI;
using EngineColor = Somnia.Engine.Math.Color;
using Image = Somnia.Engine.UI.Image;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the scene: the reference canvas letterboxed into the target, each graphic
/// turned and placed by its layout; images as procedural sprites or textures with their fill, text
/// with the TrueType font, buttons darker while pressed and dimmed while they cannot be used.
/// </summary>
public sealed unsafe class UiRenderer
{
    readonly FontLibrary fonts;
    readonly GpuTextureCache textures;
    readonly SpritePainter sprites;
    readonly List<Graphic> graphics = new(256);
    /// <summary>
    /// Keyed by identity, so two labels never share a layout. An entry keeps its label in memory
    /// until Sweep removes it.
    /// </summary>
    readonly Dictionary<TextLabel, TextLayout> layouts = new(ReferenceEqualityComparer.Instance);
    readonly List<TextLabel> stale = new();
    long frame;

    public UiRenderer(FontLibrary fonts, GpuTextureCache textures, IconTable icons, Log log)
    {
        this.fonts = fonts;
        this.textures = textures;
        sprites = new SpritePainter(fonts, icons, log);
    }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Draws every canvas into the current target, <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(Runtime rt, int width, int height)
    {
        frame++;
        var map = ScreenMapping.Letterbox(width, height);
        rt.Ui.GetDrawList(graphics);
        var ring = rt.Ui.FocusRingTarget;
        bool ringDrawn = false;
        Drawn = 0;
        RenderState.Screen2D.Apply();
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (g.IsDestroyed || !g.IsActiveAndEnabled) continue;
            var color = g.DrawColor;
            if (color.A <= 0.002f) continue;
            var size = g.CanvasSize * map.Scale;
            if (size.X <= 0f && size.Y <= 0f) continue;
            var centre = map.ToScreen(g.CanvasCenter);
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, height - centre.Y, 0f);
            float rotation = g.CanvasRotation;
            if (rotation != 0f) Rlgl.Rotatef(-rotation, 0f, 0f, 1f);
            if (g is Image image) DrawImage(image, size, Tint(image, color), map.Scale, width, height, centre);
            else if (g is TextLabel label) DrawText(label, size, color, map.Scale);
            if (ring is not null && !ringDrawn && g is Image && ReferenceEquals(g.SceneObject, ring.SceneObject))
            {
                Rlgl.PopMatrix();
                DrawFocusRing(FocusRingPlace.Around(centre, size, map.Scale, width, height), map.Scale);
                ringDrawn = true;
            }
            else Rlgl.PopMatrix();
            Drawn++;
        }
        // A control without a face of its own (a slider: its track and handle are children) gets the ring round its rectangle.
        if (ring is not null && !ringDrawn && ring.GetComponent<RectTransform>() is { } ringFrame)
        {
            var r = ringFrame.GetRect();
            DrawFocusRing(FocusRingPlace.Around(map.ToScreen(r.Center), new Vector2(r.Width, r.Height) * map.Scale, map.Scale, width, height), map.Scale);
        }
        RenderState.Raylib.Apply();
        graphics.Clear();
        if (frame % 600 == 0) Sweep();
    }

    // A bright rounded frame round the focused control, over its face and under its caption.
    static void DrawFocusRing((float X, float Y, float Width, float Height) place, float scale)
    {
        var rect = new Rectangle(place.X, place.Y, place.Width, place.Height);
        float roundness = MathF.Min(1f, 60f * scale / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)) * 2f);
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, FocusRingPlace.Thickness(scale), new Color(255, 236, 150, 255));
    }

    // The pressed and the disabled look of a control's own graphic.
    static EngineColor Tint(Graphic g, EngineColor c)
    {
        // The disabled look is tested first, so it wins over the pressed one. Only a Selectable on
        // the graphic's own object counts, and a graphic without one keeps its colour.
        var s = g.GetComponent<Selectable>();
        if (s is null) return c;
        if (!s.IsInteractable()) return new EngineColor(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A * 0.55f);
        if (s is Button { IsPressed: true }) return new EngineColor(c.R * 0.78f, c.G * 0.78f, c.B * 0.78f, c.A);
        return c;
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 becomes 128 and 1 becomes 255. The clamp
    /// keeps out-of-range colours from wrapping in the byte.
    /// </summary>
    static Color ToRaylib(EngineColor c) => new(
        (byte)(System.Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(System.Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(System.Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(System.Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    void DrawImage(Image image, Vector2 size, EngineColor color, float scale, int width, int height, Vector2 centre)
    {
        var tint = ToRaylib(color);
        float w = size.X, h = size.Y;
        if (image.Texture is { } tex)
        {
            var t = textures.Get(tex);
            if (image.PreserveAspect && tex.Height > 0 && h > 0)
            {
                // Shrinks the longer side until the box has the texture's aspect: a 200x100
                // texture in a 300x100 box is drawn 200 wide, in a 200x200 box 100 high.
                float a = tex.Width / (float)tex.Height;
                if (w / h > a) w = h * a; else h = w / a;
            }
            float fill = image.FillAmount;
            // A negative source height makes raylib flip the picture vertically. Crop has to keep
            // that sign.
            var src = new Rectangle(0, 0, tex.Width, -tex.Height);
            var dst = new Rectangle(-w / 2, -h / 2, w, h);
            if (fill < 1f && image.FillMethod != FillMethod.Radial) Crop(image, fill, ref src, ref dst, tex.Width, tex.Height);
            Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0f, tint);
            return;
        }
        if (image.PreserveAspect || !image.Sprite.IsShape) w = h = MathF.Min(w, h);
        float fillAmount = image.FillAmount;
        if (fillAmount <= 0f) return;
        if (fillAmount >= 1f)
        {
            sprites.Draw(image.Sprite, w, h, tint, image.CornerRadius * scale);
            return;
        }
        if (image.FillMethod == FillMethod.Radial && (image.Sprite == SpriteId.Circle || image.Sprite == SpriteId.Ring || image.Sprite == SpriteId.Rect))
        {
            // A pie from twelve o'clock, clockwise on screen (y down: angles grow clockwise).
            float sweep = 360f * fillAmount;
            // A fill of 0.25 sweeps from -90 to 0 degrees, twelve to three o'clock; inverted it
            // covers -180 to -90. The calls below take the smaller angle first.
            float start = -90f, end = image.FillInverted ? -90f - sweep : -90f + sweep;
            float r = MathF.Min(w, h) / 2;
            if (image.Sprite == SpriteId.Ring) Raylib.DrawRing(Vector2.Zero, r * 0.78f, r, MathF.Min(start, end), MathF.Max(start, end), 48, tint);
            else Raylib.DrawCircleSector(Vector2.Zero, image.Sprite == SpriteId.Rect ? MathF.Sqrt(w * w + h * h) / 2 : r, MathF.Min(start, end), MathF.Max(start, end), 48, tint);
            return;
        }
        // Linear fills (and radial ones of other sprites, shown as a vertical fill) clip the sprite.
        float x0 = -w / 2, y0 = -h / 2, cw = w, ch = h;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            cw = w * fillAmount;
            if (image.FillInverted) x0 = w / 2 - cw;
        }
        else
        {
            // With h = 100 and a fill of 0.25, ch is 25 and y0 is 25, which keeps the bottom
            // quarter; inverted, y0 stays at -50 and the top quarter remains.
            ch = h * fillAmount;
            if (!image.FillInverted) y0 = h / 2 - ch;
        }
        // Scissor works in target pixels, so it clips unrotated images exactly.
        int sx = (int)MathF.Floor(centre.X + x0), sy = (int)MathF.Floor(height - centre.Y + y0);
        Raylib.BeginScissorMode(sx, sy, (int)MathF.Ceiling(cw), (int)MathF.Ceiling(ch));
        sprites.Draw(image.Sprite, w, h, tint, image.CornerRadius * scale);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Trims source and destination by the same fraction, so the visible part keeps its scale
    /// instead of being squeezed. Needs a dst centred as DrawImage makes it and a src with negative
    /// height.
    /// </summary>
    static void Crop(Image image, float fill, ref Rectangle src, ref Rectangle dst, int tw, int th)
    {
        if (image.FillMethod == FillMethod.Horizontal)
        {
            float cut = dst.Width * (1f - fill);
            src.Width = tw * fill;
            dst.Width -= cut;
            if (image.FillInverted)
            {
                src.X = tw * (1f - fill);
                dst.X += cut;
            }
        }
        else
        {
            float cut = dst.Height * (1f - fill);
            src.Height = -th * fill;
            dst.Height -= cut;
            // A normal fill rises from the bottom, so the top edge moves down by the cut. An
            // inverted one keeps the top edge and shifts the source instead.
            if (!image.FillInverted) dst.Y += cut;
            else src.Y = th * (1f - fill);
        }
    }

    void DrawText(TextLabel label, Vector2 size, EngineColor color, float scale)
    {
        var text = label.Text;
        if (text.Length == 0) return;
        var font = fonts.Get(label.Bold);
        float fontSize = label.FontSize;
        // CanvasSize is in reference units already, the units the layout works in.
        float boxWidth = label.CanvasSize.X;
        if (!layouts.TryGetValue(label, out var layout)) layouts[label] = layout = new TextLayout();
        // Laid out in reference units, so the breaks do not shift as the window is resized.
        if (!layout.Matches(label.Version, fontSize, boxWidth, label.WordWrap, label.Bold))
            layout.Build(text, font, fonts.Spacing(font, fontSize), fontSize, boxWidth, label.WordWrap, label.Bold, label.Version);

        // A shrinking label is drawn at the size its widest line fits at; widths scale with it.
        float fit = label.ShrinkToFit ? layout.FitScale(boxWidth) : 1f;
        scale *= fit;
        float px = fontSize * scale;
        float spacing = fonts.Spacing(font, px);
        float lineHeight = px * TextLayout.LineSpacing;
        float total = layout.Height(px);
        float w = size.X, h = size.Y;
        int column = (int)label.Alignment % 3;
        int row = (int)label.Alignment / 3;
        float top = row switch { 0 => -h / 2, 1 => -total / 2, _ => h / 2 - total };

        var main = ToRaylib(color);
        var effect = ToRaylib(label.EffectColor.WithAlpha(label.EffectColor.A * color.A));
        var d = label.EffectDistance * scale;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float lw = layout.LineWidths[i] * scale;
            float x = column switch { 0 => -w / 2, 1 => -lw / 2, _ => w / 2 - lw };
            var pos = new Vector2(x, top + i * lineHeight);
            fixed (byte* p = layout.Lines[i])
            {
                var s = (sbyte*)p;
                if (label.Effect == TextEffect.Shadow)
                    Raylib.DrawTextEx(font, s, pos + new Vector2(d.X, -d.Y), px, spacing, effect);
                else if (label.Effect == TextEffect.Outline)
                {
                    float o = MathF.Max(1f, MathF.Abs(d.X));
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4;
                        Raylib.DrawTextEx(font, s, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, px, spacing, effect);
                    }
                }
                Raylib.DrawTextEx(font, s, pos, px, spacing, main);
            }
        }
    }

    void Sweep()
    {
        // Gathered first and removed afterwards, so the dictionary is not changed while its keys
        // are enumerated.
        foreach (var label in layouts.Keys)
            if (label.IsDestroyed) stale.Add(label);
        foreach (var label in stale) layouts.Remove(label);
        stale.Clear();
    }
}
