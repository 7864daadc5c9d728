using Somnia.Engine.Storage;

namespace Somnia.Platform.Services;

/// <summary>Where the services keep their small files (pending notifications, the local leaderboard).</summary>
public interface IServiceStore
{
    /// <summary>
    /// The bytes stored under <paramref name="name"/>: missing when there are none, refused when what is
    /// there is no file to read (a folder, a pipe, a device, too large), failed when it could not be read.
    /// </summary>
    FileRead Read(string name, int maxBytes);

    /// <summary>Replaces the text under <paramref name="name"/>; false (and an error in the log) when it could not be written.</summary>
    bool Write(string name, string text);

    /// <summary>Keeps an unreadable entry aside for rescue; returns a sentence saying where it went.</summary>
    string MoveAside(string name);

    /// <summary>How a log line names the entry (its path, for a folder of files).</summary>
    string Describe(string name);
}
