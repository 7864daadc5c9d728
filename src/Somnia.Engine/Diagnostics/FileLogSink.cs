namespace Somnia.Engine.Diagnostics;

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
