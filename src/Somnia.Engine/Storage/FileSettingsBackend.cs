using System.Globalization;
using Somnia.Engine.Device;
using Somnia.Engine.Diagnostics;

namespace Somnia.Engine.Storage;

/// <summary>
/// Keeps the stored settings in one JSON file. Saving replaces the file atomically: the new contents go
/// to a temporary file beside it, flushed to disk, which is then renamed over the old one, so a crash or
/// power cut leaves either the old file or the new one. A damaged file is moved aside, kept with a
/// timestamp in its name, and play goes on with defaults; a bad entry in a good file is dropped alone.
/// Only a regular file of at most <see cref="MaxBytes"/> is read: a folder, a pipe or a device in its
/// place is moved aside like a damaged file. A file that cannot be read (permissions, a failing disk) is
/// left where it is and never saved over: the game runs on defaults and says so.
/// </summary>
public sealed class FileSettingsBackend : ISettingsBackend
{
    readonly Log log;
    readonly IDeviceClock clock;
    readonly Func<string, FileRead> read;

    /// <summary>The largest settings file read: a few hundred keys take a few KB.</summary>
    public const int MaxBytes = 1024 * 1024;
    bool unreadable, toldUnsaved;

    /// <summary>A backend for the file at <paramref name="path"/>; nothing is touched until the first load or save.</summary>
    /// <param name="path">The settings file; its folder is created on the first save.</param>
    /// <param name="log">Where failures are reported.</param>
    /// <param name="clock">Dates the names of files moved aside; the system clock when omitted.</param>
    public FileSettingsBackend(string path, Log log, IDeviceClock? clock = null) : this(path, log, clock, null) { }

    /// <param name="path">The settings file.</param>
    /// <param name="log">Where failures are reported.</param>
    /// <param name="clock">Dates the names of files moved aside.</param>
    /// <param name="read">Reads the file (tests inject failures here).</param>
    internal FileSettingsBackend(string path, Log log, IDeviceClock? clock, Func<string, FileRead>? read)
    {
        this.read = read ?? (static p => SafeFile.ReadBounded(p, MaxBytes));
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = Path.GetFullPath(path);
        this.log = log;
        this.clock = clock ?? new SystemClock();
    }

    /// <summary>The full path of the settings file.</summary>
    public string FilePath { get; }

    /// <inheritdoc/>
    public IReadOnlyDictionary<string, SettingValue> Load()
    {
        var read = this.read(FilePath);
        switch (read.Status)
        {
            case FileReadStatus.Missing:
                return Empty();
            case FileReadStatus.Failed:
                // It may be whole and only out of reach: leave it for whoever can mend the cause.
                unreadable = true;
                log.Write(LogLevel.Error, $"Could not read the settings file {FilePath}: {Sentence(read.Problem)} It is left as it is and not saved over; playing with defaults.");
                return Empty();
            case FileReadStatus.Refused:
                log.Write(LogLevel.Warning, $"The settings file {FilePath} is not usable: {Sentence(read.Problem)} {MoveAside()} Playing with defaults.");
                return Empty();
        }

        try
        {
            var dropped = new List<string>();
            var entries = SettingsFileFormat.Read(read.Bytes ?? [], dropped);
            if (dropped.Count > 0) log.Write(LogLevel.Warning, $"The settings file {FilePath} has {Entries(dropped.Count)} that could not be read, left out: {Listing(dropped)}");
            return entries;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Write(LogLevel.Warning, $"The settings file {FilePath} is damaged: {Sentence(e.Message)} {MoveAside()} Playing with defaults.");
            return Empty();
        }
    }

    static Dictionary<string, SettingValue> Empty() => new(StringComparer.Ordinal);

    /// <inheritdoc/>
    public bool Save(IReadOnlyDictionary<string, SettingValue> entries)
    {
        if (unreadable)
        {
            if (!toldUnsaved) log.Write(LogLevel.Warning, $"Settings are not saved: the settings file {FilePath} could not be read at start and is left as it is.");
            toldUnsaved = true;
            return false;
        }
        byte[] bytes = SettingsFileFormat.Write(entries);
        try
        {
            SafeFile.WriteAtomically(FilePath, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Could not save the settings file {FilePath}: {Sentence(e.Message)}");
            return false;
        }
    }

    // Keeps the unreadable file for whoever wants to rescue it, and returns the sentence that says where.
    string MoveAside() => SafeFile.MoveAside(FilePath, clock.Now);

    static string Entries(int n) => n == 1 ? "1 entry" : n.ToString(CultureInfo.InvariantCulture) + " entries";

    static string Listing(List<string> dropped)
    {
        const int Shown = 5;
        var text = string.Join("; ", dropped.Count <= Shown ? dropped : dropped.GetRange(0, Shown));
        return dropped.Count <= Shown ? text + "." : $"{text}; and {dropped.Count - Shown} more.";
    }

    static string Sentence(string text) => SafeFile.Sentence(text);
}
