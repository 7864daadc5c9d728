using System.Collections;
using Somnia.Engine.Core;
using Somnia.Game;
using Somnia.Platform.Services;
using Somnia.Progression;

namespace Somnia.Services;

/// <summary>
/// Asks the player to rate the game through the store-review prompt, a few seconds after a game
/// over, once enough games were played (or days passed) since the install and since the last ask.
/// Counts the games started and keeps its dates in the stored settings.
/// </summary>
public sealed class RatingRequester : Behaviour
{
    public const string GAMES_PLAYED_PPK = "TARNU_GAMES_PLAYED";
    public const string INSTALL_TIMESTAMP_PPK = "TARNU_INSTALL_TIMESTAMP";
    public const string LAST_REQUEST_GAMES_PLAYED_PPK = "TARNU_LAST_REQUEST_GAMES_PLAYED";
    public const string LAST_REQUEST_TIME_PPK = "TARNU_LAST_REQUEST_TIME";

    /// <summary>The stand-in for "never": the stored times' default.</summary>
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0);

    /// <summary>Seconds between the game over and the prompt.</summary>
    public const float RequestDelay = 3f;

    static readonly InstanceSlot<RatingRequester> instance = new();

    public static RatingRequester? Instance => instance.Current;

    public RequestMode requestMode = RequestMode.GameBased;
    public int gamesPlayedAfterInstall = 2;
    public int gamesPlayedBetweenRequests = 10;
    public int daysAfterInstall = 14;
    public int daysBetweenRequests = 14;

    protected override void Awake()
    {
        if (!instance.Claim(this)) return;
    }

    protected override void OnEnable() => GameManager.NewGameEvent += GameManager_GameStateChanged;

    protected override void OnDisable() => GameManager.NewGameEvent -= GameManager_GameStateChanged;

    protected override void Start()
    {
        if (!ReferenceEquals(instance.Of(Runtime), this)) return;
        // The first start of the game is its install.
        if (Utilities.GetTime(INSTALL_TIMESTAMP_PPK, Epoch).Ticks == Epoch.Ticks)
            Utilities.StoreTime(INSTALL_TIMESTAMP_PPK, Runtime.Device.Now);
    }


    public void GameManager_GameStateChanged(GameEvent newGameEvent)
    {
        if (newGameEvent == GameEvent.Start)
        {
            // The tap that resumes a continued game raises Start again; it is still the same game.
            if (IsResumedGame()) return;
            // A counter at its top stays there rather than wrapping to a negative count.
            SetGamesPlayed(GetGamesPlayed() is var played && played < int.MaxValue ? played + 1 : int.MaxValue);
        }
        else if (newGameEvent == GameEvent.GameOver && CanRequestNow())
        {
            StartRoutine(MakeRatingRequest(RequestDelay));
        }
    }

    public int GetGamesPlayed() => Runtime.Settings.GetInt(GAMES_PLAYED_PPK, 0);

    public void SetGamesPlayed(int games) => Runtime.Settings.SetInt(GAMES_PLAYED_PPK, games);

    public DateTime GetInstallTime() => Utilities.GetTime(INSTALL_TIMESTAMP_PPK, Runtime.Device.Now);

    public bool CanRequestNow()
    {
        if (!StoreReview.CanRequestRating()) return false;
        switch (requestMode)
        {
            case RequestMode.GameBased:
                int games = GetGamesPlayed();
                if (games < gamesPlayedAfterInstall) return false;
                return (long)games - Runtime.Settings.GetInt(LAST_REQUEST_GAMES_PLAYED_PPK, -9999) >= gamesPlayedBetweenRequests;
            case RequestMode.TimeBased:
                var now = Runtime.Device.Now;
                if (WholeDays(GetInstallTime(), now) < daysAfterInstall) return false;
                return WholeDays(Utilities.GetTime(LAST_REQUEST_TIME_PPK, Epoch), now) >= daysBetweenRequests;
            default:
                return true;
        }
    }

    public IEnumerator MakeRatingRequest(float delay)
    {
        yield return new WaitSeconds(delay);
        // Never over a game in progress (a quick restart starts the next one within the delay):
        // the dialog waits for its end, or for the title.
        while (UI.ScreenStack.Of(Runtime).GameRunning) yield return null;
        if (StoreReview.RequestRating())
            Runtime.Trace.Event("RatingRequested", NumberText.Of(GetGamesPlayed()));
        if (requestMode == RequestMode.GameBased) Runtime.Settings.SetInt(LAST_REQUEST_GAMES_PLAYED_PPK, GetGamesPlayed());
        else if (requestMode == RequestMode.TimeBased) Utilities.StoreTime(LAST_REQUEST_TIME_PPK, Runtime.Device.Now);
    }

    static long WholeDays(DateTime from, DateTime to) => (long)(to - from).TotalDays;

    bool IsResumedGame()
    {
        var game = Runtime.FindFirst<GameManager>();
        return game is not null && game.LostGameRecovered;
    }
}
