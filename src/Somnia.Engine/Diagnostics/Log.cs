namespace Somnia.Engine.Diagnostics;

/// <summary>Severity of a log line. Debug lines are left out of the console unless asked for.</summary>
public enum LogLevel { Debug = -1, Info, Warning, Error }

/// <summary>One line written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>Receives every log line; the console, a file and tests' lists are sinks.</summary>
public interface ILogSink
{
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

    public Log(params ILogSink[] sinks) => this.sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) { lock (sinks) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (sinks) sinks.Remove(sink); }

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

    public static void Debug(string text) => Current.Write(LogLevel.Debug, text);
    public static void Info(string text) => Current.Write(LogLevel.Info, text);
    public static void Warning(string text) => Current.Write(LogLevel.Warning, text);
    public static void Error(string text) => Current.Write(LogLevel.Error, text);
}

/// <summary>Writes lines to standard error, prefixed with their level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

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

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    public void Write(LogLevel level, string text) { lock (entries) entries.Add(new LogEntry(level, text)); }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (entries)
            return entries.Exists(e => e.Text.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));
    }

    public int Count(LogLevel level) { lock (entries) return entries.FindAll(e => e.Level == level).Count; }

    public void Clear() { lock (entries) entries.Clear(); }
}

/// <summary>Appends lines to a file, flushed per line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string text)
    {
        lock (writer) writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {LogFormat.Line(level, text)}");
    }

    public void Dispose() { lock (writer) writer.Dispose(); }
}

static class LogFormat
{
    public static string Line(LogLevel level, string text) => level switch
    {
        LogLevel.Warning => "[warning] " + text,
        LogLevel.Error => "[error] " + text,
        LogLevel.Debug => "[debug] " + text,
        _ => "[info] " + text,
    };
}
