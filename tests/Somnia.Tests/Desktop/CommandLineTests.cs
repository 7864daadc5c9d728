/*
 * Runs the somnia command through HostRun and judges it by exit code, printed text and trace. Code
 * 0 means that the help was shown or the run completed, 2 that the command line was refused with a
 * message on the error writer. Tests that get as far as a scene pass the run's own folder, so they
 * share no stored settings.
 */
namespace Somnia.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void help_lists_every_option()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("--help"));
        // The names are kept by hand and looked up as plain substrings anywhere in the help text.
        foreach (var option in new[] { "--scene", "--seed", "--data-dir", "--size", "--fullscreen", "--mute", "--no-videos", "--debug", "--no-vsync", "--headless", "--frames", "--dt", "--script", "--trace", "--screenshot", "--help" })
            Assert.Contains(option, run.Out);
    }

    [Fact]
    public void help_stays_short_wraps_and_points_to_the_automation_reference()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("--help"));
        var lines = run.Out.TrimEnd().Split('\n');
        // Trimming each line first keeps a carriage return or trailing blanks from counting
        // towards the width.
        Assert.All(lines, l => Assert.True(l.TrimEnd().Length <= Somnia.Desktop.Program.HelpWidth, $"too long ({l.Length}): {l}"));
        Assert.True(lines.Length <= 40, $"help runs to {lines.Length} lines");
        Assert.Contains("docs/automation.md", run.Out);
        // The grammar lives in the reference, not in the option's line.
        Assert.DoesNotContain("drag X1 Y1", run.Out);
    }

    /// <summary>
    /// The rows cover an unknown option, malformed sizes, numbers that are out of range or not
    /// numbers, and finally an option whose value is missing.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size", "12")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "540x")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "many")]
    [InlineData("--dt", "0")]
    [InlineData("--dt", "2")]
    [InlineData("--seed", "x")]
    [InlineData("--scene")]
    public void a_bad_command_line_prints_one_error_line_and_the_usage_and_exits_with_2(params string[] args)
    {
        using var run = new HostRun();
        Assert.Equal(2, run.Run(args));
        var lines = run.Err.Split('\n');
        Assert.StartsWith("somnia: ", lines[0]);
        // .NET indents the frames of a stack trace this way, so this shows that no raw exception
        // text reached the user.
        Assert.DoesNotContain("   at ", run.Err);
        Assert.Contains("Usage:", run.Err);
    }

    [Fact]
    public void a_headless_run_needs_a_frame_budget_or_a_script_that_quits()
    {
        using var run = new HostRun();
        Assert.Equal(2, run.Run("--headless", "--data-dir", run.Folder));
        Assert.Contains("--frames", run.Err);
        // No --frames here: the script's quit is enough to bound the run.
        Assert.Equal(0, run.Run("--headless", "--data-dir", run.Folder, "--scene", "Showroom", "--script", run.File("q.txt", "0.1 quit\n")));
    }

    [Fact]
    public void an_unknown_scene_is_refused_with_the_known_ones()
    {
        using var run = new HostRun();
        Assert.Equal(2, run.Run("--headless", "--frames", "3", "--scene", "Nowhere", "--data-dir", run.Folder));
        Assert.Contains("no scene 'Nowhere'", run.Err);
        Assert.Contains("Showroom", run.Err);
    }

    [Fact]
    public void a_headless_run_never_loads_raylib()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Showroom("0.2 click EffectsButton\n", frames: 30));
        // This looks at the whole test process, so it would also fail if another test had loaded
        // the library earlier in the same process.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Raylib-cs");
    }

    [Fact]
    public void no_videos_leaves_the_rewarded_video_unavailable_for_the_run_only()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("--headless", "--scene", "Main", "--frames", "240", "--data-dir", run.Folder, "--no-videos", "--trace", run.TracePath));
        var texts = run.Trace().Where(l => l.GetProperty("type").GetString() == "log").Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.Contains("No rewarded video available.", texts);
        Assert.DoesNotContain("Rewarded video loaded.", texts);
        // The flag is static and outlives the run; left false, it would carry over into later
        // tests in this process.
        Assert.True(Somnia.Platform.Services.RewardedVideos.VideosAvailable);
    }

    [Fact]
    public void without_a_scene_option_the_game_opens_on_its_own_first_scene()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("--headless", "--frames", "2", "--data-dir", run.Folder, "--trace", run.TracePath));
        var first = run.Trace().First(l => l.GetProperty("type").GetString() == "scene");
        Assert.Equal(Somnia.Scenes.GameScenes.First, first.GetProperty("name").GetString());
        // The line above would follow any change to First, so this one pins which scene it names.
        Assert.Equal(Somnia.Scenes.SplashScene.Name, Somnia.Scenes.GameScenes.First);
    }
}
