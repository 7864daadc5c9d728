/*
 * Plays the coin awards around the game-over screen: coins for a video, doubling the collected
 * coins, the daily gift, the count-up of the total and the shower of coin icons. A typical test
 * goes to game over, notes the balance, clicks a button, steps game time until the gift
 * presentation ends and compares the balance again. The managers are reached through their static
 * Instance, so the fixture has to be created before they are used.
 */
using Somnia.Engine.Animation;
using Somnia.Engine.UI;
using Somnia.Platform.Services;
using Somnia.Progression;
using Somnia.Services;

namespace Somnia.Tests.UI;

public class CoinAwardTests
{
    /// <summary>
    /// The collected total is set by hand just before the game ends, so the screen opens with a
    /// known number. Tests read the balance after this call, so that they measure only what the
    /// award itself adds.
    /// </summary>
    static void ToGameOver(ScreensFixture f, int collected)
    {
        f.StartPlaying();
        CoinManager.Instance!.coinsCollectedTotal = collected;
        f.Ui.EndGame();
        f.StepUntil(() => ScreensFixture.On(f.Ui.menuButtons), 1f, "the game-over screen");
        f.Rt.Step();
    }

    /// <summary>
    /// Counts the canvas's direct children that carry a UiCoinDestroyer; other children are
    /// ignored. An icon that has been destroyed drops out, so the count also shows when the shower
    /// is over.
    /// </summary>
    static int Icons(ScreensFixture f)
    {
        int n = 0;
        var canvas = f.Ui.targetCanvas!;
        for (int i = 0; i < canvas.ChildCount; i++)
            if (canvas.GetChild(i).SceneObject.GetComponent<UiCoinDestroyer>() is not null) n++;
        return n;
    }

    /// <summary>
    /// The coins button needs both premium and an available video, whatever was collected. The
    /// double button depends only on having collected something: it shows for 4 coins even without
    /// premium or without a video, and never for 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0, true, false)]
    [InlineData(true, true, 4, true, true)]
    [InlineData(true, false, 4, false, true)]
    [InlineData(false, true, 0, false, false)]
    [InlineData(false, true, 4, false, true)]
    public void the_game_over_screen_offers_the_coin_videos_it_can(bool premium, bool videos, int collected, bool coinsButton, bool doubleButton)
    {
        using var f = new ScreensFixture(premium: premium, videos: videos);
        ToGameOver(f, collected);
        Assert.Equal(coinsButton, ScreensFixture.On(f.Ui.watchForCoinsBtn));
        Assert.Equal(doubleButton, ScreensFixture.On(f.Ui.watchForDoubleCoinsBtn));
        if (coinsButton)
        {
            // The button's animation needs frames to move on to its "Active" state, so it is not
            // checked in the frame the screen appears.
            f.Rt.Step(2);
            Assert.Equal("Active", f.Ui.watchForCoinsBtn!.GetComponent<AnimationController>()!.CurrentStateName);
        }
    }

    [Fact]
    public void a_coins_video_grants_its_coins_through_the_gift_screen_and_a_shower_of_as_many_icons()
    {
        using var f = new ScreensFixture();
        ToGameOver(f, 0);
        int before = CoinManager.Instance!.Coins;
        int granted = AdDisplayer.Instance!.rewardedCoins;
        Assert.Equal("+" + granted, f.Ui.rewardedCoinsText!.Text);

        Assert.True(f.Click(f.Ui.watchForCoinsBtn));
        // Both offers disappear with the click, while the video is still running, so neither can
        // be taken a second time.
        Assert.False(ScreensFixture.On(f.Ui.watchForCoinsBtn));
        Assert.False(ScreensFixture.On(f.Ui.watchForDoubleCoinsBtn));
        Assert.True(RewardedVideos.IsShowing);
        f.StepUntil(() => ScreensFixture.On(f.Ui.rewardUI), 2f, "the gift screen");
        Assert.Equal(granted, f.Ui.coinSpawnTotal);
        var gift = f.Ui.rewardUI!.GetComponent<RewardUIController>()!;
        // The balance is compared only after the presentation, because the grant is made on the
        // way through the gift screen.
        f.StepUntil(() => !gift.isRewarding, 10f, "the presentation ends");
        Assert.Equal(before + granted, CoinManager.Instance.Coins);
        f.StepUntil(() => Icons(f) == granted, 3f, "the whole shower");
        // The wait above ends as soon as the number is reached. Half a second more shows that the
        // shower stops there and does not merely pass through it.
        f.StepSeconds(0.5);
        Assert.Equal(granted, Icons(f));
        // Each icon goes 5 s after it came, with a tick.
        f.Rt.Recorder.Clear();
        f.StepSeconds(5);
        Assert.Equal(0, Icons(f));
        Assert.True(f.Rt.Recorder.CountOf("tick") > 0);
    }

