using Somnia.Engine.Storage;

namespace Somnia.Engine.Diagnostics;

/// <summary>
/// Appends lines to a file, flushed per line so a crash keeps the tail. The file stays bounded: past
/// <see cref="MaxBytes"/> it becomes "NAME.1" (replacing the older one) and a new file starts, so the
/// log holds the last megabyte or two and never grows without end. It never writes through a link.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>How large the file grows before it is turned over.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    readonly string path;
    // The writer is replaced when the log turns over, so the lock is an object of its own.
    readonly Lock gate = new();
    StreamWriter writer;
    long written;

    /// <summary>Appends to the file at <paramref name="path"/>, creating its folder.</summary>
    /// <param name="path">The log file.</param>
    /// <param name="maxBytes">The size at which the file is turned over.</param>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        this.path = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        var dir = Path.GetDirectoryName(this.path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = Open(out written);
        if (written >= MaxBytes) TurnOver();
    }

    /// <summary>The size at which the file is turned over.</summary>
    public long MaxBytes { get; }

    /// <summary>The sentence saying what was moved aside from the file's place at opening (a link, a folder); null when nothing was.</summary>
    public string? MovedAside { get; private set; }

    /// <inheritdoc/>
    public void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            string line = $"{Device.SystemClock.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {LogFormat.Line(level, text)}";
            writer.WriteLine(line);
            written += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (written >= MaxBytes) TurnOver();
        }
    }

    StreamWriter Open(out long length)
    {
        FileStream stream;
        try
        {
            stream = SafeFile.OpenAppending(path);
        }
        catch (NotAFileException e)
        {
            MovedAside = $"The log file {path} was not usable: {SafeFile.Sentence(e.Message)} {SafeFile.MoveAside(path, Device.SystemClock.UtcNow)}";
            stream = SafeFile.OpenAppending(path);
        }
        length = stream.Length;
        return new StreamWriter(stream) { AutoFlush = true };
    }

    void TurnOver()
    {
        try
        {
            writer.Dispose();
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        writer = Open(out written);
    }

    /// <summary>Closes the file.</summary>
    public void Dispose() { lock (gate) writer.Dispose(); }
}
