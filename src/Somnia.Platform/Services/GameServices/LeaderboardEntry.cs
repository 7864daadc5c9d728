namespace Somnia.Platform.Services;

/// <summary>One row of a local leaderboard.</summary>
/// <param name="Rank">1 for the best.</param>
/// <param name="PlayerName">Who made it.</param>
/// <param name="Score">The score.</param>
/// <param name="Date">Local time it was reported.</param>
public sealed record LeaderboardEntry(int Rank, string PlayerName, long Score, DateTime Date);
