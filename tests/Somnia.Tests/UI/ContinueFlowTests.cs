/*
 * Plays through the offer to continue after a fall: which buttons it shows, how its countdown
 * ends, and what paying with coins or a video does. Each test builds a ScreensFixture, reaches the
 * offer through FallWithOffer, then steps game time and reads the screens, the coins and usually a
 * log of game events. The log has to be opened after the fixture, because it listens in the
 * runtime that is current at that moment, and before the fall, so that it hears the game start.
 * Many tests step well past the six seconds an offer lasts, to show that game over comes once or
 * not at all.
 */
using System.Numerics;
using Somnia.Game;
using Somnia.Platform.Services;
using Somnia.Progression;

namespace Somnia.Tests.UI;

public class ContinueFlowTests
{
    /// <summary>
    /// Without premium neither continue shows, whatever the coins and videos. With it, each button
    /// depends on its own condition: 10 coins hide only the coins button, missing videos only the
    /// video button. The rows rely on a price above 10 and no higher than 100.
    /// </summary>
    [Theory]
    [InlineData(true, 100, true, true, true)]
    [InlineData(true, 100, false, true, false)]
    [InlineData(true, 10, true, false, true)]
    [InlineData(false, 100, true, true, false)]
    public void the_offer_shows_exactly_the_continues_the_player_can_take(bool premium, int coins, bool videos, bool coinsButton, bool videoButton)
    {
        using var f = new ScreensFixture(premium: premium, videos: videos, coins: coins);
        f.FallWithOffer();
        Assert.Equal(coinsButton, ScreensFixture.On(f.Ui.continueByCoinsBtn));
        Assert.Equal(videoButton, ScreensFixture.On(f.Ui.continueByAdsBtn));
        Assert.Equal(f.Game.coinsToRecover.ToString(), f.Ui.continuePriceText!.Text);
    }

    [Fact]
    public void an_offer_left_alone_counts_down_visibly_and_ends_the_game()
    {
        using var f = new ScreensFixture();
        using var log = Heard.GameEvents();
        f.FallWithOffer();
        // The ranges below are measured from this moment, when the offer is already up.
        double shown = f.Time;
        var timer = f.Ui.timerAnim!;
        var digits = f.Ui.continueLostGame!.Transform.FindDeep("secondsText")!.SceneObject.GetComponent<Somnia.Engine.UI.TextLabel>()!;

        // The offer rests for about one second on 5, then counts down one digit a second. The
        // readings fall inside a digit, not on its edge: about 3.3 s after the offer shows 3, and
        // about 5.8 s shows 1.
        f.StepSeconds(0.9);
        Assert.Equal("Idle", timer.CurrentStateName);
        Assert.Equal("5", digits.Text);
        double counting = f.StepUntil(() => timer.IsInState("Countdown"), 0.3f, "the countdown starts");
        Assert.InRange(counting - shown, 0.99, 1.04);
        f.StepSeconds(2.3);
        Assert.Equal("3", digits.Text);
        f.StepSeconds(2.5);
        Assert.Equal("1", digits.Text);

        double over = f.StepUntil(() => log.CountOf(GameEvent.GameOver) > 0, 1f, "game over is raised");
        Assert.InRange(over - shown, 5.99, 6.04);
        double screen = f.StepUntil(() => ScreensFixture.On(f.Ui.menuButtons), 1f, "the game-over screen");
        // The screen follows game over by half a second, so 6 s becomes 6.5 s.
        Assert.InRange(screen - shown, 6.49, 6.54);
        Assert.False(ScreensFixture.On(f.Ui.continueLostGame));
        f.StepSeconds(3);
        Assert.Equal(1, log.CountOf(GameEvent.GameOver));
    }

