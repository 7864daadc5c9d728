using Somnia.Engine.Core;

namespace Somnia.Platform.Services;

/// <summary>
/// Drives the rewarded-video module each frame and draws the playing video full-window. Lives on one
/// object kept across scene loads.
/// </summary>
public sealed class RewardedVideoView : Behaviour
{
    static RewardedVideoView? instance;

    internal static RewardedVideoView Ensure(Runtime rt)
    {
        if (Alive(instance) && ReferenceEquals(instance!.Runtime, rt)) return instance;
        var go = rt.Create("RewardedVideo");
        rt.KeepAcrossLoads(go);
        instance = go.AddComponent<RewardedVideoView>();
        return instance;
    }

    internal static void CloseIfOpen()
    {
        if (Alive(instance)) instance!.Hide();
    }

    internal void Open()
    {
    }

    void Hide()
    {
    }

    protected override void Update() => RewardedVideos.Tick(DeltaTime);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
