using Somnia.Engine.Core;
using Somnia.Game;
using Somnia.Progression;
using Somnia.Scenes;
using Somnia.Services;
using Somnia.UI;

namespace Somnia.Tests.UI;

/// <summary>
/// The game scene "Main" in a headless runtime, opened on its title screen, with small helpers to
/// press buttons and step through time. Rewarded videos load at once and last one second, so the
/// flows that wait for them stay short.
/// </summary>
sealed class ScreensFixture : IDisposable
{
    public readonly HeadlessRuntime Rt;

    public ScreensFixture(bool premium = true, bool videos = true, int coins = -1, Action<HeadlessRuntime>? beforeLoad = null, Action<HeadlessRuntime>? afterLoad = null)
    {
        Rt = new HeadlessRuntime();
        if (coins >= 0) Rt.Settings.SetInt(CoinManager.COINS, coins);
        // The first switch wins: Main's own one removes itself when this one exists.
        if (!premium) Spawn.Behaviour<PremiumFeaturesManager>(Rt, "PremiumOff", p => p.enablePremiumFeatures = false);
        beforeLoad?.Invoke(Rt);
        GameSetup.Open(Rt, new GameOptions { VideosAvailable = videos, VideoLoadSeconds = 0f, VideoSeconds = 1f }, MainScene.Name);
        afterLoad?.Invoke(Rt);
        Rt.Step();
        Assert.NotNull(UIManager._uiManager);
    }

    public UIManager Ui => UIManager._uiManager!;
    public GameManager Game => (GameManager)Ui.gameManager!;
    public double Time => Rt.Time;

    public void Dispose() => Rt.Dispose();

    /// <summary>Clicks a button by its object, as a pointer would; false when it is hidden or disabled.</summary>
    public bool Click(SceneObject? button) => button is not null && Rt.Ui.Click(button);

    /// <summary>Clicks the button object with this name (hidden ones included, so a refusal shows).</summary>
    public bool Click(string name)
    {
        var o = Rt.FindByName(name, includeInactive: true);
        Assert.True(o is not null, $"no object named {name}");
        return Rt.Ui.Click(o!);
    }

    public void StepSeconds(double seconds) => Rt.StepSeconds((float)seconds);

    /// <summary>Steps until the screen that just came up takes presses (see <see cref="Somnia.Engine.UI.UiSystem.SettleSeconds"/>).</summary>
    public void Settle() => Somnia.Tests.Engine.UI.UiFixture.Settle(Rt);

    /// <summary>Steps until the condition holds and returns the game time then; fails after the budget.</summary>
    public double StepUntil(Func<bool> condition, float maxSeconds, string what)
    {
        Assert.True(Rt.StepUntil(condition, (int)(maxSeconds / Rt.FrameTime) + 2), $"within {maxSeconds} s: {what}");
        return Rt.Time;
    }

    /// <summary>Steps past the title's start refusal.</summary>
    public void PastStartRefusal() => StepUntil(() => Ui.canStartGame, 3f, "the title accepts a start");

    /// <summary>Taps the title and waits until the game runs.</summary>
    public void StartPlaying()
    {
        PastStartRefusal();
        Assert.True(Click(Ui.tapToStart));
        Rt.Step();
    }

    /// <summary>A lost game with a score, as the walker's fall would leave it, and the continue offer on screen.</summary>
    public void FallWithOffer()
    {
        StartPlaying();
        // The fall is made here, not left to the path, so each test knows when it comes.
        Game.playerController!.disableCheckGameOver = true;
        ScoreManager.Instance!.AddScore(3);
        // As the fall leaves it: the walker stops.
        Game.playerController.isRunning = false;
        Game.PlayerController_PlayerFall();
        StepUntil(() => Ui.continueLostGame!.ActiveInHierarchy, 2f, "the continue offer shows");
    }

    public static bool On(SceneObject? o) => o is not null && !o.IsDestroyed && o.ActiveInHierarchy;
}

