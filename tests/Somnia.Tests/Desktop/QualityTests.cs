/*
 * Checks what a graphics mode changes: which shader variants are drawn, which effects stay on, how
 * large the world is rendered and whether the choice survives a restart. A mode is turned into a
 * level of detail by GameSettings.LodFor, and the shader registry answers with the richest variant
 * at or below that level. GameSettings.Choose writes the effects and the render scale into the
 * runtime's globals, and WorldScale turns such a scale into a size in pixels. The last test goes
 * through the whole host instead, with one data folder shared by several runs.
 */
using Somnia.Desktop.Rendering;
using Somnia.Engine.Core;
using Somnia.Engine.Rendering;
using Somnia.Presentation;

namespace Somnia.Tests.Desktop;

public class QualityTests
{
    [Theory]
    [InlineData(GameSettings.GraphicsMode.HighQuality, 400, 300, true)]
    [InlineData(GameSettings.GraphicsMode.Auto, 300, 300, true)]
    [InlineData(GameSettings.GraphicsMode.MediumQuality, 300, 300, true)]
    [InlineData(GameSettings.GraphicsMode.LowQuality, 100, 200, false)]
    public void each_mode_draws_the_richest_variant_its_level_allows(GameSettings.GraphicsMode mode, int sky, int mist, bool waterShown)
    {
        var registry = BuiltInShaders.Registry(GameSetup.Render);
        int level = GameSettings.LodFor(mode);
        Assert.True(registry.TryGet(NightShaders.Sky, level, out var s));
        Assert.Equal(sky, s.Lod);
        Assert.False(s.Hidden);
        Assert.True(registry.TryGet(NightShaders.Water, level, out var w));
        Assert.True(w.Lod <= level);
        Assert.Equal(waterShown, !w.Hidden);
        Assert.True(registry.TryGet(NightShaders.Scroll, level, out var m));
        Assert.True(m.Lod <= level);
        // For Low the variant found has to be hidden, and its Lod is held only by the bound above;
        // the other modes must get exactly the Lod of their row.
        if (mode == GameSettings.GraphicsMode.LowQuality) Assert.True(m.Hidden);
        else Assert.Equal(mist, m.Lod);
        // The phone's cap leaves out everything above it.
        Assert.True(level > GameSettings.PlatformLod || s.Lod <= GameSettings.PlatformLod);
    }

    [Fact]
    public void a_level_under_every_variant_finds_none_and_a_new_variant_replaces_its_own_level_only()
    {
        var registry = BuiltInShaders.Registry(GameSetup.Render);
        // The lowest sky variant a mode gets is 100, so at 50 there is nothing to fall back to and
        // TryGet returns false.
        Assert.False(registry.TryGet(NightShaders.Sky, 50, out _));
        int before = registry.Kinds.Count();
        var replacement = new ShaderKind { Name = NightShaders.Sky, Lod = 300 };
        registry.Register(replacement);
        // Sky already had a variant at 300, so an unchanged count means that the new one took its
        // place and was not added beside it.
        Assert.Equal(before, registry.Kinds.Count());
        Assert.True(registry.TryGet(NightShaders.Sky, 300, out var k));
        Assert.Same(replacement, k);
        // Without a level the search has no upper bound, so the 400 variant wins and is seen to
        // have survived the replacement.
        Assert.True(registry.TryGet(NightShaders.Sky, out var richest));
        Assert.Equal(400, richest.Lod);
    }

    [Theory]
    [InlineData(GameSettings.GraphicsMode.Auto, true, 1f)]
    [InlineData(GameSettings.GraphicsMode.HighQuality, true, 1f)]
    [InlineData(GameSettings.GraphicsMode.MediumQuality, true, GameSettings.MediumRenderScale)]
    [InlineData(GameSettings.GraphicsMode.LowQuality, false, GameSettings.LowRenderScale)]
    public void only_low_drops_the_anti_aliasing_and_the_image_effects_and_medium_and_low_draw_the_world_smaller(GameSettings.GraphicsMode mode, bool allowed, float scale)
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions());
        // From other modes first, so each mode is seen to set all three.
        GameSettings.Choose(rt, allowed ? GameSettings.GraphicsMode.LowQuality : GameSettings.GraphicsMode.HighQuality);
        // Medium turns the effects on and shrinks the world, so Low has to switch them off again,
        // while High and Auto have to bring the scale back to 1.
        GameSettings.Choose(rt, GameSettings.GraphicsMode.MediumQuality);
        GameSettings.Choose(rt, mode);
        var g = rt.Rendering.Globals;
        Assert.Equal(allowed, g.AntiAliasing);
        Assert.Equal(allowed, g.ImageEffects);
        Assert.Equal(scale, g.RenderScale);
    }

    /// <summary>
    /// The cap is applied before the scale, and sides are rounded to the nearest pixel: 1920x1080
    /// is first cut to 1073x604, then 0.6 gives 643.8 and 362.4, so 644x362. Scaling first would
    /// give 1152x648, still over the cap.
    /// </summary>
    [Theory]
    // The default window at full quality is drawn as it is: the screenshots stay the same.
    [InlineData(540, 960, 1f, 540, 960)]
    [InlineData(540, 960, 0.6f, 324, 576)]
    // A large window is capped at the renderer's most pixels, keeping its shape.
    [InlineData(1920, 1080, 1f, 1073, 604)]
    // Medium takes its share of the capped size.
    [InlineData(1920, 1080, 0.6f, 644, 362)]
    // Out-of-range scales are held to a quarter and to full size.
    [InlineData(540, 960, 0.1f, 135, 240)]
    [InlineData(540, 960, 3f, 540, 960)]
    public void the_world_is_drawn_at_the_qualitys_share_of_a_capped_window(int w, int h, float scale, int ew, int eh) =>
        Assert.Equal((ew, eh), WorldScale.Size(w, h, scale, WorldScale.DefaultMaxPixels));

    [Fact]
    public void the_quality_asked_for_on_the_command_line_is_kept_for_the_next_run()
    {
        using var run = new HostRun();
        // Each run is a runtime of its own: the quality it played at is on its closing trace line.
        string PlayedAt(params string[] quality)
        {
            Assert.Equal(0, run.Run(["--headless", "--scene", "Main", "--frames", "5", "--data-dir", run.Folder, "--trace", run.TracePath, .. quality]));
            return run.Trace().Last(l => l.GetProperty("type").GetString() == "state").GetProperty("graphicsQuality").GetString()!;
        }
        Assert.Equal(nameof(GameSettings.GraphicsMode.LowQuality), PlayedAt("--quality", "low"));
        // No option this time, so the mode can only come from what the run before stored.
        Assert.Equal(nameof(GameSettings.GraphicsMode.LowQuality), PlayedAt());
        // The name is matched whatever its case, and a new choice replaces the stored one.
        Assert.Equal(nameof(GameSettings.GraphicsMode.Auto), PlayedAt("--quality", "AUTO"));
        Assert.Equal(2, run.Run("--headless", "--frames", "5", "--quality", "ultra"));
        Assert.Contains("--quality needs auto, high, medium or low", run.Err);
    }
}
