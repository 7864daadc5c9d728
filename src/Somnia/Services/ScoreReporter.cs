using Somnia.Engine.Core;
using Somnia.Game;
using Somnia.Platform.Services;
using Somnia.Progression;

namespace Somnia.Services;

/// <summary>
/// Posts the score to the leaderboard at every game over, and when the player signs in makes the
/// stored best score and the player's leaderboard entry agree (the higher one wins on both sides).
/// </summary>
public sealed class ScoreReporter : Behaviour
{
    static readonly InstanceSlot<ScoreReporter> instance = new();

    public static ScoreReporter? Instance => instance.Current;

    /// <summary>Turns reporting and reconciliation off.</summary>
    public bool disable;

    /// <summary>The leaderboard's name in the services' settings.</summary>
    public string leaderboardName = "Score";

    protected override void Awake()
    {
        if (!instance.Claim(this)) return;
    }

    protected override void OnEnable()
    {
        GameServices.UserAuthenticated += OnUserAuthenticated;
        GameManager.NewGameEvent += OnNewGameEvent;
    }

    protected override void OnDisable()
    {
        GameServices.UserAuthenticated -= OnUserAuthenticated;
        GameManager.NewGameEvent -= OnNewGameEvent;
    }


    public void OnNewGameEvent(GameEvent gameEvent)
    {
        if (gameEvent != GameEvent.GameOver || disable) return;
        ReportScore(ScoreManager.Instance?.Score ?? 0, leaderboardName);
    }

    /// <summary>Reports <paramref name="score"/> to the leaderboard <paramref name="ldbName"/>; no answer is awaited.</summary>
    public void ReportScore(int score, string ldbName)
    {
        GameServices.ReportScore((long)score, ldbName);
        Runtime.Trace.Event("ScoreReported", NumberText.Of(score));
    }

    public void OnUserAuthenticated()
    {
        if (disable) return;
        GameServices.LoadLocalUserScore(leaderboardName, OnLeaderboardScoreLoaded);
    }

    /// <summary>The player's own entry arrived (null when there is none): the higher of it and the best score wins.</summary>
    public void OnLeaderboardScoreLoaded(string ldbName, LeaderboardEntry? entry)
    {
        if (entry is null) return;
        var scores = ScoreManager.Instance;
        if (!Alive(scores)) return;
        int s = unchecked((int)entry.Score);
        if (scores.HighScore > s) ReportScore(scores.HighScore, leaderboardName);
        else if (scores.HighScore < s) scores.UpdateHighScore(s);
    }
}
