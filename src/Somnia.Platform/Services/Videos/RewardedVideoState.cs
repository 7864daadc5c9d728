namespace Somnia.Platform.Services;

/// <summary>The rewarded-video module of one runtime.</summary>
internal sealed class RewardedVideoState
{
    public RewardedVideoPhase Phase = RewardedVideoPhase.NotInitialized;

    // Seconds left of the load or of the video playing.
    public float Remaining;

    public bool NoFillLogged;

    // The runtime's switches.
    public bool Available = true;
    public float LoadSeconds = RewardedVideos.DefaultLoadSeconds;
    public float VideoSeconds = RewardedVideos.DefaultVideoSeconds;
}
