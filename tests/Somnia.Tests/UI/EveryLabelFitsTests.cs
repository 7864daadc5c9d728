using Somnia.Desktop.Rendering;
using Somnia.Engine.UI;

namespace Somnia.Tests.UI;

/// <summary>
/// Every label of every screen, in every language, laid out with the game's own font as the window
/// draws it: the text stays inside its box, keeps a few pixels from the edge of the panel, button or
/// pill it sits on, and touches nothing else drawn on its screen.
/// </summary>
public class EveryLabelFitsTests
{
    /// <summary>Reference pixels of room a text keeps: 8 pixels of the default 540 x 960 window.</summary>
    const float Margin = 16f;

    static readonly Lazy<FontMetrics?> metrics = new(FontMetrics.Load);

    public static TheoryData<string> Languages => new() { "en", "fr", "de", "es" };

    sealed class NeedsFontFact : FactAttribute
    {
        public NeedsFontFact()
        {
            if (metrics.Value is null) Skip = "no TrueType sans on this system: the window draws with raylib's font";
        }
    }

    sealed class NeedsFontTheory : TheoryAttribute
    {
        public NeedsFontTheory()
        {
            if (metrics.Value is null) Skip = "no TrueType sans on this system: the window draws with raylib's font";
        }
    }

    /// <summary>Where a label's glyphs land on the canvas, as the renderer places them.</summary>
    internal static Rect Extent(DrawnPiece label, FontMetrics fonts, out float fit)
    {
        var box = label.Rect;
        var layout = fonts.Layout(label.Text, label.FontSize, box.Width, label.Wrap, label.Bold);
        fit = label.Shrink ? layout.FitScale(box.Width) : 1f;
        float w = layout.Widest * fit;
        float h = layout.Height(label.FontSize * fit);
        int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        float x = column switch { 0 => box.X, 1 => box.Center.X - w / 2, _ => box.XMax - w };
        float top = row switch { 0 => box.YMax, 1 => box.Center.Y + h / 2, _ => box.Y + h };
        return new Rect(x, top - h, w, h);
    }

    static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static bool Holds(Rect outer, Rect inner) =>
        inner.X >= outer.X && inner.XMax <= outer.XMax && inner.Y >= outer.Y && inner.YMax <= outer.YMax;

    static Rect Grown(Rect r, float dx, float dy) => new(r.X - dx, r.Y - dy, r.Width + 2 * dx, r.Height + 2 * dy);

    static bool Solid(DrawnPiece p) => !p.IsText && p.Color.A >= 0.3f;

    // Under a screen that lies over it (a dimmed backdrop, a panel).
    static bool Covered(IReadOnlyList<DrawnPiece> pieces, DrawnPiece piece, Rect area) =>
        pieces.Any(p => p.Order > piece.Order && !p.IsText && p.Color.A >= 0.5f && p.Rotation == 0f && !piece.IsInside(p) && Holds(p.Rect, area));

    // The ink of a line: a font size holds room above the capitals and below the descenders.
    static Rect Ink(Rect extent, float fontSize) => Grown(extent, 0f, -MathF.Min(0.12f * fontSize, extent.Height / 4));

