using System.Text.Encodings.Web;
using System.Text.Json;
using Somnia.Engine.Core;

namespace Somnia.Engine.Diagnostics;

/// <summary>
/// A JSON Lines record of a run: one object per line with the game time `t`, the `frame` and a
/// `type`. Any behaviour may add lines; nothing is written unless a file was opened.
/// </summary>
public sealed class TraceService
{
    readonly Runtime runtime;
    Stream? stream;
    Utf8JsonWriter? writer;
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
        Open(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
    }

    /// <summary>Writes to a stream, closing any trace open before.</summary>
    public void Open(Stream target)
    {
        Close();
        stream = target;
        writer = new Utf8JsonWriter(stream, options);
    }

    /// <summary>Starts a line of the given type; add fields to the writer, then call <see cref="End"/>. Null when tracing is off.</summary>
    public Utf8JsonWriter? Begin(string type)
    {
        var w = writer;
        if (w is null) return null;
        w.Reset(stream!);
        w.WriteStartObject();
        w.WriteNumber("t", System.Math.Round(runtime.Time, 4));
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
        w.Flush();
        stream!.Write(newline);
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
        writer?.Flush();
        writer?.Dispose();
        stream?.Flush();
        stream?.Dispose();
        writer = null;
        stream = null;
    }
}
