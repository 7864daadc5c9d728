using Somnia.Audio;
using Somnia.Engine.Animation;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Progression;

namespace Somnia.Tests.Progression;

/// <summary>The part of the screen controller the gift presentation talks to, with the coin shower wired as the game does.</summary>
public sealed class GiftScreens : Behaviour, IRewardScreens
{
    public bool doubleCoins;
    public TextLabel? coinsCollectedText;
    public SceneObject? coinSprite;
    public Transform? targetCanvas;
    public int coinSpawnTotal = 50;
    public int showers;

    public bool DoubleCoins { get => doubleCoins; set => doubleCoins = value; }
    public TextLabel? CoinsCollectedText => coinsCollectedText;

    public void SpawnScreenUICoins()
    {
        // Counted before the null checks, so a request is recorded even when no sprite or canvas
        // is set.
        showers++;
        if (coinSprite is not null && targetCanvas is not null)
            StartRoutine(CoinShower.SpawnCoinsUi(coinSprite, targetCanvas, () => coinSpawnTotal));
    }
}

public sealed class DailyGiftPresentationTests : IDisposable
{
    readonly HeadlessRuntime rt = new();
    readonly RewardUIController gift;
    readonly GiftScreens screens;
    readonly CoinManager coins;
    readonly Heard<int> balance;
    readonly Transform canvas;

    public DailyGiftPresentationTests()
    {
        Spawn.Behaviour<SoundManager>(rt, "SoundManager", s =>
        {
            s.SceneObject.AddComponent<AudioSource>();
            s.giftStretch = Clip("giftStretch");
            s.giftBurst = Clip("giftBurst");
            s.tick = Clip("tick");
            s.rewarded = Clip("rewarded");
            s.rewarded2 = Clip("rewarded2");
        });
        coins = Spawn.Behaviour<CoinManager>(rt, "CoinManager");
        canvas = rt.Create<Canvas>("MainCanvas").Transform;
        var label = rt.Create("CoinsCollected", canvas).AddComponent<TextLabel>();
        screens = Spawn.Behaviour<GiftScreens>(rt, "UIManager", s =>
        {
            s.coinsCollectedText = label;
            s.coinSprite = RewardUIBuilder.BuildCoinSprite();
            s.targetCanvas = canvas;
        });
        gift = RewardUIBuilder.Build(canvas);
        rt.Step();
        // Subscribed after the first step, so reports made during start-up are not in the list and
        // the tests can compare it exactly. CoinsUpdated is static, which is why the handler also
        // needs a way off again in Dispose.
        balance = Heard.On<int>(h => CoinManager.CoinsUpdated += h, h => CoinManager.CoinsUpdated -= h);
    }

    public void Dispose()
    {
        balance.Dispose();
        rt.Dispose();
    }

    // Short clips, so the overlap limit never drops a tick of the count.
    static Sound Clip(string name) => new(new AudioClip(name, new float[220]));

    int Played(string clip) => rt.Recorder.CountOf(clip);

    void Show(int value)
    {
        // The built panel starts out inactive and must be switched on before Reward, since
        // switching it off ends a running presentation.
        gift.SceneObject.SetActive(true);
        gift.Reward(value);
    }

    /// <summary>
    /// The limit of 600 turns a presentation that never finishes into a failed test instead of an
    /// endless loop.
    /// </summary>
    void RunToTheEnd() => Assert.True(rt.StepUntil(() => !gift.isRewarding, 600), "the presentation ends");

    [Fact]
    public void the_gift_wobbles_swells_bursts_counts_credits_and_congratulates()
    {
        Assert.False(gift.SceneObject.ActiveSelf);
        Show(30);
        var box = gift.animatedGiftBox!;

        Assert.True(gift.isRewarding);
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.False(gift.reward!.ActiveSelf);
        Assert.False(gift.congratsText!.ActiveSelf);
        Assert.False(gift.sunburst!.ActiveSelf);
        Assert.False(gift.closeButton!.ActiveSelf);
        Assert.Equal(1, Played("giftStretch"));

        // Wobble for two seconds: a small random tilt about the screen normal and a random squash.
        var tilts = new HashSet<float>();
        double start = rt.Time;
        // Sampling stops just short of two seconds, so no frame of the swell is measured against
        // the limits of the wobble.
        while (rt.Time - start < 1.95)
        {
            rt.Step();
            var e = box.EulerAngles;
            // Angles come back between 0 and 360, so a tilt of -5 reads as 355 and is turned back
            // into -5 before the range check.
            float z = e.Z > 180f ? e.Z - 360f : e.Z;
            Assert.InRange(z, -10.001f, 10.001f);
            Assert.InRange(e.X, -0.001f, 0.001f);
            var s = box.LocalScale;
            Assert.True(s.X is >= 0.9f and <= 1.3f && s.Y is >= 0.9f and <= 1.3f && s.Z is >= 0.9f and <= 1.3f, $"wobble scale {s}");
            tilts.Add(z);
        }
        Assert.True(tilts.Count > 10);

        // Swell, stopping three quarters of the way to 20, then the burst.
        float largest = 0f;
        Assert.True(rt.StepUntil(() =>
        {
            if (box.SceneObject.ActiveSelf) largest = MathF.Max(largest, box.LocalScale.X);
            return !box.SceneObject.ActiveSelf;
        }, 60));
        Assert.InRange(rt.Time - start, 2.1, 2.3);
        Assert.InRange(largest, 8f, 15.4f);
        Assert.True(gift.reward.ActiveSelf);
        Assert.Equal(1, Played("giftBurst"));
        // The count starts in the same step as the burst.
        Assert.Equal("1", gift.rewardText!.Text);
        Assert.Equal(1, Played("tick"));

        // Count to 30, one tick each, then the credit, then the congratulation 0.2 s later.
        Assert.True(rt.StepUntil(() => coins.Coins != 100, 300));
        Assert.Equal("30", gift.rewardText.Text);
        Assert.Equal(30, Played("tick"));
        Assert.Equal(130, coins.Coins);
        Assert.False(gift.congratsText.ActiveSelf);
        double credited = rt.Time;
        RunToTheEnd();
        Assert.InRange(rt.Time - credited, 0.19, 0.24);

        Assert.Equal(new[] { 130 }, balance.Values);
        Assert.True(gift.congratsText.ActiveSelf);
        Assert.True(gift.sunburst.ActiveSelf);
        Assert.True(gift.closeButton.ActiveSelf);
        Assert.Equal(1, Played("rewarded"));
        Assert.Equal(1, Played("rewarded2"));
        Assert.Equal(1, screens.showers);
        rt.Step();
        Assert.Equal("Reward", gift.reward.GetComponent<AnimationController>()!.CurrentStateName);

        Assert.True(gift.closeButton.GetComponent<Button>()!.Click());
        Assert.False(gift.SceneObject.ActiveSelf);
        Assert.Equal(130, coins.Coins);
    }

