using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Services;

/// <summary>
/// Game services on the device itself: sign-in always succeeds for the local player, leaderboards are
/// a local table of the best reported scores, achievements are unlocked once and kept. Callbacks and
/// the sign-in notice arrive on the main thread on the next frame, as from a real service.
/// </summary>
public static class GameServices
{
    /// <summary>The leaderboard shown when no name is given.</summary>
    public const string DefaultLeaderboard = "Score";

    static readonly RuntimeSlot<GameServicesStore> state = new(_ => new GameServicesStore(MobileServices.CurrentStore));
    static readonly RuntimeSlot<List<AchievementInfo>> definitions = new(_ => new List<AchievementInfo>());

    static readonly RuntimeSwitch<string> localPlayerName = new("You");

    /// <summary>The local player's name on the leaderboards, per runtime.</summary>
    public static string LocalPlayerName
    {
        get => localPlayerName.Value;
        set => localPlayerName.Value = value;
    }

    /// <summary>The local player signed in (raised on the frame after <see cref="Initialize"/>).</summary>
    public static event Action? UserAuthenticated
    {
        add => userAuthenticatedHandlers.Add(value);
        remove => userAuthenticatedHandlers.Remove(value);
    }

    static readonly RuntimeEvent<Action> userAuthenticatedHandlers = new();

    /// <summary>A score was kept on a leaderboard: (leaderboard, score).</summary>
    public static event Action<string, long>? ScoreReported
    {
        add => scoreReportedHandlers.Add(value);
        remove => scoreReportedHandlers.Remove(value);
    }

    static readonly RuntimeEvent<Action<string, long>> scoreReportedHandlers = new();

    /// <summary>An achievement was unlocked for the first time.</summary>
    public static event Action<string>? AchievementUnlocked
    {
        add => achievementUnlockedHandlers.Add(value);
        remove => achievementUnlockedHandlers.Remove(value);
    }

    static readonly RuntimeEvent<Action<string>> achievementUnlockedHandlers = new();

    /// <summary>True once the local player signed in.</summary>
    public static bool IsInitialized => state.Peek()?.SignedIn == true;

    /// <summary>Signs the local player in; later calls do nothing.</summary>
    public static void Initialize()
    {
        var rt = Runtime.Current;
        var s = state.Get();
        if (rt is null || s is null || s.SignedIn) return;
        s.SignedIn = true;
        Log.Info($"Signed in to game services as {LocalPlayerName}.");
        rt.RunOnMainThread(() => userAuthenticatedHandlers.Of(rt)?.Invoke());
    }

    /// <summary>
    /// Reports a score to a leaderboard. The table keeps the best <c>10</c> scores; the player's entry
    /// is the best of them. The callback says whether the report was taken (false when not signed in).
    /// </summary>
    public static void ReportScore(long score, string leaderboardName, Action<bool>? callback = null)
    {
        var rt = Runtime.Current;
        if (rt is null) return;
        var s = SignedIn("report a score");
        bool taken = false;
        if (s is not null && !string.IsNullOrWhiteSpace(leaderboardName))
        {
            taken = true;
            if (s.Add(leaderboardName, new GameServicesStore.Row(LocalPlayerName, score, rt.Device.Now))) s.Save();
            Log.Info($"Score {score} reported to leaderboard {leaderboardName}.");
            scoreReportedHandlers.Of(rt)?.Invoke(leaderboardName, score);
            LeaderboardView.Refresh();
        }
        else if (s is not null) Log.Warning("A score needs a leaderboard name; not reported.");
        if (callback is not null) rt.RunOnMainThread(() => callback(taken));
    }

    /// <summary>
    /// Hands the local player's best entry on a leaderboard to <paramref name="callback"/> on the next
    /// frame: (leaderboard, entry), the entry null when the player has no score there or is not signed in.
    /// </summary>
    public static void LoadLocalUserScore(string leaderboardName, Action<string, LeaderboardEntry?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var rt = Runtime.Current;
        if (rt is null) return;
        var s = SignedIn("load a score");
        LeaderboardEntry? best = null;
        if (s is not null && s.Boards.TryGetValue(leaderboardName ?? "", out var rows))
        {
            for (int i = 0; i < rows.Count && best is null; i++)
                if (rows[i].Player == LocalPlayerName) best = new LeaderboardEntry(i + 1, rows[i].Player, rows[i].Score, rows[i].Date);
        }
        rt.RunOnMainThread(() => callback(leaderboardName ?? "", best));
    }

