namespace Somnia.Services;

/// <summary>An achievement unlocked when the score reaches exactly <see cref="scoreToUnlock"/>.</summary>
public sealed class ScoreAchievement
{
    /// <summary>The achievement's name in the services' settings.</summary>
    public string achievementName = "";

    public int scoreToUnlock;

    /// <summary>What earns it, as the achievements panel shows it.</summary>
    public string description = "";

    public ScoreAchievement() { }

    public ScoreAchievement(string achievementName, int scoreToUnlock, string description = "")
    {
        this.achievementName = achievementName;
        this.scoreToUnlock = scoreToUnlock;
        this.description = description;
    }
}
