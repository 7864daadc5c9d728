/*
 * Starts the real game in a window as a child process, drives it with xdotool and reads the trace
 * afterwards to see that no short press was lost. The order matters: find the window, wait until
 * the title accepts a start, send the input, then let the game reach its frame limit and exit
 * before the trace is read.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Somnia.Tests.Desktop;

/// <summary>A click whose press and release come between two frames (xdotool sends them back to back) is a tap.</summary>
[Collection(WindowCollection.Name)]
public sealed class InstantClickTests
{
    [DisplayFact]
    public void instant_clicks_and_key_presses_in_the_window_each_count_as_a_tap()
    {
        // Without xdotool the test returns early and is reported as passed.
        if (!OnPath("xdotool")) return;
        using var run = new HostRun();
        var dll = Path.Combine(AppContext.BaseDirectory, "Somnia.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--scene", "Main", "--frames", "720", "--mute", "--data-dir", run.Folder, "--trace", run.TracePath })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Reading begins at once, because a child that fills its redirected error pipe would block
        // until somebody empties it.
        var err = game.StandardError.ReadToEndAsync();
        try
        {
            string? window = null;
            // Keeps going until a window is found and 4 s have passed, and gives up after 30 s.
            var wait = Stopwatch.StartNew();
            // The title takes a start 1.9 s after the scene opens.
            while (wait.Elapsed < TimeSpan.FromSeconds(30) && (window is null || wait.Elapsed < TimeSpan.FromSeconds(4)))
            {
                // The search prints one window id per line and the first is taken; empty output
                // leaves null, so the next round tries again.
                window ??= Xdotool("search", "--pid", game.Id.ToString(), "--name", "Somnia").Split('\n')[0].Trim() is { Length: > 0 } w ? w : null;
                Thread.Sleep(200);
            }
            Assert.True(window is not null, "the window never showed");
            Xdotool("mousemove", "--window", window!, "270", "700");
            // One click starts the game; the next two, and a Space as short, swing the bridges.
            for (int i = 0; i < 3; i++)
            {
                Xdotool("click", "--window", window!, "1");
                Thread.Sleep(900);
            }
            Xdotool("key", "--window", window!, "space");
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end");
        }
        finally
        {
            // Reached with the game still running only if a step above failed; its window would
            // otherwise outlive the test.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        var trace = run.Trace();
        Assert.True(trace.Any(l => Is(l, "event") && l.GetProperty("value").GetString() == "Start"), "the first click did not start the game\n" + err.Result);
        int swings = trace.Count(l => Is(l, "sound") && l.GetProperty("name").GetString() == "rotateBridge");
        // Two clicks after the starting one, plus the Space, make three swings.
        Assert.Equal(3, swings);
    }

    static bool Is(JsonElement line, string type) => line.GetProperty("type").GetString() == type;

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>
    /// The output is read to its end before the wait, so a full pipe cannot stall the tool. The
    /// exit code is not looked at: a search without a match simply gives empty text.
    /// </summary>
    static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output;
    }
}
