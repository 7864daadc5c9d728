using System.Numerics;
using Somnia.Engine.Animation;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.UI;
using Somnia.Game;
using Somnia.Platform.Effects;
using Somnia.Presentation;
using Somnia.Progression;
using Somnia.Services;
using Somnia.World;

namespace Somnia.UI;

/// <summary>
/// The one screen controller of the game scene: title, HUD, continue offer, game-over screen,
/// settings and language screens, and the flows behind their buttons (continue, coin videos, daily
/// gift, coin count-up and shower). It lives for one game; the scene is loaded anew for the next.
/// </summary>
public sealed partial class UIManager : Behaviour, IRewardScreens, IGameScreens
{
    /// <summary>The live screen controller; the gift presentation reads it.</summary>
    static readonly InstanceSlot<UIManager> instance = new();

    public static UIManager? _uiManager => instance.Current;

    public GameManager? gameManager;
    public DailyRewardController? dailyRewardController;
    public PlayerController? pc;
    public TiltShiftEffect? tiltShift;
    public BloomEffect? bloom;
    public FXManager? fxMan;

    public SceneObject? mainCanvas;
    public SceneObject? settingsCanvas;
    public SceneObject? languageSettingsCanvas;

    /// <summary>The About panel, from settings: the version, and the ways to rate, write to support and find more games.</summary>
    public SceneObject? aboutCanvas;
    public SceneObject? rateBtn;
    public TextLabel? versionText;
    public SceneObject? header;
    public TextLabel? score;
    public TextLabel? bestScore;
    public TextLabel? gold;
    public SceneObject? title;
    public SceneObject? tapToStart;
    public SceneObject? tapToContinue;
    public bool canStartGame;
    public SceneObject? characterSelectBtn;

    /// <summary>The game-over screen's way to the store.</summary>
    public SceneObject? menuCharacterBtn;

    /// <summary>The store's scene.</summary>
    public const string StoreScene = "CharacterSelection";

    public SceneObject? menuSettingsBtn;
    public SceneObject? menuButtons;
    public SceneObject? dailyRewardBtn;
    public TextLabel? dailyRewardBtnText;
    public SceneObject? dailyRewardBtnGloss;
    public SceneObject? soundOnBtn;
    public SceneObject? soundOffBtn;
    public SceneObject? musicOnBtn;
    public SceneObject? musicOffBtn;
    public SceneObject? camFXOnBtn;
    public SceneObject? camFXOffBtn;

    /// <summary>Shown in the camera-effects row at Low quality, where no effect is drawn.</summary>
    public SceneObject? camFXOffAtLow;
    public SceneObject? leaderboardBtn;
    public SceneObject? shareUI;
    /// <summary>The share screen's controller; the game-over screen hands it this game's picture and clip.</summary>
    public IShareScreen? shareUIController;
    public AnimationController? scoreAnimator;
    public AnimationController? dailyRewardAnimator;
    public bool gameEnded;

    /// <summary>"New best!" on the game-over screen, shown when this game raised the best score.</summary>
    public SceneObject? newBest;
    bool bestWentUp;

    public TextLabel? coinsCollectedText;
    public SceneObject? collectedCoinsObj;
    public bool doubleCoins;
    public bool displayingCoinTotal;
    public SceneObject? coinSprite;
    public Transform? targetCanvas;
    public int coinSpawnTotal = 50;
    public SceneObject? continueLostGame;
    public AnimationController? timerAnim;
    public bool gameResumed;
    public SceneObject? continueByCoinsBtn;
    public SceneObject? continueByAdsBtn;
    public SceneObject? watchForCoinsBtn;
    public SceneObject? watchForDoubleCoinsBtn;
    public SceneObject? rewardUI;

    /// <summary>Price shown on the coins continue button.</summary>
    public TextLabel? continuePriceText;

    /// <summary>Amount shown on the coins video button.</summary>
    public TextLabel? rewardedCoinsText;

    /// <summary>The offer's give-up button; it also stays when a continue video could not be watched.</summary>
    public SceneObject? endGameBtn;

