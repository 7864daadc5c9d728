/*
 * Plays the game through scripted keys and pointer taps to check which screen takes the input and
 * what each key does there. Most tests bring up a screen with ScreensFixture, or the character
 * store with Store, send keys through Press, and read the topmost screen from Top. Press waits for
 * the screen to settle first, while tests about keys that arrive too early call TapKey directly.
 * ToGameOver is the shared way to a lost game, and Walk follows the focus round a screen. A second
 * class checks the texts of the title and game-over screens against time and the stored best
 * score.
 */
using Somnia.Engine.Input;
using Somnia.Platform.Services;
using Somnia.Progression;
using Somnia.Scenes;
using Somnia.Services;
using Somnia.Tests.Progression;
using Somnia.UI;
using K = Somnia.Engine.Input.Key;

namespace Somnia.Tests.UI;

/// <summary>One screen on top takes the input: the back key, the keyboard's buttons, and nothing leaking from one screen or scene into the next.</summary>
public class ScreenStackTests
{
    /// <summary>
    /// Null when there is no current stack, so a comparison with a screen name fails as an ordinary
    /// check and does not throw.
    /// </summary>
    static string? Top => ScreenStack.Current?.TopName;

    /// <summary>
    /// Settle comes first because a screen that has just opened holds back keys meant for the one
    /// before it. Without it, the key could be swallowed and a test would fail far from the cause.
    /// </summary>
    static void Press(ScreensFixture f, Key k)
    {
        f.Settle();
        f.Rt.ScriptedInput.TapKey(k);
        f.Rt.Step();
        f.Rt.Step();
    }

    /// <summary>
    /// Falls, declines the offer to continue and waits until the game-over screen is on top. With
    /// premium features on, the share screen follows about 0.6 seconds later, so tests that need
    /// the game-over screen must act within that time.
    /// </summary>
    static void ToGameOver(ScreensFixture f)
    {
        f.FallWithOffer();
        // The back key on the offer is its "No thanks".
        Press(f, K.Escape);
        Assert.True(f.Game.IsGameOver);
        f.StepUntil(() => Top == ScreenStack.GameOver, 2f, "the game-over screen");
    }

    [Theory]
    [InlineData(K.Enter, false)]
    [InlineData(K.Space, false)]
    [InlineData(K.Enter, true)]
    public void the_keyboard_alone_restarts_from_the_game_over_screen(Key press, bool tabFirst)
    {
        // Premium features are off so that no share screen comes up over the Restart button during
        // the test.
        using var f = new ScreensFixture(premium: false);
        ToGameOver(f);
        var ui = f.Ui;
        f.Rt.Step();
        // The offer was answered from the keys: the ring is on Restart at once.
        Assert.Equal("restartGameBtn", f.Rt.Ui.FocusRingTarget?.SceneObject.Name);
        if (tabFirst)
        {
            Press(f, K.Tab);
            Assert.NotEqual("restartGameBtn", f.Rt.Ui.FocusRingTarget?.SceneObject.Name);
            // Shift stays down through the whole of Press and is released before the next key, so
            // only this Tab goes backwards.
            f.Rt.ScriptedInput.HoldKey(K.LeftShift);
            Press(f, K.Tab);
            f.Rt.ScriptedInput.ReleaseKey(K.LeftShift);
            Assert.Equal("restartGameBtn", f.Rt.Ui.FocusRingTarget?.SceneObject.Name);
        }
        Press(f, press);
        // The restart has happened once a manager exists that is not the old one. The null pattern
        // covers frames in which the old scene's manager is gone and no new one is set.
        f.StepUntil(() => UIManager._uiManager is { } next && !ReferenceEquals(next, ui), 2f, "the game restarts");
    }

