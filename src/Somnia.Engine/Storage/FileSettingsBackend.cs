using Somnia.Engine.Device;
using Somnia.Engine.Diagnostics;

namespace Somnia.Engine.Storage;

/// <summary>
/// Keeps the stored settings in one JSON file. Saving replaces the file atomically: the new contents go
/// to a temporary file beside it, flushed to disk, which is then renamed over the old one, so a crash or
/// power cut leaves either the old file or the new one. A file that cannot be read is moved aside, kept
/// with a timestamp in its name, and play goes on with defaults.
/// </summary>
public sealed class FileSettingsBackend : ISettingsBackend
{
    readonly Log log;
    readonly IDeviceClock clock;

    /// <summary>A backend for the file at <paramref name="path"/>; nothing is touched until the first load or save.</summary>
    /// <param name="path">The settings file; its folder is created on the first save.</param>
    /// <param name="log">Where failures are reported.</param>
    /// <param name="clock">Dates the names of files moved aside; the system clock when omitted.</param>
    public FileSettingsBackend(string path, Log log, IDeviceClock? clock = null)
    {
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
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Could not read the settings file {FilePath}: {Sentence(e.Message)} {MoveAside()} Playing with defaults.");
            return new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        }

        try
        {
            return SettingsFileFormat.Read(bytes);
        }
        catch (FormatException e)
        {
            log.Write(LogLevel.Warning, $"The settings file {FilePath} is damaged: {Sentence(e.Message)} {MoveAside()} Playing with defaults.");
            return new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        }
    }

    /// <inheritdoc/>
    public bool Save(IReadOnlyDictionary<string, SettingValue> entries)
    {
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

    static string Sentence(string text) => SafeFile.Sentence(text);
}
