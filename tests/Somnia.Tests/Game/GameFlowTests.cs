/*
 * Drives the game controller through starting, falling, continuing, tapping, restarting and
 * quitting, without a window. Each test builds a headless world, either the real scene through
 * Worlds.LoadMain or a small fixture through Worlds.Paths, then sets state directly on the
 * controller and the singletons. Time moves only when the test steps the runtime, so a delay is
 * checked by stepping to just before or just past it. Results are read from heard game events, log
 * lines, recorded sound calls and public fields. Event listeners are opened after the set-up, so
 * they hear only what the tested action causes.
 */
using System.Numerics;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Input;
using Somnia.Game;
using Somnia.Platform.Services;
using Somnia.Progression;
using Somnia.Scenes;
using Somnia.Services;
using Somnia.World;

namespace Somnia.Tests.Game;

/// <summary>Records the continue offers it is asked to show, with the game time; a start starts at once.</summary>
internal sealed class OfferRecorder : Behaviour, IGameScreens
{
    /// <summary>
    /// One entry per call, so an offer made twice shows up as two entries. Time is the game clock
    /// at the call, which lets a test measure the wait since the fall.
    /// </summary>
    public readonly List<(bool Coins, bool Video, double Time)> Offers = new();

    public bool CanStartGame => true;

    /// <summary>
    /// Looks the controller up at each call and does nothing when there is none.
    /// </summary>
    public void StartGame() => Runtime.FindFirst<GameManager>()?.StartGame();

    /// <summary>
    /// Only records: it neither resumes nor ends the game, so a lose decision that reaches this
    /// screen stays open while the test looks at it.
    /// </summary>
    public void ShowContinueLostGameUI(bool canUseCoins, bool canWatchAd) =>
        Offers.Add((canUseCoins, canWatchAd, Runtime.Time));
}

public class GameFlowTests
{
    /// <summary>
    /// Off creates no ad components at all; NoVideo creates them but lets no video load; Video
    /// creates them and waits until one can be shown.
    /// </summary>
    public enum Ads { Off, NoVideo, Video }

    [Fact]
    public void a_controller_that_goes_leaves_the_commands_of_a_newer_one()
    {
        using var rt = new HeadlessRuntime();
        // Both controllers claim the same command names on one runtime. The older goes first, so
        // its clean-up must leave names that the newer one now holds; once the newer goes too,
        // none may remain.
        var older = rt.Create("older").AddComponent<GameManager>();
        var newer = rt.Create("newer").AddComponent<GameManager>();
        rt.DestroyNow(older.SceneObject);
        Assert.True(rt.Commands.Has("start") && rt.Commands.Has("autopilot"), "the live controller lost its commands");
        rt.DestroyNow(newer.SceneObject);
        Assert.False(rt.Commands.Has("start") || rt.Commands.Has("autopilot"));
    }