    [Fact]
    public void a_coins_continue_takes_the_price_puts_the_walker_back_and_waits_for_the_tap()
    {
        using var f = new ScreensFixture(coins: 100);
        using var log = Heard.GameEvents();
        f.FallWithOffer();
        var pc = f.Ui.pc!;
        var sleep = pc.sleepParticle!;
        // Spoils what the continue has to restore: the sleep particles are off, the ragdoll is on
        // and the root is out of place. Without this the checks after the click could pass with
        // nothing restored.
        sleep.SetActive(false);
        pc.ragdollUtil!.EnableRagdoll();
        pc.root!.Transform.LocalPosition = new Vector3(0.4f, -0.2f, 0.1f);
        f.StepSeconds(3);
        int before = CoinManager.Instance!.Coins;

        Assert.True(f.Click(f.Ui.continueByCoinsBtn));
        Assert.False(ScreensFixture.On(f.Ui.continueLostGame));
        Assert.True(ScreensFixture.On(f.Ui.tapToContinue));
        Assert.True(f.Ui.gameResumed);
        Assert.Equal(before - f.Game.coinsToRecover, CoinManager.Instance.Coins);
        Assert.False(f.Rt.Settings.IsDirty, "the coins of a continue are spent in a save of their own, at once");
        Assert.False(pc.ragdollUtil.IsRagdoll);
        Assert.True(sleep.ActiveSelf);
        // The root's position is only required to be back after this short wait, unlike the
        // ragdoll and the particles, which are checked right after the click.
        f.StepSeconds(0.12);
        Assert.Equal(Vector3.Zero, pc.root.Transform.LocalPosition);

        // Longer than a whole offer, so a countdown still running after the continue would end the
        // game here.
        f.StepSeconds(8);
        Assert.Equal(0, log.CountOf(GameEvent.GameOver));
        Assert.True(f.Click(f.Ui.tapToContinue));
        // The first start was heard during FallWithOffer; the second comes from this tap, not from
        // the payment.
        Assert.Equal(2, log.CountOf(GameEvent.Start));
        Assert.False(ScreensFixture.On(f.Ui.tapToContinue));
    }

    [Fact]
    public void a_video_continue_keeps_the_offer_until_the_video_ends_and_costs_nothing()
    {
        using var f = new ScreensFixture(coins: 100);
        using var log = Heard.GameEvents();
        f.FallWithOffer();
        int before = CoinManager.Instance!.Coins;
        var pc = f.Ui.pc!;
        var root = pc.root!.Transform;
        var pelvis = pc.pelvis!.Transform;
        // Puts the body well away from the root, so that a root moved without compensating for it
        // would visibly drag the body along.
        pelvis.Position = root.Position + new Vector3(1.5f, -2f, 0.5f);
        var body = pelvis.Position;

        Assert.True(f.Click(f.Ui.continueByAdsBtn));
        Assert.True(RewardedVideos.IsShowing);
        Assert.True(ScreensFixture.On(f.Ui.continueLostGame));
        // The root is moved under the body, which itself stays where it lies.
        Assert.True(Vector3.Distance(body, pelvis.Position) < 1e-4f);
        f.StepSeconds(0.5);
        Assert.True(ScreensFixture.On(f.Ui.continueLostGame));

        f.StepUntil(() => !RewardedVideos.IsShowing, 2f, "the video ends");
        Assert.False(ScreensFixture.On(f.Ui.continueLostGame));
        Assert.True(ScreensFixture.On(f.Ui.tapToContinue));
        Assert.Equal(before, CoinManager.Instance.Coins);
        // Outlasts a full offer, so the countdown must not survive the finished video.
        f.StepSeconds(8);
        Assert.Equal(0, log.CountOf(GameEvent.GameOver));
    }