    [Theory]
    [InlineData("menuSettingsBtn")]
    [InlineData("pause")]
    public void down_and_up_go_row_by_row_through_every_control_tab_reaches(string screen)
    {
        using var f = new ScreensFixture();
        if (screen == "pause")
        {
            f.StartPlaying();
            Press(f, K.P);
        }
        else
        {
            f.Rt.Step(5);
            Assert.True(f.Click(screen));
            f.Rt.Step();
        }
        // A gamepad has only the d-pad: Down must reach each row (the volume sliders among them) as Tab does.
        var byTab = Walk(f, K.Tab);
        var byDown = Walk(f, K.Down);
        var byUp = Walk(f, K.Up);
        // Guards against an empty success: lists of one or two names would agree in either
        // direction and prove little.
        Assert.True(byTab.Count >= 3, string.Join(", ", byTab));
        Assert.Equal(byTab, byDown);
        byUp.Reverse();
        // Up starts at the same control but runs the other way. For A B C it gives A C B, which
        // reversed is B C A; moving the last name to the front makes A B C again.
        Assert.Equal(byTab, byUp.Skip(byUp.Count - 1).Concat(byUp.Take(byUp.Count - 1)).ToList());
    }

    // The names the ring goes through from the screen's first focus, once round.
    static List<string> Walk(ScreensFixture f, Key k)
    {
        // With no ring on screen, one Tab brings up the focus first, so the walk has a control to
        // start from and to come back to.
        if (f.Rt.Ui.FocusRingTarget is null) Press(f, K.Tab);
        var start = f.Rt.Ui.Focused;
        var seen = new List<string>();
        // The limit ends the walk when a key gets stuck or circles without meeting the start
        // again; the lists then differ and the test fails instead of hanging.
        for (int i = 0; i < 30; i++)
        {
            var at = f.Rt.Ui.Focused!;
            seen.Add(at.SceneObject.Name);
            Press(f, k);
            if (ReferenceEquals(f.Rt.Ui.Focused, start)) break;
        }
        // Back where it started, for the next walk.
        while (!ReferenceEquals(f.Rt.Ui.Focused, start)) Press(f, K.Tab);
        return seen;
    }

    [Theory]
    [InlineData(K.Enter)]
    [InlineData(K.Space)]
    public void a_second_press_right_after_the_continue_does_not_start_the_walker_at_once(Key second)
    {
        using var f = new ScreensFixture();
        f.FallWithOffer();
        Press(f, K.Enter);
        Assert.Equal(ScreenStack.TapToContinue, Top);
        // A double press on "Continue": the second is held back as a tap of the pointer is.
        f.Rt.ScriptedInput.TapKey(second);
        // The key was sent without Press, whose Settle would have waited out the very hold-back
        // being tested.
        f.Rt.Step(2);
        Assert.Equal(ScreenStack.TapToContinue, Top);
        Assert.False(f.Game.playerController!.isRunning);
        // The same key, now sent after settling, does start play, so the earlier one was refused
        // for its timing and not for which key it was.
        Press(f, second);
        Assert.Equal(ScreenStack.Play, Top);
    }

    [Fact]
    public void tapping_on_through_a_fall_neither_takes_the_continue_nor_restarts_the_game()
    {
        using var f = new ScreensFixture();
        f.FallWithOffer();
        // The coins and the manager are noted here as evidence: unchanged coins mean no continue
        // was bought, and the same manager means no restart took place.
        int coins = CoinManager.Instance!.Coins;
        var ui = f.Ui;
        // Space ten times a second, as in play, for three seconds: the offer's focus is on "Continue".
        Mash(f, K.Space, 3.0);
        Assert.Equal(ScreenStack.ContinueOffer, Top);
        Assert.Equal(coins, CoinManager.Instance.Coins);
        // The offer runs out by itself; the game-over and share screens come up under the taps.
        Mash(f, K.Space, 5.0);
        Assert.True(f.Game.IsGameOver);
        Assert.Same(ui, UIManager._uiManager);
        Assert.Equal(coins, CoinManager.Instance.Coins);
    }

    /// <summary>
    /// Sends a tap every tenth of a second without settling, so three seconds make about thirty
    /// taps that may land on whatever screen is up.
    /// </summary>
    static void Mash(ScreensFixture f, Key k, double seconds)
    {
        for (double t = 0; t < seconds; t += 0.1)
        {
            f.Rt.ScriptedInput.TapKey(k);
            f.StepSeconds(0.1);
        }
    }

