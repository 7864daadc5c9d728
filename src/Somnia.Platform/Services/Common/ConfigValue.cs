using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Services;

/// <summary>One value of the game's configuration: an environment variable, else a key of a JSON file in the configuration folder.</summary>
public static class ConfigValue
{
    /// <summary>
    /// The value of <paramref name="variable"/>, else the text under <paramref name="key"/> of
    /// <paramref name="fileName"/> in <paramref name="configFolder"/>; empty when neither has one. A file
    /// that cannot be read or parsed is reported with <paramref name="consequence"/> and gives empty.
    /// </summary>
    public static string Read(string? configFolder, string fileName, string key, string variable, string consequence, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var fromEnvironment = environment(variable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment.Trim();
        if (string.IsNullOrWhiteSpace(configFolder)) return "";
        string path = Path.Combine(configFolder, fileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read {path}: {e.Message}");
            return "";
        }
        try
        {
            var root = ServiceJson.Root(text);
            return root[key] is null ? "" : ServiceJson.Text(root, key).Trim();
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            Log.Warning($"{path} is not usable: {e.Message} {consequence}");
            return "";
        }
    }
}
