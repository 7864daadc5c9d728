using System.Globalization;

namespace Somnia.Progression;

/// <summary>
/// The daily-gift button's caption for a remaining time. The caption changes once a second, so the
/// last text is kept and rebuilt only when the shown hours, minutes or seconds change.
/// </summary>
public sealed class RewardCountdownCaption
{
    public const string ReadyText = "GRAB YOUR REWARD!";

    string text = ReadyText;
    int shownHours = -1, shownMinutes = -1, shownSeconds = -1;

    /// <summary>"GRAB YOUR REWARD!" at zero or less; otherwise hours (0-23, whole days dropped), minutes and seconds.</summary>
    public string For(TimeSpan remaining)
    {
        if (remaining <= TimeSpan.Zero) return ReadyText;
        int h = remaining.Hours, m = remaining.Minutes, s = remaining.Seconds;
        if (h != shownHours || m != shownMinutes || s != shownSeconds)
        {
            shownHours = h;
            shownMinutes = m;
            shownSeconds = s;
            text = string.Create(CultureInfo.InvariantCulture, $"REWARD IN {h:00}:{m:00}:{s:00}");
        }
        return text;
    }
}
