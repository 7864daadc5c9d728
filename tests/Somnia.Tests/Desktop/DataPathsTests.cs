/*
 * Checks where settings, log and pictures go: ForUser derives two folders from environment
 * variables, and Under puts everything below one given folder. The variables come from a
 * dictionary through a lookup function, so the real environment does not affect the results.
 */
using Somnia.Desktop.Host;

namespace Somnia.Tests.Desktop;

public sealed class DataPathsTests
{
    /// <summary>
    /// A null, blank or relative XDG value counts as unset and falls back to a folder under HOME:
    /// "relative/cfg" gives /home/u/.config/somnia, not a path below the working directory.
    /// </summary>
    [Theory]
    [InlineData("/cfg", "/state", "/cfg/somnia", "/state/somnia")]
    [InlineData(null, null, "/home/u/.config/somnia", "/home/u/.local/state/somnia")]
    [InlineData("", " ", "/home/u/.config/somnia", "/home/u/.local/state/somnia")]
    [InlineData("relative/cfg", "state", "/home/u/.config/somnia", "/home/u/.local/state/somnia")]
    public void the_user_folders_follow_xdg_with_its_fallbacks(string? config, string? state, string expectedConfig, string expectedState)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state };
        var paths = DataPaths.ForUser(name => env.GetValueOrDefault(name));
        Assert.Equal(expectedConfig, paths.ConfigFolder);
        Assert.Equal(expectedState, paths.StateFolder);
        Assert.Equal(Path.Combine(expectedConfig, "settings.json"), paths.SettingsFile);
        Assert.Equal(Path.Combine(expectedState, "somnia.log"), paths.LogFile);
    }

    [Fact]
    public void a_data_folder_holds_everything()
    {
        var paths = DataPaths.Under("/tmp/somnia-profile");
        Assert.Equal("/tmp/somnia-profile/settings.json", paths.SettingsFile);
        Assert.Equal("/tmp/somnia-profile/somnia.log", paths.LogFile);
        Assert.StartsWith("/tmp/somnia-profile/", paths.PicturesFolder);
    }
}
