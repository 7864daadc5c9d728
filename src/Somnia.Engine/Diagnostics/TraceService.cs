using System.Text.Encodings.Web;
using System.Text.Json;
using Somnia.Engine.Core;

namespace Somnia.Engine.Diagnostics;

/// <summary>
/// A JSON Lines record of a run: one object per line with the game time `t`, the `frame` and a
/// `type`. Any behaviour may add lines; nothing is written unless a file was opened. A file that
/// stops taking lines (a full disk, a device that refuses writes) is one error in the log, and the
/// trace ends there: the game never sees the failure.
/// </summary>
public sealed class TraceService
{
    readonly Runtime runtime;
    Stream? stream;
    Utf8JsonWriter? writer;
    string target = "";
    static readonly byte[] newline = { (byte)'\n' };
    static readonly JsonWriterOptions options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = false };

    internal TraceService(Runtime runtime) => this.runtime = runtime;

    /// <summary>Whether a trace is being written.</summary>
    public bool Enabled => writer is not null;

    /// <summary>Writes to a file (created, or emptied).</summary>
    public void Open(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Unbuffered: a line is in the file as soon as it is written, for whoever follows the file, and
        // still there when the game is killed.
        Open(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1), path);
    }

    /// <summary>Writes to a stream, closing any trace open before.</summary>
    /// <param name="target">Where the lines go.</param>
    /// <param name="name">What the log calls it when it fails.</param>
    public void Open(Stream target, string? name = null)
    {
        Close();
        stream = target;
        writer = new Utf8JsonWriter(stream, options);
        this.target = name ?? "";
    }

    /// <summary>Starts a line of the given type; add fields to the writer, then call <see cref="End"/>. Null when tracing is off.</summary>
    public Utf8JsonWriter? Begin(string type)
    {
        var w = writer;
        if (w is null) return null;
        w.Reset(stream!);
        w.WriteStartObject();
        // The run's clock, which goes on while play is paused, as the script's times do.
        w.WriteNumber("t", System.Math.Round(runtime.UnscaledTime, 4));
        w.WriteNumber("frame", runtime.FrameCount);
        w.WriteString("type", type);
        return w;
    }

    /// <summary>Ends the line that <see cref="Begin"/> started.</summary>
    public void End()
    {
        var w = writer;
        if (w is null) return;
        w.WriteEndObject();
        try
        {
            w.Flush();
            stream!.Write(newline);
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Fail(e);
        }
    }

    static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException;

    // Off first, so the error line below is not traced into the file that just failed.
    void Fail(Exception e)
    {
        var s = stream;
        writer = null;
        stream = null;
        try { s?.Dispose(); }
        catch (Exception again) when (IsWriteFailure(again)) { /* the same failure, already reported below */ }
        string where = target.Length > 0 ? "The trace file " + target : "The trace";
        runtime.Log.Write(LogLevel.Error, $"{where} could not be written ({e.Message.TrimEnd('.')}): the trace stops here, the game goes on.");
    }

    /// <summary>A line with one string field.</summary>
    public void Write(string type, string key, string value)
    {
        var w = Begin(type);
        if (w is null) return;
        w.WriteString(key, value);
        End();
    }

    /// <summary>Raised for every game event reported through <see cref="Event"/> (scripts wait on these).</summary>
    public event Action<string, string>? EventRaised;

    /// <summary>Reports a game event by name (e.g. "PlayerFall") with a value text; traced as an `event` line.</summary>
    public void Event(string name, string value)
    {
        EventRaised?.Invoke(name, value);
        var w = Begin("event");
        if (w is null) return;
        w.WriteString("name", name);
        w.WriteString("value", value);
        End();
    }

    /// <summary>Flushes and closes the trace; later lines are dropped.</summary>
    public void Close()
    {
        if (writer is null) return;
        try
        {
            writer.Flush();
            writer.Dispose();
            stream?.Flush();
            stream?.Dispose();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Fail(e);
            return;
        }
        writer = null;
        stream = null;
    }
}