    /// <summary>The kept rows of a leaderboard, best first (empty for an unknown one).</summary>
    public static IReadOnlyList<LeaderboardEntry> GetTopScores(string leaderboardName)
    {
        var s = state.Get();
        if (s is null || !s.Boards.TryGetValue(leaderboardName ?? "", out var rows)) return Array.Empty<LeaderboardEntry>();
        var list = new LeaderboardEntry[rows.Count];
        for (int i = 0; i < list.Length; i++) list[i] = new LeaderboardEntry(i + 1, rows[i].Player, rows[i].Score, rows[i].Date);
        return list;
    }

    /// <summary>Unlocks an achievement once; the callback says whether it is unlocked (false when not signed in).</summary>
    public static void UnlockAchievement(string achievementName, Action<bool>? callback = null)
    {
        var rt = Runtime.Current;
        if (rt is null) return;
        var s = SignedIn("unlock an achievement");
        bool unlocked = false;
        if (s is not null && !string.IsNullOrWhiteSpace(achievementName))
        {
            unlocked = true;
            if (!s.Achievements.ContainsKey(achievementName))
            {
                s.Achievements[achievementName] = rt.Device.Now;
                s.Save();
                Log.Info($"Achievement unlocked: {achievementName}");
                AchievementToastView.Show(rt, achievementName);
                AchievementsView.Refresh();
                achievementUnlockedHandlers.Of(rt)?.Invoke(achievementName);
            }
        }
        else if (s is not null) Log.Warning("An achievement needs a name; nothing unlocked.");
        if (callback is not null) rt.RunOnMainThread(() => callback(unlocked));
    }

    public static bool IsAchievementUnlocked(string achievementName) =>
        state.Get()?.Achievements.ContainsKey(achievementName ?? "") == true;

    /// <summary>
    /// Declares an achievement, as the package's settings would, so its panel lists it while still
    /// locked. Declaring a name again replaces its description.
    /// </summary>
    public static void DefineAchievement(string achievementName, string description)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(achievementName);
        var list = definitions.Get();
        if (list is null) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Name != achievementName) continue;
            list[i] = new AchievementInfo(achievementName, description ?? "", null);
            return;
        }
        list.Add(new AchievementInfo(achievementName, description ?? "", null));
    }

    /// <summary>
    /// Every achievement with its unlock date (null while locked): the declared ones in their order,
    /// then any unlocked one that is not declared, in the order they were unlocked.
    /// </summary>
    public static IReadOnlyList<AchievementInfo> GetAchievements()
    {
        var result = new List<AchievementInfo>();
        var s = state.Get();
        var list = definitions.Get();
        if (s is null || list is null) return result;
        foreach (var d in list)
            result.Add(s.Achievements.TryGetValue(d.Name, out var at) ? d with { UnlockedAt = at } : d);
        foreach (var pair in s.Achievements)
        {
            bool declared = false;
            for (int i = 0; i < list.Count && !declared; i++) declared = list[i].Name == pair.Key;
            if (!declared) result.Add(new AchievementInfo(pair.Key, "", pair.Value));
        }
        return result;
    }

    /// <summary>Names of the unlocked achievements, in the order of <see cref="GetAchievements"/>.</summary>
    public static IReadOnlyList<string> UnlockedAchievementNames()
    {
        var names = new List<string>();
        foreach (var a in GetAchievements())
            if (a.UnlockedAt is not null) names.Add(a.Name);
        return names;
    }

    /// <summary>Opens the achievements panel. False when not signed in.</summary>
    public static bool ShowAchievementsUI()
    {
        var rt = Runtime.Current;
        if (rt is null || SignedIn("show the achievements") is null) return false;
        AchievementsView.Open(rt);
        return true;
    }

    /// <summary>True while the achievements panel is open.</summary>
    public static bool IsAchievementsShowing => AchievementsView.IsOpen;

    /// <summary>Closes the achievements panel; false when it was not open.</summary>
    public static bool CloseAchievementsUI() => AchievementsView.Close();

    /// <summary>Opens the leaderboard panel on <paramref name="leaderboardName"/> (the default board when null). False when not signed in.</summary>
    public static bool ShowLeaderboardUI(string? leaderboardName = null)
    {
        var rt = Runtime.Current;
        if (rt is null || SignedIn("show the leaderboard") is null) return false;
        LeaderboardView.Open(rt, string.IsNullOrWhiteSpace(leaderboardName) ? DefaultLeaderboard : leaderboardName);
        return true;
    }

    /// <summary>True while the leaderboard panel is open.</summary>
    public static bool IsLeaderboardShowing => LeaderboardView.IsOpen;

    /// <summary>Closes the leaderboard panel; false when it was not open.</summary>
    public static bool CloseLeaderboardUI() => LeaderboardView.Close();

    static GameServicesStore? SignedIn(string what)
    {
        var s = state.Get();
        if (s is { SignedIn: true }) return s;
        if (s is not null) Log.Warning($"Not signed in to game services; cannot {what}.");
        return null;
    }
}
