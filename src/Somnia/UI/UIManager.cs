using System.Collections;
using System.Numerics;
using System.Text.Json;
using Somnia.Audio;
using Somnia.Engine.Animation;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Math;
using Somnia.Engine.UI;
using Somnia.Game;
using Somnia.Platform.Effects;
using Somnia.Platform.Services;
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
public sealed class UIManager : Behaviour, IRewardScreens, IContinueOfferScreen
{
    /// <summary>The live screen controller; the gift presentation reads it.</summary>
    public static UIManager? _uiManager;

    public GameManager? gameManager;
    public DailyRewardController? dailyRewardController;
    public PlayerController? pc;
    public TiltShiftEffect? tiltShift;
    public BloomEffect? bloom;
    public FXManager? fxMan;

    public SceneObject? mainCanvas;
    public SceneObject? settingsCanvas;
    public SceneObject? languageSettingsCanvas;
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
    public SceneObject? leaderboardBtn;
    public SceneObject? shareUI;
    /// <summary>The share screen's controller; the game-over screen hands it this game's picture and clip.</summary>
    public IShareScreen? shareUIController;
    public AnimationController? scoreAnimator;
    public AnimationController? dailyRewardAnimator;
    public bool gameEnded;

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

    static UIManager()
    {
        TraceState.Register("ui", WriteTraceState);
    }

    // ---------------------------------------------------------------- lifetime

    protected override void OnEnable()
    {
        GameManager.NewGameEvent += GameManager_NewGameEvent;
        ScoreManager.ScoreUpdated += OnScoreUpdated;
        AdDisplayer.RewardedAdNotCompleted += AdDisplayer_RewardedAdNotCompleted;
    }

    protected override void OnDisable()
    {
        GameManager.NewGameEvent -= GameManager_NewGameEvent;
        ScoreManager.ScoreUpdated -= OnScoreUpdated;
        AdDisplayer.RewardedAdNotCompleted -= AdDisplayer_RewardedAdNotCompleted;
    }

    protected override void Start()
    {
        _uiManager = this;
        if (SceneObject.Alive(mainCanvas)) targetCanvas = mainCanvas!.Transform;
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

        scoreAnimator = Alive(score) ? score!.GetComponent<AnimationController>() : null;
        dailyRewardAnimator = SceneObject.Alive(dailyRewardBtn) ? dailyRewardBtn!.GetComponent<AnimationController>() : null;

        coinVideoSlot = AnchoredPosition(watchForCoinsBtn);
        doubleVideoSlot = AnchoredPosition(watchForDoubleCoinsBtn);
        byCoinsSlot = AnchoredPosition(continueByCoinsBtn);
        byAdsSlot = AnchoredPosition(continueByAdsBtn);

        Reset();
        ShowStartUI();
        CamFXCheck();
    }

