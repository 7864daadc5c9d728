using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Platform.Services;
using Somnia.Progression;

namespace Somnia.Game;

/// <summary>The game's figures on the closing `state` line of a trace.</summary>
internal static class GameTrace
{
    static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        TraceState.Register("score", w => w.WriteNumberValue(ScoreManager.Instance?.Score ?? 0));
        TraceState.Register("highScore", w => w.WriteNumberValue(ScoreManager.Instance?.HighScore ?? 0));
        TraceState.Register("coins", w => w.WriteNumberValue(CoinManager.Instance?.Coins ?? 0));
        TraceState.Register("coinsCollected", w => w.WriteNumberValue(CoinManager.Instance?.coinsCollectedTotal ?? 0));
        TraceState.Register("isRunning", w => w.WriteBooleanValue(Game()?.playerController?.isRunning ?? false));
        TraceState.Register("playerFell", w => w.WriteBooleanValue(Game()?.playerController?.playerFell ?? false));
        TraceState.Register("pathSegments", w => w.WriteNumberValue(Game()?.listPath.Count ?? 0));
        TraceState.Register("recycled", w => w.WriteNumberValue(Game()?.RecycledCount ?? 0));
        TraceState.Register("pendingNotifications", w => w.WriteNumberValue(LocalNotifications.PendingCount));
        TraceState.Register("gamesPlayed", w => w.WriteNumberValue(Runtime.Current?.Settings.GetInt(Services.RatingRequester.GAMES_PLAYED_PPK, 0) ?? 0));
        TraceState.Register("leaderboard", w =>
        {
            w.WriteStartArray();
            foreach (var row in GameServices.GetTopScores(GameServices.DefaultLeaderboard)) w.WriteNumberValue(row.Score);
            w.WriteEndArray();
        });
        TraceState.Register("achievements", w =>
        {
            w.WriteStartArray();
            foreach (var name in GameServices.UnlockedAchievementNames()) w.WriteStringValue(name);
            w.WriteEndArray();
        });
    }

    static GameManager? Game() => Runtime.Current?.FindFirst<GameManager>();
}
