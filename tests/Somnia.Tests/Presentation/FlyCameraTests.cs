/*
 * Checks two camera features inside the full game set up by ScreensFixture: the free-fly view
 * switched with F2, and the settings row for camera effects. The first test relies on the renderer
 * holding two cameras, MainCamera for the game and ViewCamera for what is shown. The second
 * changes the graphics mode and looks at which buttons of the row are on.
 */
using Somnia.Desktop.Host;
using Somnia.Engine.Input;
using Somnia.Presentation;
using Somnia.Tests.UI;
using Somnia.UI;

namespace Somnia.Tests.Presentation;

public class FlyCameraTests
{
    [Fact]
    public void the_free_fly_camera_is_an_onlooker_of_its_own_and_space_climbs_without_tapping()
    {
        using var f = new ScreensFixture();
        var game = f.Rt.Rendering.MainCamera!;
        game.SceneObject.AddComponent<FlyCameraSwitch>();
        f.StartPlaying();
        f.Rt.ScriptedInput.TapKey(Key.F2);
        f.Rt.Step();
        var view = f.Rt.Rendering.ViewCamera!;
        // F2 changes only the view. MainCamera must stay the game's own, since the game goes on
        // following the walker with it.
        Assert.NotSame(game, view);
        Assert.Same(game, f.Rt.Rendering.MainCamera);
        float start = view.Transform.Position.Y;

        // Space held and pressed again and again: the onlooker climbs, no bridge swings.
        for (int i = 0; i < 6; i++)
        {
            f.Rt.ScriptedInput.HoldKey(Key.Space);
            // Six holds of 0.3 seconds give about 1.8 seconds of climbing, which must add more
            // than 10 units.
            f.StepSeconds(0.3);
            f.Rt.ScriptedInput.ReleaseKey(Key.Space);
            f.Rt.Step();
        }
        Assert.True(view.Transform.Position.Y > start + 10f, "the free-fly camera rose");
        // The stored flag still reads 0, so none of the six presses reached the game as a tap.
        Assert.Equal(0, f.Rt.Settings.GetInt(FirstGameHint.BRIDGE_SWUNG_KEY, 0));
        // The game's camera stayed with the walker, so the path under it was not recycled.
        var walker = f.Game.playerController!.Transform.Position;
        Assert.InRange(game.Transform.Position.Y - walker.Y, -5f, 30f);
        Assert.Equal(0, f.Game.RecycledCount);

        f.Rt.ScriptedInput.TapKey(Key.F2);
        f.Rt.Step();
        // A second F2 returns the view to the game's camera.
        Assert.Same(game, f.Rt.Rendering.ViewCamera);
    }

    [Fact]
    public void at_low_quality_the_camera_effects_row_says_they_are_off()
    {
        using var f = new ScreensFixture();
        f.Rt.Step(3);
        Assert.True(f.Click(f.Ui.menuSettingsBtn));
        f.Rt.Step();
        Assert.True(ScreensFixture.On(f.Ui.camFXOnBtn));
        Assert.False(ScreensFixture.On(f.Ui.camFXOffAtLow));

        // Low quality replaces both the on and off buttons with a notice; returning to high
        // quality brings the earlier choice back.
        GameSettings.Choose(f.Rt, GameSettings.GraphicsMode.LowQuality);
        f.Rt.Step();
        Assert.False(ScreensFixture.On(f.Ui.camFXOnBtn));
        Assert.False(ScreensFixture.On(f.Ui.camFXOffBtn));
        Assert.True(ScreensFixture.On(f.Ui.camFXOffAtLow));

        GameSettings.Choose(f.Rt, GameSettings.GraphicsMode.HighQuality);
        f.Rt.Step();
        Assert.True(ScreensFixture.On(f.Ui.camFXOnBtn));
        Assert.False(ScreensFixture.On(f.Ui.camFXOffAtLow));
    }
}
