/*
 * Checks that state reached through static members belongs to a runtime and not to the process.
 * Making a runtime also makes it current, and MakeCurrent switches back; singletons, switches,
 * alerts and events then follow the current one. The tests change state in one game, switch or
 * dispose, and look for traces of it in the other.
 */
using System.Text.Json;
using Somnia.Engine.Core;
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
        // Changed in a only, so finding the default in b shows that the switch is not shared.
        RewardedVideos.VideosAvailable = false;
        using var heardA = Scores();
        NativeAlerts.ShowOneButtonAlert("Only in A", "");

        using var b = Worlds.LoadMain();
        var scoresB = ScoreManager.Instance!;
        Assert.NotSame(scoresA, scoresB);
        Assert.True(RewardedVideos.VideosAvailable);
        Assert.Null(NativeAlerts.Current);
        // Subscribed while b is current, so this listener belongs to b as heardA belongs to a.
        using var heardB = Scores();

        scoresB.AddScore(2);
        // Singletons are resolved through the current runtime, so a is made current before its
        // score changes.
        a.MakeCurrent();
        scoresA.AddScore(5);
        Assert.Equal(new[] { 5 }, heardA.Values);
        Assert.Equal(new[] { 2 }, heardB.Values);
        Assert.Same(scoresA, ScoreManager.Instance);
        Assert.False(RewardedVideos.VideosAvailable);
        Assert.Equal("Only in A", NativeAlerts.Current?.Title);
        Assert.Equal(5, TraceScore());

        b.MakeCurrent();
        Assert.Equal(2, TraceScore());
    }

    [Fact]
    public void each_runtime_installed_gets_its_own_options_whichever_is_current()
    {
        using var a = new HeadlessRuntime();
        using var b = new HeadlessRuntime();
        // b is current now: a is installed out of order, then b.
        GameSetup.Install(a, new GameOptions { VideosAvailable = false, ServiceDataFolder = "/tmp/somnia-a", PushAppId = "app-a", VideoSeconds = 2f });
        // Installing options on a must not make it current as a side effect.
        Assert.Same(b, Runtime.Current);
        GameSetup.Install(b, new GameOptions { PushAppId = "app-b" });

        b.MakeCurrent();
        // The options for b leave videos and data folder out, so it must show the defaults and
        // nothing of a's.
        Assert.True(RewardedVideos.VideosAvailable);
        Assert.Null(MobileServices.DataFolder);
        Assert.Equal("app-b", Somnia.Platform.Push.PushConfiguration.AppId);
        a.MakeCurrent();
        Assert.False(RewardedVideos.VideosAvailable);
        Assert.Equal("/tmp/somnia-a", MobileServices.DataFolder);
        Assert.Equal("app-a", Somnia.Platform.Push.PushConfiguration.AppId);
        Assert.Equal(2f, RewardedVideos.VideoSeconds);
    }

    [Fact]
    public void a_disposed_game_leaves_nothing_for_the_next()
    {
        // Declared outside the block so that both can be examined after the game is disposed.
        NativeAlert? alert;
        Heard<int> leftListening;
        using (var first = Worlds.LoadMain())
        {
            RewardedVideos.VideosAvailable = false;
            MobileServices.Store = new MemoryServiceStore();
            alert = NativeAlerts.ShowOneButtonAlert("Left open", "");
            // Never disposed: the game's end must drop the handler by itself.
            leftListening = Scores();
        }
        // Disposing the game closes its open alert.
        Assert.False(alert!.IsOpen);

        using var next = Worlds.LoadMain();
        Assert.True(RewardedVideos.VideosAvailable);
        Assert.Null(MobileServices.Store);
        Assert.Null(NativeAlerts.Current);
        // Raises the score event in the new game; the old listener would record it if its handler
        // had survived.
        ScoreManager.Instance!.AddScore(1);
        Assert.Empty(leftListening.Values);
        Assert.DoesNotContain(next.LogLines.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Subscribes in whichever runtime is current, so the wanted game must be current at the call.
    /// </summary>
    static Heard<int> Scores() => Heard.On<int>(h => ScoreManager.ScoreUpdated += h, h => ScoreManager.ScoreUpdated -= h);

    /// <summary>
    /// Reads the score as a trace would show it, by writing the current runtime's trace fields to
    /// memory and parsing them back.
    /// </summary>
    static int TraceScore()
    {
        var buffer = new MemoryStream();
        var log = Somnia.Engine.Core.Runtime.Current!.Log;
        // The writer buffers its output until disposed, so this block has to end before the bytes
        // are read.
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
