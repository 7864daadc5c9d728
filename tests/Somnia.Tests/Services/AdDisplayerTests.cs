/*
 * Checks how AdDisplayer pays out rewarded videos: a screen subscribes to a static completion
 * event, asks for a video, and is called back once if the video is watched to its end. AdListener
 * plays the screen and writes to a journal that the tests compare. The fixture starts the premium
 * switch before the displayer, because no video is offered without it. RewardedVideos stands below
 * the displayer, and showing a video there directly gives one that no request has claimed. The
 * last class covers the switch being off or missing, with a runtime of its own per test.
 */
using Somnia.Engine.Core;
using Somnia.Platform.Services;
using Somnia.Services;

namespace Somnia.Tests.Services;

/// <summary>A screen that takes one-shot completion subscriptions, as the game's screens do.</summary>
public sealed class AdListener : Behaviour
{
    /// <summary>
    /// The Listener helper replaces this with the fixture's list, so calls to different listeners
    /// land in one journal and their order can be checked.
    /// </summary>
    public List<string> journal = new();
    public string label = "listener";

    public void OnCompleteRewardedAdToRecoverLostGame()
    {
        // Unsubscribes before recording, so one subscription yields one entry and a later video
        // needs a new request.
        AdDisplayer.CompleteRewardedAdToRecoverLostGame -= OnCompleteRewardedAdToRecoverLostGame;
        journal.Add(label + " recover");
    }

    public void OnCompleteRewardedAdToEarnCoins()
    {
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnCoins;
        journal.Add(label + " coins");
    }
}

/// <summary>
/// xUnit builds a new instance for each test, so the runtime, the journal and the subscriptions
/// start afresh.
/// </summary>
public sealed class AdDisplayerTests : IDisposable
{
    readonly HeadlessRuntime rt = new();
    readonly List<string> journal = new();
    readonly Heard<(string Name, string Value)> traced;
    readonly Heard<RewardedAdPurpose> notCompleted;
    readonly AdDisplayer ads;

    public AdDisplayerTests()
    {
        // The listeners attach before anything is spawned, so that events raised during start-up
        // are heard too.
        traced = Heard.Trace(rt);
        notCompleted = Heard.On<RewardedAdPurpose>(h => AdDisplayer.RewardedAdNotCompleted += h, h => AdDisplayer.RewardedAdNotCompleted -= h);
        Spawn.Behaviour<PremiumFeaturesManager>(rt, "PremiumFeatures");
        ads = Spawn.Behaviour<AdDisplayer>(rt, "AdDisplayer");
    }

    public void Dispose()
    {
        // Lets go of the event subscriptions while the runtime they were made under still exists.
        notCompleted.Dispose();
        traced.Dispose();
        rt.Dispose();
    }

    AdListener Listener(string label) => Spawn.Behaviour<AdListener>(rt, label, l =>
    {
        l.label = label;
        l.journal = journal;
    });

    /// <summary>
    /// Waits on the displayer's own check, which needs the premium switch as well as a loaded
    /// video. The limit is 600 steps, ten seconds at sixty a second.
    /// </summary>
    void StepUntilReady() => Assert.True(rt.StepUntil(ads.CanShowRewardedAd, 600), "a video loads");

    void WatchToTheEnd() => Assert.True(rt.StepUntil(() => !RewardedVideos.IsShowing, 1200), "the video ends");

    [Fact]
    public void with_no_video_ready_a_request_shows_nothing_and_keeps_no_subscription()
    {
        var screen = Listener("screen");
        // Subscribes before asking, so the refused request below has a pending subscription to
        // drop.
        AdDisplayer.CompleteRewardedAdToEarnCoins += screen.OnCompleteRewardedAdToEarnCoins;

        Assert.False(ads.CanShowRewardedAd());
        Assert.False(ads.ShowRewardedAdToEarnCoins());
        Assert.False(RewardedVideos.IsShowing);
        Assert.Null(ads.ArmedPurpose);

        // A video watched later for another request must not pay the request that got nothing.
        StepUntilReady();
        // Shown past the displayer, so no purpose is armed and its completion belongs to no
        // request.
        Assert.True(RewardedVideos.Show());
        WatchToTheEnd();

        Assert.Empty(journal);
        Assert.DoesNotContain(traced.Values, t => t.Name.StartsWith("CompleteRewardedAd", StringComparison.Ordinal));
    }

