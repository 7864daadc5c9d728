using System.Collections;
using Somnia.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Input;
using Somnia.Platform.Localisation;
using Somnia.Platform.Services;
using Somnia.Progression;
using Somnia.Services;
using Somnia.World;

using Somnia.UI;

namespace Somnia.Game;

/// <summary>
/// The game controller of the game scene, on the object tagged "GameController". It lays and
/// recycles the path, announces the game's events, turns a tap into an action on the next moving
/// plane, decides what a fall means (game over, or the one continue), performs the continue and
/// restarts by reloading the scene.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const string ControllerTag = "GameController";

    /// <summary>The key that switches the autopilot in the window (not shown anywhere).</summary>
    public const Key AutopilotKey = Key.F9;

    static readonly string[] EventNames = { "Start", "Paused", "PreGameOver", "Resumed", "GameOver" };

    /// <summary>The game's events: start (and resume), a fall that may be continued, the end.</summary>
    public static event Action<GameEvent>? NewGameEvent
    {
        add => newGameEventHandlers.Add(value);
        remove => newGameEventHandlers.Remove(value);
    }

    static readonly RuntimeEvent<Action<GameEvent>> newGameEventHandlers = new();

    public int initialPath;
    public int minPathNumber;
    public int maxPathNumber;

    /// <summary>Seconds of one bridge swing.</summary>
    public float rotateBridgeTime;

    /// <summary>Chance (0 to 1) that a plane of a new segment gets a coin.</summary>
    public float goldFrequency;

    /// <summary>Price of a continue in coins.</summary>
    public int coinsToRecover = 30;

    /// <summary>The screens: the title's start and the continue offer.</summary>
    public IGameScreens? uIManager;

    public PlayerController? playerController;

    /// <summary>Stop flag: while true no tap acts, the path stops refreshing and the walker and camera hold.</summary>
    public bool gameOver;

    /// <summary>The moving plane the walker's platform detector reported last.</summary>
    public SceneObject? currentPlane;

    /// <summary>The moving plane whose range the walker entered last.</summary>
    public SceneObject? currentMover;

    /// <summary>Moving planes in the order the walker met them, from the first one a tap may still act on.</summary>
    public List<SceneObject> listMovingPlane = new(32);

    int listIndex;
    const int KeptBehindCursor = 8;
    bool lostGameRecovered;
    bool gameOverRaised;
    bool started;

    // Beams a continue left lying in line: no tap acts on them again.
    readonly List<SceneObject> settledByContinue = new();

    // Beams a continue reset, until the walker's detector meets them again.
    readonly List<SceneObject> resetByContinue = new();
    long injectedTapFrame = -1;
    Action<int>? exitHandler;
    readonly GameCommands commands;

    public GameManager() => commands = new GameCommands(this);

    /// <summary>Position in <see cref="listMovingPlane"/> of the plane the next tap acts on.</summary>
    public int ListIndex => listIndex;

    /// <summary>True once the game's one continue was used.</summary>
    public bool LostGameRecovered => lostGameRecovered;

    /// <summary>
    /// A tap this frame: the pointer, Space or Enter, or one the autopilot asked for last frame; only
    /// while play is the top screen. A press on a button, or with anything over play (a dialog, the
    /// pause, a panel), belongs to the screens, not to the path.
    /// </summary>
    public bool TapPressedThisFrame
    {
        get
        {
            if (!PlayOnTop()) return false;
            var input = Runtime.Input;
            // Space is the free-fly camera's climb while it flies, not a tap.
            bool keys = Presentation.GodMode.inst is not { IsActiveAndEnabled: true };
            return (input.PrimaryPressed && !input.PointerOverUi)
                || (keys && (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter)))
                || injectedTapFrame == Runtime.FrameCount;
        }
    }

    // A scene with no screens at all (a bare test world) is all play.
    bool PlayOnTop() => ScreenStack.Current is not { Top: { } top } || top.ScreenName == ScreenStack.Play;

    /// <summary>Taps next frame, exactly as a press of the pointer would.</summary>
    public void InjectTap() => injectedTapFrame = Runtime.FrameCount + 1;

    protected override void Awake()
    {
        commands.Register(Runtime.Commands);
        GameTrace.Register(Runtime);
    }

    protected override void OnEnable()
    {
        PlayerController.PlayerFall += PlayerController_PlayerFall;
    }

    protected override void OnDisable()
    {
        PlayerController.PlayerFall -= PlayerController_PlayerFall;
    }

    protected override void OnDestroy()
    {
        commands.Unregister(Runtime.Commands);
    }

    protected override void Start() => StartUp();

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(AutopilotKey)) ToggleAutopilot();
        TapMovingPlane();
    }

    // ---------------------------------------------------------------- flow

    /// <summary>Starts the game, or resumes it after a continue, and starts the music.</summary>
    public void StartGame()
    {
        // However this game was reached (a restart, the store, the splash), it has picked up nothing yet.
        if (!started && CoinManager.Instance is { } coins) coins.coinsCollectedTotal = 0;
        started = true;
        Raise(GameEvent.Start);
        var sounds = SoundManager.Instance;
        sounds?.PlayMusic(sounds.background, true);
    }

    /// <summary>The lose decision: game over at once, or the continue offer a second later.</summary>
    public void PlayerController_PlayerFall()
    {
        SoundManager.Instance?.StopMusic();
        int coins = CoinManager.Instance?.Coins ?? 0;
        bool canWatchAd = false;
        if (PremiumFeaturesManager.IsEnabled) canWatchAd = AdDisplayer.Instance?.CanShowRewardedAd() ?? false;
        int score = ScoreManager.Instance?.Score ?? 0;
        if ((coins < coinsToRecover && !canWatchAd) || lostGameRecovered || score < 1)
        {
            GameOver();
            return;
        }
        PreGameOver();
        StartRoutine(ShowPreGameOverUI(1f, coins >= coinsToRecover, canWatchAd));
    }

    public void PreGameOver() => Raise(GameEvent.PreGameOver);

    /// <summary>Announces that play stopped for the pause overlay (<paramref name="on"/>) or went on again.</summary>
    public void Pause(bool on) => Raise(on ? GameEvent.Paused : GameEvent.Resumed);

    /// <summary>The game is lost for good; raised once per game, however many ways ask for it.</summary>
    public void GameOver()
    {
        if (gameOverRaised) return;
        gameOverRaised = true;
        Raise(GameEvent.GameOver);
    }

    /// <summary>True once <see cref="GameOver"/> was raised in this game.</summary>
    public bool IsGameOver => gameOverRaised;

    public IEnumerator ShowPreGameOverUI(float delay, bool canUseCoins, bool canWatchAd)
    {
        yield return new WaitSeconds(delay);
        var screen = uIManager;
        if (screen is not null && (screen is not Component c || Alive(c)))
        {
            screen.ShowContinueLostGameUI(canUseCoins, canWatchAd);
            yield break;
        }
        // Without a screen to offer the continue nobody could take it or let it run out.
        Log.Warning("No continue screen in the scene: the game is over.");
        GameOver();
    }

    /// <summary>The continue: paid with coins, or after a completed video; the walker goes back and stands.</summary>
    public void RecoverLostGame(bool useCoins)
    {
        // The game is over: nothing may be continued (or paid for) behind the game-over screen.
        if (gameOverRaised) return;
        if (useCoins && CoinManager.Instance is { } coins)
        {
            coins.RemoveCoins(coinsToRecover);
            // A paid continue is spent at once: a kill must not hand the coins back.
            Runtime.Settings.Save();
        }
        playerController?.BackToLastPlane();
        var mover = SceneObject.Alive(currentMover) ? currentMover.GetComponent<PlaneController>() : null;
        if (mover is not null)
        {
            mover.ResetPlane();
            if (!resetByContinue.Contains(mover.SceneObject)) resetByContinue.Add(mover.SceneObject);
        }
        ResetBeamsAhead(mover);
        if (SceneObject.Alive(currentPlane) && (currentPlane.GetComponent<PlaneController>()?.pitFall ?? false))
        {
            if (playerController is not null) playerController.currentPlatform = null;
            currentPlane = null;
            currentMover = null;
        }
        lostGameRecovered = true;
    }

    /// <summary>How far ahead of the walker put back a moving beam still counts as the one it fell at.</summary>
    const float ContinueReach = 12f;

    /// <summary>True when the beam lies just ahead of the walker put back (not one passed long ago).</summary>
    bool LiesAhead(PlaneController plane)
    {
        var pc = playerController;
        if (pc is null) return false;
        var d = plane.Transform.Position - pc.Transform.Position;
        d.Y = 0f;
        float along = System.Numerics.Vector3.Dot(d, pc.movingDirection);
        return along > 0f && d.Length() < ContinueReach;
    }

    /// <summary>
    /// The beams just ahead of the walker put back are reset too, not only the one whose range it
    /// entered last (a riser beyond a slider is entered first), and the next tap is aimed again: a
    /// riser or dropper back out of place (or a slider still sliding) takes its tap again, while a
    /// beam reset in line (a side slider on the path, a filled pit) takes none, or a stale entry
    /// would move it out of line.
    /// </summary>
    void ResetBeamsAhead(PlaneController? alreadyReset)
    {
        int aim = listIndex;
        for (int i = 0; i < listMovingPlane.Count; i++)
        {
            var o = listMovingPlane[i];
            // A pooled segment's beam may be listed from an earlier round: its last entry counts.
            if (listMovingPlane.LastIndexOf(o) != i) continue;
            var plane = SceneObject.Alive(o) ? o.GetComponent<PlaneController>() : null;
            if (plane is null || !LiesAhead(plane)) continue;
            if (!ReferenceEquals(plane, alreadyReset))
            {
                plane.ResetPlane();
                if (!resetByContinue.Contains(o)) resetByContinue.Add(o);
            }
            bool waits = plane.movingByYAxis ? !plane.pitFall : plane.IsMoving;
            if (waits) aim = Math.Min(aim, i);
            else if (!settledByContinue.Contains(o)) settledByContinue.Add(o);
        }
        listIndex = aim;
    }

    /// <summary>A recycled segment's beams leave the continue's bookkeeping: met again from a pool, they take taps.</summary>
    void ForgetSettledBeams(SceneObject segment)
    {
        Forget(settledByContinue, segment);
        Forget(resetByContinue, segment);
    }

    static void Forget(List<SceneObject> beams, SceneObject segment)
    {
        for (int i = beams.Count - 1; i >= 0; i--)
        {
            var o = beams[i];
            if (!SceneObject.Alive(o) || ReferenceEquals(o.Transform.Parent, segment.Transform)) beams.RemoveAt(i);
        }
    }

    /// <summary>Reloads the scene after <paramref name="delay"/> seconds; only the singletons survive.</summary>
    public void RestartGame(float delay)
    {
        var coins = CoinManager.Instance;
        if (coins is not null) coins.coinsCollectedTotal = 0;
        StartRoutine(CRRestart(delay));
    }

    public IEnumerator CRRestart(float delay)
    {
        yield return new WaitSeconds(delay);
        Runtime.Scenes.Load(Runtime.Scenes.ActiveScene);
    }

    void Raise(GameEvent e)
    {
        Runtime.Trace.Event("NewGameEvent", EventNames[(int)e]);
        newGameEventHandlers.Of(Runtime)?.Invoke(e);
    }

    // ---------------------------------------------------------------- services to the walker and pieces

    /// <summary>Swings the bridges of every listed segment.</summary>
    public void RotateAllBridge()
    {
        int started = 0;
        for (int i = 0; i < listPath.Count; i++)
        {
            var segment = listPath[i];
            if (!SceneObject.Alive(segment)) continue;
            var path = segment.GetComponent<PathController>();
            if (path is not null) started += path.RotateBridges();
        }
        // Only a swing's end lifts the tap block; with nothing to swing it must not stay on.
        if (started == 0 && playerController is not null) playerController.touchDisable = false;
    }

    /// <summary>Records the moving plane the platform detector just reported.</summary>
    public void DetectMovingPlatform()
    {
        if (currentPlane is null) return;
        // Met again after a continue reset it: its one entry stays (the continue aimed the next
        // tap at it, or past it). A beam whose segment came round again from a pool is met anew.
        int again = resetByContinue.IndexOf(currentPlane);
        if (again >= 0)
        {
            resetByContinue.RemoveAt(again);
            if (listMovingPlane.Contains(currentPlane)) return;
        }
        // Planes well behind the cursor are done with: dropping them when the list is full keeps one
        // game's list at its first size instead of doubling for as long as the walk goes on. The last
        // few stay, as a continue may aim the next tap back at a beam still ahead of the walker.
        if (listMovingPlane.Count == listMovingPlane.Capacity && listIndex > KeptBehindCursor)
        {
            int drop = listIndex - KeptBehindCursor;
            listMovingPlane.RemoveRange(0, drop);
            listIndex -= drop;
        }
        listMovingPlane.Add(currentPlane);
    }

    // ---------------------------------------------------------------- input

    void TapMovingPlane()
    {
        var player = playerController;
        if (player is null || !player.isRunning) return;
        if (gameOver) return;
        if (!TapPressedThisFrame) return;
        var plane = NextMovingPlane();
        if (plane is null || !plane.isVisible || !plane.inRange) return;
        if (plane.movingByYAxis)
        {
            plane.MovePlaneUp();
            Log.Debug("Move Plane Up.");
        }
        else
        {
            plane.stopMoving = true;
            var sounds = SoundManager.Instance;
            sounds?.PlaySound(sounds.stopBridge, true, 1f);
        }
        listIndex++;
    }

    /// <summary>The plane the next tap acts on; planes gone with their segment, or left in line by a continue, are passed over.</summary>
    public PlaneController? NextMovingPlane()
    {
        while (listIndex < listMovingPlane.Count)
        {
            var o = listMovingPlane[listIndex];
            var plane = SceneObject.Alive(o) ? o.GetComponent<PlaneController>() : null;
            if (plane is not null && !settledByContinue.Contains(o)) return plane;
            listIndex++;
        }
        return null;
    }

    /// <summary>The back key on a bare title, play or game-over screen: "Exit Game", whose "Yes" quits.</summary>
    public void ShowExitPrompt()
    {
        // A second back press answers nothing: the prompt (or another dialog) is already up.
        if (MobileServices.IsOverlayOpen) return;
        var alert = NativeAlerts.ShowTwoButtonAlert(
            Localiser.Get(LabelKeys.ExitTitle), Localiser.Get(LabelKeys.ExitMessage), Localiser.Get(LabelKeys.Yes), Localiser.Get(LabelKeys.No));
        if (alert is null) return;
        exitHandler ??= OnExitAnswered;
        alert.Completed += exitHandler;
    }

    static void OnExitAnswered(int index)
    {
        if (index == 0) Runtime.Current?.Device.Quit();
    }

    void ToggleAutopilot() => commands.ToggleAutopilot();
}