    /// <summary>What a label's text does wrong on its screen, one line a fault.</summary>
    internal static IEnumerable<string> Faults(ScreenShot shot, FontMetrics fonts)
    {
        var pieces = shot.Pieces;
        foreach (var label in shot.Texts)
        {
            var text = Extent(label, fonts, out float fit);
            string who = $"{shot.Language} {shot.Screen}: {label.Path} \"{label.Text}\"";
            if (text.Width > label.Rect.Width + 0.5f)
                yield return $"{who} is {text.Width:0} wide in a box of {label.Rect.Width:0}";
            if (label.Wrap && text.Height > label.Rect.Height + 0.5f)
                yield return $"{who} wraps to {text.Height:0} high in a box of {label.Rect.Height:0}";
            if (fit < 0.7f)
                yield return $"{who} shrinks to {fit:P0} of its size to fit";

            // Text fading in or out, or covered by a screen over it, is not being read.
            if (label.Color.A < 0.9f || Covered(pieces, label, text)) continue;

            // The smallest solid shape under the text on its own screen is what it sits on.
            DrawnPiece? under = null;
            foreach (var p in pieces)
            {
                if (p.Order >= label.Order || p.Canvas != label.Canvas || !Solid(p) || p.Rotation != 0f) continue;
                if (!p.Rect.Contains(text.Center)) continue;
                if (under is null || p.Rect.Width * p.Rect.Height < under.Rect.Width * under.Rect.Height) under = p;
            }
            if (under is not null && !Holds(Grown(under.Rect, -Margin, 0f), text))
                yield return $"{who} comes within {Margin} of the edge of {under.Path}";

            // Nothing else on the screen may come near it, unless it lies wholly behind the text;
            // glows and turning rays behind it are the look, not a neighbour.
            var room = Grown(Ink(text, label.FontSize), Margin, 0f);
            foreach (var p in pieces)
            {
                if (ReferenceEquals(p, label) || ReferenceEquals(p, under) || p.Canvas != label.Canvas) continue;
                if (p.Color.A < 0.3f || p.Rotation != 0f || !Overlaps(room, p.Rect)) continue;
                if (p.IsText)
                {
                    var ink = Ink(Extent(p, fonts, out _), p.FontSize);
                    if (p.Color.A < 0.9f || !Overlaps(room, ink) || Covered(pieces, p, ink)) continue;
                    yield return $"{who} runs into the text \"{p.Text}\" of {p.Path}";
                    continue;
                }
                if (Holds(p.Rect, room) || (p.Order < label.Order && p.Color.A < 0.6f) || Covered(pieces, p, p.Rect)) continue;
                yield return $"{who} runs into {p.Path}";
            }
        }
    }

    [NeedsFontTheory]
    [MemberData(nameof(Languages))]
    public void every_label_fits_its_box_and_keeps_clear_of_its_neighbours(string code)
    {
        var fonts = metrics.Value!;
        var faults = ScreenTour.In(code).SelectMany(s => Faults(s, fonts)).Distinct().ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} labels do not fit ({fonts.Source}):\n" + string.Join("\n", faults));
    }

    [NeedsFontFact]
    public void a_label_too_long_for_its_button_or_too_near_a_neighbour_is_caught()
    {
        // The check itself: a caption wider than its button, and one touching a close button beside it.
        var fonts = metrics.Value!;
        static DrawnPiece Piece(int order, string path, Rect rect, string text = "", bool control = false) =>
            new(order, path, "c", control, rect, 0f, Somnia.Engine.Math.Color.White, SpriteId.RoundedRect, false, text.Length > 0,
                text, 50f, true, false, false, TextAlignment.Center, TextEffect.None, default);

        var button = Piece(0, "c/button", new Rect(0f, 0f, 200f, 100f), control: true);
        var longCaption = Piece(1, "c/button/caption", new Rect(0f, 0f, 200f, 100f), "Einstellungen");
        var longFaults = Faults(new ScreenShot("s", "de", new[] { button, longCaption }), fonts).ToList();
        Assert.Contains(longFaults, f => f.Contains("wide in a box", StringComparison.Ordinal));

        var panel = Piece(0, "c/panel", new Rect(0f, 0f, 1000f, 300f));
        float width = Extent(Piece(1, "c/panel/caption", new Rect(0f, 100f, 1000f, 100f), "Einstellungen"), fonts, out _).Width;
        var caption = Piece(1, "c/panel/caption", new Rect(0f, 100f, 1000f, 100f), "Einstellungen");
        var close = Piece(2, "c/panel/close", new Rect(500f + width / 2 + 2f, 100f, 100f, 100f), control: true);
        var nearFaults = Faults(new ScreenShot("s", "de", new[] { panel, caption, close }), fonts).ToList();
        Assert.Contains(nearFaults, f => f.Contains("runs into c/panel/close", StringComparison.Ordinal));

        var roomy = Piece(2, "c/panel/close", new Rect(880f, 100f, 100f, 100f), control: true);
        Assert.Empty(Faults(new ScreenShot("s", "de", new[] { panel, caption, roomy }), fonts));
    }
}