    [Fact]
    public void a_completed_continue_video_raises_its_event_once_and_leaves_no_package_subscription()
    {
        var screen = Listener("screen");
        StepUntilReady();
        AdDisplayer.CompleteRewardedAdToRecoverLostGame += screen.OnCompleteRewardedAdToRecoverLostGame;
        Assert.True(ads.ShowRewardedAdToRecoverLostGame());
        // The armed purpose ties the running video to its request; it is back to null once the
        // video has ended.
        Assert.Equal(RewardedAdPurpose.RecoverLostGame, ads.ArmedPurpose);
        WatchToTheEnd();

        Assert.Equal(new[] { "screen recover" }, journal);
        // The traced value is the number of subscribers paid: 1 here, 2 where two screens are
        // called.
        Assert.Equal(new[] { ("CompleteRewardedAdToRecoverLostGame", "1") }, traced.Values);
        Assert.Null(ads.ArmedPurpose);

        // Another video watched without a request reaches nobody.
        AdDisplayer.CompleteRewardedAdToRecoverLostGame += screen.OnCompleteRewardedAdToRecoverLostGame;
        StepUntilReady();
        Assert.True(RewardedVideos.Show());
        WatchToTheEnd();
        // The listener is subscribed again, yet the journal keeps its single entry: completion
        // pays by armed purpose, not by who happens to be subscribed.
        Assert.Single(journal);
        Assert.Single(traced.Values);
    }

    /// <summary>
    /// Four coin subscriptions go in: gone, first, second and first again. The destroyed one is
    /// passed over and the repeat counts once, which leaves first and second in that order and a
    /// traced count of 2.
    /// </summary>
    [Fact]
    public void a_completed_coins_video_calls_every_live_subscriber_once_in_order()
    {
        var first = Listener("first");
        var second = Listener("second");
        var gone = Listener("gone");
        var continueScreen = Listener("continue");
        StepUntilReady();

        AdDisplayer.CompleteRewardedAdToEarnCoins += gone.OnCompleteRewardedAdToEarnCoins;
        AdDisplayer.CompleteRewardedAdToEarnCoins += first.OnCompleteRewardedAdToEarnCoins;
        AdDisplayer.CompleteRewardedAdToEarnCoins += second.OnCompleteRewardedAdToEarnCoins;
        // A second press before the video came: still one award.
        AdDisplayer.CompleteRewardedAdToEarnCoins += first.OnCompleteRewardedAdToEarnCoins;
        // Waits on the other event, so a coins video must leave it uncalled.
        AdDisplayer.CompleteRewardedAdToRecoverLostGame += continueScreen.OnCompleteRewardedAdToRecoverLostGame;
        // Its scene was unloaded while the subscription was pending.
        rt.DestroyNow(gone.SceneObject);

        Assert.True(ads.ShowRewardedAdToEarnCoins());
        WatchToTheEnd();

        Assert.Equal(new[] { "first coins", "second coins" }, journal);
        Assert.Equal(new[] { ("CompleteRewardedAdToEarnCoins", "2") }, traced.Values);
    }

    [Fact]
    public void a_skipped_video_drops_its_subscriptions_and_says_so()
    {
        var continueScreen = Listener("continue");
        var coinsScreen = Listener("coins");
        StepUntilReady();
        AdDisplayer.CompleteRewardedAdToRecoverLostGame += continueScreen.OnCompleteRewardedAdToRecoverLostGame;
        Assert.True(ads.ShowRewardedAdToRecoverLostGame());
        // Ten steps put the close in the middle of the video, well before it could complete.
        rt.Step(10);
        Assert.True(RewardedVideos.Close());

        // The notice names the purpose that was skipped, so a screen can tell whether it was its
        // own request.
        Assert.Equal(new[] { RewardedAdPurpose.RecoverLostGame }, notCompleted.Values);
        Assert.Null(ads.ArmedPurpose);
        Assert.Empty(journal);

        // The next request, for coins, pays only the coins screen.
        StepUntilReady();
        AdDisplayer.CompleteRewardedAdToEarnCoins += coinsScreen.OnCompleteRewardedAdToEarnCoins;
        Assert.True(ads.ShowRewardedAdToEarnCoins());
        WatchToTheEnd();
        Assert.Equal(new[] { "coins coins" }, journal);

        // The continue can be asked for again after the skip, and pays once.
        StepUntilReady();
        // The skip removed the earlier subscription, so the screen has to subscribe again before
        // it asks.
        AdDisplayer.CompleteRewardedAdToRecoverLostGame += continueScreen.OnCompleteRewardedAdToRecoverLostGame;
        Assert.True(ads.ShowRewardedAdToRecoverLostGame());
        WatchToTheEnd();
        Assert.Equal(new[] { "coins coins", "continue recover" }, journal);
    }

