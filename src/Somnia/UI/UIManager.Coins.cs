/*
 * Presents coin awards and the coin animations. Each award (coin video, double-coins video, daily
 * gift) works out an amount, shows it through ShowRewardUI and stores it in coinSpawnTotal, which
 * the icon shower reads while it runs. Both video awards use one static event, so a handler is
 * subscribed just before its video is requested and removed on completion or when no video is
 * shown. The count-up and the shower are routines: displayingCoinTotal blocks a second count-up,
 * and shower and showerIcons let ClearScreenUICoins end the shower early.
 */
using System.Collections;
using Somnia.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Progression;
using Somnia.Services;

namespace Somnia.UI;

// Coin awards: coin videos, the daily gift, the reward screen, the count-up of collected coins and the shower.
public sealed partial class UIManager
{
    public void WatchRewardedAdForCoins()
    {
        SetActive(watchForCoinsBtn, false);
        SetActive(watchForDoubleCoinsBtn, false);
        // Subscribed before the request, so a completion raised during it is not missed.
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

    /// <summary>
    /// The handler has to be the one just subscribed. Delegates made from the same method and
    /// object compare equal, so the removal finds it.
    /// </summary>
    static void RequestCoinsVideo(Action handler)
    {
        var ads = AdDisplayer.Instance;
        if (Alive(ads) && ads.ShowRewardedAdToEarnCoins()) return;
        // Nothing will complete: the subscription must not wait for some later video.
        AdDisplayer.CompleteRewardedAdToEarnCoins -= handler;
    }

    public void OnCompleteRewardedAdToEarnCoins()
    {
        // The event outlives this video: left subscribed, this handler would also answer a later
        // double-coins video.
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnCoins;
        var ads = AdDisplayer.Instance;
        int coins = Alive(ads) ? ads.rewardedCoins : 50;
        ShowRewardUI(coins);
        coinSpawnTotal = coins;
    }

    public void OnCompleteRewardedAdToEarnDoubleCoins()
    {
        AdDisplayer.CompleteRewardedAdToEarnCoins -= OnCompleteRewardedAdToEarnDoubleCoins;
        // Set before the reward screen opens, so it can already be read there through
        // IRewardScreens.DoubleCoins.
        doubleCoins = true;
        int collected = CollectedCoins();
        ShowRewardUI(collected);
        coinSpawnTotal = collected;
    }

    public void GrabDailyReward()
    {
        var daily = DailyRewardController.Instance;
        if (!Alive(daily) || daily.TimeUntilReward > TimeSpan.Zero) return;
        // The amount and the interval come from the controller assigned to this manager, if alive;
        // the waiting time is always kept by the shared instance.
        var settings = Alive(dailyRewardController) ? dailyRewardController! : daily;
        int reward = settings.DrawRewardValue();
        ShowRewardUI(reward);
        coinSpawnTotal = reward;
        daily.SetNextRewardTime(settings.rewardIntervalHours, settings.rewardIntervalMinutes, settings.rewardIntervalSeconds);
        daily.DailyRewardReadyNotification();
    }

    public void ShowRewardUI(int reward)
    {
        if (!SceneObject.Alive(rewardUI)) return;
        // Activated first, so Reward runs on an active object.
        rewardUI.SetActive(true);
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

    /// <summary>
    /// A value of 3 shows 1, 2, 3 with a tick each. Zero or less skips the loop, leaving the text
    /// as it was, and only the closing wait and animation run.
    /// </summary>
    public IEnumerator CRPlayCollectedCoinsAnim(int coinValue)
    {
        displayingCoinTotal = true;
        for (int i = 1; i <= coinValue; i++)
        {
            if (Alive(coinsCollectedText)) coinsCollectedText.SetNumber(i);
            PlayTick();
            yield return waitCountStep;
        }
        yield return waitCountEnd;
        AnimatorOf(collectedCoinsObj)?.SetTrigger(AnimateTrigger);
        displayingCoinTotal = false;
    }

    public void SpawnScreenUICoins()
    {
        // Drops icons already destroyed but keeps live ones, so ClearScreenUICoins can still
        // remove those of an earlier shower.
        showerIcons.RemoveAll(icon => !SceneObject.Alive(icon));
        shower = StartRoutine(SpawnCoinsUi());
    }

    // The total is read again at every step: an award arriving mid-shower changes its length.
    public IEnumerator SpawnCoinsUi() =>
        SceneObject.Alive(coinSprite) && targetCanvas is not null
            ? CoinShower.SpawnCoinsUi(coinSprite!, targetCanvas, () => coinSpawnTotal, showerIcons)
            : NoShower();

    // The shower's icons, so that closing the gift takes them off the game-over screen at once.
    readonly List<SceneObject> showerIcons = new(64);
    RoutineHandle? shower;

    void IRewardScreens.ClearScreenUICoins()
    {
        // Stopped before the icons are destroyed, so the routine cannot add another after the list
        // is emptied.
        StopRoutine(shower);
        shower = null;
        foreach (var icon in showerIcons)
            if (SceneObject.Alive(icon)) Runtime.Destroy(icon);
        showerIcons.Clear();
    }

    /// <summary>
    /// Ends at its first step, so StartRoutine gets a valid routine even without a coin sprite or
    /// canvas.
    /// </summary>
    static IEnumerator NoShower() { yield break; }

    /// <summary>One tick of a counting display, through the sound manager's overlap limit.</summary>
    internal static void PlayTick()
    {
        var sound = SoundManager.Instance;
        if (!Alive(sound) || sound.tick is null) return;
        sound.StartRoutine(sound.CRPlaySound(sound.tick, true, 1f));
    }

    bool IRewardScreens.DoubleCoins
    {
        get => doubleCoins;
        set => doubleCoins = value;
    }

    TextLabel? IRewardScreens.CoinsCollectedText => coinsCollectedText;
}