    protected override void OnDestroy()
    {
        // The completion events are static and outlive this scene: leave nothing subscribed.
        AdDisplayer.CompleteRewardedAdToRecoverLostGame -= OnCompleteRewardedAdToRecoverLostGame;
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnCoins;
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnDoubleCoins;
        if (ReferenceEquals(_uiManager, this)) _uiManager = null;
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

    public void OnScoreUpdated(int newScore)
    {
        if (Alive(scoreAnimator)) scoreAnimator!.Play(NewScoreState);
    }

    // ---------------------------------------------------------------- per frame

    protected override void Update()
    {
        if (IsActive(mainCanvas))
        {
            var scores = ScoreManager.Instance;
            if (Alive(scores))
            {
                if (Alive(score)) score!.SetNumber(scores!.Score);
                if (Alive(bestScore)) bestScore!.SetNumber(scores!.HighScore);
            }
            var coins = CoinManager.Instance;
            if (Alive(coins) && Alive(gold)) gold!.SetNumber(coins!.Coins);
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
        if (!Alive(daily) || daily!.disable || !IsActive(dailyRewardBtn)) return;
        var left = daily.TimeUntilReward;
        bool ready = left <= TimeSpan.Zero;
        if (Alive(dailyRewardBtnText)) dailyRewardBtnText!.Text = rewardCaption.For(left);
        if (Alive(dailyRewardAnimator))
        {
            // The other trigger is dropped, so a stale one cannot flip the button back next frame.
            dailyRewardAnimator!.ResetTrigger(ready ? DeactivateTrigger : ActivateTrigger);
            dailyRewardAnimator.SetTrigger(ready ? ActivateTrigger : DeactivateTrigger);
        }
        if (!ready) daily.rewardReady = false;
        SetActive(dailyRewardBtnGloss, ready);
    }

    // ---------------------------------------------------------------- screens

    public void Reset()
    {
        SetActive(mainCanvas, true);
        SetActive(settingsCanvas, false);
        SetActive(header, false);
        SetActive(title, false);
        SetActive(score, false);
        SetActive(tapToStart, false);
        SetActive(tapToContinue, false);
        SetActive(characterSelectBtn, false);
        SetActive(menuSettingsBtn, false);
        SetActive(menuButtons, false);
        SetActive(dailyRewardBtn, false);
        SetActive(leaderboardBtn, IsPremiumFeaturesEnabled());
        SetActive(shareUI, false);
        SetActive(continueLostGame, false);
        SetActive(continueByCoinsBtn, false);
        SetActive(continueByAdsBtn, false);
        SetActive(watchForCoinsBtn, false);
        SetActive(watchForDoubleCoinsBtn, false);
    }

    public void ShowStartUI()
    {
        SetActive(mainCanvas, true);
        SetActive(settingsCanvas, false);
        SetActive(header, true);
        SetActive(title, true);
        SetActive(tapToStart, true);
        SetActive(characterSelectBtn, true);
        SetActive(menuSettingsBtn, true);
    }

    public void ShowGameUI()
    {
        SetActive(header, true);
        // The title plays its leaving animation first.
        CallLater(nameof(DisableTitle), 2f);
        SetActive(score, true);
        SetActive(tapToStart, false);
        SetActive(tapToContinue, false);
        SetActive(characterSelectBtn, false);
        SetActive(menuSettingsBtn, false);
    }

    public void DisableTitle() => SetActive(title, false);

    public void ShowResumeUI()
    {
        SetActive(score, true);
        SetActive(tapToContinue, true);
    }

    public void ShowGameOverUI()
    {
        SetActive(header, true);
        SetActive(title, false);
        SetActive(score, true);
        SetActive(tapToStart, false);
        SetActive(menuButtons, true);
        SetActive(continueLostGame, false);

        ShowCoinAwardButtons();

        SetActive(settingsCanvas, false);
        if (!IsDailyRewardDisabled()) SetActive(dailyRewardBtn, true);
        if (IsPremiumFeaturesEnabled()) StartRoutine(CRShowShareUI());
    }

    void ShowCoinAwardButtons()
    {
        int collected = CollectedCoins();
        SetActive(watchForCoinsBtn, false);
        if (collected >= 1) SetActive(watchForDoubleCoinsBtn, true);
        DisplayCollectedCoins();
        var ads = AdDisplayer.Instance;
        if (IsPremiumFeaturesEnabled() && Alive(ads) && ads!.CanShowRewardedAd())
        {
            if (Alive(rewardedCoinsText)) rewardedCoinsText!.Text = "+" + ads.rewardedCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SetActive(watchForCoinsBtn, true);
            if (collected >= 1) SetActive(watchForDoubleCoinsBtn, true);
            AnimatorOf(watchForCoinsBtn)?.SetTrigger(ActivateTrigger);
            AnimatorOf(watchForDoubleCoinsBtn)?.SetTrigger(ActivateTrigger);
        }
        else SetActive(watchForCoinsBtn, false);
        ArrangeCoinVideoButtons();
    }

    public void StartBool() => canStartGame = true;

    public void StartGame()
    {
        if (!canStartGame) return;
        AnimatorOf(title)?.SetBool(StartGameBool, true);
        EnablePlayerFeel();
        if (Alive(gameManager)) gameManager!.StartGame();
    }

    public void SelectCharacter()
    {
        // A store that cannot open is named in the log and the game stays as it was, steps and all.
        if (!Runtime.Scenes.Has(StoreScene))
        {
            Runtime.Scenes.Load(StoreScene);
            return;
        }
        var characters = CharacterManager.Instance;
        if (Alive(characters)) characters!.inStore = true;
        LevelLoading.Open(Runtime, StoreScene);
    }

    public void ShowSettingsUI()
    {
        SetActive(mainCanvas, false);
        SetActive(settingsCanvas, true);
    }

    public void HideSettingsUI()
    {
        SetActive(mainCanvas, true);
        SetActive(settingsCanvas, false);
    }

    public void ShowLanguageSettingsUI()
    {
        SetActive(mainCanvas, false);
        SetActive(languageSettingsCanvas, true);
    }

    /// <summary>Back from the language screen: to settings when they are open below, else to the main screens.</summary>
    public void HideLanguageSettingsUI()
    {
        SetActive(languageSettingsCanvas, false);
        if (!IsActive(settingsCanvas)) SetActive(mainCanvas, true);
    }

    public void ToggleSound()
    {
        var sound = SoundManager.Instance;
        if (Alive(sound)) sound!.ToggleMute();
    }

    public void ToggleMusic()
    {
        var sound = SoundManager.Instance;
        if (Alive(sound)) sound!.ToggleMusic();
    }

    public void ToggleCamFX()
    {
        if (!Alive(fxMan)) return;
        fxMan!.camFX = !fxMan.camFX;
        CamFXCheck();
    }

    public void CamFXCheck()
    {
        if (!Alive(fxMan)) return;
        bool on = fxMan!.camFX;
        if (Alive(tiltShift)) tiltShift!.Enabled = on;
        if (Alive(bloom)) bloom!.Enabled = on;
    }

    public void UpdateMuteButtons()
    {
        var sound = SoundManager.Instance;
        if (!Alive(sound)) return;
        bool muted = sound!.IsMuted();
        SetActive(soundOnBtn, !muted);
        SetActive(soundOffBtn, muted);
    }

    public void UpdateMusicButtons()
    {
        var sound = SoundManager.Instance;
        if (!Alive(sound)) return;
        bool off = sound!.IsMusicOff();
        SetActive(musicOffBtn, off);
        SetActive(musicOnBtn, !off);
    }

    public void UpdateCamFXButtons()
    {
        bool on = !Alive(fxMan) || fxMan!.camFX;
        SetActive(camFXOffBtn, !on);
        SetActive(camFXOnBtn, on);
    }

    public void ShowLeaderboardUI()
    {
        // The first press signs in; the board opens on a later press.
        if (GameServices.IsInitialized) GameServices.ShowLeaderboardUI();
        else GameServices.Initialize();
    }

    public void ShowShareUI() => StartRoutine(CRShowShareUI());

    public void HideShareUI() => SetActive(shareUI, false);

    IEnumerator CRShowShareUI()
    {
        yield return waitShare;
        var share = shareUIController;
        // Without a sharer in the game there is nothing to share, as with sharing turned off.
        if (share is null || (share is Component c && !Alive(c)) || share.SharingDisabled) yield break;
        share.TakeMaterial();
        SetActive(shareUI, true);
    }

    public void RestartGame()
    {
        if (Alive(gameManager)) gameManager!.RestartGame(0.2f);
        EnablePlayerFeel();
        var sound = SoundManager.Instance;
        // Straight on the source: the music's state stays as it is, the next game starts it again.
        if (Alive(sound) && sound!.audioSource is not null) sound.audioSource.Stop();
    }

    public void EndGame()
    {
        if (Alive(gameManager)) gameManager!.GameOver();
    }

    public bool IsPremiumFeaturesEnabled() => PremiumFeaturesManager.IsEnabled;

    void EnablePlayerFeel()
    {
        if (!Alive(pc)) return;
        if (Alive(pc!.audioSrc)) pc.audioSrc!.Enabled = true;
        if (Alive(pc.inertiaIK)) pc.inertiaIK!.Enabled = true;
    }

    // ---------------------------------------------------------------- continue offer

    public void ShowContinueLostGameUI(bool canUseCoins, bool canWatchAd)
    {
        if (Alive(continuePriceText) && Alive(gameManager)) continuePriceText!.SetNumber(gameManager!.coinsToRecover);
        SetActive(continueByCoinsBtn, canUseCoins);
        SetActive(continueByAdsBtn, canWatchAd);
        ArrangeContinueButtons();
        SetActive(continueLostGame, true);
        if (Alive(timerAnim)) timerAnim!.Speed = 1f;
        lostActions = StartRoutine(PlayerLostActions());
    }

    public IEnumerator PlayerLostActions()
    {
        yield return wait1;
        if (Alive(timerAnim)) timerAnim!.SetTrigger(GameOverTrigger);
        yield return wait5;
        if (!gameEnded && !gameResumed) EndGame();
    }

    void StopCountdown()
    {
        StopRoutine(lostActions);
        lostActions = null;
        // The ring stops where it is, so it never reads as running out.
        if (Alive(timerAnim)) timerAnim!.Speed = 0f;
    }

    /// <summary>True while the continue offer may be taken: shown, and neither taken nor run out.</summary>
    bool OfferOpen => IsActive(continueLostGame) && !gameEnded && !gameResumed;

    public void ResumeLostGameByCoins()
    {
        // A press after the offer ended (the game-over screen is half a second away) takes nothing.
        if (!OfferOpen || !IsActive(continueByCoinsBtn)) return;
        gameResumed = true;
        StopCountdown();
        ResumeLostGame(true);
        DisableRagdoll();
        CallLater(nameof(ZeroOutRagdollPos), 0.1f);
        ShowSleepParticle();
    }

    public void ResumeLostGameByAds()
    {
        if (!OfferOpen || !IsActive(continueByAdsBtn)) return;
        gameResumed = true;
        StopCountdown();
        AdDisplayer.CompleteRewardedAdToRecoverLostGame += OnCompleteRewardedAdToRecoverLostGame;
        var ads = AdDisplayer.Instance;
        bool shown = Alive(ads) && ads!.ShowRewardedAdToRecoverLostGame();
        if (!shown)
        {
            AdDisplayer.CompleteRewardedAdToRecoverLostGame -= OnCompleteRewardedAdToRecoverLostGame;
            VideoContinueUnavailable();
        }
        MoveRootUnderBody();
        DisableRagdoll();
        CallLater(nameof(ZeroOutRagdollPos), 0.1f);
        ShowSleepParticle();
    }

    void AdDisplayer_RewardedAdNotCompleted(RewardedAdPurpose purpose)
    {
        if (purpose == RewardedAdPurpose.RecoverLostGame && IsActive(continueLostGame)) VideoContinueUnavailable();
    }

    // No video to watch after all: the offer stays, with coins (when offered) or giving up, and
    // its countdown runs again, so the offer still ends by itself.
    void VideoContinueUnavailable()
    {
        SetActive(continueByAdsBtn, false);
        SetActive(endGameBtn, true);
        if (gameEnded) return;
        gameResumed = false;
        StopRoutine(lostActions);
        if (Alive(timerAnim)) timerAnim!.Speed = 1f;
        lostActions = StartRoutine(ResumedCountdown());
    }

    IEnumerator ResumedCountdown()
    {
        yield return wait5;
        if (!gameEnded && !gameResumed) EndGame();
    }

    public void OnCompleteRewardedAdToRecoverLostGame()
    {
        AdDisplayer.CompleteRewardedAdToRecoverLostGame -= OnCompleteRewardedAdToRecoverLostGame;
        if (gameEnded) return;
        ResumeLostGame(false);
    }

    public void ResumeLostGame(bool useCoins)
    {
        SetActive(continueLostGame, false);
        ShowResumeUI();
        if (Alive(gameManager)) gameManager!.RecoverLostGame(useCoins);
    }

    public void ZeroOutRagdollPos()
    {
        if (Alive(pc) && SceneObject.Alive(pc!.root)) pc.root!.Transform.LocalPosition = Vector3.Zero;
    }

    void MoveRootUnderBody()
    {
        if (!Alive(pc) || !SceneObject.Alive(pc!.root) || !Alive(pc.pelvis)) return;
        var root = pc.root!.Transform;
        var pelvis = pc.pelvis!.Transform;
        // The root goes where the body lies and the body is put back, so nothing visibly moves.
        var d = pelvis.Position - root.Position;
        root.Position += d;
        pelvis.Position -= d;
    }

    void DisableRagdoll()
    {
        if (Alive(pc) && Alive(pc!.ragdollUtil)) pc.ragdollUtil!.DisableRagdoll();
    }

    void ShowSleepParticle()
    {
        if (Alive(pc)) SetActive(pc!.sleepParticle, true);
    }

    // ---------------------------------------------------------------- coin awards

    public void WatchRewardedAdForCoins()
    {
        SetActive(watchForCoinsBtn, false);
        SetActive(watchForDoubleCoinsBtn, false);
        AdDisplayer.CompleteRewardedAdToEarnCoins += OnCompleteRewardedAdToEarnCoins;
        RequestCoinsVideo(OnCompleteRewardedAdToEarnCoins);
    }

    public void WatchRewardedAdForDoubleCoins()
    {
        SetActive(watchForCoinsBtn, false);
        SetActive(watchForDoubleCoinsBtn, false);
        AdDisplayer.CompleteRewardedAdToEarnCoins += OnCompleteRewardedAdToEarnDoubleCoins;
        RequestCoinsVideo(OnCompleteRewardedAdToEarnDoubleCoins);
    }

    static void RequestCoinsVideo(Action handler)
    {
        var ads = AdDisplayer.Instance;
        if (Alive(ads) && ads!.ShowRewardedAdToEarnCoins()) return;
        // Nothing will complete: the subscription must not wait for some later video.
        AdDisplayer.CompleteRewardedAdToEarnCoins -= handler;
    }

    public void OnCompleteRewardedAdToEarnCoins()
    {
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnCoins;
        var ads = AdDisplayer.Instance;
        int coins = Alive(ads) ? ads!.rewardedCoins : 50;
        ShowRewardUI(coins);
        coinSpawnTotal = coins;
    }

    public void OnCompleteRewardedAdToEarnDoubleCoins()
    {
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnDoubleCoins;
        doubleCoins = true;
        int collected = CollectedCoins();
        ShowRewardUI(collected);
        coinSpawnTotal = collected;
    }

    public void GrabDailyReward()
    {
        var daily = DailyRewardController.Instance;
        if (!Alive(daily) || daily!.TimeUntilReward > TimeSpan.Zero) return;
        var settings = Alive(dailyRewardController) ? dailyRewardController! : daily;
        int reward = DailyRewardController.RoundRewardValue(Runtime.Random.Range(settings.minRewardValue, settings.maxRewardValue));
        ShowRewardUI(reward);
        coinSpawnTotal = reward;
        daily.SetNextRewardTime(settings.rewardIntervalHours, settings.rewardIntervalMinutes, settings.rewardIntervalSeconds);
        daily.DailyRewardReadyNotification();
    }

    public void ShowRewardUI(int reward)
    {
        if (!SceneObject.Alive(rewardUI)) return;
        rewardUI!.SetActive(true);
        var presentation = rewardUI.GetComponent<RewardUIController>();
        if (presentation is not null) presentation.Reward(reward);
    }

    public void HideRewardUI() => SetActive(rewardUI, false);

    // ---------------------------------------------------------------- collected coins and shower

    public void DisplayCollectedCoins() => ShowCollectedCoinsUI(CollectedCoins());

    public void ShowCollectedCoinsUI(int coinValue)
    {
        if (displayingCoinTotal) return;
        StartRoutine(CRPlayCollectedCoinsAnim(coinValue));
    }

    public IEnumerator CRPlayCollectedCoinsAnim(int coinValue)
    {
        displayingCoinTotal = true;
        for (int i = 1; i <= coinValue; i++)
        {
            if (Alive(coinsCollectedText)) coinsCollectedText!.SetNumber(i);
            PlayTick();
            yield return waitCountStep;
        }
        yield return waitCountEnd;
        AnimatorOf(collectedCoinsObj)?.SetTrigger(AnimateTrigger);
        displayingCoinTotal = false;
    }

    public void SpawnScreenUICoins() => StartRoutine(SpawnCoinsUi());

    // The total is read again at every step: an award arriving mid-shower changes its length.
    public IEnumerator SpawnCoinsUi() =>
        SceneObject.Alive(coinSprite) && targetCanvas is not null
            ? CoinShower.SpawnCoinsUi(coinSprite!, targetCanvas, () => coinSpawnTotal)
            : NoShower();

    static IEnumerator NoShower() { yield break; }

    /// <summary>One tick of a counting display, through the sound manager's overlap limit.</summary>
    internal static void PlayTick()
    {
        var sound = SoundManager.Instance;
        if (!Alive(sound) || sound!.tick is null) return;
        sound.StartRoutine(sound.CRPlaySound(sound.tick, true, 1f));
    }

    bool IRewardScreens.DoubleCoins
    {
        get => doubleCoins;
        set => doubleCoins = value;
    }

    TextLabel? IRewardScreens.CoinsCollectedText => coinsCollectedText;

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

    static bool IsShown(SceneObject? o) => SceneObject.Alive(o) && o!.ActiveSelf;

    static Vector2 AnchoredPosition(SceneObject? o) =>
        SceneObject.Alive(o) && o!.GetComponent<RectTransform>() is { } r ? r.anchoredPosition : Vector2.Zero;

    static void SetAnchoredPosition(SceneObject? o, Vector2 position)
    {
        if (SceneObject.Alive(o) && o!.GetComponent<RectTransform>() is { } r) r.anchoredPosition = position;
    }

    // ---------------------------------------------------------------- helpers

    int CollectedCoins()
    {
        var coins = CoinManager.Instance;
        return Alive(coins) ? coins!.coinsCollectedTotal : 0;
    }

    static bool IsDailyRewardDisabled()
    {
        var daily = DailyRewardController.Instance;
        // Without a gift controller there is no gift to show.
        return !Alive(daily) || daily!.disable;
    }

    static AnimationController? AnimatorOf(SceneObject? o) => SceneObject.Alive(o) ? o!.GetComponent<AnimationController>() : null;

    static bool IsActive(SceneObject? o) => SceneObject.Alive(o) && o!.ActiveInHierarchy;

    static void SetActive(SceneObject? o, bool active)
    {
        if (SceneObject.Alive(o) && o!.ActiveSelf != active) o.SetActive(active);
    }

    static void SetActive(Component? c, bool active)
    {
        if (Alive(c)) SetActive(c!.SceneObject, active);
    }

    // ---------------------------------------------------------------- trace

    /// <summary>The screen elements whose switching the trace reports, by field (and object) name.</summary>
    static readonly string[] TracedElements =
    {
        "mainCanvas", "settingsCanvas", "languageSettingsCanvas", "header", "title", "score", "tapToStart", "tapToContinue",
        "characterSelectBtn", "menuSettingsBtn", "menuButtons", "dailyRewardBtn", "leaderboardBtn", "shareUI",
        "continueLostGame", "continueByCoinsBtn", "continueByAdsBtn", "watchForCoinsBtn", "watchForDoubleCoinsBtn", "rewardUI",
    };

    SceneObject? ElementOf(int index) => index switch
    {
        0 => mainCanvas,
        1 => settingsCanvas,
        2 => languageSettingsCanvas,
        3 => header,
        4 => title,
        5 => Alive(score) ? score!.SceneObject : null,
        6 => tapToStart,
        7 => tapToContinue,
        8 => characterSelectBtn,
        9 => menuSettingsBtn,
        10 => menuButtons,
        11 => dailyRewardBtn,
        12 => leaderboardBtn,
        13 => shareUI,
        14 => continueLostGame,
        15 => continueByCoinsBtn,
        16 => continueByAdsBtn,
        17 => watchForCoinsBtn,
        18 => watchForDoubleCoinsBtn,
        19 => rewardUI,
        _ => null,
    };

    /// <summary>Names of the elements the player can see now (active in the hierarchy), in a fixed order.</summary>
    public void GetVisibleElements(List<string> into)
    {
        into.Clear();
        for (int i = 0; i < TracedElements.Length; i++)
            if (IsActive(ElementOf(i))) into.Add(TracedElements[i]);
    }

    static void WriteTraceState(Utf8JsonWriter w)
    {
        w.WriteStartArray();
        var ui = _uiManager;
        if (Alive(ui))
        {
            var names = new List<string>();
            ui!.GetVisibleElements(names);
            foreach (var n in names) w.WriteStringValue(n);
        }
        else if (CharacterScroller.Current is { } store)
        {
            // The store scene has no screen controller: its carousel names what it shows.
            var names = new List<string>();
            store.GetVisibleElements(names);
            foreach (var n in names) w.WriteStringValue(n);
        }
        w.WriteEndArray();
    }
}
