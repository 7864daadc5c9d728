namespace Somnia.Engine.Diagnostics;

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

    /// <summary>Writes a debug line to the current runtime's log (left out of the console unless asked for).</summary>
    public static void Debug(string text) => Current.Write(LogLevel.Debug, text);
    /// <summary>Writes an info line to the current runtime's log.</summary>
    public static void Info(string text) => Current.Write(LogLevel.Info, text);
    /// <summary>Writes a warning to the current runtime's log.</summary>
    public static void Warning(string text) => Current.Write(LogLevel.Warning, text);
    /// <summary>Writes an error to the current runtime's log.</summary>
    public static void Error(string text) => Current.Write(LogLevel.Error, text);
}