    [Fact]
    public void a_second_wrapper_and_switch_in_a_later_scene_remove_themselves()
    {
        var firstSwitch = PremiumFeaturesManager.Instance;
        // Both newcomers get values that differ from the defaults, so the checks below can tell
        // whose settings survived.
        var secondSwitch = Spawn.Behaviour<PremiumFeaturesManager>(rt, "PremiumFeatures", p => p.enablePremiumFeatures = false);
        var second = Spawn.Behaviour<AdDisplayer>(rt, "AdDisplayer", a => a.rewardedCoins = 70);
        // The duplicates are checked after a step, which gives their removal time to take effect.
        rt.Step();

        Assert.True(second.IsDestroyed);
        Assert.True(secondSwitch.IsDestroyed);
        Assert.Same(ads, AdDisplayer.Instance);
        Assert.Same(firstSwitch, PremiumFeaturesManager.Instance);
        // 50 is the first displayer's amount; 70 would mean the later one had taken over.
        Assert.Equal(50, AdDisplayer.Instance!.rewardedCoins);
        Assert.True(PremiumFeaturesManager.IsEnabled);
        // The first displayer outlives scene loads, which is why a later scene can bring a second
        // one beside it.
        Assert.True(ads.SceneObject.KeptAcrossLoads);
    }
}

public sealed class PremiumFeaturesSwitchTests
{
    [Fact]
    public void switched_off_the_package_stays_down_and_no_video_is_offered()
    {
        using var rt = new HeadlessRuntime();
        Spawn.Behaviour<PremiumFeaturesManager>(rt, "PremiumFeatures", p => p.enablePremiumFeatures = false);
        var ads = Spawn.Behaviour<AdDisplayer>(rt, "AdDisplayer");
        // Runs one second past the loading time, so a video would be ready by now if the package
        // were up.
        rt.StepSeconds(RewardedVideos.LoadSeconds + 1f);

        Assert.False(MobileServices.IsInitialized);
        Assert.False(PremiumFeaturesManager.IsEnabled);
        Assert.False(ads.CanShowRewardedAd());
        Assert.False(ads.ShowRewardedAdToEarnCoins());
        Assert.False(RewardedVideos.IsShowing);
    }

    [Fact]
    public void a_missing_switch_counts_as_off_even_when_the_package_runs()
    {
        using var rt = new HeadlessRuntime();
        var ads = Spawn.Behaviour<AdDisplayer>(rt, "AdDisplayer");
        // Another script (the notifications) may bring the package up on its own.
        MobileServices.Initialize();
        rt.StepSeconds(RewardedVideos.LoadSeconds + 1f);

        // Shows that a video really is loaded, so the refusals below come from the missing switch
        // and not from an empty stock.
        Assert.True(RewardedVideos.IsReady);
        Assert.Null(PremiumFeaturesManager.Instance);
        Assert.False(PremiumFeaturesManager.IsEnabled);
        Assert.False(ads.CanShowRewardedAd());
        Assert.False(ads.ShowRewardedAdToRecoverLostGame());
        Assert.False(RewardedVideos.IsShowing);
    }

    [Fact]
    public void switched_on_the_package_starts_with_the_switch()
    {
        using var rt = new HeadlessRuntime();
        Spawn.Behaviour<PremiumFeaturesManager>(rt, "PremiumFeatures");

        // No step is taken between the spawn and this check: the package must be up as soon as the
        // switch has been spawned.
        Assert.True(MobileServices.IsInitialized);
        Assert.True(PremiumFeaturesManager.IsEnabled);
    }
}
