using Somnia.Engine.Diagnostics;

namespace Somnia.Desktop.Host;

/// <summary>Writes log lines to a text writer (standard error), prefixed with their level.</summary>
public sealed class WriterLogSink : ILogSink
{
    readonly TextWriter writer;

    public WriterLogSink(TextWriter writer, LogLevel minimumLevel = LogLevel.Info)
    {
        this.writer = writer;
        MinimumLevel = minimumLevel;
    }

    public LogLevel MinimumLevel { get; set; }

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        string prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", LogLevel.Debug => "[debug] ", _ => "[info] " };
        // Log texts quote files, keys and names from outside: none may drive the terminal.
        lock (writer) writer.WriteLine(prefix + Printable.Escape(text, keepLines: true));
    }
}
