using Somnia.Engine.Core;

namespace Somnia.Progression;

/// <summary>
/// The score of the running game and the best score ever reached, which is stored. Lives across
/// scene loads; a second one removes its own object.
/// </summary>
public sealed class ScoreManager : Behaviour
{
    public const string HIGHSCORE = "HIGHSCORE";

    static readonly InstanceSlot<ScoreManager> instance = new();

    public static ScoreManager? Instance => instance.Current;

    /// <summary>Raised with the new score after every <see cref="AddScore"/>.</summary>
    public static event Action<int>? ScoreUpdated
    {
        add => scoreUpdatedHandlers.Add(value);
        remove => scoreUpdatedHandlers.Remove(value);
    }

    static readonly RuntimeEvent<Action<int>> scoreUpdatedHandlers = new();

    /// <summary>Raised with the new best score when it rises.</summary>
    public static event Action<int>? HighscoreUpdated
    {
        add => highscoreUpdatedHandlers.Add(value);
        remove => highscoreUpdatedHandlers.Remove(value);
    }

    static readonly RuntimeEvent<Action<int>> highscoreUpdatedHandlers = new();

    public int Score { get; private set; }
    public int HighScore { get; private set; }

    /// <summary>True when the last <see cref="AddScore"/> left the score above the old best.</summary>
    public bool HasNewHighScore { get; private set; }

    protected override void Awake()
    {
        if (!instance.Claim(this)) return;
        // Screens that start before this manager already see the stored best.
        HighScore = Runtime.Settings.GetInt(HIGHSCORE, 0);
    }

    protected override void Start()
    {
        if (ReferenceEquals(instance.Of(Runtime), this)) Reset();
    }


    /// <summary>A fresh game: score 0, best score from storage. Raises nothing.</summary>
    public void Reset()
    {
        Score = 0;
        HighScore = Runtime.Settings.GetInt(HIGHSCORE, 0);
        HasNewHighScore = false;
    }

    public void AddScore(int amount)
    {
        Score += amount;
        Runtime.Trace.Event("ScoreUpdated", NumberText.Of(Score));
        scoreUpdatedHandlers.Of(Runtime)?.Invoke(Score);
        // Handlers may have moved either number: compare what is there now.
        if (Score > HighScore)
        {
            UpdateHighScore(Score);
            HasNewHighScore = true;
        }
        else HasNewHighScore = false;
    }

    /// <summary>Raises and stores the best score; an equal or lower value changes nothing.</summary>
    public void UpdateHighScore(int newHighScore)
    {
        if (newHighScore <= HighScore) return;
        HighScore = newHighScore;
        Runtime.Settings.SetInt(HIGHSCORE, HighScore);
        Runtime.Trace.Event("HighscoreUpdated", NumberText.Of(HighScore));
        highscoreUpdatedHandlers.Of(Runtime)?.Invoke(HighScore);
    }
}