    [Fact]
    public void taps_still_coming_from_play_as_the_share_screen_comes_up_do_not_close_it()
    {
        using var f = new ScreensFixture();
        ToGameOver(f);
        f.StepUntil(() => Top == ScreenStack.Share, 2f, "the share screen opens");
        // Two different keys a frame apart, both sent raw, so the screen must hold back Space and
        // Enter alike while it is new.
        f.Rt.ScriptedInput.TapKey(K.Space);
        f.Rt.Step();
        f.Rt.ScriptedInput.TapKey(K.Enter);
        f.Rt.Step(2);
        Assert.Equal(ScreenStack.Share, Top);
        // Once it has settled, Enter presses its focused button.
        Press(f, K.Enter);
        Assert.NotEqual(ScreenStack.Share, Top);
    }

    [Fact]
    public void the_keys_reach_each_format_of_the_share_screen_once_and_enter_picks_it()
    {
        using var f = new ScreensFixture();
        ToGameOver(f);
        f.StepUntil(() => Top == ScreenStack.Share, 2f, "the share screen opens");
        var stops = new List<string?>();
        // Five presses over four stops: the fifth must land where the first did, which shows that
        // the ring closes after four.
        for (int i = 0; i < 5; i++)
        {
            Press(f, K.Tab);
            stops.Add(f.Rt.Ui.FocusRingTarget?.SceneObject.Name);
        }
        // The frame round the two formats is no stop of its own.
        Assert.Equal(stops[0], stops[4]);
        // Sorted before comparing, so the test fixes which controls are reached but not their
        // order.
        Assert.Equal(new[] { "gifButton", "hideShareUIBtn", "pngButton", "shareBtn" }, stops.Take(4).Order().ToArray());
        while (f.Rt.Ui.FocusRingTarget?.SceneObject.Name != "pngButton") Press(f, K.Tab);
        Press(f, K.Enter);
        Assert.Equal(ImageFormat.PNG, ((ShareUIController)f.Ui.shareUIController!).ImageType);
        // A second Enter on the chosen format must leave it chosen, so the button selects and does
        // not toggle.
        Press(f, K.Enter);
        Assert.Equal(ImageFormat.PNG, ((ShareUIController)f.Ui.shareUIController!).ImageType);
    }

    [Fact]
    public void on_the_title_tab_and_enter_press_a_button_while_space_stays_the_start()
    {
        using var f = new ScreensFixture();
        f.PastStartRefusal();
        Press(f, K.Tab);
        Assert.NotNull(f.Rt.Ui.FocusRingTarget);
        // Tab on to Settings (the top bar first, then the bottom row left to right).
        for (int i = 0; i < 6 && f.Rt.Ui.FocusRingTarget?.SceneObject.Name != "menuSettingsBtn"; i++) Press(f, K.Tab);
        Assert.Equal("menuSettingsBtn", f.Rt.Ui.FocusRingTarget?.SceneObject.Name);
        Press(f, K.Enter);
        Assert.Equal(ScreenStack.Settings, Top);
        Press(f, K.Escape);
        Assert.Equal(ScreenStack.Title, Top);
        // Space still starts the game even though the keys have just been used to move the focus
        // and press a button.
        Press(f, K.Space);
        Assert.Equal(ScreenStack.Play, Top);
    }

    [Fact]
    public void the_back_key_closes_the_share_screen_then_asks_to_exit_and_its_back_key_answers_no()
    {
        using var f = new ScreensFixture();
        using var shown = Heard.AlertsShown();
        ToGameOver(f);
        f.StepUntil(() => Top == ScreenStack.Share, 2f, "the share screen opens");
        Press(f, K.Escape);
        Assert.False(ScreensFixture.On(f.Ui.shareUI));
        // The first Escape is used up by closing the share screen, so no exit prompt may have been
        // shown yet.
        Assert.Empty(shown.Values);

        Press(f, K.Escape);
        Assert.Equal("Exit Game", Assert.Single(shown.Values).Title);
        Assert.Equal(ScreenStack.Dialog, Top);
        Press(f, K.Escape);
        // Index 1 is the prompt's second button, "No", so the back key declines and the game does
        // not ask to quit.
        Assert.Equal(1, shown.Values[0].AnsweredIndex);
        Assert.Null(NativeAlerts.Current);
        Assert.False(f.Rt.Device.QuitRequested);
        Assert.Equal(ScreenStack.GameOver, Top);
    }

