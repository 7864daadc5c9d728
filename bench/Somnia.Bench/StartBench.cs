using System.Diagnostics;

namespace Somnia.Bench;

/// <summary>
/// The start a player waits for: `somnia --scene Main` from the process's launch to its first drawn
/// frame, against a bare Raylib-cs program (bench/BareWindow) that opens the same window and draws
/// one frame. Each is started in turns, fresh processes, a fresh data folder each time; each pair's
/// ratio is taken, and the ratios printed with their min, median and max. Needs a display.
/// </summary>
public sealed class StartBench : IBenchmark
{
    const int Pairs = 15;

    public string Name => "start";

    public void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("skipped: no display (run under xvfb-run)");
            return;
        }
        string? root = Root();
        string? game = root is null ? null : Built(root, "src/Somnia.Desktop", "somnia");
        string? bare = root is null ? null : Built(root, "bench/BareWindow", "BareWindow");
        if (game is null || bare is null)
        {
            Console.WriteLine("skipped: build src/Somnia.Desktop and bench/BareWindow in Release first");
            return;
        }
        // A first start of each warms the disk cache, as any second start of a program finds it.
        Time(game, true);
        Time(bare, false);
        var games = new List<double>();
        var bares = new List<double>();
        var ratios = new List<double>();
        for (int i = 0; i < Pairs; i++)
        {
            double g, b;
            if (i % 2 == 0) { g = Time(game, true); b = Time(bare, false); }
            else { b = Time(bare, false); g = Time(game, true); }
            games.Add(g * 1000);
            bares.Add(b * 1000);
            ratios.Add(g / b);
        }
        Console.WriteLine($"launch to the first drawn frame, {Pairs} starts of each in turns (540 x 960, muted):");
        Console.WriteLine($"  somnia --scene Main: {Measure.Spread(games, "F0")} ms");
        Console.WriteLine($"  bare Raylib-cs window: {Measure.Spread(bares, "F0")} ms");
        Console.WriteLine($"  ratio: {Measure.Spread(ratios, "F2")} (goal: median <= 2.5)");
    }

    /// <summary>Seconds from the launch to the line that reports the first frame.</summary>
    static double Time(string program, bool game)
    {
        string data = Path.Combine(Path.GetTempPath(), "somnia-start-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (game)
            foreach (var a in new[] { "--scene", "Main", "--data-dir", data, "--frames", "1", "--mute", "--size", "540x960", "--verbose" }) info.ArgumentList.Add(a);
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        using var p = new Process { StartInfo = info };
        void Line(object _, DataReceivedEventArgs e)
        {
            if (e.Data is not null && e.Data.Contains("First frame after", StringComparison.Ordinal)) seen.TrySetResult(clock.Elapsed.TotalSeconds);
        }
        p.OutputDataReceived += Line;
        p.ErrorDataReceived += Line;
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool ok = seen.Task.Wait(TimeSpan.FromSeconds(60));
        if (!p.WaitForExit(30000)) p.Kill(entireProcessTree: true);
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        if (!ok) throw new InvalidOperationException($"{program} drew no first frame");
        return seen.Task.Result;
    }

    static string? Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Somnia.sln"))) return d.FullName;
        return null;
    }

    static string? Built(string root, string project, string name)
    {
        var path = Path.Combine(root, project, "bin", "Release", "net10.0", name);
        return File.Exists(path) ? path : null;
    }
}