    [Fact]
    public void doubling_seven_coins_counts_to_fourteen_adds_seven_and_showers_seven()
    {
        using var f = new ScreensFixture();
        ToGameOver(f, 7);
        // The first count-up to 7 must be finished, so that the 14 read from the label later comes
        // from the doubling.
        f.StepUntil(() => !f.Ui.displayingCoinTotal, 2f, "the count-up ends");
        int before = CoinManager.Instance!.Coins;

        Assert.True(f.Click(f.Ui.watchForDoubleCoinsBtn));
        Assert.False(ScreensFixture.On(f.Ui.watchForCoinsBtn));
        Assert.False(ScreensFixture.On(f.Ui.watchForDoubleCoinsBtn));
        f.StepUntil(() => ScreensFixture.On(f.Ui.rewardUI), 2f, "the gift screen");
        // The flag is set while the doubled gift is presented and has to be cleared afterwards, or
        // a later award could be taken for a doubling.
        Assert.True(f.Ui.doubleCoins);
        Assert.Equal(7, f.Ui.coinSpawnTotal);
        var gift = f.Ui.rewardUI!.GetComponent<RewardUIController>()!;
        f.StepUntil(() => !gift.isRewarding, 10f, "the presentation ends");

        // The gift screen shows the doubled total, 7 + 7 = 14, but the balance grows by 7 from
        // where it stood at game over, and the shower also has 7 icons.
        Assert.Equal("14", gift.rewardText!.Text);
        Assert.Equal(before + 7, CoinManager.Instance.Coins);
        Assert.Equal("14", f.Ui.coinsCollectedText!.Text);
        Assert.False(f.Ui.doubleCoins);
        f.StepUntil(() => Icons(f) == 7, 2f, "seven icons");
        f.StepSeconds(1);
        Assert.Equal(7, Icons(f));
    }

    [Fact]
    public void doubling_without_a_video_only_hides_the_buttons()
    {
        // Without premium the double button is still offered for 3 coins, but no video follows the
        // click. Three seconds are stepped so that a late gift screen or grant would be seen.
        using var f = new ScreensFixture(premium: false);
        ToGameOver(f, 3);
        int before = CoinManager.Instance!.Coins;
        Assert.True(f.Click(f.Ui.watchForDoubleCoinsBtn));
        f.StepSeconds(3);
        Assert.False(ScreensFixture.On(f.Ui.watchForDoubleCoinsBtn));
        Assert.False(ScreensFixture.On(f.Ui.watchForCoinsBtn));
        Assert.False(ScreensFixture.On(f.Ui.rewardUI));
        Assert.False(f.Ui.doubleCoins);
        Assert.Equal(before, CoinManager.Instance.Coins);
    }

