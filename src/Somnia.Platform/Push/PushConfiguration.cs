using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Platform.Services;

namespace Somnia.Platform.Push;

/// <summary>
/// Where the push service's application identifier comes from: the environment variable
/// <see cref="EnvironmentVariable"/>, else the "appId" of the file <see cref="FileName"/> in the
/// game's configuration folder. It is the account's key, so it never lives in the code.
/// </summary>
public static class PushConfiguration
{
    public const string EnvironmentVariable = "SOMNIA_PUSH_APP_ID";
    public const string FileName = "push.json";

    static readonly RuntimeSwitch<string> appId = new("");

    /// <summary>The identifier the current runtime's scenes hand to the service; empty when none is configured.</summary>
    public static string AppId
    {
        get => appId.Value;
        set => appId.Value = value;
    }

    /// <summary>Reads the identifier; empty when neither place has one. A damaged file is reported and ignored.</summary>
    public static string Read(string? configFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment.Trim();
        if (string.IsNullOrWhiteSpace(configFolder)) return "";
        string path = Path.Combine(configFolder, FileName);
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
            return root["appId"] is null ? "" : ServiceJson.Text(root, "appId").Trim();
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            Log.Warning($"{path} is not usable: {e.Message} Remote notifications stay off.");
            return "";
        }
    }
}
