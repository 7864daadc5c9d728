namespace Somnia.Platform.Services;

/// <summary>An achievement of the game services.</summary>
/// <param name="Name">Its name, as the game unlocks it and the panel shows it.</param>
/// <param name="Description">What earns it.</param>
/// <param name="UnlockedAt">Local time it was unlocked, or null while locked.</param>
public sealed record AchievementInfo(string Name, string Description, DateTime? UnlockedAt);