    const string StartGameBool = "StartGame";
    const string NewScoreState = "NewScore";
    const string ActivateTrigger = "activate";
    const string DeactivateTrigger = "deactivate";
    const string GameOverTrigger = "gameOver";
    const string AnimateTrigger = "Animate";

    static readonly WaitSeconds wait1 = new(1f);
    static readonly WaitSeconds wait5 = new(5f);
    static readonly WaitSeconds waitShare = new(0.6f);
    static readonly WaitSeconds waitCountStep = new(0.03f);
    static readonly WaitSeconds waitCountEnd = new(0.2f);

    readonly RewardCountdownCaption rewardCaption = new();
    RoutineHandle? lostActions;

    // ---------------------------------------------------------------- lifetime

    protected override void Awake()
    {
        RegisterTrace(Runtime);
        ScreenStack.Of(Runtime);
    }

    /// <summary>Adds the "ui" field (the traced elements on screen) to the trace of <paramref name="rt"/>.</summary>
    internal static void RegisterTrace(Runtime rt) => TraceState.Register(rt, "ui", WriteTraceState);

    protected override void OnEnable()
    {
        GameManager.NewGameEvent += GameManager_NewGameEvent;
        ScoreManager.ScoreUpdated += OnScoreUpdated;
        ScoreManager.HighscoreUpdated += OnHighscoreUpdated;
        AdDisplayer.RewardedAdNotCompleted += AdDisplayer_RewardedAdNotCompleted;
    }

    protected override void OnDisable()
    {
        GameManager.NewGameEvent -= GameManager_NewGameEvent;
        ScoreManager.ScoreUpdated -= OnScoreUpdated;
        ScoreManager.HighscoreUpdated -= OnHighscoreUpdated;
        AdDisplayer.RewardedAdNotCompleted -= AdDisplayer_RewardedAdNotCompleted;
    }

    protected override void Start()
    {
        instance.Set(this);
        if (SceneObject.Alive(mainCanvas)) targetCanvas = mainCanvas.Transform;
        // Taps during the scene's first moments would start a game before the title has settled.
        CallLater(nameof(StartBool), 1.9f);

        var cam = Runtime.Rendering.MainCamera;
        if (cam is not null)
        {
            tiltShift = cam.GetComponent<TiltShiftEffect>();
            bloom = cam.GetComponent<BloomEffect>();
        }
        fxMan = Runtime.FindFirst<FXManager>();
        pc = Runtime.FindWithTag("Player")?.GetComponent<PlayerController>();
        if (!Alive(dailyRewardController)) dailyRewardController = DailyRewardController.Instance;

        scoreAnimator = Alive(score) ? score.GetComponent<AnimationController>() : null;
        dailyRewardAnimator = SceneObject.Alive(dailyRewardBtn) ? dailyRewardBtn.GetComponent<AnimationController>() : null;

        coinVideoSlot = AnchoredPosition(watchForCoinsBtn);
        doubleVideoSlot = AnchoredPosition(watchForDoubleCoinsBtn);
        byCoinsSlot = AnchoredPosition(continueByCoinsBtn);
        byAdsSlot = AnchoredPosition(continueByAdsBtn);

        Reset();
        MakeScreens();
        ShowStartUI();
        CamFXCheck();
    }

    protected override void OnDestroy()
    {
        DropScreens();
        // The completion events outlive this scene (they belong to the runtime): leave nothing subscribed.
        AdDisplayer.CompleteRewardedAdToRecoverLostGame -= OnCompleteRewardedAdToRecoverLostGame;
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnCoins;
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnDoubleCoins;
    }

    // ---------------------------------------------------------------- events

    public void GameManager_NewGameEvent(GameEvent e)
    {
        if (e == GameEvent.Start) ShowGameUI();
        else if (e == GameEvent.GameOver)
        {
            CallLater(nameof(ShowGameOverUI), 0.5f);
            gameEnded = true;
        }
    }

    void OnHighscoreUpdated(int best) => bestWentUp = true;

    public void OnScoreUpdated(int newScore)
    {
        if (Alive(scoreAnimator)) scoreAnimator.Play(NewScoreState);
    }

