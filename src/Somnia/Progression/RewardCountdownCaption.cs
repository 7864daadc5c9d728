using System.Globalization;
using Somnia.Platform.Localisation;
using Somnia.UI;

namespace Somnia.Progression;

/// <summary>
/// The daily-gift button's caption for a remaining time, its words in the chosen language. The caption
/// changes once a second, so the last text is kept and rebuilt only when the shown hours, minutes or
/// seconds (or the language) change.
/// </summary>
public sealed class RewardCountdownCaption
{
    /// <summary>The ready caption in English: the label in capitals.</summary>
    public const string ReadyText = "GRAB YOUR REWARD!";

    string text = ReadyText;
    string? label, readyLabel;
    string prefix = "", ready = ReadyText;
    int shownDays = -1, shownHours = -1, shownMinutes = -1, shownSeconds = -1;

    /// <summary>"GRAB YOUR REWARD!" at zero or less; otherwise the days (when there are any), hours, minutes and seconds.</summary>
    public string For(TimeSpan remaining)
    {
        if (remaining <= TimeSpan.Zero)
        {
            // Without the game's table (a bare runtime) the caption stays the English one.
            string readyNow = Localiser.HasKey(LabelKeys.GrabYourReward) ? Localiser.Get(LabelKeys.GrabYourReward) : ReadyText;
            if (!ReferenceEquals(readyNow, readyLabel))
            {
                readyLabel = readyNow;
                ready = readyNow.ToUpperInvariant();
            }
            return ready;
        }
        int d = remaining.Days, h = remaining.Hours, m = remaining.Minutes, s = remaining.Seconds;
        // The localiser hands out the same string until the language changes.
        string current = Localiser.Get(LabelKeys.RewardIn);
        bool relabelled = !ReferenceEquals(current, label);
        if (relabelled)
        {
            label = current;
            prefix = current.ToUpperInvariant();
        }
        if (relabelled || d != shownDays || h != shownHours || m != shownMinutes || s != shownSeconds)
        {
            shownDays = d;
            shownHours = h;
            shownMinutes = m;
            shownSeconds = s;
            text = d > 0
                ? string.Create(CultureInfo.InvariantCulture, $"{prefix} {d}d {h:00}:{m:00}:{s:00}")
                : string.Create(CultureInfo.InvariantCulture, $"{prefix} {h:00}:{m:00}:{s:00}");
        }
        return text;
    }
}
