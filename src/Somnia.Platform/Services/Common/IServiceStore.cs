namespace Somnia.Platform.Services;

/// <summary>Where the services keep their small files (pending notifications, the local leaderboard).</summary>
public interface IServiceStore
{
    /// <summary>The text stored under <paramref name="name"/>, or null when there is none.</summary>
    string? Read(string name);

    /// <summary>Replaces the text under <paramref name="name"/>; false (and an error in the log) when it could not be written.</summary>
    bool Write(string name, string text);

    /// <summary>Keeps an unreadable entry aside for rescue; returns a sentence saying where it went.</summary>
    string MoveAside(string name);
}