    [Fact]
    public void a_coins_video_closed_early_grants_nothing_now_or_later()
    {
        using var f = new ScreensFixture();
        ToGameOver(f, 0);
        int before = CoinManager.Instance!.Coins;
        Assert.True(f.Click(f.Ui.watchForCoinsBtn));
        // The video is closed after 0.2 s, well before its end, and the two seconds after that
        // leave time for a delayed grant to show up.
        f.StepSeconds(0.2);
        Assert.True(RewardedVideos.Close());
        f.StepSeconds(2);
        // A video watched later for another reason must not pay this one.
        Assert.True(RewardedVideos.IsReady);
        Assert.True(RewardedVideos.Show());
        // This video was started directly, not by a coin button, and runs to its end. A reward
        // handler left over from the closed one would pay out now.
        f.StepUntil(() => !RewardedVideos.IsShowing, 3f, "the other video ends");
        f.StepSeconds(1);
        Assert.False(ScreensFixture.On(f.Ui.rewardUI));
        Assert.Equal(before, CoinManager.Instance.Coins);
    }

    [Fact]
    public void the_collected_coins_count_up_one_by_one_with_a_tick_each()
    {
        using var f = new ScreensFixture();
        // The display sits on the game-over panel; its animation plays only while that is shown.
        f.Ui.menuButtons!.SetActive(true);
        f.Rt.Recorder.Clear();
        var shown = new List<(string Text, double Time)>();
        var label = f.Ui.coinsCollectedText!;
        double start = f.Time;
        f.Ui.ShowCollectedCoinsUI(3);
        // A second call during the count is ignored: the display stops at 3 and never heads for 9.
        f.Ui.ShowCollectedCoinsUI(9);
        var bounce = f.Ui.collectedCoinsObj!.GetComponent<AnimationController>()!;
        // -1 means not seen yet, so only the first frame in "Bounce" is kept. If the animation
        // never plays, the difference checked below is negative and the test fails.
        double animated = -1;
        for (int i = 0; i < 40; i++)
        {
            // The label is sampled before each step and stored only when its text changes, so 40
            // frames shrink to one entry per number. The first sample is taken before any time
            // passes, which proves that "1" appears within the call itself.
            if (shown.Count == 0 || shown[^1].Text != label.Text) shown.Add((label.Text, f.Time));
            if (animated < 0 && bounce.IsInState("Bounce")) animated = f.Time;
            f.Rt.Step();
        }
        Assert.Equal(new[] { "1", "2", "3" }, shown.Select(s => s.Text));
        Assert.InRange(shown[1].Time - shown[0].Time, 0.03, 0.04);
        Assert.InRange(shown[2].Time - shown[1].Time, 0.03, 0.04);
        Assert.Equal(3, f.Rt.Recorder.CountOf("tick"));
        // The bounce is set 0.2 s after the wait that follows the last step.
        Assert.InRange(animated - shown[2].Time, 0.23, 0.27);
        Assert.False(f.Ui.displayingCoinTotal);
        Assert.InRange(shown[0].Time - start, 0, 0.001);
    }

    [Fact]
    public void a_count_of_zero_writes_nothing_and_bounces_after_0_2_seconds()
    {
        using var f = new ScreensFixture();
        f.Ui.menuButtons!.SetActive(true);
        // The label's version is noted because the text alone could not prove that nothing was
        // written.
        int version = f.Ui.coinsCollectedText!.Version;
        f.Ui.ShowCollectedCoinsUI(0);
        Assert.True(f.Ui.displayingCoinTotal);
        double start = f.Time;
        var bounce = f.Ui.collectedCoinsObj!.GetComponent<AnimationController>()!;
        double at = f.StepUntil(() => !f.Ui.displayingCoinTotal, 1f, "the count ends");
        Assert.InRange(at - start, 0.19, 0.22);
        // The count ends when the bounce is requested; the animation enters the state a frame
        // later.
        f.Rt.Step();
        Assert.True(bounce.IsInState("Bounce"));
        Assert.Equal(version, f.Ui.coinsCollectedText.Version);
    }