    /// <summary>
    /// The count and the collected label show 2 * 13 = 26, but the balance rises by only 13, from
    /// 100 to 113. The flag is cleared afterwards, so it cannot double the next award.
    /// </summary>
    [Fact]
    public void a_doubled_award_counts_twice_the_coins_and_credits_the_missing_half()
    {
        screens.doubleCoins = true;
        Show(13);
        RunToTheEnd();

        Assert.Equal("26", gift.rewardText!.Text);
        Assert.Equal(113, coins.Coins);
        Assert.Equal("26", screens.coinsCollectedText!.Text);
        Assert.False(screens.doubleCoins);
    }

    /// <summary>
    /// The dash is a marker: it survives only if the count never writes to the label. The balance
    /// is still reported once, unchanged at 100.
    /// </summary>
    [Fact]
    public void an_award_of_nothing_counts_nothing_and_still_reports_the_balance()
    {
        gift.rewardText!.Text = "-";
        Show(0);
        RunToTheEnd();

        Assert.Equal("-", gift.rewardText.Text);
        Assert.Equal(0, Played("tick"));
        Assert.Equal(new[] { 100 }, balance.Values);
        Assert.True(gift.closeButton!.ActiveSelf);
    }

    [Fact]
    public void a_second_award_while_one_runs_is_ignored()
    {
        Show(20);
        rt.StepSeconds(1f);
        gift.Reward(45);
        RunToTheEnd();
        // The extra second would expose an award of 45 that had been queued instead of dropped.
        rt.StepSeconds(1f);

        Assert.Equal(120, coins.Coins);
        Assert.Equal("20", gift.rewardText!.Text);
        Assert.Equal(1, screens.showers);
    }

    /// <summary>
    /// Switching the panel off pays the 20 coins at once, shows the doubled 40 and clears the flag.
    /// The next award of 10 is therefore not doubled, and the two reports, 120 and 130, show that
    /// neither was paid twice.
    /// </summary>
    [Fact]
    public void a_presentation_cut_short_still_pays_once_and_the_next_one_runs()
    {
        screens.doubleCoins = true;
        Show(20);
        rt.StepSeconds(2.5f);
        gift.SceneObject.SetActive(false);

        Assert.False(gift.isRewarding);
        Assert.Equal(120, coins.Coins);
        Assert.False(screens.doubleCoins);
        Assert.Equal("40", screens.coinsCollectedText!.Text);

        Show(10);
        RunToTheEnd();
        Assert.Equal(130, coins.Coins);
        Assert.Equal(new[] { 120, 130 }, balance.Values);
    }

    [Fact]
    public void the_coin_shower_spreads_icons_around_the_centre_and_each_leaves_with_a_tick()
    {
        rt.FrameTime = 0.01f;
        rt.Recorder.Clear();
        screens.SpawnScreenUICoins();
        // By now all 50 icons exist and none has left yet, so the count and the missing ticks
        // describe the same moment.
        rt.StepSeconds(1.2f);

        var icons = new List<UiCoinDestroyer>();
        rt.FindAll(icons);
        Assert.Equal(50, icons.Count);
        foreach (var icon in icons)
        {
            Assert.Same(canvas, icon.Transform.Parent);
            var p = icon.GetComponent<RectTransform>()!.anchoredPosition;
            // The bounds are uneven because positions are whole numbers that stop one short of 216
            // and 384 on the positive side.
            Assert.InRange(p.X, -216f, 215f);
            Assert.InRange(p.Y, -384f, 383f);
            Assert.Equal(MathF.Round(p.X), p.X);
        }
        Assert.Equal(0, Played("tick"));

        rt.StepSeconds(5f);
        icons.Clear();
        rt.FindAll(icons);
        Assert.Empty(icons);
        Assert.Equal(50, Played("tick"));
    }

    /// <summary>
    /// The total drops from 50 to 7 while the shower runs, and exactly 7 icons appear. A total
    /// copied at the start would have given 50, so the shower must keep calling the function it was
    /// handed.
    /// </summary>
    [Fact]
    public void the_shower_reads_its_total_again_at_every_step()
    {
        screens.SpawnScreenUICoins();
        rt.StepSeconds(0.1f);
        screens.coinSpawnTotal = 7;
        rt.StepSeconds(1f);

        var icons = new List<UiCoinDestroyer>();
        rt.FindAll(icons);
        Assert.Equal(7, icons.Count);
    }
}
