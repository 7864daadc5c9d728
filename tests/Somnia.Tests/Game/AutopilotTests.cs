using Somnia.Game;
using Somnia.Progression;

namespace Somnia.Tests.Game;

public class AutopilotTests
{
    [Fact]
    public void The_autopilot_walks_seven_hundred_bridge_pieces_without_falling_while_old_segments_are_recycled()
    {
        // Half the frames of play at 60 per second; the walk does not depend on the frame rate.
        using var rt = Worlds.LoadMain(frameTime: 1f / 30f);
        var gm = Worlds.Game(rt);
        var pc = gm.playerController!;
        int laid = gm.listPath.Count;
        Assert.Null(rt.Commands.Run("autopilot", "on"));
        Worlds.Start(rt);
        int longest = 0;
        bool walked = rt.StepUntil(() =>
        {
            longest = Math.Max(longest, gm.listPath.Count);
            return pc.playerFell || ScoreManager.Instance!.Score >= 700;
        }, 30 * 60 * 60);
        Assert.True(walked, $"still walking after an hour at score {ScoreManager.Instance!.Score}");
        Assert.False(pc.playerFell, $"fell at score {ScoreManager.Instance.Score}");
        Assert.True(gm.RecycledCount > 100, $"only {gm.RecycledCount} segments recycled");
        Assert.Equal(laid, longest);
        Assert.True(gm.GetComponent<Autopilot>()!.Taps > 100);
    }

    [Fact]
    public void Without_a_tap_the_walker_falls_and_the_game_ends_as_the_lose_decision_says()
    {
        using var rt = Worlds.LoadMain();
        var gm = Worlds.Game(rt);
        var pc = gm.playerController!;
        using (var events = Heard.GameEvents())
        {
            Worlds.Start(rt);
            Assert.True(rt.StepUntil(() => pc.playerFell, 60 * 60));
            int score = ScoreManager.Instance!.Score;
            // Score 0 ends it at once; otherwise the coins pay for an offer that runs out unanswered.
            Assert.True(rt.StepUntil(() => events.Values.Contains(GameEvent.GameOver), 60 * 10));
            var expected = score < 1
                ? new[] { GameEvent.Start, GameEvent.GameOver }
                : new[] { GameEvent.Start, GameEvent.PreGameOver, GameEvent.GameOver };
            Assert.Equal(expected, events.Values);
        }
        Assert.Equal(0, gm.GetComponent<Autopilot>()!.Taps);
    }
}

/// <summary>
/// Twenty minutes of autopilot play on several seeds. The seeds sit in classes of their own, as test
/// classes run side by side and each seed takes a quarter of a minute.
/// </summary>
internal static class AutopilotLongPlay
{
    public static void PlaysTwentyMinutesWithoutAFall(int seed)
    {
        using var rt = Worlds.LoadMain(frameTime: 1f / 30f, seed: seed);
        var pc = Worlds.Game(rt).playerController!;
        Assert.Null(rt.Commands.Run("autopilot", "on"));
        Worlds.Start(rt);
        double start = rt.Time;
        rt.StepUntil(() => pc.playerFell || rt.Time - start >= 20 * 60, 30 * 60 * 21);
        Assert.False(pc.playerFell, $"seed {seed}: fell after {rt.Time - start:F0} s at score {ScoreManager.Instance!.Score}");
        // A lively path: well over half a point a second.
        Assert.True(ScoreManager.Instance!.Score > 0.55 * 20 * 60, $"seed {seed}: only {ScoreManager.Instance.Score} points in twenty minutes");
    }
}

public class AutopilotLongPlayTests
{
    [Theory]
    [InlineData(12345)]
    [InlineData(1)]
    public void The_autopilot_plays_twenty_minutes_without_a_fall(int seed) => AutopilotLongPlay.PlaysTwentyMinutesWithoutAFall(seed);
}

public class AutopilotLongPlayMoreTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_autopilot_plays_twenty_minutes_without_a_fall(int seed) => AutopilotLongPlay.PlaysTwentyMinutesWithoutAFall(seed);
}

public class AutopilotLongPlayLastTests
{
    [Theory]
    [InlineData(4)]
    public void The_autopilot_plays_twenty_minutes_without_a_fall(int seed) => AutopilotLongPlay.PlaysTwentyMinutesWithoutAFall(seed);
}
