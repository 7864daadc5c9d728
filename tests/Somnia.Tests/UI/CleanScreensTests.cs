/*
 * Checks how screens are drawn rather than how they respond. The share and gift tests pick
 * captures by name from the English screen tour and judge their pieces by path, colour, width and
 * draw order. The store test opens the character selection scene in its own headless runtime,
 * projects each star and moon onto the canvas and compares it with the graphics of the screen.
 */
using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Rendering;
using Somnia.Engine.UI;
using Somnia.Scenes;

namespace Somnia.Tests.UI;

/// <summary>Screens without glitches: a preview that is never a blank white frame, a gift that takes its coins with it, a store sky behind its screen.</summary>
public class CleanScreensTests
{
    static ScreenShot Shot(string screen) => ScreenTour.In("en").Single(s => s.Screen == screen);

    static bool NearWhite(Somnia.Engine.Math.Color c) => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f;

    [Fact]
    public void the_share_screens_first_frame_shows_a_placeholder_and_the_chosen_format()
    {
        var first = Shot("share (first frame)");
        // Keeps only wide pieces without text, which leaves the preview and drops small controls.
        // The check for an empty list matters because Assert.All passes on one.
        var preview = first.Pieces.Where(p => p.Path.StartsWith("shareUI/container/", StringComparison.Ordinal) && !p.IsText && p.Rect.Width > 300f).ToList();
        Assert.NotEmpty(preview);
        // Nothing to show yet, and headless nothing was recorded: a neutral frame, not a blank white one.
        Assert.All(preview, p => Assert.True(p.HasTexture || !NearWhite(p.Color), $"{p.Path} is a blank white {p.Rect}"));

        var gif = first.Pieces.Single(p => p.Path.EndsWith("/gifButton", StringComparison.Ordinal));
        var png = first.Pieces.Single(p => p.Path.EndsWith("/pngButton", StringComparison.Ordinal));
        Assert.NotEqual(gif.Color, png.Color);
        Assert.False(NearWhite(gif.Color) && NearWhite(png.Color), "both format switches are white");
    }

    [Fact]
    public void the_gifts_amount_lies_over_its_coin_shower_and_the_shower_goes_with_it()
    {
        var gift = Shot("gift");
        var amount = gift.Texts.Single(t => t.Path.EndsWith("/RewardText", StringComparison.Ordinal));
        var coins = gift.Pieces.Where(p => p.Path.EndsWith("/CoinIcon", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(coins);
        // A lower order is drawn earlier and so lies underneath.
        Assert.All(coins, c => Assert.True(c.Order < amount.Order, $"a coin of the shower is drawn over the amount at {c.Rect}"));

        var closed = Shot("gift closed");
        Assert.DoesNotContain(closed.Pieces, p => p.Path.EndsWith("/CoinIcon", StringComparison.Ordinal));
    }

    [Fact]
    public void the_store_sky_stays_clear_of_every_part_of_its_screen()
    {
        using var rt = new HeadlessRuntime();
        GameSetup.Open(rt, null, CharacterSelectionScene.Name);
        rt.Step(5);
        var camera = rt.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var drawn = new List<Graphic>();
        rt.Ui.GetDrawList(drawn);
        // Leaves out nearly transparent graphics, those 1500 or wider and those covering at least
        // 1080 by 1920, since a backdrop would overlap the whole sky. A bar of 1080 by 200 stays
        // in.
        var screen = drawn.Where(g => g.IsActiveAndEnabled && g.DrawColor.A > 0.02f && g.CanvasRect.Width < 1000f * 1.5f
            && !(g.CanvasRect.Width >= 1080f && g.CanvasRect.Height >= 1920f)).Select(g => (g.SceneObject.Name, g.CanvasRect)).ToList();
        Assert.Contains(screen, s => s.Name == "characterName");

        var sky = rt.Objects.Where(o => o.Name is "star" or "moon").ToList();
        Assert.True(sky.Count > 5);
        // Field of view times pi / 360 is half the angle in radians, so this is the pixel size of
        // one unit at depth 1. At 60 degrees it is about 0.87 times the reference height.
        float pixelsPerUnit = Canvas.ReferenceResolution.Y / 2f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        foreach (var body in sky)
        {
            var v = camera.WorldToViewportPoint(body.Transform.Position);
            var at = new Vector2(v.X * Canvas.ReferenceResolution.X, v.Y * Canvas.ReferenceResolution.Y);
            // Half the body's width, shrunk by its depth, plus a margin of 16 pixels. With 1000
            // pixels per unit, a scale of 1 at depth 10 gives 50 + 16 = 66.
            float radius = body.Transform.LossyScale.X * 0.5f * pixelsPerUnit / v.Z + 16f;
            foreach (var (name, rect) in screen)
            {
                // Clear means wholly to one side of the rectangle. This tests the square around
                // the disc, so it is slightly stricter at the corners.
                bool clear = at.X + radius < rect.X || at.X - radius > rect.XMax || at.Y + radius < rect.Y || at.Y - radius > rect.YMax;
                Assert.True(clear, $"the {body.Name} at {at} shows under {name} {rect}");
            }
        }
    }
}
