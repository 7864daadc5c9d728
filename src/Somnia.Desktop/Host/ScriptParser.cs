/*
 * Turns the text of an automation script into a list of ScriptAction objects, checking each line's
 * form as it goes. ParseFile reads and decodes the file and hands the text to Parse, which strips
 * the comment from each line, splits it into words and passes them to ParseLine. There ParseWhen
 * reads the first word as a time or an event, the second word picks the kind, and small helpers
 * convert the arguments. Any bad line throws ScriptException, so a caller gets the whole list or
 * nothing. Parse also adds up the clock jumps, the one check that spans several lines.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Somnia.Engine.Input;
using Somnia.Engine.Storage;

namespace Somnia.Desktop.Host;

/// <summary>A script line that cannot run, with its line number; shown as "script:LINE: reason".</summary>
public sealed class ScriptException : Exception
{
    /// <summary>
    /// Both the message and Reason are escaped, because the reason quotes words straight from the
    /// script and may hold control characters.
    /// </summary>
    public ScriptException(int line, string reason) : base($"script:{line}: {Printable.Escape(reason)}")
    {
        Line = line;
        Reason = Printable.Escape(reason);
    }

    /// <summary>
    /// Counted from 1; 0 means the file as a whole could not be read.
    /// </summary>
    public int Line { get; }
    public string Reason { get; }
}

/// <summary>
/// Reads an automation script: one action a line, <c>WHEN ACTION [ARGS]</c>, where WHEN is game
/// seconds or <c>@EVENT[#K]+SECONDS</c>, and <c>#</c> at the start of a word begins a comment.
/// </summary>
public static partial class ScriptParser
{
    /// <summary>
    /// Used only in error messages. The switch in ParseLine decides what is accepted, so a new
    /// action has to be added in both places.
    /// </summary>
    public const string Actions = "tap, press, release, move X Y, drag X1 Y1 X2 Y2 SECONDS, key NAME, click NAME, answer INDEX, clock +DURATION, start, autopilot on|off, screenshot FILE, quit";

    [GeneratedRegex(@"^@([A-Za-z_][A-Za-z0-9_]*)(?:#([0-9]+))?(?:\+(.*))?$")]
    private static partial Regex EventTime();

    /// <summary>
    /// Checks the whole word, such as "+1d12h": a plus sign, then one or more numbers, each with a
    /// lower-case unit.
    /// </summary>
    [GeneratedRegex(@"^\+(?:[0-9]+(?:\.[0-9]+)?[dhms])+$")]
    private static partial Regex Duration();

    /// <summary>
    /// Not anchored, so it would find pairs inside a malformed word too; Span uses it only after
    /// Duration has matched.
    /// </summary>
    [GeneratedRegex(@"([0-9]+(?:\.[0-9]+)?)([dhms])")]
    private static partial Regex DurationPart();

    /// <summary>The largest script read: a long replay takes a few hundred KB.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public static List<ScriptAction> ParseFile(string path, DateTime? clockStart = null)
    {
        // A script is a regular file of bounded size: a pipe or /dev/zero is refused before anything runs.
        var file = SafeFile.ReadBounded(path, MaxBytes);
        if (file.Status != FileReadStatus.Read)
            throw new ScriptException(0, $"cannot read {path}: {(file.Status == FileReadStatus.Missing ? "there is no such file" : file.Problem)}");
        string text = Encoding.UTF8.GetString(file.Bytes ?? []);
        // GetString keeps a byte order mark, and it is not white space, so it would stick to the
        // first word and make its time unreadable.
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return Parse(text, clockStart);
    }

    /// <summary>Room left on the clock after the script's last jump, for the game time of the run itself.</summary>
    public static readonly TimeSpan ClockMargin = TimeSpan.FromDays(366);

    /// <summary>Every action of the script in file order; throws <see cref="ScriptException"/> at the first bad line.</summary>
    /// <param name="clockStart">Where the device clock starts (now when omitted): the clock's jumps together must stay before the year 10000.</param>
    public static List<ScriptAction> Parse(string text, DateTime? clockStart = null)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        // Local time can run up to 14 hours ahead of universal time.
        var clock = (clockStart ?? Somnia.Engine.Device.SystemClock.UtcNow.AddHours(14)).Ticks;
        // The latest time the jumps may reach: 366 days before the end of DateTime's range, which
        // falls on 9998-12-30.
        long room = DateTime.MaxValue.Ticks - ClockMargin.Ticks;
        for (int i = 0; i < lines.Length; i++)
        {
            // Splitting on '\n' leaves a '\r' at the end of Windows lines; it counts as white
            // space, so Words drops it.
            var words = Words(StripComment(lines[i]));
            // Blank and comment-only lines give no action but still count, so i + 1 stays the line
            // number an editor shows.
            if (words.Length == 0) continue;
            // The raw line goes along because click and screenshot need the spacing that splitting
            // into words loses.
            var a = ParseLine(i + 1, words, lines[i]);
            if (a.Kind == ScriptActionKind.Clock)
            {
                // Compares with the room left instead of adding first, so the sum never passes
                // DateTime's range. A start already beyond the limit leaves negative room, and
                // even a jump of zero is refused.
                if (a.Span.Ticks > room - clock)
                    throw new ScriptException(i + 1, $"'clock {words[2]}' would move the clock past the year 9999 (it is at {new DateTime(clock):yyyy-MM-dd} by then)");
                clock += a.Span.Ticks;
            }
            actions.Add(a);
        }
        return actions;
    }

    static string StripComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    static string[] Words(string line) => line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    static ScriptAction ParseLine(int line, string[] w, string raw)
    {
        // Comes before the length check, so a lone word that is no valid time is reported as a bad
        // time, not as a missing action.
        var (time, eventName, occurrence) = ParseWhen(line, w[0]);
        if (w.Length < 2) throw new ScriptException(line, $"'{w[0]}' is a time without an action (one of: {Actions})");
        // Letter case is ignored, and the invariant culture keeps names with an I, such as CLICK,
        // matching under every system language.
        var kind = w[1].ToLowerInvariant() switch
        {
            "tap" => ScriptActionKind.Tap,
            "press" => ScriptActionKind.Press,
            "release" => ScriptActionKind.Release,
            "move" => ScriptActionKind.Move,
            "drag" => ScriptActionKind.Drag,
            "key" => ScriptActionKind.Key,
            "click" => ScriptActionKind.Click,
            "answer" => ScriptActionKind.Answer,
            "clock" => ScriptActionKind.Clock,
            "start" => ScriptActionKind.Start,
            "autopilot" => ScriptActionKind.Autopilot,
            "screenshot" => ScriptActionKind.Screenshot,
            "quit" => ScriptActionKind.Quit,
            _ => throw new ScriptException(line, $"unknown action '{w[1]}' (one of: {Actions})"),
        };
        var a = new ScriptAction(line, kind) { Time = time, EventName = eventName, EventOccurrence = occurrence };
        string name = w[1].ToLowerInvariant();
        // Cases with a fixed number of arguments call Count before they index w, which keeps w[2]
        // and later words in range. Click and screenshot check for an empty text instead.
        switch (kind)
        {
            case ScriptActionKind.Tap:
            case ScriptActionKind.Press:
            case ScriptActionKind.Release:
            case ScriptActionKind.Start:
            case ScriptActionKind.Quit:
                Count(line, w, 0, name);
                break;
            case ScriptActionKind.Move:
                Count(line, w, 2, "move X Y");
                a.From = new Vector2(Number(line, w[2], "X"), Number(line, w[3], "Y"));
                break;
            case ScriptActionKind.Drag:
                Count(line, w, 5, "drag X1 Y1 X2 Y2 SECONDS");
                a.From = new Vector2(Number(line, w[2], "X1"), Number(line, w[3], "Y1"));
                a.To = new Vector2(Number(line, w[4], "X2"), Number(line, w[5], "Y2"));
                a.Seconds = Seconds(line, w[6], "the drag's SECONDS");
                break;
            case ScriptActionKind.Key:
                Count(line, w, 1, "key NAME");
                a.Key = KeyName(line, w[2]);
                break;
            case ScriptActionKind.Click:
            case ScriptActionKind.Screenshot:
                // Object names and file names may hold spaces: the argument is the rest of the line.
                a.Text = Rest(StripComment(raw), 2);
                if (a.Text.Length == 0) throw new ScriptException(line, kind == ScriptActionKind.Click ? "'click' needs the NAME of a scene object" : "'screenshot' needs a FILE");
                break;
            case ScriptActionKind.Answer:
                Count(line, w, 1, "answer INDEX");
                // NumberStyles.None takes digits only, so a negative index cannot pass. The upper
                // limit depends on the alert open at run time and is checked by ScriptRunner.
                if (!int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out a.Index))
                    throw new ScriptException(line, $"'answer' needs a button INDEX (0, 1, ...), not '{w[2]}'");
                break;
            case ScriptActionKind.Clock:
                Count(line, w, 1, "clock +DURATION");
                a.Span = Span(line, w[2]);
                break;
            case ScriptActionKind.Autopilot:
                Count(line, w, 1, "autopilot on|off");
                a.On = w[2].ToLowerInvariant() switch
                {
                    "on" => true,
                    "off" => false,
                    _ => throw new ScriptException(line, $"'autopilot' takes on or off, not '{w[2]}'"),
                };
                break;
        }
        return a;
    }

    static (double Time, string? Event, int Occurrence) ParseWhen(int line, string word)
    {
        // Without '@' the word is an absolute game time; the null event name is what makes
        // ScriptRunner schedule it at once instead of waiting.
        if (!word.StartsWith('@')) return (Seconds(line, word, "the time"), null, 1);
        var m = EventTime().Match(word);
        if (!m.Success) throw new ScriptException(line, $"bad event time '{word}': use @EVENT+SECONDS or @EVENT#K+SECONDS, e.g. @PreGameOver+1.5");
        if (!m.Groups[3].Success) throw new ScriptException(line, $"'{word}' needs a delay after the event, e.g. {word}+0");
        int occurrence = 1;
        // Without "#K" the count stays 1. "#0" is refused, and so is a number too large for an
        // int.
        if (m.Groups[2].Success && (!int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out occurrence) || occurrence < 1))
            throw new ScriptException(line, $"bad event count in '{word}': #K counts from 1");
        return (Seconds(line, m.Groups[3].Value, "the delay after the event"), m.Groups[1].Value, occurrence);
    }

    static double Seconds(int line, string word, string what)
    {
        // Only digits and a decimal point are allowed, so "-1" and "1e3" fail and the result is
        // never negative. IsFinite catches a run of digits too large for a double, which parses as
        // infinity.
        if (!double.TryParse(word, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s))
            throw new ScriptException(line, $"bad time '{word}': {what} is a number of seconds (0 or more), or @EVENT[#K]+SECONDS");
        return s;
    }

    static float Number(int line, string word, string what)
    {
        // Unlike Seconds, this accepts a sign and an exponent, so negative coordinates pass;
        // nothing here compares them with the screen size.
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new ScriptException(line, $"{what} must be a number of reference pixels, not '{word}'");
        return v;
    }

    static Key KeyName(int line, string word)
    {
        // Only a name: the enum parser would also take "A,B" (a combination) and "5" (a number).
        bool plain = word.Length > 0 && char.IsLetter(word[0]) && word.All(char.IsAsciiLetterOrDigit);
        // Letter case is ignored, so "escape" works. None is a member of the enum and would parse,
        // so it is refused by name.
        if (plain && Enum.TryParse<Key>(word, ignoreCase: true, out var k) && k != Key.None && Enum.IsDefined(k)) return k;
        throw new ScriptException(line, $"unknown key '{word}' (for example Escape, Space, Enter, A, F1, Up)");
    }

    static TimeSpan Span(int line, string word)
    {
        if (!Duration().IsMatch(word))
            throw new ScriptException(line, $"bad duration '{word}': 'clock' moves forward by +DURATION such as +6h, +90m, +15s or +1d12h");
        double seconds = 0;
        foreach (Match m in DurationPart().Matches(word))
        {
            double n = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            // Parts add up, in any order and with repeats: "+1d12h" is 86400 + 43200 = 129600
            // seconds, and "+1h1h" is two hours.
            seconds += m.Groups[2].Value switch { "d" => n * 86400, "h" => n * 3600, "m" => n * 60, _ => n };
        }
        // Must come before FromSeconds, which throws an OverflowException for values beyond
        // TimeSpan's range; here the script's author gets a line number instead.
        if (seconds > TimeSpan.FromDays(36500).TotalSeconds) throw new ScriptException(line, $"duration '{word}' is too long");
        return TimeSpan.FromSeconds(seconds);
    }

    static void Count(int line, string[] w, int args, string usage)
    {
        // The first two words are the time and the action, so "5 move 10 20" has 4 - 2 = 2
        // arguments.
        if (w.Length - 2 == args) return;
        if (args == 0) throw new ScriptException(line, $"'{usage}' takes no arguments");
        throw new ScriptException(line, $"'{w[1]}' needs {args} argument{(args == 1 ? "" : "s")}: {usage}");
    }

    // The text after the first n words of a line.
    static string Rest(string line, int n)
    {
        // Each round skips the white space before a word, then the word itself. "2 click Big
        // Button" with n = 2 gives "Big  Button", inner spaces intact; a line with no more words
        // gives an empty string.
        int i = 0;
        for (int k = 0; k < n; k++)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
        }
        return line[i..].Trim();
    }
}
