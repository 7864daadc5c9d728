using System.Globalization;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Platform.Services;

namespace Somnia.Services;

/// <summary>
/// The game's only way to rewarded videos. A request arms one purpose (continue a lost game, or earn
/// coins); the package's completion notice is turned into that purpose's static event (whose
/// subscribers live with the current runtime, like every service's state).
/// Subscriptions to the two completion events are one-shot: a completion consumes every pending
/// subscription of its purpose and calls each live handler once; a video that is not shown or is
/// closed early drops them, so nothing lingers to fire on a later video or on a dead screen.
/// </summary>
public sealed class AdDisplayer : Behaviour
{
    static readonly InstanceSlot<AdDisplayer> instance = new();

    static readonly RuntimeSlot<Subscribers> subscribers = new(static _ => new Subscribers());

    public static AdDisplayer? Instance => instance.Current;

    /// <summary>Raised once per completed continue video.</summary>
    public static event Action? CompleteRewardedAdToRecoverLostGame
    {
        add => subscribers.Require().Recover += value;
        remove { if (subscribers.Peek() is { } s) s.Recover -= value; }
    }

    /// <summary>Raised once per completed coins video.</summary>
    public static event Action? CompleteRewardedAdToEarnCoins
    {
        add => subscribers.Require().Coins += value;
        remove { if (subscribers.Peek() is { } s) s.Coins -= value; }
    }

    /// <summary>
    /// A video that was shown for a purpose closed before its end: no reward, and that purpose's
    /// pending completion subscriptions are gone. Screens use it to offer their choices again.
    /// Not one-shot: subscribe when enabled, unsubscribe when disabled.
    /// </summary>
    public static event Action<RewardedAdPurpose>? RewardedAdNotCompleted
    {
        add => subscribers.Require().NotCompleted += value;
        remove { if (subscribers.Peek() is { } s) s.NotCompleted -= value; }
    }

    /// <summary>Coins granted for one completed coins video.</summary>
    public int rewardedCoins = 50;

    RewardedAdPurpose? armed;

    /// <summary>The purpose listening to the package's completion notice, or null when none is.</summary>
    public RewardedAdPurpose? ArmedPurpose => armed;

    protected override void Awake() => instance.Claim(this);

    protected override void OnDestroy()
    {
        // A wrapper destroyed while its runtime goes on must not stay subscribed to the package.
        if (ReferenceEquals(instance.Of(Runtime), this)) Disarm();
    }

    /// <summary>
    /// Whether a rewarded video is ready on the default placement. Always false while the
    /// premium-features switch is off or missing: the package may still have been started by
    /// another script (the notifications), and the game then offers no video.
    /// </summary>
    public bool CanShowRewardedAd() => PremiumFeaturesManager.IsEnabled && RewardedVideos.IsReady;

    /// <summary>Plays a continue video when one is ready; true when it started.</summary>
    public bool ShowRewardedAdToRecoverLostGame() => ShowFor(RewardedAdPurpose.RecoverLostGame);

    /// <summary>Plays a coins video when one is ready; true when it started.</summary>
    public bool ShowRewardedAdToEarnCoins() => ShowFor(RewardedAdPurpose.EarnCoins);

    bool ShowFor(RewardedAdPurpose purpose)
    {
        if (!CanShowRewardedAd())
        {
            // The caller subscribed just before asking; with no video no completion can come for it.
            DropSubscribers(Runtime, purpose);
            return false;
        }
        Arm(purpose);
        if (RewardedVideos.Show()) return true;
        Disarm();
        DropSubscribers(Runtime, purpose);
        return false;
    }

    void OnCompleteRewardedAdToRecoverLostGame(string adNetwork, string placement)
    {
        Disarm();
        int reached = subscribers.Peek(Runtime) is { } s ? Raise(ref s.Recover) : 0;
        Runtime.Trace.Event(nameof(CompleteRewardedAdToRecoverLostGame), reached.ToString(CultureInfo.InvariantCulture));
    }

    void OnCompleteRewardedAdToEarnCoins(string adNetwork, string placement)
    {
        Disarm();
        int reached = subscribers.Peek(Runtime) is { } s ? Raise(ref s.Coins) : 0;
        Runtime.Trace.Event(nameof(CompleteRewardedAdToEarnCoins), reached.ToString(CultureInfo.InvariantCulture));
    }

    void OnRewardedAdSkipped(string adNetwork, string placement)
    {
        if (armed is not RewardedAdPurpose purpose) return;
        Disarm();
        DropSubscribers(Runtime, purpose);
        Runtime.Trace.Event(nameof(RewardedAdNotCompleted), purpose.ToString());
        var handlers = subscribers.Peek(Runtime)?.NotCompleted;
        if (handlers is null) return;
        var list = handlers.GetInvocationList();
        for (int i = 0; i < list.Length; i++)
        {
            if (!IsLive(list[i].Target)) continue;
            try { ((Action<RewardedAdPurpose>)list[i])(purpose); }
            catch (Exception e) { Log.Error($"{nameof(RewardedAdNotCompleted)} handler failed: {e}"); }
        }
    }

    void Arm(RewardedAdPurpose purpose)
    {
        // One video plays at a time: arming a purpose disarms whatever was armed before.
        Disarm();
        if (purpose == RewardedAdPurpose.RecoverLostGame) RewardedVideos.Completed += OnCompleteRewardedAdToRecoverLostGame;
        else RewardedVideos.Completed += OnCompleteRewardedAdToEarnCoins;
        RewardedVideos.Skipped += OnRewardedAdSkipped;
        armed = purpose;
    }

    void Disarm()
    {
        RewardedVideos.Completed -= OnCompleteRewardedAdToRecoverLostGame;
        RewardedVideos.Completed -= OnCompleteRewardedAdToEarnCoins;
        RewardedVideos.Skipped -= OnRewardedAdSkipped;
        armed = null;
    }

    static void DropSubscribers(Runtime rt, RewardedAdPurpose purpose)
    {
        if (subscribers.Peek(rt) is not { } s) return;
        if (purpose == RewardedAdPurpose.RecoverLostGame) s.Recover = null;
        else s.Coins = null;
    }

    /// <summary>Consumes every subscription and calls each distinct live handler once, in subscription order.</summary>
    static int Raise(ref Action? evt)
    {
        var pending = evt;
        evt = null;
        if (pending is null) return 0;
        var list = pending.GetInvocationList();
        int reached = 0;
        for (int i = 0; i < list.Length; i++)
        {
            if (!IsLive(list[i].Target) || SubscribedEarlier(list, i)) continue;
            reached++;
            try { ((Action)list[i])(); }
            catch (Exception e) { Log.Error($"Rewarded video completion handler failed: {e}"); }
        }
        return reached;
    }

    // A handler subscribed twice (a second press while the first request was pending) still grants once.
    static bool SubscribedEarlier(Delegate[] list, int index)
    {
        for (int j = 0; j < index; j++)
            if (list[j].Equals(list[index])) return true;
        return false;
    }

    // Handlers of a screen from an unloaded scene (same runtime) are destroyed components: they get nothing.
    static bool IsLive(object? target) => target switch
    {
        Component c => Alive(c),
        SceneObject o => SceneObject.Alive(o),
        _ => true,
    };

    sealed class Subscribers
    {
        public Action? Recover;
        public Action? Coins;
        public Action<RewardedAdPurpose>? NotCompleted;
    }
}
