/*
 * Drives the rewarded video service through its cycle of loading, ready, showing and loading
 * again, with time advanced by stepping a HeadlessRuntime. The Completed and Skipped events are
 * static, so the constructor subscribes through Heard, which writes what it hears into one shared
 * notices list, and Dispose unsubscribes. Tests compare that whole list, which catches an unwanted
 * notice as well as a missing one.
 */
using Somnia.Engine.Core;
using Somnia.Platform.Services;

namespace Somnia.Tests.Platform;

public sealed class RewardedVideosTests : IDisposable
{
    readonly HeadlessRuntime rt = new();
    readonly List<string> notices = new();
    readonly Heard<(string, string)> completed, skipped;

    public RewardedVideosTests()
    {
        completed = Heard.On<string, string>(h => RewardedVideos.Completed += h, h => RewardedVideos.Completed -= h, notices, "completed");
        skipped = Heard.On<string, string>(h => RewardedVideos.Skipped += h, h => RewardedVideos.Skipped -= h, notices, "skipped");
    }

    public void Dispose()
    {
        completed.Dispose();
        skipped.Dispose();
        // This switch is static and one test turns it off, so it is put back here; otherwise later
        // tests would never see a video become ready.
        RewardedVideos.VideosAvailable = true;
        rt.Dispose();
    }

    [Fact]
    public void a_video_is_ready_only_after_its_load_time()
    {
        Assert.False(RewardedVideos.IsReady);
        Assert.False(RewardedVideos.Show());

        RewardedVideos.Initialize();
        RewardedVideos.Initialize();
        // Half the load time is not enough, and calling Initialize twice does not make the video
        // ready early.
        rt.StepSeconds(RewardedVideos.LoadSeconds * 0.5f);
        Assert.False(RewardedVideos.IsReady);
        Assert.False(RewardedVideos.Show());

        Assert.True(rt.StepUntil(() => RewardedVideos.IsReady, 120));
        Assert.Empty(notices);
    }

    [Fact]
    public void completion_comes_only_when_watched_to_the_end_and_the_next_video_loads()
    {
        RewardedVideos.Initialize();
        Assert.True(rt.StepUntil(() => RewardedVideos.IsReady, 120));

        Assert.True(RewardedVideos.Show());
        Assert.False(RewardedVideos.IsReady);
        Assert.True(MobileServices.IsOverlayOpen);
        // Half a second before the end the video is still showing and nothing has been announced,
        // so completion cannot come from merely opening it.
        rt.StepSeconds(RewardedVideos.VideoSeconds - 0.5f);
        Assert.True(RewardedVideos.IsShowing);
        Assert.Empty(notices);

        Assert.True(rt.StepUntil(() => !RewardedVideos.IsShowing, 60));
        Assert.Equal(new[] { "completed (LocalStandIn, Default)" }, notices);
        Assert.False(RewardedVideos.IsReady);

        Assert.True(rt.StepUntil(() => RewardedVideos.IsReady, 120));
        // Loading the next video raises no notice; the list still holds just the one completion.
        Assert.Single(notices);
    }

    [Fact]
    public void closing_early_gives_no_completion()
    {
        RewardedVideos.Initialize();
        rt.StepUntil(() => RewardedVideos.IsReady, 120);
        RewardedVideos.Show();
        rt.StepSeconds(1f);

        Assert.True(RewardedVideos.Close());
        // A second Close finds nothing showing and returns false, so it adds no second notice.
        Assert.False(RewardedVideos.Close());
        // Steps past the moment the video would have ended, to show that closing also cancels the
        // completion.
        rt.StepSeconds(RewardedVideos.VideoSeconds + 1f);

        Assert.Equal(new[] { "skipped (LocalStandIn, Default)" }, notices);
    }

    [Fact]
    public void with_videos_switched_off_none_ever_becomes_ready()
    {
        RewardedVideos.VideosAvailable = false;
        RewardedVideos.Initialize();
        rt.StepSeconds(RewardedVideos.LoadSeconds * 4f);

        Assert.False(RewardedVideos.IsReady);
        Assert.False(RewardedVideos.Show());
        // The refused Show is also logged, so a missing video can be told apart from a press that
        // did nothing.
        Assert.Contains(rt.LogLines.Entries, e => e.Text == "No rewarded video available.");
    }
}