    /// <summary>
    /// A continue needs a point, no earlier continue and a way to pay. With 30 coins the coin
    /// button is offered and with 29 it is not, so the third row has only the video left and the
    /// fourth has nothing, which ends the game at once.
    /// </summary>
    [Theory]
    [InlineData(0, 100, Ads.Video, false, "GameOver", false, false)]
    [InlineData(1, 30, Ads.Off, false, "PreGameOver", true, false)]
    [InlineData(1, 29, Ads.Video, false, "PreGameOver", false, true)]
    [InlineData(1, 29, Ads.NoVideo, false, "GameOver", false, false)]
    [InlineData(5, 100, Ads.Video, true, "GameOver", false, false)]
    public void The_lose_decision(int score, int coins, Ads ads, bool continuedBefore, string expected, bool coinsButton, bool videoButton)
    {
        var (rt, gm) = Worlds.Paths(_ => { });
        using var _ = rt;
        // Set before the displayer exists, so its first load already sees the wanted availability.
        RewardedVideos.VideosAvailable = ads == Ads.Video;
        var screen = rt.Create("screens").AddComponent<OfferRecorder>();
        gm.uIManager = screen;
        if (ads != Ads.Off)
        {
            rt.Create("PremiumFeaturesManager").AddComponent<PremiumFeaturesManager>();
            var displayer = rt.Create("AdDisplayer").AddComponent<AdDisplayer>();
            // Steps just past the load time; the assertion then proves the row's premise before
            // the fall is tried.
            rt.StepSeconds(RewardedVideos.LoadSeconds + 0.1f);
            Assert.Equal(ads == Ads.Video, displayer.CanShowRewardedAd());
        }
        ScoreManager.Instance!.AddScore(score);
        // Removes the difference to reach the wanted balance from any start: with a balance of 0
        // and a target of 30 it removes -30, which adds 30.
        CoinManager.Instance!.RemoveCoins(CoinManager.Instance.Coins - coins);
        // Uses up the one continue without touching the balance just set.
        if (continuedBefore) gm.RecoverLostGame(useCoins: false);

        using var events = Heard.GameEvents();
        double fellAt = rt.Time;
        gm.PlayerController_PlayerFall();
        rt.StepSeconds(1.5f);
        // Compares the whole list, so an extra event fails as well as a wrong one. The 1.5 seconds
        // stepped cover the one second wait before an offer.
        Assert.Equal(new[] { Enum.Parse<GameEvent>(expected) }, events.Values);
        if (expected == "GameOver") Assert.Empty(screen.Offers);
        else
        {
            var offer = Assert.Single(screen.Offers);
            Assert.Equal((coinsButton, videoButton), (offer.Coins, offer.Video));
            // The offer comes one second after the fall. A timer can only fire on a frame, so it
            // may be up to one frame late; 1e-6 absorbs rounding.
            Assert.InRange(offer.Time - fellAt, 1.0 - 1e-6, 1.0 + rt.FrameTime + 1e-6);
        }
    }

    [Fact]
    public void Without_a_continue_screen_a_fall_that_could_be_continued_still_ends_the_game()
    {
        var (rt, gm) = Worlds.Paths(_ => { });
        using var _ = rt;
        // Points make the fall worth a continue, while the fixture leaves uIManager unset, so
        // there is nobody to show the offer.
        ScoreManager.Instance!.AddScore(3);
        using (var events = Heard.GameEvents())
        {
            gm.PlayerController_PlayerFall();
            rt.StepSeconds(1.2f);
            // The order matters: the continue is announced first, and only when no screen can be
            // found does the game end, within the 1.2 seconds stepped.
            Assert.Equal(new[] { GameEvent.PreGameOver, GameEvent.GameOver }, events.Values);
        }
        Assert.True(rt.LogLines.Contains("No continue screen"));
    }

