namespace Somnia.Platform.Services;

/// <summary>Where the rewarded-video module stands.</summary>
public enum RewardedVideoPhase
{
    NotInitialized,
    Loading,
    Ready,
    Showing,
}