    [Theory]
    [InlineData("menuSettingsBtn")]
    [InlineData("leaderboardBtn")]
    public void the_back_key_closes_settings_and_the_leaderboard_without_asking(string opener)
    {
        using var f = new ScreensFixture();
        using var shown = Heard.AlertsShown();
        f.Rt.Step(5);
        Assert.True(f.Click(opener));
        f.Rt.Step();
        // Makes sure something did open, so that finding the title on top again below means it was
        // closed.
        Assert.NotEqual(ScreenStack.Title, Top);
        Press(f, K.Escape);
        Assert.Equal(ScreenStack.Title, Top);
        Assert.False(GameServices.IsLeaderboardShowing);
        Assert.False(ScreensFixture.On(f.Ui.settingsCanvas));
        Assert.Empty(shown.Values);
    }

    [Fact]
    public void the_store_left_with_a_held_back_key_opens_the_game_without_asking_to_exit()
    {
        using var store = new Store();
        using var shown = Heard.AlertsShown();
        // The key is held, not tapped, so it is still down when the next scene opens. The same
        // hold that leaves the store must not count as a new back press on the title.
        store.Input.HoldKey(K.Escape);
        store.Rt.Step(6);
        Assert.Equal(MainScene.Name, store.Rt.Scenes.ActiveScene);
        store.Input.ReleaseKey(K.Escape);
        // Further frames after the release give a late exit prompt the chance to appear before the
        // list is checked.
        store.Rt.Step(10);
        Assert.Empty(shown.Values);
        Assert.Equal(ScreenStack.Title, Top);
    }

    [Theory]
    [InlineData(K.Space)]
    [InlineData(K.Enter)]
    public void the_tap_key_still_coming_after_an_escape_in_play_answers_no_to_exit(Key tap)
    {
        using var f = new ScreensFixture();
        using var shown = Heard.AlertsShown();
        f.StartPlaying();
        f.StepSeconds(0.5);
        Press(f, K.Escape);
        Assert.Equal("Exit Game", Assert.Single(shown.Values).Title);
        // The ring starts on "No", the safe answer.
        Assert.Equal("No", f.Rt.Ui.FocusRingTarget?.SceneObject.GetComponentInChildren<Somnia.Engine.UI.TextLabel>()?.Text);
        // The player was tapping to play when the prompt came up, so the next tap lands on the
        // focused button, and that has to be the one that does not quit.
        Press(f, tap);
        Assert.Equal(1, shown.Values[0].AnsweredIndex);
        Assert.False(f.Rt.Device.QuitRequested);
        Assert.Equal(ScreenStack.Play, Top);
    }

    [Fact]
    public void the_stores_keys_do_nothing_behind_a_dialog()
    {
        using var store = new Store(coins: 100, index: 2);
        int middle = store.Middle;
        NativeAlerts.ShowTwoButtonAlert("Enjoying Somnia?", "Rate it", "Rate", "Later");
        store.Rt.Step();
        foreach (var k in new[] { K.Right, K.Left, K.Right })
        {
            store.Input.TapKey(k);
            store.Rt.Step();
        }
        Assert.Equal(middle, store.Middle);
        // Enter answers the dialog (its last button, "Later", has the focus) and buys nothing.
        var alert = NativeAlerts.Current!;
        // The alert is kept in a local because Current is empty once it has been answered.
        // Settling lets Enter count as a fresh press on the dialog.
        Somnia.Tests.Engine.UI.UiFixture.Settle(store.Rt);
        store.Input.TapKey(K.Enter);
        store.Rt.Step();
        Assert.Equal(1, alert.AnsweredIndex);
        Assert.Equal(100, CoinManager.Instance!.Coins);
        Assert.Equal(CharacterSelectionScene.Name, store.Rt.Scenes.ActiveScene);
    }

