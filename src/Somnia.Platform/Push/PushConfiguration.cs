using Somnia.Engine.Core;
using Somnia.Platform.Services;

namespace Somnia.Platform.Push;

/// <summary>
/// Where the push service's application identifier comes from: an environment variable the game
/// names, else the "appId" of the file <see cref="FileName"/> in the game's configuration folder.
/// It is the account's key, so it never lives in the code.
/// </summary>
public static class PushConfiguration
{
    public const string FileName = "push.json";

    static readonly RuntimeSwitch<string> appId = new("");

    /// <summary>The identifier the current runtime's scenes hand to the service; empty when none is configured.</summary>
    public static string AppId
    {
        get => appId.Value;
        set => appId.Value = value;
    }

    /// <summary>Reads the identifier; empty when neither place has one. A damaged file is moved aside with one line.</summary>
    public static string Read(string? configFolder, string variable, Func<string, string?>? environment = null) =>
        ConfigValue.Read(configFolder, FileName, "appId", variable, "Remote notifications stay off.", environment);
}
