using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Services;

/// <summary>
/// The services package as a whole: where its files live, and the one start-up call that brings up
/// rewarded videos, local notifications and the game services. Both belong to the current runtime.
/// </summary>
public static class MobileServices
{
    static readonly RuntimeSlot<Options> options = new(static _ => new Options());

    /// <summary>
    /// The folder for the current runtime's service files (the host's data folder). Null keeps them in
    /// memory, one store per runtime, which is what tests get unless they set <see cref="Store"/>.
    /// </summary>
    public static string? DataFolder
    {
        get => (options.Peek()?.Chosen as FileServiceStore)?.Folder;
        set => options.Require().Chosen = string.IsNullOrWhiteSpace(value) ? null : new FileServiceStore(value);
    }

    /// <summary>The current runtime's store if one was set; set it to share one in-memory store across runtimes in a test. Null restores the default.</summary>
    public static IServiceStore? Store
    {
        get => options.Peek()?.Chosen;
        set => options.Require().Chosen = value;
    }

    /// <summary>The store the services of the current runtime read and write.</summary>
    internal static IServiceStore CurrentStore => options.Get() is { } o ? o.Chosen ?? (o.Memory ??= new MemoryServiceStore()) : new MemoryServiceStore();

    public static bool IsInitialized => options.Peek()?.Initialized == true;

    /// <summary>Initialises every module once; later calls do nothing.</summary>
    public static void Initialize()
    {
        var o = options.Get();
        if (o is null || o.Initialized) return;
        o.Initialized = true;
        Log.Info("Mobile services initialised.");
        RewardedVideos.Initialize();
        LocalNotifications.Initialize();
        GameServices.Initialize();
    }

    /// <summary>True while a native alert, a rewarded video, the leaderboard or the achievements cover the game; taps then belong to them.</summary>
    public static bool IsOverlayOpen =>
        NativeAlerts.Current is not null || RewardedVideos.IsShowing || GameServices.IsLeaderboardShowing || GameServices.IsAchievementsShowing;

    sealed class Options
    {
        public IServiceStore? Chosen;
        public MemoryServiceStore? Memory;
        public bool Initialized;
    }
}
