using System.Collections.Concurrent;
using Somnia.Engine.Diagnostics;

namespace Somnia.Desktop.Host;

/// <summary>
/// Copies log lines into the trace as `log` lines. The trace writer belongs to the main thread, so
/// lines logged by background work wait in a queue until the host drains it between frames.
/// </summary>
public sealed class TraceLogSink : ILogSink
{
    readonly TraceService trace;
    readonly int mainThread;
    readonly ConcurrentQueue<(LogLevel, string)> pending = new();
    bool writing;

    /// <param name="mainThread">The thread that writes the trace (the current one when omitted).</param>
    public TraceLogSink(TraceService trace, int? mainThread = null)
    {
        this.trace = trace;
        this.mainThread = mainThread ?? Environment.CurrentManagedThreadId;
    }

    public void Write(LogLevel level, string text)
    {
        if (!trace.Enabled) return;
        if (Environment.CurrentManagedThreadId != mainThread || writing)
        {
            pending.Enqueue((level, text));
            return;
        }
        WriteLine(level, text);
    }

    /// <summary>Writes the lines that came from other threads; main thread only.</summary>
    public void Drain()
    {
        while (!writing && pending.TryDequeue(out var line)) WriteLine(line.Item1, line.Item2);
    }

    void WriteLine(LogLevel level, string text)
    {
        var w = trace.Begin("log");
        if (w is null) return;
        writing = true;
        try
        {
            w.WriteString("level", level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", LogLevel.Debug => "debug", _ => "info" });
            w.WriteString("text", text);
        }
        finally
        {
            trace.End();
            writing = false;
        }
    }
}
