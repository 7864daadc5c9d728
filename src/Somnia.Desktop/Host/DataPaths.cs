namespace Somnia.Desktop.Host;

/// <summary>
/// Where the game keeps its files: the user's XDG folders (config for the stored settings, state for
/// the log and the other files the game writes, pictures for shared images), each with a "somnia"
/// folder, or everything under one folder given on the command line.
/// </summary>
public sealed class DataPaths
{
    public const string AppFolder = "somnia";

    DataPaths(string config, string state, string pictures)
    {
        ConfigFolder = config;
        StateFolder = state;
        PicturesFolder = pictures;
    }

    /// <summary>Holds the stored settings.</summary>
    public string ConfigFolder { get; }

    /// <summary>Holds the log, notifications, the leaderboard and whatever else the game keeps between runs.</summary>
    public string StateFolder { get; }

    /// <summary>Where shared screenshots and clips go.</summary>
    public string PicturesFolder { get; }

    public string SettingsFile => Path.Combine(ConfigFolder, "settings.json");

    /// <summary>The folders a run locks: the settings' and the state's (one when they are the same).</summary>
    public IReadOnlyList<string> LockFolders => ConfigFolder == StateFolder ? [ConfigFolder] : [ConfigFolder, StateFolder];
    public string LogFile => Path.Combine(StateFolder, "somnia.log");

    /// <summary>Everything under one folder (tests, portable installs, several profiles side by side).</summary>
    public static DataPaths Under(string folder)
    {
        var root = Path.GetFullPath(folder);
        return new DataPaths(root, root, Path.Combine(root, "pictures"));
    }

    /// <summary>The user's folders, read from the environment given (the process's own when null).</summary>
    public static DataPaths ForUser(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string home = NonEmpty(environment("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        string config = Xdg(environment, "XDG_CONFIG_HOME", home, ".config");
        string state = Xdg(environment, "XDG_STATE_HOME", home, Path.Combine(".local", "state"));
        string pictures = Xdg(environment, "XDG_PICTURES_DIR", home, "Pictures");
        return new DataPaths(Path.Combine(config, AppFolder), Path.Combine(state, AppFolder), Path.Combine(pictures, "Somnia"));
    }

    // The XDG rules: a relative value is invalid and must be ignored, like an empty one.
    static string Xdg(Func<string, string?> environment, string variable, string home, string fallback)
    {
        var value = NonEmpty(environment(variable));
        if (value is not null && Path.IsPathRooted(value)) return value;
        return Path.Combine(home, fallback);
    }

    static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
