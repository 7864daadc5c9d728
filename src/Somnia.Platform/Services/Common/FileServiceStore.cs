using System.Text;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Storage;

namespace Somnia.Platform.Services;

/// <summary>
/// Keeps each of the services' files in a folder. A write goes to a temporary file beside the real
/// one, flushed to disk and renamed over it, so a crash leaves either the old file or the new one.
/// </summary>
public sealed class FileServiceStore : IServiceStore
{
    public FileServiceStore(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    public string PathOf(string name) => Path.Combine(Folder, CheckedName(name));

    public FileRead Read(string name, int maxBytes) => SafeFile.ReadBounded(PathOf(name), maxBytes);

    public bool Write(string name, string text)
    {
        string path = PathOf(name);
        try
        {
            SafeFile.WriteAtomically(path, Encoding.UTF8.GetBytes(text));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {path}: {e.Message}");
            return false;
        }
    }

    public string Describe(string name) => PathOf(name);

    public string MoveAside(string name) => SafeFile.MoveAside(PathOf(name), Runtime.Current?.Device.Now);

    // Names are ours, never the player's, but a slip must not write outside the folder.
    static string CheckedName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name != Path.GetFileName(name) || name is "." or "..")
            throw new ArgumentException($"\"{name}\" is not a plain file name.", nameof(name));
        return name;
    }
}
