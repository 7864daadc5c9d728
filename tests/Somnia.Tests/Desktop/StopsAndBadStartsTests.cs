/*
 * Launches the built game as a separate process and checks how it ends: by signal, by losing its
 * display, by finding its folder locked or by having no display at all. The nested Game class
 * starts the process and gathers its output; a test waits for a known log line, acts, then asks
 * Exit for the code. Stops that should save go on to AssertSavedOnTheWayOut, which reads the
 * output, the data folder and the trace. Tests that need no separate process call the host through
 * HostRun or ask DisplayCheck directly.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Somnia.Desktop.Host;

namespace Somnia.Tests.Desktop;

/// <summary>The real game process stopped every way it can be, and started where it cannot run.</summary>
[Collection(WindowCollection.Name)]
public sealed class StopsAndBadStartsTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    const int SigHup = 1, SigInt = 2, SigTerm = 15;

    /// <summary>The game as its own process, its output gathered as it comes.</summary>
    sealed class Game : IDisposable
    {
        readonly Process process;
        /// <summary>
        /// Both output streams append here from background threads while the test reads, so each
        /// access takes the lock on it.
        /// </summary>
        readonly StringBuilder output = new();

        public Game(Action<ProcessStartInfo>? setup, params string[] args)
        {
            // A test host started in the background may ignore SIGINT, and children inherit that.
            var psi = File.Exists("/usr/bin/env") ? new ProcessStartInfo("/usr/bin/env") : new ProcessStartInfo("dotnet");
            // env resets the signal and then replaces itself with dotnet under the same process
            // id, so Id is still the right target for kill.
            if (psi.FileName == "/usr/bin/env") { psi.ArgumentList.Add("--default-signal=INT"); psi.ArgumentList.Add("dotnet"); }
            psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            // Runs before the game's path and arguments are added. The callers use it to change
            // the environment, which affects the child alone.
            setup?.Invoke(psi);
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Somnia.Desktop.dll"));
            foreach (var a in args) psi.ArgumentList.Add(a);
            process = new Process { StartInfo = psi };
            // Data is null when a stream ends, which appends an empty line; that is why callers
            // trim the output or drop empty lines.
            process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Id => process.Id;

        public string Output { get { lock (output) return output.ToString(); } }

        /// <summary>
        /// Polls until the text appears. An early exit fails at once with the output so far,
        /// instead of using up the whole minute.
        /// </summary>
        public void WaitFor(string text)
        {
            var clock = Stopwatch.StartNew();
            while (!Output.Contains(text))
            {
                Assert.False(process.HasExited, $"exited before '{text}': {Output}");
                Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), $"no '{text}' after a minute: {Output}");
                Thread.Sleep(20);
            }
        }

        public int Exit()
        {
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(1)), "still running: " + Output);
            // The wait with a limit can return while output is still on its way; this one, without
            // a limit, also waits for both streams to end, so Output is complete afterwards.
            process.WaitForExit();
            return process.ExitCode;
        }

        public void Dispose()
        {
            // A test that failed halfway leaves its game running, and this ends it along with its
            // children.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    // Within the first seconds, before the periodic save: a settings file can only come from the final one.
    static void AssertSavedOnTheWayOut(HostRun run, Game game, string reason)
    {
        Assert.Contains($"Stopping ({reason}): saving first.", game.Output);
        Assert.True(File.Exists(Path.Combine(run.Folder, "settings.json")), game.Output);
        var states = run.Trace().Where(l => l.GetProperty("type").GetString() == "state").ToList();
        // Exactly one state line: the closing step ran, and did not run twice.
        Assert.Single(states);
    }

    [Theory]
    [InlineData(SigTerm, "SIGTERM")]
    [InlineData(SigHup, "SIGHUP")]
    [InlineData(SigInt, "SIGINT")]
    public void a_stop_signal_to_the_headless_game_ends_with_the_final_save(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var run = new HostRun();
        // The frame count is far too high to be reached, so only the signal can end the run. Being
        // declared after run, the game is disposed first, before the folder it writes to.
        using var game = new Game(null, "--headless", "--scene", "Main", "--frames", "100000000", "--data-dir", run.Folder, "--trace", run.TracePath, "--verbose");
        // Frames are running (and the first of them stored the install time).
        game.WaitFor("Rewarded video loaded");
        Assert.Equal(0, kill(game.Id, signal));
        // Exit code 0 means that the game handled the signal itself. A process killed by SIGTERM
        // would be reported as 128 + 15 = 143.
        Assert.Equal(0, game.Exit());
        AssertSavedOnTheWayOut(run, game, name);
    }

    [DisplayTheory]
    [InlineData(SigTerm, "SIGTERM")]
    [InlineData(SigHup, "SIGHUP")]
    [InlineData(SigInt, "SIGINT")]
    public void a_stop_signal_to_the_window_ends_with_the_final_save(int signal, string name)
    {
        using var run = new HostRun();
        using var game = new Game(null, "--scene", "Main", "--mute", "--data-dir", run.Folder, "--trace", run.TracePath, "--verbose");
        // The window is up and drawing by then, so the signal meets a running game and not one
        // still starting.
        game.WaitFor("First frame after");
        Assert.Equal(0, kill(game.Id, signal));
        Assert.Equal(0, game.Exit());
        AssertSavedOnTheWayOut(run, game, name);
    }

    [DisplayFact]
    public void a_window_whose_x_server_goes_away_saves_and_exits_with_one_line()
    {
        using var display = OwnDisplay.Start(400, "640x1024x24");
        // Without Xvfb there is no display that may be taken away, and the test ends here without
        // checking anything.
        if (display is null) return;
        using var run = new HostRun();
        using var game = new Game(psi => psi.Environment["DISPLAY"] = display.Name, "--scene", "Main", "--mute", "--data-dir", run.Folder, "--trace", run.TracePath, "--verbose");
        game.WaitFor("First frame after");
        display.Kill();
        // A lost display is reported as a failure, unlike a stop signal, although the game is
        // saved in both cases.
        Assert.Equal(1, game.Exit());
        Assert.Contains("somnia: " + WindowHost.LostDisplay + "; the game was saved", game.Output);
        AssertSavedOnTheWayOut(run, game, WindowHost.LostDisplay);
    }

    [Fact]
    public void a_second_game_on_the_same_data_folder_is_one_line_and_the_lock_of_a_dead_one_is_taken_over()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var run = new HostRun();
        using (var first = new Game(null, "--headless", "--scene", "Main", "--frames", "100000000", "--data-dir", run.Folder, "--verbose"))
        {
            // By this line the first game has got past taking the lock, so the second one is sure
            // to find it held.
            first.WaitFor("Local notifications initialised");
            Assert.Equal(1, run.Run("--headless", "--scene", "Main", "--frames", "5", "--data-dir", run.Folder));
            Assert.Equal(HostSession.AlreadyRunning(run.Folder), run.Err.Trim());
            // Asked here and not by an attribute on the test, so that the headless part also runs
            // where no window can open.
            if (new DisplayFactAttribute().Skip is null)
            {
                using var window = new Game(null, "--scene", "Main", "--mute", "--data-dir", run.Folder);
                Assert.Equal(1, window.Exit());
                Assert.Equal(HostSession.AlreadyRunning(run.Folder), window.Output.Trim());
            }
            // Killed outright: its lock file stays behind, naming a process that is gone.
            kill(first.Id, 9);
            // Signal 9 cannot be caught, so the game gets no chance to clean up. Waiting for the
            // exit makes sure it is gone before the lock is tried again.
            first.Exit();
        }
        Assert.True(File.Exists(Path.Combine(run.Folder, InstanceLock.FileName)));
        Assert.Equal(0, run.Run("--headless", "--scene", "Main", "--frames", "5", "--data-dir", run.Folder));
        // The first run takes over the dead game's lock; the second shows that the first let go of
        // it.
        Assert.Equal(0, run.Run("--headless", "--scene", "Main", "--frames", "5", "--data-dir", run.Folder));
    }

    /// <summary>
    /// /dev/full can be opened but fails each write as if the disk were full. /proc/version may
    /// already refuse to be opened for writing, depending on the user.
    /// </summary>
    [Theory]
    [InlineData("/dev/full")]
    [InlineData("/proc/version")]
    public void a_trace_file_that_stops_taking_lines_is_one_error_and_the_game_and_its_save_go_on(string target)
    {
        if (!File.Exists(target)) return;
        using var run = new HostRun();
        int code = run.Run("--headless", "--scene", "Main", "--frames", "600", "--data-dir", run.Folder, "--trace", target);
        if (code == 2)
        {
            // Not even opened (a normal user may not open it to write): the clear bad start.
            Assert.StartsWith($"somnia: cannot write the trace file {target}", run.Err.Trim());
            return;
        }
        Assert.True(code == 0, run.Err);
        var log = File.ReadAllLines(Path.Combine(run.Folder, "somnia.log"));
        var errors = log.Where(l => l.Contains($"The trace file {target} could not be written")).ToList();
        // Hundreds of frames follow the failure, yet it is reported once and not for each line
        // that is lost.
        Assert.Single(errors);
        Assert.Contains("[error]", errors[0]);
        Assert.True(File.Exists(Path.Combine(run.Folder, "settings.json")));
        Assert.Contains(log, l => l.Contains("Local notifications initialised"));
    }

    [Fact]
    public void a_settings_warning_from_before_the_trace_opened_is_in_the_trace()
    {
        using var run = new HostRun();
        // This is not JSON, so the settings file is found damaged when it is read.
        run.File("settings.json", "COINS=100");
        Assert.Equal(0, run.Showroom("", frames: 5));
        var logs = run.Trace().Where(l => l.GetProperty("type").GetString() == "log").ToList();
        Assert.Contains(logs, l => l.GetProperty("level").GetString() == "warning" && l.GetProperty("text").GetString()!.Contains("settings file") && l.GetProperty("text").GetString()!.Contains("is damaged"));
    }

    /// <summary>
    /// A DISPLAY that is set decides alone, and an empty variable counts as unset. A Wayland
    /// compositor that answers is still a problem, because the window needs X. Control characters
    /// are written out: the escape character in the third row becomes \x1B in the message.
    /// </summary>
    [Theory]
    [InlineData(":0", null, true, false, null)]
    [InlineData(":7", null, false, false, "somnia: no X server answers on DISPLAY=:7 (start one, or use --headless)")]
    [InlineData(":7\u001b[2J", null, false, false, "somnia: no X server answers on DISPLAY=:7\\x1B[2J (start one, or use --headless)")]
    [InlineData(":0", "wayland-0", true, true, null)]
    [InlineData(null, "wayland-9", false, false, "somnia: no Wayland compositor answers on WAYLAND_DISPLAY=wayland-9, and DISPLAY is not set (use --headless)")]
    [InlineData(null, "wayland-0", false, true, "somnia: the window needs an X display (XWayland), and DISPLAY is not set (or use --headless)")]
    [InlineData(null, null, false, false, WindowHost.NoDisplay)]
    [InlineData("", "", false, false, WindowHost.NoDisplay)]
    public void the_display_is_asked_before_the_window_library(string? display, string? wayland, bool xAnswers, bool socketAnswers, string? problem)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = "/run/user/1000" };
        string? socketAsked = null;
        // The environment and both probes are passed in, so no real display or socket is touched.
        var found = DisplayCheck.Problem(k => env.GetValueOrDefault(k), _ => xAnswers, p => { socketAsked = p; return socketAnswers; });
        Assert.Equal(problem, found);
        // The socket path is the runtime folder plus the display name, as in
        // /run/user/1000/wayland-9.
        if (string.IsNullOrEmpty(display) && !string.IsNullOrEmpty(wayland)) Assert.Equal("/run/user/1000/" + wayland, socketAsked);
    }

    [Theory]
    [InlineData(":", "no X server answers on DISPLAY=:")]
    [InlineData(null, "no Wayland compositor answers on WAYLAND_DISPLAY=")]
    public void a_display_that_is_not_there_is_one_line_and_exit_1_not_a_crash(string? displayPrefix, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Starts between 900 and 989 depending on the process id, then moves past numbers whose
        // socket exists.
        int number = 900 + Environment.ProcessId % 90;
        while (File.Exists($"/tmp/.X11-unix/X{number}")) number++;
        using var run = new HostRun();
        using var game = new Game(psi =>
        {
            // Both inherited variables go first, or a real display on the machine would let the
            // window open.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (displayPrefix is not null) psi.Environment["DISPLAY"] = displayPrefix + number;
            else
            {
                psi.Environment["WAYLAND_DISPLAY"] = "somnia-nothing-" + number;
                // The run's own folder holds no such socket, so the compositor cannot be found.
                psi.Environment["XDG_RUNTIME_DIR"] = run.Folder;
            }
        }, "--scene", "Showroom", "--frames", "5", "--data-dir", run.Folder);
        Assert.Equal(1, game.Exit());
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Single fails on a stack trace or any other extra line, so the message has to be the
        // whole output.
        var line = Assert.Single(lines);
        Assert.Contains(message, line);
    }
}

/// <summary>A theory that runs only where a window can open.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        // Takes over the skip reason of DisplayFactAttribute, so facts and theories agree on where
        // a window can open. When Skip stays null, the theory runs.
        if (new DisplayFactAttribute().Skip is { } why) Skip = why;
    }
}
