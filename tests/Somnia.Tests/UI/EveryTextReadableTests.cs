using Somnia.Engine.Math;
using Somnia.Engine.UI;
using Somnia.Platform.Services;
using Somnia.UI;

namespace Somnia.Tests.UI;

/// <summary>
/// Text stands out from what lies under it: at least 4.5:1 (3:1 for large titles) against the colours
/// of the panels, buttons and rows drawn beneath it, as the screens draw them and as the palettes give them.
/// </summary>
public class EveryTextReadableTests
{
    const float Normal = 4.5f, Large = 3f;

    /// <summary>A title this size or larger (reference pixels: 36 pixels of the default window) may have 3:1.</summary>
    const float LargeSize = 72f;

    // The scene behind the screens goes from the night sky to a pale beam; text must hold over both.
    static readonly Color NightSky = new(0.05f, 0.04f, 0.15f);
    static readonly Color PaleBeam = new(0.80f, 0.76f, 0.95f);

    static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(Math.Clamp(c.R, 0f, 1f)) + 0.7152f * Linear(Math.Clamp(c.G, 0f, 1f)) + 0.0722f * Linear(Math.Clamp(c.B, 0f, 1f));
    }

    internal static float Ratio(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1f - top.A), top.G * top.A + under.G * (1f - top.A), top.B * top.A + under.B * (1f - top.A), 1f);

    /// <summary>The colour a label is read against, over one guess of the scene behind.</summary>
    static Color Behind(ScreenShot shot, DrawnPiece label, Color scene)
    {
        var at = label.Rect.Center;
        var c = scene;
        foreach (var p in shot.Pieces)
        {
            if (p.Order >= label.Order) break;
            // A ring is hollow: the countdown's digits sit in its hole.
            if (p.IsText || p.HasTexture || !p.Rect.Contains(at) || !p.Sprite.IsShape || p.Sprite == SpriteId.Ring) continue;
            c = Over(p.Color, c);
        }
        return c;
    }

    static IEnumerable<string> Faults(ScreenShot shot)
    {
        foreach (var label in shot.Texts)
        {
            // Fading text, and text under a screen over it, is not what is read.
            if (label.Color.A < 0.9f) continue;
            if (shot.Pieces.Any(p => p.Order > label.Order && !p.IsText && p.Color.A >= 0.5f && p.Rect.Contains(label.Rect.Center) && !label.IsInside(p))) continue;
            float need = label.FontSize >= LargeSize ? Large : Normal;
            var ink = label.Color.WithAlpha(1f);
            float worst = MathF.Min(Ratio(Over(label.Color, Behind(shot, label, NightSky)), Behind(shot, label, NightSky)),
                Ratio(Over(label.Color, Behind(shot, label, PaleBeam)), Behind(shot, label, PaleBeam)));
            if (worst >= need) continue;
            // Over the open scene a text carries its own edge: an outline or shadow that contrasts with it.
            bool edged = label.Effect != TextEffect.None && label.EffectColor.A >= 0.5f && Ratio(ink, Over(label.EffectColor, NightSky)) >= need;
            if (edged && Ratio(Behind(shot, label, NightSky), Behind(shot, label, PaleBeam)) > 1.5f) continue;
            yield return $"{shot.Language} {shot.Screen}: {label.Path} \"{label.Text}\" is {worst:0.0}:1 against what lies under it (needs {need}:1)";
        }
    }

    public static TheoryData<string> Languages => new() { "en", "fr", "de", "es" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void every_text_on_every_screen_stands_out_from_what_lies_under_it(string code)
    {
        var faults = ScreenTour.In(code).SelectMany(Faults).Distinct().ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} texts are hard to read:\n" + string.Join("\n", faults));
    }

    public static TheoryData<string, Color, Color, float> PaletteUses()
    {
        var game = UiStyle.Palette;
        var services = ServiceStyle.Palette;
        var gamePanel = Over(game.Panel, Over(game.Backdrop, PaleBeam));
        var servicePanel = Over(services.Panel, Over(services.Backdrop, PaleBeam));
        return new TheoryData<string, Color, Color, float>
        {
            { "game: ink on a panel", game.Ink, gamePanel, Normal },
            { "game: soft ink on a panel", game.SoftInk, gamePanel, Normal },
            { "game: gold on a panel", game.Accent, gamePanel, Normal },
            { "game: ink on a primary button", game.Ink, game.Primary, Normal },
            { "game: ink on a secondary button", game.Ink, game.Secondary, Normal },
            { "game: ink on a mint button", game.Ink, UiStyle.Mint, Normal },
            { "game: ink on a rose button", game.Ink, UiStyle.Rose, Large },
            { "game: ink on a gold button", game.Ink, UiStyle.DeepGold, Large },
            { "services: ink on a panel", services.Ink, servicePanel, Normal },
            { "services: soft ink on a panel", services.SoftInk, servicePanel, Normal },
            { "services: gold on a panel", services.Accent, servicePanel, Normal },
            { "services: ink on a primary button or row", services.Ink, services.Primary, Normal },
            { "services: soft ink on a primary row", services.SoftInk, services.Primary, Normal },
            { "services: ink on a secondary row", services.Ink, Over(services.Secondary, servicePanel), Normal },
            { "services: soft ink on a secondary row", services.SoftInk, Over(services.Secondary.WithAlpha(0.7f), servicePanel), Normal },
        };
    }

    [Theory]
    [MemberData(nameof(PaletteUses))]
    public void the_palettes_text_colours_stand_out_from_their_backgrounds(string use, Color text, Color background, float need)
    {
        float ratio = Ratio(text, background);
        Assert.True(ratio >= need, $"{use}: {ratio:0.00}:1, needs {need}:1");
    }

    [Fact]
    public void the_ratio_is_the_usual_one()
    {
        Assert.Equal(21f, Ratio(Color.White, Color.Black), 2);
        Assert.Equal(1f, Ratio(PaleBeam, PaleBeam), 3);
        // Mid grey on white, the textbook 4.5:1 edge.
        Assert.InRange(Ratio(new Color(0.4627f, 0.4627f, 0.4627f), Color.White), 4.45f, 4.6f);
    }
}
