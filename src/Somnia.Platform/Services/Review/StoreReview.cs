using System.Text.Json.Nodes;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Platform.Localisation;

namespace Somnia.Platform.Services;

/// <summary>
/// The store-review prompt: a native alert asking the player to rate the game, whose first button
/// opens the game's store page. Like the phones' own prompts it limits itself: never again once the
/// player chose to rate, and at most <see cref="PromptsPerYear"/> times in any 365 days. What it has
/// shown is kept in the file "store_review.json" of the services' store.
/// </summary>
public static class StoreReview
{
    public const string FileName = "store_review.json";
    public const int PromptsPerYear = 3;

    static readonly RuntimeSlot<ReviewState> state = new(_ => ReviewState.Load(MobileServices.CurrentStore));

    static readonly RuntimeSwitch<string> appName = new("this game");
    static readonly RuntimeSwitch<string> storeLink = new("");

    /// <summary>The game's display name, in the prompt's title. Set by the game at start, per runtime.</summary>
    public static string AppName
    {
        get => appName.Value;
        set => appName.Value = value;
    }

    /// <summary>The store page the rate button opens. Set by the game at start, per runtime; empty opens nothing.</summary>
    public static string StoreLink
    {
        get => storeLink.Value;
        set => storeLink.Value = value;
    }

    /// <summary>The prompt's title, in the language in use.</summary>
    public static string Title => Named(ServiceLabels.ReviewTitle);

    public static string Message => Named(ServiceLabels.ReviewMessage);

    // Replaced, not formatted: a stray brace in a translation must not break the prompt.
    static string Named(string key) => Localiser.Get(key).Replace("{0}", AppName, StringComparison.Ordinal);

    /// <summary>
    /// Whether the prompt may show now: there is a store page to rate on, the package is running, the
    /// player has not rated yet, no prompt is on screen and fewer than <see cref="PromptsPerYear"/>
    /// were shown in the last 365 days.
    /// </summary>
    public static bool CanRequestRating()
    {
        var rt = Runtime.Current;
        var s = state.Get();
        // With nowhere to rate, "Rate" would open nothing and still end the asking for good.
        if (rt is null || s is null || string.IsNullOrWhiteSpace(StoreLink) || !MobileServices.IsInitialized || s.Rated || s.Open is { IsOpen: true }) return false;
        return s.ShownSince(UtcTicks(rt) - TimeSpan.FromDays(365).Ticks) < PromptsPerYear;
    }

    /// <summary>Shows the prompt when <see cref="CanRequestRating"/> allows; false (and a line in the log) when it does not.</summary>
    public static bool RequestRating()
    {
        var rt = Runtime.Current;
        if (rt is null) return false;
        if (!CanRequestRating())
        {
            Log.Info("The store-review prompt is not shown now.");
            return false;
        }
        var s = state.Get()!;
        var alert = NativeAlerts.ShowTwoButtonAlert(Title, Message, Localiser.Get(ServiceLabels.Rate), Localiser.Get(ServiceLabels.Later), OnAnswered);
        if (alert is null) return false;
        s.Open = alert;
        s.Shown.Add(UtcTicks(rt));
        s.Save();
        return true;
    }

    /// <summary>True once the player chose to rate.</summary>
    public static bool HasRated => state.Get()?.Rated == true;

    static void OnAnswered(int index)
    {
        var rt = Runtime.Current;
        var s = state.Get();
        if (rt is null || s is null) return;
        s.Open = null;
        if (index != 0) return;
        s.Rated = true;
        s.Save();
        if (string.IsNullOrWhiteSpace(StoreLink)) Log.Warning("No store page is set; there is nothing to open for the rating.");
        else rt.Device.OpenUrl(StoreLink);
    }

    static long UtcTicks(Runtime rt) => (rt.Device.Now - rt.Device.UtcOffset).Ticks;

    sealed class ReviewState
    {
        readonly ServiceFile file;

        ReviewState(IServiceStore store) => file = new ServiceFile(store, FileName, "store-review file", "Starting afresh.");

        public bool Rated;
        public readonly List<long> Shown = new();
        public NativeAlert? Open;

        public int ShownSince(long utcTicks)
        {
            int n = 0;
            for (int i = 0; i < Shown.Count; i++)
                if (Shown[i] >= utcTicks) n++;
            return n;
        }

        public static ReviewState Load(IServiceStore store)
        {
            var s = new ReviewState(store);
            s.file.Load(element =>
            {
                var root = ServiceJson.Object(element);
                s.Rated = root["rated"] is JsonValue v && v.TryGetValue(out bool rated) && rated;
                foreach (var n in ServiceJson.ArrayOr(root, "shown"))
                {
                    var o = new JsonObject { ["at"] = n?.DeepClone() };
                    s.Shown.Add(ServiceJson.UtcTicks(o, "at"));
                }
            }, () =>
            {
                s.Rated = false;
                s.Shown.Clear();
            });
            return s;
        }

        public void Save()
        {
            var shown = new JsonArray();
            foreach (long t in Shown) shown.Add(ServiceJson.UtcText(t));
            var root = new JsonObject { ["version"] = 1, ["rated"] = Rated, ["shown"] = shown };
            file.Save(root);
        }
    }
}
