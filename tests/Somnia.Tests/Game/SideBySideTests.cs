using System.Text.Json;
using Somnia.Engine.Diagnostics;
using Somnia.Platform.Services;
using Somnia.Progression;

namespace Somnia.Tests.Game;

/// <summary>Two games in one process, as parallel tests run them: neither sees the other's state.</summary>
public class SideBySideTests
{
    [Fact]
    public void two_games_side_by_side_keep_their_singletons_switches_events_alerts_and_trace_fields()
    {
        using var a = Worlds.LoadMain();
        var scoresA = ScoreManager.Instance!;
        RewardedVideos.VideosAvailable = false;
        var heardA = new List<int>();
        Action<int> onScoreA = heardA.Add;
        ScoreManager.ScoreUpdated += onScoreA;
        NativeAlerts.ShowOneButtonAlert("Only in A", "");

        using var b = Worlds.LoadMain();
        var scoresB = ScoreManager.Instance!;
        Assert.NotSame(scoresA, scoresB);
        Assert.True(RewardedVideos.VideosAvailable);
        Assert.Null(NativeAlerts.Current);
        var heardB = new List<int>();
        Action<int> onScoreB = heardB.Add;
        ScoreManager.ScoreUpdated += onScoreB;

        scoresB.AddScore(2);
        a.MakeCurrent();
        scoresA.AddScore(5);
        Assert.Equal(new[] { 5 }, heardA);
        Assert.Equal(new[] { 2 }, heardB);
        Assert.Same(scoresA, ScoreManager.Instance);
        Assert.False(RewardedVideos.VideosAvailable);
        Assert.Equal("Only in A", NativeAlerts.Current?.Title);
        Assert.Equal(5, TraceScore());

        b.MakeCurrent();
        Assert.Equal(2, TraceScore());
    }

    [Fact]
    public void a_disposed_game_leaves_nothing_for_the_next()
    {
        NativeAlert? alert;
        using (var first = Worlds.LoadMain())
        {
            RewardedVideos.VideosAvailable = false;
            MobileServices.Store = new MemoryServiceStore();
            alert = NativeAlerts.ShowOneButtonAlert("Left open", "");
            ScoreManager.ScoreUpdated += _ => throw new InvalidOperationException("a handler of a disposed game ran");
        }
        Assert.False(alert!.IsOpen);

        using var next = Worlds.LoadMain();
        Assert.True(RewardedVideos.VideosAvailable);
        Assert.Null(MobileServices.Store);
        Assert.Null(NativeAlerts.Current);
        ScoreManager.Instance!.AddScore(1);
        Assert.DoesNotContain(next.LogLines.Entries, e => e.Level == LogLevel.Error);
    }

    static int TraceScore()
    {
        var buffer = new MemoryStream();
        var log = Somnia.Engine.Core.Runtime.Current!.Log;
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            TraceState.WriteFields(w, log);
            w.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(buffer.ToArray());
        return doc.RootElement.GetProperty("score").GetInt32();
    }
}
