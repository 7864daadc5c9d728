using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Somnia.Engine.Core;

namespace Somnia.Engine.Diagnostics;

/// <summary>
/// Fields of the closing `state` line of a trace. Any part of the game registers a named field and
/// writes its figures (one JSON value) when the run ends; the host writes the line. The fields belong
/// to the current runtime: each runtime has its own, and they go with it.
/// </summary>
public static class TraceState
{
    static readonly RuntimeSlot<List<KeyValuePair<string, Action<Utf8JsonWriter>>>> slot = new(static _ => new());
    static readonly JsonWriterOptions options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Adds a field, or replaces the writer of a field already registered under <paramref name="name"/>.</summary>
    /// <param name="name">The field's name on the line.</param>
    /// <param name="write">Writes exactly one JSON value: a number, a string, an object or an array.</param>
    public static void Register(string name, Action<Utf8JsonWriter> write) =>
        Register(Runtime.Current ?? throw new InvalidOperationException("No runtime runs to trace the field \"" + name + "\"."), name, write);

    /// <summary>Adds a field to the trace of <paramref name="rt"/>, or replaces the writer of one already registered under <paramref name="name"/>.</summary>
    /// <param name="rt">The runtime whose closing line carries the field.</param>
    /// <param name="name">The field's name on the line.</param>
    /// <param name="write">Writes exactly one JSON value: a number, a string, an object or an array.</param>
    public static void Register(Runtime rt, string name, Action<Utf8JsonWriter> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(write);
        var fields = slot.Of(rt) ?? throw new ObjectDisposedException(nameof(Runtime));
        lock (fields)
        {
            for (int i = 0; i < fields.Count; i++)
            {
                if (fields[i].Key != name) continue;
                fields[i] = new(name, write);
                return;
            }
            fields.Add(new(name, write));
        }
    }

    /// <summary>Drops the field registered under <paramref name="name"/>.</summary>
    public static void Unregister(string name)
    {
        if (slot.Peek() is not { } fields) return;
        lock (fields) fields.RemoveAll(f => f.Key == name);
    }

    /// <summary>Names registered so far in the current runtime, in registration order.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            if (slot.Peek() is not { } fields) return Array.Empty<string>();
            lock (fields) return fields.ConvertAll(f => f.Key);
        }
    }

    /// <summary>
    /// Writes every field of the current runtime into the open object of <paramref name="writer"/>. A field whose
    /// writer throws or writes no single value is left out and reported in <paramref name="log"/>, so one
    /// faulty figure never spoils the line.
    /// </summary>
    public static void WriteFields(Utf8JsonWriter writer, Log log)
    {
        if (slot.Peek() is not { } fields) return;
        KeyValuePair<string, Action<Utf8JsonWriter>>[] snapshot;
        lock (fields) snapshot = fields.ToArray();
        var buffer = new ArrayBufferWriter<byte>(256);
        foreach (var (name, write) in snapshot)
        {
            buffer.Clear();
            try
            {
                using (var w = new Utf8JsonWriter(buffer, options)) { write(w); }
                if (buffer.WrittenCount == 0) throw new InvalidOperationException("it wrote nothing");
                writer.WritePropertyName(name);
                writer.WriteRawValue(buffer.WrittenSpan, skipInputValidation: false);
            }
            catch (Exception e)
            {
                log.Write(LogLevel.Error, $"Trace state field \"{name}\" left out: {e.Message}");
            }
        }
    }
}
