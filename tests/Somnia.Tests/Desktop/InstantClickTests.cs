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
        if (!OnPath("xdotool")) return;
        using var run = new HostRun();
        var dll = Path.Combine(AppContext.BaseDirectory, "Somnia.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--scene", "Main", "--mute", "--data-dir", run.Folder, "--trace", run.TracePath })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var err = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            string? window = null;
            var wait = Stopwatch.StartNew();
            while (window is null && wait.Elapsed < TimeSpan.FromSeconds(60))
            {
                window = Xdotool("search", "--pid", game.Id.ToString(), "--name", "Somnia").Split('\n')[0].Trim() is { Length: > 0 } w ? w : null;
                Thread.Sleep(200);
            }
            Assert.True(window is not null, "the window never showed");
            Xdotool("mousemove", "--window", window!, "270", "700");

            // The title takes a start 1.9 s of game time after the scene opens, however slow the
            // machine's frames: click until the game starts, waiting for the trace to answer each click.
            bool started = false;
            for (int i = 0; i < 20 && !started; i++)
            {
                Xdotool("click", "--window", window!, "1");
                started = Until(() => Count(run, l => Is(l, "event") && Value(l) == "Start") > 0, TimeSpan.FromSeconds(3));
            }
            if (!started)
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail("no click started the game\n" + err.Result);
            }

            // The next two clicks, and a Space as short, each swing the bridges once. They go out at
            // once, frames apart, so that the walker is still on its way (it falls a few seconds later).
            Xdotool("click", "--window", window!, "1");
            Thread.Sleep(600);
            Xdotool("click", "--window", window!, "1");
            Thread.Sleep(600);
            Xdotool("key", "--window", window!, "space");
            int Swings() => Count(run, l => Is(l, "sound") && l.GetProperty("name").GetString() == "rotateBridge");
            Until(() => Swings() >= 3, TimeSpan.FromSeconds(20));
            Thread.Sleep(500);
            Assert.Equal(3, Swings());
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    static bool Until(Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (done()) return true;
            Thread.Sleep(100);
        }
        return done();
    }

    // The trace so far: it is written unbuffered, line by line, while the game runs.
    static int Count(HostRun run, Func<JsonElement, bool> match)
    {
        if (!File.Exists(run.TracePath)) return 0;
        using var reader = new StreamReader(new FileStream(run.TracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        int n = 0;
        while (reader.ReadLine() is { } line)
        {
            // The last line may still be half written.
            try { if (match(JsonDocument.Parse(line).RootElement)) n++; }
            catch (JsonException) { }
        }
        return n;
    }

    static string? Value(JsonElement line) => line.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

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
