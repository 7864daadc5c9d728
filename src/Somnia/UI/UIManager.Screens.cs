using System.Collections;
using Somnia.Audio;
using Somnia.Engine.Core;
using Somnia.Game;
using Somnia.Platform.Localisation;
using Somnia.Platform.Services;
using Somnia.Presentation;
using Somnia.Progression;
using Somnia.Services;

namespace Somnia.UI;

// The screens and the buttons that switch them: title, game, game over, settings, language, share.
public sealed partial class UIManager
{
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
        SetActive(pauseUI, false);
        SetActive(newBest, false);
    }

    public void ShowStartUI()
    {
        SetActive(mainCanvas, true);
        SetActive(settingsCanvas, false);
        SetActive(header, true);
        SetActive(title, true);
        // The prompt shows only once the title takes taps: a first click is never silently lost.
        SetActive(tapToStart, canStartGame);
        SetActive(characterSelectBtn, true);
        SetActive(menuSettingsBtn, true);
        Stack.ShowBase(titleScreen);
    }

    public void ShowGameUI()
    {
        Stack.ShowBase(playScreen);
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
        Stack.ShowBase(tapToContinueScreen);
        SetActive(score, true);
        SetActive(tapToContinue, true);
    }

    public void ShowGameOverUI()
    {
        Stack.ShowBase(gameOverScreen);
        SetActive(header, true);
        SetActive(title, false);
        SetActive(score, true);
        SetActive(tapToStart, false);
        SetActive(menuButtons, true);
        SetActive(continueLostGame, false);
        SetActive(newBest, bestWentUp);

        ShowCoinAwardButtons();

        SetActive(settingsCanvas, false);
        if (!IsDailyRewardDisabled()) SetActive(dailyRewardBtn, true);
        if (IsPremiumFeaturesEnabled()) StartRoutine(CRShowShareUI());
    }

    void ShowCoinAwardButtons()
    {
        // Read once, so both tests below agree. With 0 coins collected there is nothing to double
        // and only the plain coin video can show.
        int collected = CollectedCoins();
        SetActive(watchForCoinsBtn, false);
        if (collected >= 1) SetActive(watchForDoubleCoinsBtn, true);
        DisplayCollectedCoins();
        var ads = AdDisplayer.Instance;
        if (IsPremiumFeaturesEnabled() && Alive(ads) && ads.CanShowRewardedAd())
        {
            // The invariant culture keeps the number's form the same in every language: 50 gives
            // "+50".
            if (Alive(rewardedCoinsText)) rewardedCoinsText.Text = "+" + ads.rewardedCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SetActive(watchForCoinsBtn, true);
            if (collected >= 1) SetActive(watchForDoubleCoinsBtn, true);
            AnimatorOf(watchForCoinsBtn)?.SetTrigger(ActivateTrigger);
            AnimatorOf(watchForDoubleCoinsBtn)?.SetTrigger(ActivateTrigger);
        }
        else SetActive(watchForCoinsBtn, false);
        // Must come last, because the layout depends on which buttons are on: two keep their own
        // slots, while a lone one goes halfway, so slots at x -200 and 200 put it at 0.
        ArrangeCoinVideoButtons();
    }

    public void StartBool()
    {
        canStartGame = true;
        if (Stack.IsUp(titleScreen)) SetActive(tapToStart, true);
    }

    bool IGameScreens.CanStartGame => canStartGame;

    public void StartGame()
    {
        if (!canStartGame) return;
        AnimatorOf(title)?.SetBool(StartGameBool, true);
        EnablePlayerFeel();
        if (Alive(gameManager)) gameManager.StartGame();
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
        if (Alive(characters)) characters.inStore = true;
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

    public void ShowAboutUI()
    {
        SetActive(mainCanvas, false);
        // A platform with nowhere to rate (the desktop without a web page) shows no Rate.
        SetActive(rateBtn, Utilities.CanRate(Runtime));
        if (Alive(versionText)) versionText.Text = Localiser.Get(LabelKeys.Version) + " " + AppInfo.DisplayVersion;
        SetActive(aboutCanvas, true);
    }

    /// <summary>Back from the About panel, to settings when they are open below.</summary>
    public void HideAboutUI()
    {
        SetActive(aboutCanvas, false);
        if (!IsActive(settingsCanvas)) SetActive(mainCanvas, true);
    }

    /// <summary>
    /// The settings canvas is left as it is, because HideLanguageSettingsUI reads it to decide
    /// where to return.
    /// </summary>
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

    /// <summary>
    /// Only the sound state changes here; Update swaps the on and off buttons to match.
    /// </summary>
    public void ToggleSound()
    {
        var sound = SoundManager.Instance;
        if (Alive(sound)) sound.ToggleMute();
    }

    public void ToggleMusic()
    {
        var sound = SoundManager.Instance;
        if (Alive(sound)) sound.ToggleMusic();
    }

    public void ToggleCamFX()
    {
        if (!Alive(fxMan)) return;
        fxMan.camFX = !fxMan.camFX;
        CamFXCheck();
    }

    /// <summary>
    /// Start also calls this, after finding the camera's effects, so the stored choice applies from
    /// the first screen.
    /// </summary>
    public void CamFXCheck()
    {
        if (Alive(fxMan)) fxMan.ApplyTo(tiltShift, bloom);
    }

    public void UpdateMuteButtons()
    {
        var sound = SoundManager.Instance;
        if (!Alive(sound)) return;
        bool muted = sound.IsMuted();
        SetActive(soundOnBtn, !muted);
        SetActive(soundOffBtn, muted);
    }

    public void UpdateMusicButtons()
    {
        var sound = SoundManager.Instance;
        if (!Alive(sound)) return;
        bool off = sound.IsMusicOff();
        SetActive(musicOffBtn, off);
        SetActive(musicOnBtn, !off);
    }

    public void UpdateCamFXButtons()
    {
        if (!GameSettings.DrawsImageEffects(GameSettings.graphicsQuality))
        {
            SetActive(camFXOffBtn, false);
            SetActive(camFXOnBtn, false);
            SetActive(camFXOffAtLow, true);
            return;
        }
        SetActive(camFXOffAtLow, false);
        bool on = FXManager.EffectsOn(fxMan);
        SetActive(camFXOffBtn, !on);
        SetActive(camFXOnBtn, on);
    }

    public void ShowLeaderboardUI()
    {
        // The first press signs in; the board opens on a later press.
        if (!GameServices.IsInitialized)
        {
            GameServices.Initialize();
            return;
        }
        // Its button is on the HUD in play too: the walker would walk on, and fall, behind the
        // board, so play pauses under it and closing it comes back to the pause.
        PauseGame();
        GameServices.ShowLeaderboardUI();
    }

    public void ShowShareUI() => StartRoutine(CRShowShareUI());

    public void HideShareUI() => SetActive(shareUI, false);

    IEnumerator CRShowShareUI()
    {
        yield return waitShare;
        // Not over anything else: the gift presentation, a coin video, a dialog or settings opened in
        // the meantime keep it waiting until the game-over screen is on top again.
        while (!Stack.IsTop(gameOverScreen)) yield return null;
        var share = shareUIController;
        // Without a sharer in the game there is nothing to share, as with sharing turned off.
        if (share is null || (share is Component c && !Alive(c)) || share.SharingDisabled) yield break;
        share.TakeMaterial();
        SetActive(shareUI, true);
    }

    public void RestartGame()
    {
        if (Alive(gameManager)) gameManager.RestartGame(0.2f);
        EnablePlayerFeel();
        var sound = SoundManager.Instance;
        // Straight on the source: the music's state stays as it is, the next game starts it again.
        if (Alive(sound) && sound.audioSource is not null) sound.audioSource.Stop();
    }

    /// <summary>
    /// The continue countdown ends here after 1 + 5 = 6 seconds if the offer was not taken.
    /// gameEnded is not set here but by the game-over event.
    /// </summary>
    public void EndGame()
    {
        if (Alive(gameManager)) gameManager.GameOver();
    }

    public bool IsPremiumFeaturesEnabled() => PremiumFeaturesManager.IsEnabled;

    /// <summary>
    /// Used on both start and restart; the sound source and the inertia component are checked
    /// separately, so lacking one does not stop the other.
    /// </summary>
    void EnablePlayerFeel()
    {
        if (!Alive(pc)) return;
        if (Alive(pc.audioSrc)) pc.audioSrc!.Enabled = true;
        if (Alive(pc.inertiaIK)) pc.inertiaIK.Enabled = true;
    }
}
