using System.Diagnostics;
using Somnia.Engine.Diagnostics;

namespace Somnia.Platform.Services;

/// <summary>
/// Opens links with the desktop's own opener: <c>xdg-open</c> on Linux and the BSDs, <c>open</c> on
/// macOS, the file explorer on Windows. The address goes to the opener as one argument of its own,
/// never through a shell, and only web and mail addresses are handed over, so no text can reach the
/// opener as an option or a command. Where no opener exists, one line in the log says so.
/// </summary>
public sealed class DesktopUrlOpener
{
    readonly Func<string, string?> findProgram;
    readonly Action<ProcessStartInfo> start;
    bool missingReported;

    /// <param name="findProgram">The full path of a program by name, or null when it is not installed; the PATH search when null.</param>
    /// <param name="start">Starts the process; <see cref="Process.Start(ProcessStartInfo)"/> when null.</param>
    public DesktopUrlOpener(Func<string, string?>? findProgram = null, Action<ProcessStartInfo>? start = null)
    {
        this.findProgram = findProgram ?? FindOnPath;
        this.start = start ?? (psi => Process.Start(psi)?.Dispose());
    }

    /// <summary>The opener's program name on this system.</summary>
    public static string OpenerName =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>True when <paramref name="url"/> is an absolute http, https or mailto address.</summary>
    public static bool IsOpenable(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto);

    /// <summary>Hands <paramref name="url"/> to the opener; false (with a line in the log) when it could not.</summary>
    public bool Open(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning($"Not opening \"{url}\": only web and mail addresses are opened.");
            return false;
        }
        return Hand(url, "links cannot be opened");
    }

    /// <summary>Shows the folder <paramref name="folder"/> in the desktop's file manager; false (with a line in the log) when it could not.</summary>
    public bool OpenFolder(string folder)
    {
        if (!Path.IsPathRooted(folder) || !Directory.Exists(folder))
        {
            Log.Warning($"Not opening \"{folder}\": it is not a folder.");
            return false;
        }
        return Hand(folder, "folders cannot be opened");
    }

    // The one way anything reaches the opener: a single argument, no shell.
    bool Hand(string argument, string consequence)
    {
        var program = findProgram(OpenerName);
        if (program is null)
        {
            if (!missingReported) Log.Warning($"No {OpenerName} on this system: {consequence}.");
            missingReported = true;
            return false;
        }
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(argument);
        try
        {
            start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"{OpenerName} could not open {argument}: {e.Message}");
            return false;
        }
    }

    /// <summary>The first executable file named <paramref name="name"/> in the PATH folders, or null.</summary>
    public static string? FindOnPath(string name)
    {
        if (Path.IsPathRooted(name)) return File.Exists(name) ? name : null;
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // A relative PATH entry would resolve against wherever the game was started from.
            if (!Path.IsPathRooted(dir)) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate) && IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    static bool IsExecutable(string file)
    {
        if (OperatingSystem.IsWindows()) return true;
        try { return (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
