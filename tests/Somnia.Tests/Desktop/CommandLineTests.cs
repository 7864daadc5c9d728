/*
 * Runs the program through HostRun with various command lines and reads back its exit code, its
 * output, its errors and the files it leaves. The help tests look at the text alone; the others
 * start headless runs or have them refused. A run that needs files keeps them in its HostRun
 * folder, passed as the data folder, so the tests do not share settings or logs.
 */
namespace Somnia.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void help_lists_every_option()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("--help"));
        foreach (var option in new[] { "--scene", "--seed", "--data-dir", "--size", "--fullscreen", "--mute", "--no-videos", "--debug", "--verbose", "--no-vsync", "--headless", "--frames", "--dt", "--script", "--trace", "--screenshot", "--version", "--help" })
            Assert.Contains(option, run.Out);
    }

    [Fact]
    public void help_names_the_keys_and_where_the_files_go()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("--help"));
        // The search starts at the heading, so a key named elsewhere in the help does not count.
        // Each key must open a line indented by two spaces, and the blank in "P " keeps a longer
        // word starting with P from matching.
        var keys = run.Out[run.Out.IndexOf("Keys:", StringComparison.Ordinal)..];
        foreach (var key in new[] { "Escape", "P ", "F9", "F11" })
            Assert.Contains("\n  " + key, keys);
        var paths = Somnia.Desktop.Host.DataPaths.ForUser();
        var home = Environment.GetEnvironmentVariable("HOME")!.TrimEnd('/');
        // A path under the home folder is shown with a tilde: with /home/u as home, /home/u/x
        // reads ~/x. The slash in the comparison keeps /home/u2 from passing as a path inside
        // /home/u.
        foreach (var path in new[] { paths.SettingsFile, paths.StateFolder, paths.PicturesFolder })
            Assert.Contains(path.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + path[home.Length..] : path, run.Out);
        Assert.DoesNotContain("phone", run.Out);
    }

    [Fact]
    public void help_stays_short_wraps_and_points_to_the_automation_reference()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("--help"));
        var lines = run.Out.TrimEnd().Split('\n');
        Assert.All(lines, l => Assert.True(l.TrimEnd().Length <= Somnia.Desktop.Program.HelpWidth, $"too long ({l.Length}): {l}"));
        Assert.True(lines.Length <= 50, $"help runs to {lines.Length} lines");
        Assert.Contains("docs/automation.md", run.Out);
        // The grammar lives in the reference, not in the option's line.
        Assert.DoesNotContain("drag X1 Y1", run.Out);
    }

    /// <summary>
    /// The cases cover an unknown option, malformed or out-of-range values, a missing value, an
    /// unknown scene and a headless run with no end. The test appends --data-dir, so after the bare
    /// --scene comes another option and not the end of the line.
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
    [InlineData("--headless", "--scene", "Nowhere", "--frames", "3")]
    [InlineData("--headless", "--scene", "Main")]
    public void a_bad_command_line_prints_one_line_and_where_to_read_more_and_exits_with_2(params string[] args)
    {
        using var run = new HostRun();
        Assert.Equal(2, run.Run([.. args, "--data-dir", run.Folder]));
        var lines = run.Err.TrimEnd().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("somnia: ", lines[0]);
        Assert.Equal("Try 'somnia --help'.", lines[1]);
        Assert.Equal("", run.Out);
    }

    [Fact]
    public void the_terminal_shows_warnings_and_errors_and_verbose_adds_the_info_lines_the_log_file_keeps()
    {
        using var run = new HostRun();
        // A damaged settings file is a warning; the scene's start logs info lines.
        File.WriteAllText(Path.Combine(run.Folder, "settings.json"), "{ not json");
        Assert.Equal(0, run.Run("--headless", "--scene", "Main", "--frames", "30", "--data-dir", run.Folder));
        // The first run's errors are kept before the second run starts, so that the two are judged
        // apart.
        var quiet = run.Err;
        Assert.Contains("[warning] ", quiet);
        Assert.DoesNotContain("[info] ", quiet);
        // The log file gets the info lines even without --verbose, which changes only what the
        // terminal shows.
        Assert.Contains("[info] ", File.ReadAllText(Path.Combine(run.Folder, "somnia.log")));

        int code = run.Run("--headless", "--scene", "Main", "--frames", "30", "--data-dir", run.Folder, "--verbose");
        Assert.True(code == 0, $"exit {code}: {run.Err}");
        Assert.Contains("[info] ", run.Err);
    }

    [Fact]
    public void a_headless_run_needs_a_frame_budget_or_a_script_that_quits()
    {
        using var run = new HostRun();
        // With no window to close, a headless run needs some other end, so it is refused with
        // neither a frame count nor a script. The script below quits at 0.1 and stands in for
        // --frames.
        Assert.Equal(2, run.Run("--headless", "--data-dir", run.Folder));
        Assert.Contains("--frames", run.Err);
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
        // This looks at every assembly loaded in the test process, not only at what this run
        // brought in, so another test that loads Raylib earlier in the same process would make it
        // fail.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "Raylib-cs");
    }

    [Fact]
    public void no_videos_leaves_the_rewarded_video_unavailable_for_the_run_only()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("--headless", "--scene", "Main", "--frames", "240", "--data-dir", run.Folder, "--no-videos", "--trace", run.TracePath));
        // The lines are filtered by type first, because GetProperty throws when a property is
        // missing and other kinds of line need not have a text.
        var texts = run.Trace().Where(l => l.GetProperty("type").GetString() == "log").Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.Contains("No rewarded video available.", texts);
        Assert.DoesNotContain("Rewarded video loaded.", texts);
        // The flag is static and outlives the run, so it must be back to true afterwards or later
        // tests in this process would find no videos.
        Assert.True(Somnia.Platform.Services.RewardedVideos.VideosAvailable);
    }

    [Fact]
    public void without_a_scene_option_the_game_opens_on_its_own_first_scene()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Run("--headless", "--frames", "2", "--data-dir", run.Folder, "--trace", run.TracePath));
        var first = run.Trace().First(l => l.GetProperty("type").GetString() == "scene");
        Assert.Equal(Somnia.Scenes.GameScenes.First, first.GetProperty("name").GetString());
        // The check above only compares the trace with First; this one pins First itself to the
        // splash scene.
        Assert.Equal(Somnia.Scenes.SplashScene.Name, Somnia.Scenes.GameScenes.First);
    }
}