    [Fact]
    public void p_pauses_play_for_as_long_as_it_likes_and_p_again_resumes()
    {
        using var f = new ScreensFixture();
        using var events = Heard.GameEvents();
        f.StartPlaying();
        f.StepSeconds(1.0);
        var walker = f.Game.playerController!;
        Press(f, UIManager.PauseKey);
        Assert.Equal(ScreenStack.Paused, Top);
        Assert.Contains(Somnia.Game.GameEvent.Paused, events.Values);
        // Paused from the keys, the ring is on Resume at once; Enter would press it.
        Assert.Equal("resumeGameBtn", f.Rt.Ui.FocusRingTarget?.SceneObject.Name);
        var at = walker.Transform.Position;
        int score = ScoreManager.Instance!.Score;
        // Nobody taps: unpaused, the first bridge would drop the walker long before 10 s.
        f.StepSeconds(10.0);
        Assert.Equal(at, walker.Transform.Position);
        Assert.Equal(score, ScoreManager.Instance.Score);
        Assert.False(walker.playerFell);

        Press(f, UIManager.PauseKey);
        Assert.Equal(ScreenStack.Play, Top);
        Assert.Contains(Somnia.Game.GameEvent.Resumed, events.Values);
        // Half a second is enough for the walker to have moved, which shows that play resumed and
        // not just the screen.
        f.StepSeconds(0.5);
        Assert.NotEqual(at, walker.Transform.Position);
    }

    [Fact]
    public void losing_the_window_pauses_play_but_nothing_pauses_on_the_title()
    {
        using var f = new ScreensFixture();
        using var events = Heard.GameEvents();
        f.Rt.Step(5);
        // The key is pressed on the title first; the exact event list at the end has a single
        // Paused, so this press raised none.
        Press(f, UIManager.PauseKey);
        Assert.Equal(ScreenStack.Title, Top);
        f.StartPlaying();
        // A pointer player: a tap on the path, then the window goes.
        f.Rt.ScriptedInput.Tap();
        f.Rt.Step();
        f.Rt.ScriptedInput.WindowFocused = false;
        f.Rt.Step(2);
        Assert.Equal(ScreenStack.Paused, Top);
        // The last input before the pause came from the pointer, so no focus ring is drawn, unlike
        // a pause made from the keyboard.
        Assert.Null(f.Rt.Ui.FocusRingTarget);
        // The pause works by stopping the time scale, which must be back at 1 once the game
        // resumes.
        Assert.Equal(0f, f.Rt.TimeScale);
        // Resume by the overlay's button, with the window back.
        f.Rt.ScriptedInput.WindowFocused = true;
        Assert.True(f.Click("resumeGameBtn"));
        f.Rt.Step();
        Assert.Equal(1f, f.Rt.TimeScale);
        Assert.Equal(new[] { Somnia.Game.GameEvent.Start, Somnia.Game.GameEvent.Paused, Somnia.Game.GameEvent.Resumed }, events.Values);
    }

    [Fact]
    public void the_leaderboard_opened_in_play_pauses_the_game_and_closing_it_comes_back_to_the_pause()
    {
        using var f = new ScreensFixture();
        f.StartPlaying();
        f.StepSeconds(0.5);
        var walker = f.Game.playerController!;
        Assert.True(f.Click(f.Ui.leaderboardBtn));
        f.Rt.Step();
        Assert.True(GameServices.IsLeaderboardShowing);
        var at = walker.Transform.Position;
        // Nobody taps: had play gone on behind the board, the first bridge would drop the walker.
        f.StepSeconds(10.0);
        Assert.Equal(at, walker.Transform.Position);
        Assert.False(walker.playerFell);

        Press(f, K.Escape);
        // Closing the board leads to the pause overlay and not straight into play, so the player
        // picks the moment the walker moves again.
        Assert.Equal(ScreenStack.Paused, Top);
        Press(f, UIManager.PauseKey);
        Assert.Equal(ScreenStack.Play, Top);
        f.StepSeconds(0.5);
        Assert.NotEqual(at, walker.Transform.Position);
    }

    [Fact]
    public void the_walker_stands_still_while_the_exit_prompt_is_open()
    {
        using var f = new ScreensFixture();
        f.StartPlaying();
        f.StepSeconds(0.5);
        var walker = f.Game.playerController!;
        Press(f, K.Escape);
        Assert.NotNull(NativeAlerts.Current);
        var at = walker.Transform.Position;
        f.StepSeconds(8.0);
        Assert.Equal(at, walker.Transform.Position);
        Assert.False(walker.playerFell);
        // Answers "No" directly, by its index, so what is tested is the walker going on and not
        // the keys of the dialog.
        Assert.True(NativeAlerts.Answer(1));
        f.StepSeconds(0.5);
        Assert.NotEqual(at, walker.Transform.Position);
    }

