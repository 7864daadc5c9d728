using System.Collections;
using System.Numerics;
using Somnia.Audio;
using Somnia.Engine.Animation;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Math;
using Somnia.Engine.UI;

namespace Somnia.Progression;

/// <summary>
/// The gift presentation: a gift box wobbles, swells and bursts, the amount counts up, the coins are
/// credited and a congratulation is shown until <see cref="Close"/>. Serves the daily gift and the
/// two coin awards of the game-over screen.
/// </summary>
public sealed class RewardUIController : Behaviour
{
    public const string RewardTrigger = "Reward";

    public const float WobbleSeconds = 2.0f;
    public const float WobbleStepSeconds = 0.07f;
    public const float SwellSeconds = 0.15f;
    // The swell is timed against a longer span, so it stops three quarters of the way to full size.
    public const float SwellSpanSeconds = 0.2f;
    public const float SwellScale = 20f;
    public const float CountStepSeconds = 0.03f;
    public const float AfterCreditSeconds = 0.2f;

    public Transform? animatedGiftBox;
    public SceneObject? congratsText;
    public SceneObject? sunburst;
    /// <summary>The reward display; its animation controller has the trigger "Reward".</summary>
    public SceneObject? reward;
    public TextLabel? rewardText;
    public SceneObject? closeButton;

    /// <summary>The screen controller; found in the scene when not set.</summary>
    public IRewardScreens? screens;

    /// <summary>True while a presentation runs.</summary>
    public bool isRewarding;

    readonly WaitSeconds wobbleWait = new(WobbleStepSeconds);
    readonly WaitSeconds countWait = new(CountStepSeconds);
    readonly WaitSeconds creditWait = new(AfterCreditSeconds);

    // The award of the presentation running now, kept so an interrupted one still pays.
    int pendingCredit;
    bool credited;
    bool doubled;

    /// <summary>Starts the presentation of <paramref name="rewardValue"/> coins, doubled when the screens ask; ignored while one runs.</summary>
    public void Reward(int rewardValue)
    {
        if (isRewarding) return;
        var s = Screens();
        doubled = s is not null && s.DoubleCoins;
        int value = doubled ? rewardValue * 2 : rewardValue;
        // The coins of a doubled game are already in the balance; only the other half is added.
        pendingCredit = doubled ? value / 2 : value;
        credited = false;
        if (!SceneObject.ActiveInHierarchy)
        {
            // Nothing can be shown from a hidden screen; the coins are not withheld for that.
            Log.Warning("The reward screen is not active; the reward is credited without its presentation.");
            Credit();
            if (doubled) FinishDoubled(s, value);
            return;
        }
        isRewarding = true;
        StartRoutine(CRPlayRewardAnim(value));
    }

    /// <summary>Hides the presentation; bound to the close control.</summary>
    public void Close() => SceneObject.SetActive(false);

    IEnumerator CRPlayRewardAnim(int value)
    {
        isRewarding = true;
        SetActive(congratsText, false);
        SetActive(reward, false);
        SetActive(sunburst, false);
        SetActive(closeButton, false);
        var box = SceneObject.Alive(animatedGiftBox?.SceneObject) ? animatedGiftBox : null;
        box?.SceneObject.SetActive(true);
        Play(SoundManager.Instance?.giftStretch);

        var random = Runtime.Random;
        double start = Runtime.Time;
        while (Runtime.Time - start < WobbleSeconds)
        {
            if (box is not null)
            {
                box.EulerAngles = new Vector3(0f, 0f, random.Range(-10f, 10f));
                box.LocalScale = new Vector3(random.Range(0.9f, 1.3f), random.Range(0.9f, 1.3f), random.Range(0.9f, 1.3f));
            }
            yield return wobbleWait;
        }

        start = Runtime.Time;
        var s0 = box?.LocalScale ?? Vector3.One;
        var full = new Vector3(SwellScale);
        while (Runtime.Time - start < SwellSeconds)
        {
            if (box is not null) box.LocalScale = Vector3.Lerp(s0, full, Mathx.Clamp01((float)(Runtime.Time - start) / SwellSpanSeconds));
            yield return null;
        }

        box?.SceneObject.SetActive(false);
        Play(SoundManager.Instance?.giftBurst);
        SetActive(reward, true);

        bool hasText = Alive(rewardText);
        for (int i = 1; i <= value; i++)
        {
            if (hasText) rewardText!.SetNumber(i);
            Play(SoundManager.Instance?.tick);
            yield return countWait;
        }

        Credit();
        yield return creditWait;

        Play(SoundManager.Instance?.rewarded);
        Play(SoundManager.Instance?.rewarded2);
        var screensNow = Screens();
        screensNow?.SpawnScreenUICoins();
        SetActive(congratsText, true);
        SetActive(sunburst, true);
        if (SceneObject.Alive(reward)) reward.GetComponent<AnimationController>()?.SetTrigger(RewardTrigger);
        SetActive(closeButton, true);
        isRewarding = false;
        if (doubled) FinishDoubled(screensNow, value);
    }

    protected override void OnEnable() => Runtime.Device.QuitCalled += PayOnQuit;

    // The run ends while the box is still on screen: the award is paid before the host reports and
    // saves what the player has, not later while the scene is torn down.
    void PayOnQuit()
    {
        if (isRewarding) Credit();
    }

    protected override void OnDisable()
    {
        // The shower belongs to the presentation: it goes when the presentation does.
        Screens()?.ClearScreenUICoins();
        Runtime.Device.QuitCalled -= PayOnQuit;
        if (!isRewarding) return;
        // Hidden or unloaded mid-way: the routine is gone, but the award was already promised
        // (the daily timer has restarted, the video was watched), so it is paid now.
        isRewarding = false;
        Credit();
        if (doubled) FinishDoubled(Screens(), pendingCredit * 2);
    }

    void Credit()
    {
        if (credited) return;
        credited = true;
        var coins = CoinManager.Instance;
        if (Alive(coins)) coins.AddCoins(pendingCredit);
        else Log.Error($"No coin manager: a reward of {pendingCredit} coins was not credited.");
    }

    void FinishDoubled(IRewardScreens? s, int value)
    {
        doubled = false;
        if (s is null) return;
        s.DoubleCoins = false;
        var label = s.CoinsCollectedText;
        if (Component.Alive(label)) label.SetNumber(value);
    }

    IRewardScreens? Screens()
    {
        if (screens is not null && (screens is not Component c || Alive(c))) return screens;
        screens = Runtime.FindFirst<IRewardScreens>();
        return screens;
    }

    static void SetActive(SceneObject? o, bool value)
    {
        if (SceneObject.Alive(o)) o.SetActive(value);
    }

    static void Play(Sound? sound)
    {
        var sm = SoundManager.Instance;
        if (sound is not null && Alive(sm)) sm.PlaySound(sound);
    }
}
