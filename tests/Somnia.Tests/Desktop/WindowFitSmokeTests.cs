/*
 * Starts the real desktop program on a separate X display and checks its window from outside the
 * process. A timed script takes a screenshot before, during and after fullscreen, then quits the
 * program. While the script runs, the test polls for the window and reads its icon property, which
 * must happen before the quit at 6 seconds. Only after the process has ended are the screenshots
 * and the icon list checked.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Somnia.Tests.Desktop;

/// <summary>The window on a 1366x768 screen of its own: its size, F11 and back, its icon.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFitSmokeTests
{
    [DisplayFact]
    public void on_a_768_pixel_screen_the_window_fits_comes_back_from_fullscreen_as_it_was_and_has_the_moon_icon()
    {
        using var display = OwnDisplay.Start(300, "1366x768x24");
        // Without a display of its own the test ends here and passes with nothing checked.
        if (display is null) return;
        var clock = Stopwatch.StartNew();
        using var run = new HostRun();
        string Shot(int i) => Path.Combine(run.Folder, $"shot{i}.png");
        // Each F11 is followed by a full second before the next screenshot, so the window has time
        // to change size.
        var script = run.File("f11.txt", $"1 screenshot {Shot(0)}\n1.5 key F11\n2.5 screenshot {Shot(1)}\n3 key F11\n4 screenshot {Shot(2)}\n6 quit\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display.Name;
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Somnia.Desktop.dll"));
        foreach (var a in new[] { "--scene", "Main", "--mute", "--data-dir", run.Folder, "--script", script })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Both pipes are read while the program runs, since a full pipe would block it and it
        // would never quit.
        var output = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        string? icons = WindowIcons(display.Number, game, clock);
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the window did not quit");
        Assert.True(game.ExitCode == 0, output.Result);

        var first = PngImage.Read(Shot(0));
        // 90 % of 768 is 691.2; the largest whole 9:16 size under that is 43 times 9 by 16, so 387
        // x 688.
        Assert.Equal((387, 688), (first.Width, first.Height));
        var full = PngImage.Read(Shot(1));
        Assert.Equal((1366, 768), (full.Width, full.Height));
        var back = PngImage.Read(Shot(2));
        Assert.Equal((387, 688), (back.Width, back.Height));

        Assert.True(icons is not null, "the window came and went unseen");
        // An empty string means the X tools are missing, and only the icon check is skipped.
        if (icons.Length > 0)
        {
            var sizes = Regex.Matches(icons, @"Icon \((\d+) x \d+\)").Select(m => int.Parse(m.Groups[1].Value)).ToList();
            Assert.Equal(Somnia.Content.MoonIcon.WindowSizes, sizes);
        }
    }

    // The icons the window carries, as xprop lists them; empty where xdotool or xprop is missing, null
    // when the game ended before its window was seen.
    static string? WindowIcons(int display, Process game, Stopwatch clock)
    {
        if (!File.Exists("/usr/bin/xdotool") || !File.Exists("/usr/bin/xprop")) return "";
        string window = "";
        while (window.Length == 0 && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Once the program has ended no window can appear, so waiting out the 60 seconds would
            // be pointless.
            if (game.HasExited) return null;
            // The search prints one window id per line and the first is taken; no match leaves the
            // text empty and the loop tries again.
            window = Tool(display, "/usr/bin/xdotool", "search", "--onlyvisible", "--name", "^Somnia$").Split('\n')[0].Trim();
            if (window.Length == 0) Thread.Sleep(100);
        }
        Assert.True(window.Length > 0, "no window called Somnia");
        // The icon property holds whole images, so the length limit is set high enough that xprop
        // does not cut the list short.
        return Tool(display, "/usr/bin/xprop", "-len", "100000000", "-id", window, "_NET_WM_ICON");
    }

    /// <summary>
    /// Runs a tool on the given display and returns its standard output. The exit code is ignored,
    /// so a failed search simply comes back as empty text.
    /// </summary>
    static string Tool(int display, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = $":{display}";
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return text.Result;
    }
}
