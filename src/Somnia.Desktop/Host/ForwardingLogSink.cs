using Somnia.Engine.Diagnostics;

namespace Somnia.Desktop.Host;

/// <summary>
/// A log sink for parts made before the game's log exists: lines wait until <see cref="Attach"/>
/// names the log, then go straight to it.
/// </summary>
public sealed class ForwardingLogSink : ILogSink
{
    readonly List<(LogLevel, string)> early = new();
    Log? target;

    public void Attach(Log log)
    {
        lock (early)
        {
            target = log;
            foreach (var (level, text) in early) log.Write(level, text);
            early.Clear();
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (early)
        {
            if (target is null) early.Add((level, text));
            else target.Write(level, text);
        }
    }
}