    [Fact]
    public void the_daily_gift_grants_a_multiple_of_five_restarts_the_timer_and_refuses_a_second_grab()
    {
        using var f = new ScreensFixture();
        var daily = DailyRewardController.Instance!;
        daily.minRewardValue = 10f;
        daily.maxRewardValue = 50f;
        ToGameOver(f, 0);
        int before = CoinManager.Instance!.Coins;

        Assert.True(f.Click(f.Ui.dailyRewardBtn));
        // The drawn amount is read from the shower total, since the balance has not been checked
        // yet and the draw is random.
        int reward = f.Ui.coinSpawnTotal;
        Assert.True(reward is >= 10 and <= 50 && reward % 5 == 0, $"grant {reward}");
        Assert.True(ScreensFixture.On(f.Ui.rewardUI));
        Assert.True(f.Rt.Settings.HasKey(DailyRewardController.NextRewardTimePPK));
        Assert.Equal(TimeSpan.FromHours(6), daily.TimeUntilReward);
        string stored = f.Rt.Settings.GetString(DailyRewardController.NextRewardTimePPK, "");

        f.Rt.Step();
        // The button still accepts the click, but the grab behind it must be refused: the stored
        // time and the drawn amount stay as they were, and the balance below grows by one reward
        // only.
        Assert.True(f.Click(f.Ui.dailyRewardBtn));
        Assert.Equal(stored, f.Rt.Settings.GetString(DailyRewardController.NextRewardTimePPK, ""));
        Assert.Equal(reward, f.Ui.coinSpawnTotal);
        var gift = f.Ui.rewardUI!.GetComponent<RewardUIController>()!;
        f.StepUntil(() => !gift.isRewarding, 10f, "the presentation ends");
        Assert.Equal(before + reward, CoinManager.Instance.Coins);
        f.Rt.Step();
        // The full six hours are still expected after the presentation has been stepped through,
        // so the reward clock must not run with game time.
        Assert.Equal("REWARD IN 06:00:00", f.Ui.dailyRewardBtnText!.Text);
    }

    [Fact]
    public void every_daily_grant_lies_on_the_grid_of_fives_within_the_range()
    {
        using var f = new ScreensFixture();
        var daily = DailyRewardController.Instance!;
        daily.minRewardValue = 10f;
        daily.maxRewardValue = 50f;
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // A wait of zero makes the gift due at once. Without it every grab after the first
            // would be refused and the loop would see one value 200 times.
            daily.SetNextRewardTime(0, 0, 0);
            f.Ui.GrabDailyReward();
            seen.Add(f.Ui.coinSpawnTotal);
            f.Ui.rewardUI!.SetActive(false);
        }
        Assert.Subset(new HashSet<int> { 10, 15, 20, 25, 30, 35, 40, 45, 50 }, seen);
        // Nine values lie on the grid from 10 to 50. Requiring eight of them in 200 draws rules
        // out a stuck or narrowed range, while one missing value is tolerated.
        Assert.True(seen.Count >= 8, string.Join(",", seen));
    }

    [Fact]
    public void shower_icons_land_within_a_fifth_of_the_screen_at_any_turn()
    {
        using var f = new ScreensFixture();
        // The shower is started directly, without a game over. The large number gives enough
        // random positions and turns to test the limits.
        f.Ui.coinSpawnTotal = 120;
        f.Ui.SpawnScreenUICoins();
        f.StepUntil(() => Icons(f) == 120, 5f, "the whole shower");
        var canvas = f.Ui.targetCanvas!;
        int n = 0;
        for (int i = 0; i < canvas.ChildCount; i++)
        {
            var o = canvas.GetChild(i).SceneObject;
            if (o.GetComponent<UiCoinDestroyer>() is null) continue;
            n++;
            var p = o.GetComponent<RectTransform>()!.anchoredPosition;
            // 216 and 384 are a fifth of 1080 and 1920. The upper limits are one lower, as with a
            // draw of whole numbers that leaves out its top end.
            Assert.InRange(p.X, -216f, 215f);
            Assert.InRange(p.Y, -384f, 383f);
            Assert.Equal(p.X, MathF.Round(p.X));
            var turn = o.Transform.LocalRotation;
            // In a quaternion, X and Y near zero leave only a rotation about z, so the icon stays
            // flat on the screen.
            Assert.True(MathF.Abs(turn.X) < 1e-5f && MathF.Abs(turn.Y) < 1e-5f, "a turn about the screen normal only");
        }
        Assert.Equal(120, n);
    }
}
