using Somnia.Engine.Core;
using Somnia.Platform.Services;
using Somnia.Progression;

namespace Somnia.Services;

/// <summary>Unlocks an achievement when the score lands exactly on its value.</summary>
public sealed class AchievementUnlocker : Behaviour
{
    static readonly InstanceSlot<AchievementUnlocker> instance = new();

    public static AchievementUnlocker? Instance => instance.Current;

    /// <summary>Turns unlocking off.</summary>
    public bool disable;

    /// <summary>The achievements, in order: the first one whose value equals the score is the one unlocked.</summary>
    public ScoreAchievement[] achievements = Array.Empty<ScoreAchievement>();

    protected override void Awake()
    {
        if (!instance.Claim(this)) return;
        // The services list them on their panel, locked ones too.
        foreach (var a in achievements)
            if (!string.IsNullOrWhiteSpace(a.achievementName)) GameServices.DefineAchievement(a.achievementName, a.description);
    }

    protected override void OnEnable() => ScoreManager.ScoreUpdated += OnScoreUpdated;

    protected override void OnDisable() => ScoreManager.ScoreUpdated -= OnScoreUpdated;


    public void OnScoreUpdated(int score)
    {
        if (disable) return;
        for (int i = 0; i < achievements.Length; i++)
        {
            var a = achievements[i];
            if (a.scoreToUnlock != score) continue;
            if (!string.IsNullOrEmpty(a.achievementName)) Unlock(a.achievementName);
            return;
        }
    }

    void Unlock(string name)
    {
        bool had = GameServices.IsAchievementUnlocked(name);
        GameServices.UnlockAchievement(name);
        // Traced when it is new; a later game landing on the same value asks again and changes nothing.
        if (!had && GameServices.IsAchievementUnlocked(name)) Runtime.Trace.Event("AchievementUnlocked", name);
    }
}
