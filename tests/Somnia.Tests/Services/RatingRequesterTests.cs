/*
 * Drives RatingRequester through counted games and moved clocks, and watches for the native
 * prompt. Launch builds a runtime on the settings kept by the test instance, so what one launch
 * stores the next one finds; it also sets up the services and the store link that a request needs.
 * PlayGame feeds the game events in directly, and PromptWithin steps until an alert shows and
 * answers it. The last class checks the games counter in the whole game through ScreensFixture.
 */
using Somnia.Engine.Core;
using Somnia.Engine.Storage;
using Somnia.Game;
using Somnia.Platform.Services;
using Somnia.Services;
using Somnia.Tests.UI;

namespace Somnia.Tests.Services;

public sealed class RatingRequesterTests : IDisposable
{
    static readonly DateTime InstallDay = new(2026, 3, 1, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so stored values pass between
    /// launches within a test but not between tests.
    /// </summary>
    readonly MemorySettingsBackend settings = new();
    const string StorePage = "https://play.google.com/store/apps/details?id=games.tarnu.somnia";
    Heard<(string Name, string Value)>? trace;
    HeadlessRuntime rt = null!;
    RatingRequester requester = null!;

    public RatingRequesterTests() => Launch();

    public void Dispose()
    {
        trace?.Dispose();
        rt.Dispose();
    }

    // A launch of the game on the same device: the stored settings carry over.
    void Launch(RequestMode mode = RequestMode.GameBased)
    {
        // Both are still null on the first launch, hence the null checks. The old trace and
        // runtime go before the new one is built, so that two are not alive together.
        trace?.Dispose();
        rt?.Dispose();
        rt = new HeadlessRuntime(new HeadlessOptions { Now = InstallDay, UtcOffset = TimeSpan.FromHours(2), SettingsBackend = settings });
        trace = Heard.Trace(rt);
        MobileServices.Initialize();
        StoreReview.AppName = "Somnia";
        StoreReview.StoreLink = StorePage;
        // The mode is set in the spawn callback, before the step below starts the component.
        requester = Spawn.Behaviour<RatingRequester>(rt, "RatingRequester", r => r.requestMode = mode);
        rt.Step();
    }

    void PlayGame()
    {
        requester.GameManager_GameStateChanged(GameEvent.Start);
        requester.GameManager_GameStateChanged(GameEvent.GameOver);
    }

    // The prompt, if one comes, is answered "Later" so the next one may show.
    bool PromptWithin(float seconds)
    {
        // Seconds become frames at sixty a second, with one extra so that a prompt due right at
        // the limit is still seen.
        bool shown = rt.StepUntil(() => NativeAlerts.Current is not null, (int)(seconds * 60) + 1);
        if (shown)
        {
            Assert.Equal("Enjoying Somnia?", NativeAlerts.Current!.Title);
            NativeAlerts.Answer(1);
        }
        return shown;
    }

    [Fact]
    public void with_the_defaults_the_prompt_follows_the_second_game_by_three_seconds_and_then_every_tenth()
    {
        PlayGame();
        Assert.False(PromptWithin(5f));

        PlayGame();
        double over = rt.Time;
        Assert.True(PromptWithin(4f));
        // Compared to one decimal place, which leaves room for the delay ending on a whole frame.
        Assert.Equal(3.0, rt.Time - over, 1);
        Assert.Equal(2, rt.Settings.GetInt(RatingRequester.LAST_REQUEST_GAMES_PLAYED_PPK));

        // The last ask was at game 2, so game 11 is only nine games later and still too early;
        // game 12 is the tenth.
        for (int game = 3; game <= 11; game++)
        {
            PlayGame();
            Assert.False(PromptWithin(4f), $"game {game}");
        }
        PlayGame();
        Assert.True(PromptWithin(4f));
        Assert.Equal(12, rt.Settings.GetInt(RatingRequester.LAST_REQUEST_GAMES_PLAYED_PPK));
        Assert.Equal(2, trace!.Values.FindAll(e => e.Name == "RatingRequested").Count);
    }

    [Fact]
    public void the_install_time_is_stored_once_as_local_date_time_text()
    {
        string stored = rt.Settings.GetString(RatingRequester.INSTALL_TIMESTAMP_PPK);
        Assert.StartsWith("-", stored);
        Assert.Equal(InstallDay, requester.GetInstallTime());

        rt.Clock.Advance(TimeSpan.FromDays(3));
        Launch();
        Assert.Equal(stored, rt.Settings.GetString(RatingRequester.INSTALL_TIMESTAMP_PPK));
        Assert.Equal(InstallDay, requester.GetInstallTime());
    }

    [Fact]
    public void time_based_asks_after_fourteen_whole_days_then_fourteen_days_after_the_last_ask()
    {
        // The constructor has already launched once on these settings, so the install time is
        // stored by then and this launch only changes the mode.
        Launch(RequestMode.TimeBased);
        var clock = rt.Clock;
        // One minute short of the fourteenth day makes thirteen whole days, which is not enough.
        clock.Now = InstallDay + TimeSpan.FromDays(14) - TimeSpan.FromMinutes(1);
        Assert.False(requester.CanRequestNow());

        clock.Now = InstallDay + TimeSpan.FromDays(14);
        // The last-ask default lies decades back, so the first ask after the install wait comes at once.
        Assert.True(requester.CanRequestNow());
        PlayGame();
        Assert.True(PromptWithin(4f));
        // Epoch is the fallback for a missing value, so getting the current time back proves that
        // the ask was stored.
        Assert.Equal(clock.Now, Utilities.GetTime(RatingRequester.LAST_REQUEST_TIME_PPK, RatingRequester.Epoch));

        // 13.9 days count as thirteen whole ones; with the next 0.2 it is 14.1, and the wait is
        // over.
        clock.Advance(TimeSpan.FromDays(13.9));
        Assert.False(requester.CanRequestNow());
        clock.Advance(TimeSpan.FromDays(0.2));
        Assert.True(requester.CanRequestNow());
    }

    [Fact]
    public void no_prompt_without_the_services_or_after_the_player_rated()
    {
        rt.Dispose();
        rt = new HeadlessRuntime(new HeadlessOptions { SettingsBackend = settings });
        StoreReview.StoreLink = StorePage;
        // With no games required after the install, only the missing services can be the reason
        // for the refusal below.
        requester = Spawn.Behaviour<RatingRequester>(rt, "RatingRequester", r => r.gamesPlayedAfterInstall = 0);
        Assert.False(requester.CanRequestNow());

        MobileServices.Initialize();
        // Nowhere to rate: "Rate" would open nothing, so nothing asks.
        StoreReview.StoreLink = "";
        Assert.False(requester.CanRequestNow());
        StoreReview.StoreLink = StorePage;
        Assert.True(requester.CanRequestNow());
        // With no wait between requests either, the refusal at the end can come only from the
        // player having rated.
        requester.gamesPlayedBetweenRequests = 0;
        PlayGame();
        // 200 frames are a little over three seconds, enough for the delay after a game.
        Assert.True(rt.StepUntil(() => NativeAlerts.Current is not null, 200));
        NativeAlerts.Answer(0);
        Assert.Equal(new[] { StoreReview.StoreLink }, rt.Device.OpenedUrls);
        Assert.False(requester.CanRequestNow());
    }
}

// On its own: the game scene's singletons must not meet another runtime's.
public sealed class GamesPlayedInMainTests
{
    [Fact]
    public void the_tap_that_resumes_a_continued_game_does_not_count_as_a_game()
    {
        using var f = new ScreensFixture();
        f.FallWithOffer();
        // The game that ended in the fall has been counted once; the same number after resuming
        // shows that the tap added nothing.
        Assert.Equal(1, RatingRequester.Instance!.GetGamesPlayed());
        Assert.True(f.Click(f.Ui.continueByCoinsBtn));
        f.StepUntil(() => ScreensFixture.On(f.Ui.tapToContinue), 3f, "the tap to continue shows");
        Assert.True(f.Click(f.Ui.tapToContinue));
        f.Rt.Step();
        Assert.True(f.Game.playerController!.isRunning);
        Assert.Equal(1, RatingRequester.Instance!.GetGamesPlayed());
    }

    [Fact]
    public void the_games_played_counter_stays_at_its_top_rather_than_wrapping()
    {
        // The value has to be stored before the scene loads, since the requester works from the
        // settings; one more game on top of int.MaxValue would otherwise turn negative.
        using var f = new ScreensFixture(beforeLoad: rt => rt.Settings.SetInt(RatingRequester.GAMES_PLAYED_PPK, int.MaxValue));
        f.StartPlaying();
        Assert.Equal(int.MaxValue, RatingRequester.Instance!.GetGamesPlayed());
    }
}
