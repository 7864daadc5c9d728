namespace Somnia.Engine.Diagnostics;

/// <summary>Receives every log line; the console, a file and tests' lists are sinks.</summary>
public interface ILogSink
{
    /// <summary>Takes one line; must not throw (a sink that does is skipped).</summary>
    void Write(LogLevel level, string text);
}