    // ---------------------------------------------------------------- per frame

    protected override void Update()
    {
        ReadScreenKeys();
        if (IsActive(mainCanvas))
        {
            var scores = ScoreManager.Instance;
            if (Alive(scores))
            {
                if (Alive(score)) score.SetNumber(scores.Score);
                if (Alive(bestScore)) bestScore.SetNumber(scores.HighScore);
            }
            var coins = CoinManager.Instance;
            if (Alive(coins) && Alive(gold)) gold.SetNumber(coins.Coins);
            RefreshDailyRewardButton();
        }
        if (IsActive(settingsCanvas))
        {
            UpdateMuteButtons();
            UpdateMusicButtons();
            UpdateCamFXButtons();
        }
    }

    void RefreshDailyRewardButton()
    {
        var daily = DailyRewardController.Instance;
        if (!Alive(daily) || daily.disable || !IsActive(dailyRewardBtn)) return;
        var left = daily.TimeUntilReward;
        bool ready = left <= TimeSpan.Zero;
        if (Alive(dailyRewardBtnText)) dailyRewardBtnText.Text = rewardCaption.For(left);
        if (Alive(dailyRewardAnimator))
        {
            // The other trigger is dropped, so a stale one cannot flip the button back next frame.
            dailyRewardAnimator.ResetTrigger(ready ? DeactivateTrigger : ActivateTrigger);
            dailyRewardAnimator.SetTrigger(ready ? ActivateTrigger : DeactivateTrigger);
        }
        if (!ready) daily.rewardReady = false;
        SetActive(dailyRewardBtnGloss, ready);
    }

    // ---------------------------------------------------------------- layout of button pairs

    Vector2 coinVideoSlot, doubleVideoSlot, byCoinsSlot, byAdsSlot;

    // Side by side when both show; a lone one moves to the middle.
    void ArrangeCoinVideoButtons()
    {
        bool both = IsShown(watchForCoinsBtn) && IsShown(watchForDoubleCoinsBtn);
        var middle = (coinVideoSlot + doubleVideoSlot) * 0.5f;
        SetAnchoredPosition(watchForCoinsBtn, both ? coinVideoSlot : middle);
        SetAnchoredPosition(watchForDoubleCoinsBtn, both ? doubleVideoSlot : middle);
    }

    // Stacked; the video button moves up into the first place when coins are not offered.
    void ArrangeContinueButtons()
    {
        SetAnchoredPosition(continueByCoinsBtn, byCoinsSlot);
        SetAnchoredPosition(continueByAdsBtn, IsShown(continueByCoinsBtn) ? byAdsSlot : byCoinsSlot);
    }

    static bool IsShown(SceneObject? o) => SceneObject.Alive(o) && o.ActiveSelf;

    static Vector2 AnchoredPosition(SceneObject? o) =>
        SceneObject.Alive(o) && o.GetComponent<RectTransform>() is { } r ? r.anchoredPosition : Vector2.Zero;

    static void SetAnchoredPosition(SceneObject? o, Vector2 position)
    {
        if (SceneObject.Alive(o) && o.GetComponent<RectTransform>() is { } r) r.anchoredPosition = position;
    }

    // ---------------------------------------------------------------- helpers

    int CollectedCoins()
    {
        var coins = CoinManager.Instance;
        return Alive(coins) ? coins.coinsCollectedTotal : 0;
    }

    static bool IsDailyRewardDisabled()
    {
        var daily = DailyRewardController.Instance;
        // Without a gift controller there is no gift to show.
        return !Alive(daily) || daily.disable;
    }

    static AnimationController? AnimatorOf(SceneObject? o) => SceneObject.Alive(o) ? o.GetComponent<AnimationController>() : null;

    static bool IsActive(SceneObject? o) => SceneObject.Alive(o) && o.ActiveInHierarchy;

    static void SetActive(SceneObject? o, bool active)
    {
        if (SceneObject.Alive(o) && o.ActiveSelf != active) o.SetActive(active);
    }

    static void SetActive(Component? c, bool active)
    {
        if (Alive(c)) SetActive(c.SceneObject, active);
    }
}
