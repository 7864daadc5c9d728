using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Platform.Services;
using Somnia.UI;

namespace Somnia.Tests.UI;

public class ServiceIconsTests
{
    // Names such as "Star" recur in the scene, so look inside the panel's own object.
    static SpriteId SpriteIn(Runtime rt, string panel, string name) =>
        rt.FindByName(panel)!.Transform.FindDeep(name)!.SceneObject.GetComponent<Image>()!.Sprite;

    [Fact]
    public void the_service_panels_show_the_icons_the_game_lends_them()
    {
        using var f = new ScreensFixture();
        Assert.True(f.Click(f.Ui.leaderboardBtn));
        f.Rt.Step();
        Assert.True(GameServices.IsLeaderboardShowing);
        Assert.Equal(Icons.Trophy, SpriteIn(f.Rt, "Leaderboard", "Trophy"));

        Assert.True(f.Click("Achievements"));
        f.Rt.Step();
        Assert.True(GameServices.IsAchievementsShowing);
        Assert.Equal(Icons.Star, SpriteIn(f.Rt, "AchievementsPanel", "Star"));
        // Nothing unlocked yet: the first row shows the padlock.
        Assert.Equal(Icons.Lock, SpriteIn(f.Rt, "AchievementsPanel", "Icon"));
    }
}
