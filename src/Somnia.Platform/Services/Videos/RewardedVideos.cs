using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Services;

/// <summary>
/// Rewarded videos. After <see cref="Initialize"/> a video loads for <see cref="LoadSeconds"/> of game
/// time and is then ready; <see cref="Show"/> plays it full-window for <see cref="VideoSeconds"/>.
/// <see cref="Completed"/> arrives only for a video watched to the end, <see cref="Skipped"/> for one
/// closed early. After either, the next video loads.
/// </summary>
public static class RewardedVideos
{
    /// <summary>The ad network named in the notices.</summary>
    public const string Network = "LocalStandIn";

    /// <summary>The one placement there is.</summary>
    public const string DefaultPlacement = "Default";

    static readonly RuntimeSlot<RewardedVideoState> state = new(_ => new RewardedVideoState());

    /// <summary>Game time a video takes to load unless the runtime is told otherwise.</summary>
    public const float DefaultLoadSeconds = 1.5f;

    /// <summary>Game time a video plays unless the runtime is told otherwise.</summary>
    public const float DefaultVideoSeconds = 5f;

    /// <summary>Off means no video ever loads (no fill); the host's switch for playing without videos. One per runtime.</summary>
    public static bool VideosAvailable
    {
        get => state.Peek()?.Available ?? true;
        set => state.Require().Available = value;
    }

    /// <summary>Game time a video takes to load, in the current runtime.</summary>
    public static float LoadSeconds
    {
        get => state.Peek()?.LoadSeconds ?? DefaultLoadSeconds;
        set => state.Require().LoadSeconds = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The load time must be zero or more seconds.");
    }

    /// <summary>Game time a video plays before it counts as watched, in the current runtime.</summary>
    public static float VideoSeconds
    {
        get => state.Peek()?.VideoSeconds ?? DefaultVideoSeconds;
        set => state.Require().VideoSeconds = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A video must last more than zero seconds.");
    }

    /// <summary>A video was watched to the end: (ad network, placement). Raised on the main thread, once per video.</summary>
    public static event Action<string, string>? Completed
    {
        add => completedHandlers.Add(value);
        remove => completedHandlers.Remove(value);
    }

    static readonly RuntimeEvent<Action<string, string>> completedHandlers = new();

    /// <summary>A video was closed before its end; no reward: (ad network, placement).</summary>
    public static event Action<string, string>? Skipped
    {
        add => skippedHandlers.Add(value);
        remove => skippedHandlers.Remove(value);
    }

    static readonly RuntimeEvent<Action<string, string>> skippedHandlers = new();

    public static RewardedVideoPhase Phase => state.Peek()?.Phase ?? RewardedVideoPhase.NotInitialized;

    public static bool IsInitialized => Phase != RewardedVideoPhase.NotInitialized;

    /// <summary>True only when <see cref="Show"/> would play a video now.</summary>
    public static bool IsReady => Phase == RewardedVideoPhase.Ready;

    public static bool IsShowing => Phase == RewardedVideoPhase.Showing;

    /// <summary>Seconds left of the video playing, 0 when none plays.</summary>
    public static float RemainingSeconds => state.Peek() is { Phase: RewardedVideoPhase.Showing } s ? s.Remaining : 0f;

    /// <summary>Starts loading the first video; later calls do nothing.</summary>
    public static void Initialize()
    {
        var s = state.Get();
        if (s is null || s.Phase != RewardedVideoPhase.NotInitialized) return;
        Log.Info("Rewarded videos initialised.");
        BeginLoad(s);
        RewardedVideoView.Ensure(Runtime.Current!);
    }

    /// <summary>Plays the ready video. False, with a warning in the log, when none is ready.</summary>
    public static bool Show()
    {
        var s = state.Peek();
        if (s is null || s.Phase != RewardedVideoPhase.Ready)
        {
            Log.Warning(s is null || s.Phase == RewardedVideoPhase.NotInitialized
                ? "Rewarded videos are not initialised; no video shown."
                : "No rewarded video is ready; no video shown.");
            return false;
        }
        s.Phase = RewardedVideoPhase.Showing;
        s.Remaining = s.VideoSeconds;
        Log.Info("Rewarded video started.");
        RewardedVideoView.Ensure(Runtime.Current!).Open();
        return true;
    }

    /// <summary>Closes the playing video early (its close control): no reward. False when none plays.</summary>
    public static bool Close()
    {
        var s = state.Peek();
        if (s is null || s.Phase != RewardedVideoPhase.Showing) return false;
        Finish(s, watched: false);
        return true;
    }

    /// <summary>Moves the module on by one frame of game time; the view calls it every frame.</summary>
    internal static void Tick(float dt)
    {
        var s = state.Peek();
        if (s is null) return;
        switch (s.Phase)
        {
            case RewardedVideoPhase.Loading:
                if (!s.Available)
                {
                    if (!s.NoFillLogged) Log.Info("No rewarded video available.");
                    s.NoFillLogged = true;
                    return;
                }
                s.NoFillLogged = false;
                s.Remaining -= dt;
                if (s.Remaining <= 0f)
                {
                    s.Phase = RewardedVideoPhase.Ready;
                    Log.Info("Rewarded video loaded.");
                }
                break;
            case RewardedVideoPhase.Showing:
                s.Remaining -= dt;
                if (s.Remaining <= 0f) Finish(s, watched: true);
                break;
        }
    }

    static void Finish(RewardedVideoState s, bool watched)
    {
        // The next video loads before anyone hears of this one, so a handler may already ask whether one is ready.
        BeginLoad(s);
        RewardedVideoView.CloseIfOpen();
        if (watched)
        {
            Log.Info("Rewarded video completed.");
            completedHandlers.Current?.Invoke(Network, DefaultPlacement);
        }
        else
        {
            Log.Info("Rewarded video closed before its end; no reward.");
            skippedHandlers.Current?.Invoke(Network, DefaultPlacement);
        }
    }

    static void BeginLoad(RewardedVideoState s)
    {
        s.Phase = RewardedVideoPhase.Loading;
        s.Remaining = s.LoadSeconds;
    }
}