    [Fact]
    public void a_continue_video_closed_early_leaves_the_offer_with_coins_or_giving_up()
    {
        using var f = new ScreensFixture(coins: 100);
        using var log = Heard.GameEvents();
        f.FallWithOffer();
        int before = CoinManager.Instance!.Coins;
        Assert.True(f.Click(f.Ui.continueByAdsBtn));
        f.StepSeconds(0.3);
        Assert.True(RewardedVideos.Close());
        f.Rt.Step();

        Assert.True(ScreensFixture.On(f.Ui.continueLostGame));
        Assert.False(ScreensFixture.On(f.Ui.continueByAdsBtn));
        Assert.True(ScreensFixture.On(f.Ui.continueByCoinsBtn));
        Assert.True(ScreensFixture.On(f.Ui.endGameBtn));
        // The countdown runs again: the offer still ends by itself, once.
        f.StepSeconds(4.5);
        Assert.Equal(0, log.CountOf(GameEvent.GameOver));
        Assert.False(ScreensFixture.On(f.Ui.tapToContinue));
        Assert.Equal(before, CoinManager.Instance.Coins);
        // Brings the time since the video closed to about 5.5 s, so game over has to fall between
        // 4.5 and 5.5 s after closing.
        f.StepSeconds(1);
        Assert.Equal(1, log.CountOf(GameEvent.GameOver));
        f.StepUntil(() => ScreensFixture.On(f.Ui.menuButtons), 1f, "the game-over screen");
        // Long enough for a second countdown to run out, which would raise game over again.
        f.StepSeconds(6);
        Assert.Equal(1, log.CountOf(GameEvent.GameOver));
    }

    [Fact]
    public void after_a_coins_choice_from_a_closed_video_offer_the_walker_comes_back()
    {
        using var f = new ScreensFixture(coins: 100);
        using var log = Heard.GameEvents();
        f.FallWithOffer();
        Assert.True(f.Click(f.Ui.continueByAdsBtn));
        f.StepSeconds(0.3);
        Assert.True(RewardedVideos.Close());
        f.Rt.Step();
        Assert.True(f.Click(f.Ui.continueByCoinsBtn));
        Assert.True(ScreensFixture.On(f.Ui.tapToContinue));
        // Closing the video set the countdown going again; eight seconds without game over show
        // that the coins choice stopped it.
        f.StepSeconds(8);
        Assert.Equal(0, log.CountOf(GameEvent.GameOver));
    }

    [Fact]
    public void once_the_offer_ran_out_its_buttons_take_nothing_and_giving_up_twice_ends_once()
    {
        using var f = new ScreensFixture(coins: 100);
        using var log = Heard.GameEvents();
        f.FallWithOffer();
        int before = CoinManager.Instance!.Coins;
        f.StepUntil(() => log.CountOf(GameEvent.GameOver) == 1, 7f, "the offer runs out");
        // The game-over screen comes half a second later; until then the offer is still drawn.
        f.Rt.Step();
        // The results of these clicks are ignored on purpose: whether a button still reacts is
        // left open, and only the state afterwards counts. No video, no coins spent and no second
        // start or game over may come of them.
        f.Click(f.Ui.continueByCoinsBtn);
        f.Click(f.Ui.continueByAdsBtn);
        f.Click(f.Ui.endGameBtn);
        f.Click(f.Ui.endGameBtn);
        Assert.False(RewardedVideos.IsShowing);
        Assert.Equal(before, CoinManager.Instance.Coins);
        Assert.False(f.Game.LostGameRecovered);
        Assert.False(f.Ui.pc!.isRunning);
        f.StepSeconds(2);
        Assert.Equal(1, log.CountOf(GameEvent.GameOver));
        Assert.Equal(1, log.CountOf(GameEvent.Start));
    }

    [Fact]
    public void giving_up_on_the_offer_ends_the_game_once()
    {
        using var f = new ScreensFixture(coins: 100);
        using var log = Heard.GameEvents();
        f.FallWithOffer();
        f.StepSeconds(2);
        Assert.True(f.Click(f.Ui.endGameBtn));
        // Reaches 8 s after the offer appeared, past the point where its own countdown would have
        // ended the game a second time.
        f.StepSeconds(6);
        Assert.Equal(1, log.CountOf(GameEvent.GameOver));
        Assert.True(ScreensFixture.On(f.Ui.menuButtons));
        Assert.False(ScreensFixture.On(f.Ui.continueLostGame));
    }
}
