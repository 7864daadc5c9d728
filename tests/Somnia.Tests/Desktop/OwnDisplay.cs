using System.Diagnostics;

namespace Somnia.Tests.Desktop;

/// <summary>An X server (Xvfb) of the test's own on a free display number, ended on dispose.</summary>
public sealed class OwnDisplay : IDisposable
{
    readonly Process server;

    OwnDisplay(Process server, int number)
    {
        this.server = server;
        Number = number;
    }

    public int Number { get; }
    public string Name => ":" + Number;

    /// <summary>A server with one screen of <paramref name="screen"/> (e.g. "1366x768x24"); null where Xvfb is missing.</summary>
    public static OwnDisplay? Start(int from, string screen)
    {
        if (!File.Exists("/usr/bin/Xvfb")) return null;
        int number = from + Environment.ProcessId % 90;
        // Another test or another user may take a number between the look and the start: then the
        // server ends at once, and the next number is tried.
        for (int attempt = 0; attempt < 10; attempt++, number++)
        {
            while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) number++;
            var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{number} -screen 0 {screen} -nolisten tcp") { RedirectStandardError = true, RedirectStandardOutput = true })!;
            var clock = Stopwatch.StartNew();
            while (!server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
            // The socket may be another server's: ours is the one still running a moment later.
            Thread.Sleep(200);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{number}")) return new OwnDisplay(server, number);
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        return null;
    }

    /// <summary>Ends the server now, as a display that goes away does.</summary>
    public void Kill()
    {
        if (!server.HasExited) server.Kill();
    }

    public void Dispose()
    {
        Kill();
        server.Dispose();
    }
}