    [Fact]
    public void the_rating_request_waits_for_the_game_in_progress_to_end()
    {
        using var f = new ScreensFixture();
        StoreReview.StoreLink = "https://somnia.example/";
        f.StartPlaying();
        var rating = RatingRequester.Instance!;
        rating.StartRoutine(rating.MakeRatingRequest(0.2f));
        // The request waits 0.2 seconds, so after a full second only the game in progress can be
        // holding the dialog back.
        f.StepSeconds(1.0);
        Assert.Null(NativeAlerts.Current);
        f.Game.playerController!.disableCheckGameOver = true;
        // The game is ended by calling GameOver directly, with the walker's running flag cleared
        // first, so no fall has to be played out.
        f.Game.playerController.isRunning = false;
        f.Game.GameOver();
        f.StepUntil(() => NativeAlerts.Current is not null, 2f, "the rating dialog opens once the game is over");
    }

    [Fact]
    public void the_share_screen_waits_for_the_gift_opened_at_the_game_over()
    {
        using var f = new ScreensFixture();
        ToGameOver(f);
        // Within the share screen's first 0.6 s.
        Assert.True(f.Click(f.Ui.dailyRewardBtn));
        f.Rt.Step();
        Assert.Equal(ScreenStack.Gift, Top);
        // Well past the 0.6 seconds after which the share screen would have come, so the open gift
        // is what keeps it away.
        f.StepSeconds(2.0);
        Assert.False(ScreensFixture.On(f.Ui.shareUI));
        // The gift is on top from the start, but its close button becomes active only later.
        // Waiting for both means Escape is sent when the gift can be closed.
        f.StepUntil(() => Top == ScreenStack.Gift && f.Rt.FindByName("closeButton") is { ActiveInHierarchy: true }, 8f, "the gift has counted its coins");
        Press(f, K.Escape);
        f.StepUntil(() => Top == ScreenStack.Share, 2f, "the share screen follows the gift");
    }

    [Fact]
    public void a_game_reached_through_the_store_starts_with_no_coins_collected()
    {
        using var f = new ScreensFixture();
        ToGameOver(f);
        // A leftover total. The restart button clears it, but this way into the next game goes
        // through the store, so the total has to be cleared on that path as well.
        CoinManager.Instance!.coinsCollectedTotal = 7;
        f.Ui.SelectCharacter();
        f.StepUntil(() => f.Rt.Scenes.ActiveScene == CharacterSelectionScene.Name, 3f, "the store opens");
        f.Rt.Step(3);
        Assert.True(f.Rt.Ui.Click(f.Rt.FindByName("backBtn")!));
        // Both conditions are needed: the scene name says that the game scene is active, and the
        // manager must exist before the fixture's Ui can be used.
        f.StepUntil(() => f.Rt.Scenes.ActiveScene == MainScene.Name && UIManager._uiManager is not null, 3f, "the game opens");
        f.Rt.Step();
        f.StartPlaying();
        Assert.Equal(0, CoinManager.Instance.coinsCollectedTotal);
    }
}

/// <summary>What the title and the game-over screen say.</summary>
public class TitleAndGameOverTextTests
{
    [Fact]
    public void tap_to_start_shows_only_once_the_title_takes_taps()
    {
        using var f = new ScreensFixture();
        // The two steps add up to at least 1.5 and then 2.0 seconds of game time, on either side
        // of the 1.9 seconds for which the title refuses a start.
        f.StepSeconds(1.5);
        Assert.False(ScreensFixture.On(f.Ui.tapToStart));
        f.StepSeconds(0.5);
        Assert.True(f.Ui.canStartGame);
        Assert.True(ScreensFixture.On(f.Ui.tapToStart));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(50, false)]
    public void the_game_over_screen_says_new_best_only_when_the_best_went_up(int best, bool shown)
    {
        // The best score is stored before the scene loads, so the game starts with it. For both
        // cases to hold, the run in FallWithOffer has to score above 0 but not above 50.
        using var f = new ScreensFixture(premium: false, beforeLoad: rt => rt.Settings.SetInt(ScoreManager.HIGHSCORE, best));
        f.FallWithOffer();
        f.Ui.EndGame();
        f.StepUntil(() => ScreensFixture.On(f.Ui.menuButtons), 2f, "the game-over screen");
        Assert.Equal(shown, ScreensFixture.On(f.Ui.newBest));
    }
}
