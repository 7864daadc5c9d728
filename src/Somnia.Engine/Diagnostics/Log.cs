namespace Somnia.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>What happened, for the record.</summary>
    Info,
    /// <summary>Something went wrong and play goes on as before.</summary>
    Warning,
    /// <summary>A fault: something the game meant to do did not happen.</summary>
    Error,
}

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>Receives every log line; the console, a file and tests' lists are sinks.</summary>
public interface ILogSink
{
    /// <summary>Takes one line; must not throw (a sink that does is skipped).</summary>
    void Write(LogLevel level, string text);
}

/// <summary>
/// The diagnostic log. Messages the game defines are written verbatim. One log per runtime;
/// the static helpers write to the current runtime's log.
/// </summary>
public sealed class Log
{
    readonly List<ILogSink> sinks = new();

    /// <summary>The log of the current runtime (a console-only log when none runs).</summary>
    public static Log Current => Core.Runtime.Current?.Log ?? fallback;
    static readonly Log fallback = new(new ConsoleLogSink());

    /// <summary>A log writing to the given sinks.</summary>
    public Log(params ILogSink[] sinks) => this.sinks.AddRange(sinks);

    /// <summary>Adds a sink; it receives every later line.</summary>
    public void AddSink(ILogSink sink) { lock (sinks) sinks.Add(sink); }
    /// <summary>Removes a sink.</summary>
    public void RemoveSink(ILogSink sink) { lock (sinks) sinks.Remove(sink); }

    /// <summary>Writes a line to every sink.</summary>
    public void Write(LogLevel level, string text)
    {
        lock (sinks)
        {
            for (int i = 0; i < sinks.Count; i++)
            {
                try { sinks[i].Write(level, text); }
                catch (Exception) { /* a broken sink must not take the game down */ }
            }
        }
    }

    /// <summary>Writes an info line to the current runtime's log.</summary>
    public static void Info(string text) => Current.Write(LogLevel.Info, text);
    /// <summary>Writes a warning to the current runtime's log.</summary>
    public static void Warning(string text) => Current.Write(LogLevel.Warning, text);
    /// <summary>Writes an error to the current runtime's log.</summary>
    public static void Error(string text) => Current.Write(LogLevel.Error, text);
}

/// <summary>Writes lines to standard error, prefixed with their level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <inheritdoc/>
    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        Console.Error.WriteLine(LogFormat.Line(level, text));
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<LogEntry> entries = new();

    /// <summary>Every line so far (a copy).</summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    /// <inheritdoc/>
    public void Write(LogLevel level, string text) { lock (entries) entries.Add(new LogEntry(level, text)); }

    /// <summary>Whether a line contains <paramref name="text"/>, at <paramref name="level"/> when given.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (entries)
            return entries.Exists(e => e.Text.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));
    }

    /// <summary>How many lines have this level.</summary>
    public int Count(LogLevel level) { lock (entries) return entries.FindAll(e => e.Level == level).Count; }

    /// <summary>Forgets the lines so far.</summary>
    public void Clear() { lock (entries) entries.Clear(); }
}

/// <summary>Appends lines to a file, flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;

    /// <summary>Appends to the file at <paramref name="path"/>, creating its folder.</summary>
    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string text)
    {
        lock (writer) writer.WriteLine($"{Device.SystemClock.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {LogFormat.Line(level, text)}");
    }

    /// <summary>Closes the file.</summary>
    public void Dispose() { lock (writer) writer.Dispose(); }
}

static class LogFormat
{
    public static string Line(LogLevel level, string text) => level switch
    {
        LogLevel.Warning => "[warning] " + text,
        LogLevel.Error => "[error] " + text,
        _ => "[info] " + text,
    };
}
