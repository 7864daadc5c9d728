/*
 * Hands the trace one callback per named field, and each callback writes a single JSON value when
 * it is invoked. Values are looked up inside the callbacks, not captured at registration, so
 * registering needs no manager to exist yet. Where a manager or the current runtime is missing,
 * the fallback 0 or false keeps the field's value valid.
 */
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Platform.Services;
using Somnia.Progression;

namespace Somnia.Game;

/// <summary>The game's figures on the closing `state` line of a trace.</summary>
internal static class GameTrace
{
    /// <summary>Adds the game's fields to the trace of <paramref name="rt"/> (again is harmless: a field is replaced).</summary>
    public static void Register(Runtime rt)
    {
        TraceState.Register(rt, "score", w => w.WriteNumberValue(ScoreManager.Instance?.Score ?? 0));
        TraceState.Register(rt, "highScore", w => w.WriteNumberValue(ScoreManager.Instance?.HighScore ?? 0));
        TraceState.Register(rt, "coins", w => w.WriteNumberValue(CoinManager.Instance?.Coins ?? 0));
        TraceState.Register(rt, "coinsCollected", w => w.WriteNumberValue(CoinManager.Instance?.coinsCollectedTotal ?? 0));
        TraceState.Register(rt, "isRunning", w => w.WriteBooleanValue(Game()?.playerController?.isRunning ?? false));
        TraceState.Register(rt, "playerFell", w => w.WriteBooleanValue(Game()?.playerController?.playerFell ?? false));
        TraceState.Register(rt, "pathSegments", w => w.WriteNumberValue(Game()?.listPath.Count ?? 0));
        TraceState.Register(rt, "recycled", w => w.WriteNumberValue(Game()?.RecycledCount ?? 0));
        TraceState.Register(rt, "pendingNotifications", w => w.WriteNumberValue(LocalNotifications.PendingCount));
        // Reads the stored setting, so no rating object has to be in the scene; an unset key and a
        // missing runtime both give 0.
        TraceState.Register(rt, "gamesPlayed", w => w.WriteNumberValue(Runtime.Current?.Settings.GetInt(Services.RatingRequester.GAMES_PLAYED_PPK, 0) ?? 0));
        // Start and end must stay paired around the loop: scores 30 and 12 give [30,12], no rows
        // give [].
        TraceState.Register(rt, "leaderboard", w =>
        {
            w.WriteStartArray();
            foreach (var row in GameServices.GetTopScores(GameServices.DefaultLeaderboard)) w.WriteNumberValue(row.Score);
            w.WriteEndArray();
        });
        TraceState.Register(rt, "achievements", w =>
        {
            w.WriteStartArray();
            foreach (var name in GameServices.UnlockedAchievementNames()) w.WriteStringValue(name);
            w.WriteEndArray();
        });
    }

    /// <summary>
    /// Searches anew on every call, so no manager from an earlier scene is held.
    /// </summary>
    static GameManager? Game() => Runtime.Current?.FindFirst<GameManager>();
}