    [Fact]
    public void A_continue_puts_the_walker_back_standing_on_its_last_plane_and_the_next_start_walks_on()
    {
        using var rt = Worlds.LoadMain();
        var gm = Worlds.Game(rt);
        var pc = gm.playerController!;
        Worlds.Start(rt);
        // A point already, so the fall is offered a continue; nobody taps: the first bridge lies across the path.
        ScoreManager.Instance!.AddScore(1);
        // The limit is in frames: 1200 are 20 seconds at 60 a second.
        Assert.True(rt.StepUntil(() => pc.playerFell, 1200));
        // Plane and balance are noted before the continue, as the values to compare with
        // afterwards.
        var plane = pc.PreviousPlane!;
        int coins = CoinManager.Instance!.Coins;
        var screens = rt.FindFirst<Somnia.UI.UIManager>()!;
        // The panel appears only after the wait that follows the fall, so up to two seconds are
        // stepped for it.
        Assert.True(rt.StepUntil(() => screens.continueLostGame!.ActiveInHierarchy, 120));

        // No frame is stepped between here and the camera check, so payment, placing and camera
        // must all be done within this call.
        screens.ResumeLostGameByCoins();
        Assert.Equal(coins - gm.coinsToRecover, CoinManager.Instance.Coins);
        Assert.False(pc.playerFell);
        Assert.False(pc.isRunning);
        // The walker hangs under the plane, so it is carried along if the plane moves.
        Assert.Same(plane.Transform, pc.Transform.Parent);
        // At the start of the plane, so the whole plane lies ahead of the resume.
        var start = plane.Transform.Position + new Vector3(0, 1.5f, 0) - plane.Transform.Right * (2f + PieceKit.ColliderPad / 2f - PlayerController.BackEdgeMargin);
        Assert.True(Vector3.Distance(start, pc.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(plane.Transform.Right, pc.movingDirection) < 1e-4f);
        Assert.True(gm.LostGameRecovered);
        var cam = rt.Rendering.MainCamera!.Transform.Position;
        // The camera has to jump to its offset from the target at once, not glide there over later
        // frames.
        Assert.True(Vector3.Distance(pc.cameraTarget!.Position + Somnia.Scenes.MainScene.CameraOffset, cam) < 1e-3f);

        // Nothing lay within reach ahead, so the bridges came round; it stands until the next start.
        var at = pc.Transform.Position;
        rt.StepSeconds(1f);
        // Exact equality is meant: a standing walker may not drift at all during the second
        // stepped.
        Assert.Equal(at, pc.Transform.Position);
        using (var events = Heard.GameEvents())
        {
            gm.StartGame();
            Assert.Equal(1, events.CountOf(GameEvent.Start));
        }
        Assert.True(pc.isRunning);
        // The first start had played the background once already, so one more play makes two in
        // all.
        Assert.Equal(1, rt.Recorder.CountOf("background", AudioCallKind.Play) - 1);
        Assert.True(rt.StepUntil(() => ScoreManager.Instance!.Score >= 1, 600), "the walker should cross the bridge that came round");

        // The one continue is spent: the next fall is the end, coins or not.
        using (var events = Heard.GameEvents())
        {
            Assert.True(rt.StepUntil(() => pc.playerFell, 3000));
            // No PreGameOver may come before it, and GameOver must have been raised by the frame
            // in which playerFell turns true.
            Assert.Equal(new[] { GameEvent.GameOver }, events.Values);
        }
    }

    [Fact]
    public void A_continue_by_video_keeps_the_balance_and_a_continue_over_a_pit_forgets_the_plane()
    {
        var (rt, gm) = Worlds.Paths(_ => { }, withPlayer: true);
        using var _ = rt;
        var pit = rt.Create("Bridge_Mover");
        pit.Tag = "Bridge";
        var plane = pit.AddComponent<PlaneController>();
        plane.movingByYAxis = true;
        plane.pitFall = true;
        rt.Step();
        // The pit is made current plane, mover and platform at once, so a reference left behind by
        // the continue would be caught.
        gm.currentPlane = gm.currentMover = pit;
        gm.playerController!.currentPlatform = pit;
        int coins = CoinManager.Instance!.Coins;

        gm.RecoverLostGame(useCoins: false);
        Assert.Equal(coins, CoinManager.Instance.Coins);
        // The plane has to stand 1.5 below its parent's origin after the continue, and the three
        // references to it are cleared.
        Assert.Equal(-1.5f, pit.Transform.LocalPosition.Y);
        Assert.Null(gm.currentPlane);
        Assert.Null(gm.currentMover);
        Assert.Null(gm.playerController.currentPlatform);
    }

    [Fact]
    public void Taps_act_on_moving_planes_in_the_order_met_and_only_once_seen_and_in_range()
    {
        var (rt, gm) = Worlds.Paths(_ => { }, withPlayer: true);
        using var _ = rt;
        var slider = Mover(rt, rising: false);
        var riser = Mover(rt, rising: true);
        // The list order is the order in which taps use the planes; ListIndex points at the next
        // one.
        gm.listMovingPlane.Add(slider.SceneObject);
        gm.listMovingPlane.Add(riser.SceneObject);
        gm.StartGame();
        rt.Step();

        // Neither flag is set yet, so the tap must not use up the slider. The next tap, with
        // isVisible alone, must not either.
        Tap(rt);
        Assert.Equal(0, gm.ListIndex);
        slider.isVisible = true;
        Tap(rt);
        Assert.Equal(0, gm.ListIndex);
        slider.inRange = true;
        // Both planes are now ready, so only the order in the list decides which one the tap
        // takes.
        riser.isVisible = riser.inRange = true;
        rt.Recorder.Clear();
        Tap(rt);
        Assert.True(slider.stopMoving);
        Assert.Equal(1, rt.Recorder.CountOf("stopBridge"));
        Assert.Equal(1, gm.ListIndex);
        // One tap acts on one plane: the riser was ready too but has not moved.
        Assert.Equal(0f, riser.Transform.LocalPosition.Y);

        // The walker turns the bridges on its own; wait until it takes taps again.
        rt.StepSeconds(0.5f);
        rt.Recorder.Clear();
        Tap(rt);
        // The index moves on at the tap, while the stop sound waits for the end of the rise: no
        // sound yet here, one after a further second, when the plane has reached 10.
        Assert.Equal(2, gm.ListIndex);
        Assert.True(rt.LogLines.Contains("Move Plane Up."));
        Assert.Equal(0, rt.Recorder.CountOf("stopBridge"));
        rt.StepSeconds(1f);
        Assert.Equal(10f, riser.Transform.LocalPosition.Y, 3);
        Assert.Equal(1, rt.Recorder.CountOf("stopBridge"));

        // Nothing left to act on: a tap changes nothing.
        Tap(rt);
        Assert.Equal(2, gm.ListIndex);
    }

    [Fact]
    public void A_plane_gone_with_its_segment_is_passed_over_by_the_next_tap()
    {
        var (rt, gm) = Worlds.Paths(_ => { }, withPlayer: true);
        using var _ = rt;
        var gone = Mover(rt, rising: false);
        var next = Mover(rt, rising: false);
        next.isVisible = next.inRange = true;
        gm.listMovingPlane.Add(gone.SceneObject);
        gm.listMovingPlane.Add(next.SceneObject);
        // Destroyed while still listed, so a dead entry stands at index 0.
        rt.DestroyNow(gone.SceneObject);
        gm.StartGame();
        rt.Step();
        Tap(rt);
        Assert.True(next.stopMoving);
        // The single tap steps over the dead entry and uses the next, taking the index from 0 to
        // 2.
        Assert.Equal(2, gm.ListIndex);
    }

    [Fact]
    public void No_tap_acts_while_the_walker_stands_or_the_game_is_stopped()
    {
        var (rt, gm) = Worlds.Paths(_ => { }, withPlayer: true);
        using var _ = rt;
        var slider = Mover(rt, rising: false);
        // The plane is ready from the start, so only the state of the game can hold a tap back.
        slider.isVisible = slider.inRange = true;
        gm.listMovingPlane.Add(slider.SceneObject);
        Tap(rt);
        Assert.False(slider.stopMoving);
        gm.StartGame();
        // Set directly, so just the flag changes. Clearing it below lets the same tap work, which
        // proves that the flag was what blocked it.
        gm.gameOver = true;
        Tap(rt);
        Assert.False(slider.stopMoving);
        gm.gameOver = false;
        Tap(rt);
        Assert.True(slider.stopMoving);
    }

    [Fact]
    public void A_restart_clears_the_collected_coins_at_once_and_reloads_the_scene_after_its_delay()
    {
        using var rt = Worlds.LoadMain();
        var gm = Worlds.Game(rt);
        // The pool's transform is kept across the reload because the coin manager outlives the
        // scene.
        var pool = CoinManager.Instance!.Transform;
        int pooled = pool.ChildCount;
        CoinManager.Instance.coinsCollectedTotal = 7;
        int loads = rt.Scenes.LoadCount;
        gm.RestartGame(0.2f);
        Assert.Equal(0, CoinManager.Instance.coinsCollectedTotal);
        rt.StepSeconds(0.15f);
        // 0.15 seconds are short of the 0.2 second delay; the next 0.1 brings the total to 0.25
        // and past it.
        Assert.Equal(loads, rt.Scenes.LoadCount);
        rt.StepSeconds(0.1f);
        Assert.Equal(loads + 1, rt.Scenes.LoadCount);
        Assert.True(gm.IsDestroyed);
        // Gives the reloaded scene its first frame, in which the path and its coins are laid.
        rt.Step();

        // The coin pool lives on with the coin manager and is topped up (or trimmed) to one game's worth.
        var again = Worlds.Game(rt);
        Assert.NotSame(gm, again);
        Assert.False(again.LostGameRecovered);
        // One game's worth is three coins per initial segment. Coins on the path hang under their
        // segments, so the pool holds the rest.
        Assert.Equal(3 * again.initialPath - Placed(again), pool.ChildCount);
    }

    /// <summary>
    /// The answer is the index of the button: 0 is Yes and 1 is No.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_back_key_asks_before_quitting(int answer, bool quits)
    {
        using var rt = Worlds.LoadMain();
        rt.ScriptedInput.TapKey(Key.Escape);
        rt.Step();
        var alert = NativeAlerts.Current;
        Assert.NotNull(alert);
        Assert.Equal("Exit Game", alert!.Title);
        Assert.Equal("Are you sure you want to exit?", alert.Message);
        Assert.Equal(new[] { "Yes", "No" }, alert.Buttons);
        Assert.True(NativeAlerts.Answer(answer));
        Assert.Equal(quits, rt.Device.QuitRequested);
    }

    [Fact]
    public void The_automation_commands_explain_what_they_refuse()
    {
        using var rt = Worlds.LoadMain();
        Assert.Equal("autopilot takes on or off", rt.Commands.Run("autopilot", "maybe"));
        // A command returns null when it is carried out and a text when it refuses.
        Assert.Null(rt.Commands.Run("autopilot", "on"));
        var pilot = Worlds.Game(rt).GetComponent<Autopilot>()!;
        Assert.True(pilot.Enabled);
        // The window's hidden key switches it too.
        rt.ScriptedInput.TapKey(GameManager.AutopilotKey);
        rt.Step();
        Assert.False(pilot.Enabled);
        // So soon after loading, a start is refused; Worlds.Start repeats the command until it is
        // taken.
        Assert.NotNull(rt.Commands.Run("start"));
        Worlds.Start(rt);
        Assert.Equal("the game is already running", rt.Commands.Run("start"));
    }

    /// <summary>
    /// Counts coins that are direct children of the listed segments, which is where laid coins
    /// hang; deeper objects are not searched.
    /// </summary>
    static int Placed(GameManager gm)
    {
        int n = 0;
        foreach (var s in gm.listPath)
            for (int i = 0; i < s.Transform.ChildCount; i++)
                if (s.Transform.GetChild(i).SceneObject.GetComponent<GoldController>() is not null) n++;
        return n;
    }

    /// <summary>
    /// Makes a plane that either rises on a tap or slides until one. It is neither visible, in
    /// range nor listed: each test sets those itself.
    /// </summary>
    static PlaneController Mover(HeadlessRuntime rt, bool rising)
    {
        var o = rt.Create("Bridge_Mover");
        o.Tag = "Bridge";
        var p = o.AddComponent<PlaneController>();
        p.movingByYAxis = rising;
        p.isMove = !rising;
        return p;
    }

    /// <summary>A press in one frame and its release in the next, so taps never run together.</summary>
    internal static void Tap(HeadlessRuntime rt)
    {
        rt.ScriptedInput.Tap();
        rt.Step(2);
    }
}
