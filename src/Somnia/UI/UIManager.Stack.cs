using Somnia.Engine.Core;
using Somnia.Engine.Input;
using Somnia.Engine.UI;

namespace Somnia.UI;

// The screens of the game scene as the screen stack holds them, what the back key does on each,
// the keys of the title and of play, and the pause.
public sealed partial class UIManager
{
    /// <summary>The key that pauses play and resumes it.</summary>
    public const Key PauseKey = Key.P;

    /// <summary>The pause overlay: "Paused", with Resume, Settings and Quit.</summary>
    public SceneObject? pauseUI;

    /// <summary>The pause overlay's resume button, focused when it opens.</summary>
    public SceneObject? resumeGameBtn;

    /// <summary>The game-over screen's restart button, focused when the screen comes up.</summary>
    public SceneObject? restartGameBtn;

    GameScreen titleScreen = null!, playScreen = null!, tapToContinueScreen = null!, gameOverScreen = null!;
    GameScreen offerScreen = null!, settingsScreen = null!, aboutScreen = null!, languageScreen = null!, shareScreen = null!, giftScreen = null!, pausedScreen = null!;

    ScreenStack Stack => ScreenStack.Of(Runtime);

    void MakeScreens()
    {
        titleScreen = new GameScreen(ScreenStack.Title, mainCanvas, UiLayer.Base, FocusMode.OnDemand, AskToExit);
        playScreen = new GameScreen(ScreenStack.Play, mainCanvas, UiLayer.Base, FocusMode.None, AskToExit);
        tapToContinueScreen = new GameScreen(ScreenStack.TapToContinue, mainCanvas, UiLayer.Base, FocusMode.None, AskToExit);
        gameOverScreen = new GameScreen(ScreenStack.GameOver, mainCanvas, UiLayer.Base, FocusMode.Always, AskToExit, () => ButtonOf(restartGameBtn));
        offerScreen = new GameScreen(ScreenStack.ContinueOffer, continueLostGame, UiLayer.Overlay, FocusMode.Always, EndGame, FirstContinueButton);
        settingsScreen = new GameScreen(ScreenStack.Settings, settingsCanvas, UiLayer.Overlay, FocusMode.Always, HideSettingsUI);
        aboutScreen = new GameScreen(ScreenStack.About, aboutCanvas, UiLayer.Overlay, FocusMode.Always, HideAboutUI);
        languageScreen = new GameScreen(ScreenStack.Language, languageSettingsCanvas, UiLayer.Overlay, FocusMode.Always, HideLanguageSettingsUI);
        shareScreen = new GameScreen(ScreenStack.Share, shareUI, UiLayer.Overlay, FocusMode.Always, HideShareUI);
        giftScreen = new GameScreen(ScreenStack.Gift, rewardUI, UiLayer.Overlay, FocusMode.Always, CloseGiftWhenCounted, GiftCloseButton);
        pausedScreen = new GameScreen(ScreenStack.Paused, pauseUI, UiLayer.Overlay, FocusMode.Always, ResumeGame, () => ButtonOf(resumeGameBtn));
        // The overlays are up exactly while their objects are: whoever hides one (its own close
        // button, the gift at its end) takes it off the stack.
        StackedScreen.Attach(continueLostGame, offerScreen);
        StackedScreen.Attach(settingsCanvas, settingsScreen);
        StackedScreen.Attach(aboutCanvas, aboutScreen);
        StackedScreen.Attach(languageSettingsCanvas, languageScreen);
        StackedScreen.Attach(shareUI, shareScreen);
        StackedScreen.Attach(rewardUI, giftScreen);
        StackedScreen.Attach(pauseUI, pausedScreen);
    }

    void DropScreens()
    {
        if (titleScreen is null) return;
        var stack = ScreenStack.Current;
        if (stack is null) return;
        stack.SetPaused(false);
        foreach (var s in new[] { titleScreen, playScreen, tapToContinueScreen, gameOverScreen }) stack.Hide(s);
    }

    /// <summary>The title, play and game-over screens ask before the game closes.</summary>
    void AskToExit()
    {
        if (Alive(gameManager)) gameManager.ShowExitPrompt();
    }

    // The gift goes with the back key only once its coins are counted (its close button shows then).
    void CloseGiftWhenCounted()
    {
        if (GiftCloseButton() is Button close) close.Click();
    }

    Selectable? GiftCloseButton()
    {
        var gift = SceneObject.Alive(rewardUI) ? rewardUI.GetComponent<Progression.RewardUIController>() : null;
        return gift is not null && IsActive(gift.closeButton) ? ButtonOf(gift.closeButton) : null;
    }

    Selectable? FirstContinueButton() =>
        ButtonOf(IsActive(continueByCoinsBtn) ? continueByCoinsBtn : IsActive(continueByAdsBtn) ? continueByAdsBtn : endGameBtn);

    static Button? ButtonOf(SceneObject? o) => SceneObject.Alive(o) ? o.GetComponent<Button>() : null;

    // ---------------------------------------------------------------- keys of the title and of play

    void ReadScreenKeys()
    {
        var input = Runtime.Input;
        var stack = Stack;
        var top = stack.Top;
        bool submit = input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter);
        if (ReferenceEquals(top, titleScreen) || ReferenceEquals(top, tapToContinueScreen))
        {
            // On the title and after a continue, Space and Enter are the tap (the focus ring, once
            // shown, takes them first). Like the pointer's tap they wait for the screen to settle:
            // the second press of a double one on "Continue" would set the walker off at once.
            if (submit && !Runtime.Ui.Settling) StartGame();
            return;
        }
        if (ReferenceEquals(top, playScreen))
        {
            if (input.GetKeyDown(PauseKey) || input.FocusLost) PauseGame();
            return;
        }
        if (ReferenceEquals(top, pausedScreen) && input.GetKeyDown(PauseKey)) ResumeGame();
    }

    // ---------------------------------------------------------------- pause

    /// <summary>Pauses play (only play: the title and a fallen walker have nothing to pause).</summary>
    public void PauseGame()
    {
        if (!ReferenceEquals(Stack.Top, playScreen) || !SceneObject.Alive(pauseUI)) return;
        Stack.SetPaused(true);
        SetActive(pauseUI, true);
        Sound(pause: true);
        if (Alive(gameManager)) gameManager.Pause(true);
    }

    /// <summary>The pause overlay's Resume (and P, and the back key there).</summary>
    public void ResumeGame()
    {
        if (!Stack.IsPaused) return;
        SetActive(pauseUI, false);
        Stack.SetPaused(false);
        Sound(pause: false);
        if (Alive(gameManager)) gameManager.Pause(false);
    }

    /// <summary>The pause overlay's Quit: the exit prompt; "No" leaves the game paused.</summary>
    public void QuitGame() => AskToExit();

    static void Sound(bool pause)
    {
        var sound = Audio.SoundManager.Instance;
        var music = Alive(sound) ? sound.audioSource : null;
        if (music is null) return;
        if (pause) music.Pause();
        else music.UnPause();
    }
}
