namespace Somnia.Engine.Diagnostics;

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

    /// <summary>Makes room for <paramref name="lines"/> lines, so a long run's log grows without allocating.</summary>
    public void Reserve(int lines) { lock (entries) entries.Capacity = System.Math.Max(entries.Capacity, lines); }

    /// <summary>Forgets the lines so far.</summary>
    public void Clear() { lock (entries) entries.Clear(); }
}
