using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Services;

/// <summary>
/// The services package as a whole: where its files live, and the one start-up call that brings up
/// rewarded videos, local notifications and the game services.
/// </summary>
public static class MobileServices
{
    static readonly RuntimeBound<MemoryServiceStore> memoryStore = new(_ => new MemoryServiceStore());
    static readonly RuntimeBound<Flag> initialized = new(_ => new Flag());
    static IServiceStore? store;

    /// <summary>
    /// The folder for the services' files (the host's data folder). Null keeps them in memory, one
    /// store per runtime, which is what tests get unless they set <see cref="Store"/>.
    /// </summary>
    public static string? DataFolder
    {
        get => (store as FileServiceStore)?.Folder;
        set => store = string.IsNullOrWhiteSpace(value) ? null : new FileServiceStore(value);
    }

    /// <summary>The store in use; set it to share one in-memory store across runtimes in a test. Null restores the default.</summary>
    public static IServiceStore? Store
    {
        get => store;
        set => store = value;
    }

    /// <summary>The store the services of the current runtime read and write.</summary>
    internal static IServiceStore CurrentStore => store ?? memoryStore.Get() ?? new MemoryServiceStore();

    public static bool IsInitialized => initialized.Peek()?.Value == true;

    /// <summary>Initialises every module once; later calls do nothing.</summary>
    public static void Initialize()
    {
        var flag = initialized.Get();
        if (flag is null || flag.Value) return;
        flag.Value = true;
        Log.Info("Mobile services initialised.");
        RewardedVideos.Initialize();
        LocalNotifications.Initialize();
        GameServices.Initialize();
    }

    /// <summary>True while a native alert, a rewarded video, the leaderboard or the achievements cover the game; taps then belong to them.</summary>
    public static bool IsOverlayOpen =>
        NativeAlerts.Current is not null || RewardedVideos.IsShowing || GameServices.IsLeaderboardShowing || GameServices.IsAchievementsShowing;

    sealed class Flag
    {
        public bool Value;
    }
}
