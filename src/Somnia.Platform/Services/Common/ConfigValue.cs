namespace Somnia.Platform.Services;

/// <summary>One value of the game's configuration: an environment variable, else a key of a JSON file in the configuration folder.</summary>
public static class ConfigValue
{
    /// <summary>
    /// The value of <paramref name="variable"/>, else the text under <paramref name="key"/> of
    /// <paramref name="fileName"/> in <paramref name="configFolder"/>; empty when neither has one. A file
    /// that cannot be read or parsed is moved aside with one line that ends in <paramref name="consequence"/>,
    /// and gives empty.
    /// </summary>
    public static string Read(string? configFolder, string fileName, string key, string variable, string consequence, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var fromEnvironment = environment(variable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment.Trim();
        if (string.IsNullOrWhiteSpace(configFolder)) return "";
        string value = "";
        new ServiceFile(new FileServiceStore(configFolder), fileName, Path.GetFileNameWithoutExtension(fileName) + " configuration", consequence).Load(
            element =>
            {
                var root = ServiceJson.Object(element);
                value = root[key] is null ? "" : ServiceJson.Text(root, key).Trim();
            },
            () => value = "");
        return value;
    }
}
