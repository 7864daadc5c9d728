/*
 * Exercises the opener of links and folders through its two injected delegates: one turns an
 * opener's name into a program path, or null when there is none, and the other starts the process.
 * Tests pass a real script, a recorder or a failing start, depending on what they need to see.
 * Each test has its own headless runtime, whose log supplies the warnings that are counted, and
 * its own temporary folder.
 */
using System.Diagnostics;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Platform.Services;

namespace Somnia.Tests.Platform;

public sealed class DesktopUrlOpenerTests : IDisposable
{
    readonly HeadlessRuntime rt = new();
    readonly string folder = Path.Combine(Path.GetTempPath(), "somnia-opener-" + Guid.NewGuid().ToString("N"));

    public DesktopUrlOpenerTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        rt.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    int Warnings(string part) => rt.LogLines.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains(part));

    [Fact]
    public void the_address_reaches_a_real_opener_as_one_argument_and_no_shell_sees_it()
    {
        if (OperatingSystem.IsWindows()) return;
        // A stand-in opener that writes each argument it got on a line of its own.
        string args = Path.Combine(folder, "args.txt");
        string fake = Path.Combine(folder, "fake-opener");
        File.WriteAllText(fake, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '" + args + "'; done\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Process? started = null;
        var opener = new DesktopUrlOpener(_ => fake, psi =>
        {
            Assert.False(psi.UseShellExecute);
            started = Process.Start(psi);
        });

        // The body wraps a touch of the marker file in quotes, $(...) and backticks; the marker
        // would appear only if a shell evaluated the text.
        string marker = Path.Combine(folder, "pwned");
        string url = "mailto:support@tarnu.games?subject=Somnia%20Support&body=x';touch '" + marker + "';$(touch " + marker + ") `touch " + marker + "`";
        Assert.True(opener.Open(url));
        // The script writes args.txt itself, so it must have exited before the file is read.
        Assert.True(started!.WaitForExit(10_000));
        Assert.Equal(new[] { url }, File.ReadAllLines(args));
        Assert.False(File.Exists(marker));
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=games.tarnu.somnia", true)]
    [InlineData("http://example.org/a b", true)]
    [InlineData("mailto:support@tarnu.games", true)]
    [InlineData("--help", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("somewhere.html", false)]
    [InlineData("", false)]
    public void only_web_and_mail_addresses_are_handed_over(string url, bool handed)
    {
        var seen = new List<string>();
        // Joining with | exposes a split: a URL passed as two arguments would be recorded with a |
        // in it and no longer equal the input.
        var opener = new DesktopUrlOpener(name => "/usr/bin/" + name, psi => seen.Add(string.Join("|", psi.ArgumentList)));
        Assert.Equal(handed, opener.Open(url));
        Assert.Equal(handed ? new[] { url } : Array.Empty<string>(), seen);
    }

    [Fact]
    public void a_folder_is_handed_over_as_one_argument_and_anything_else_is_refused()
    {
        var seen = new List<string>();
        var opener = new DesktopUrlOpener(name => "/usr/bin/" + name, psi => seen.Add(string.Join("|", psi.ArgumentList)));
        var spaced = Directory.CreateDirectory(Path.Combine(folder, "my shares; $(x)")).FullName;
        Assert.True(opener.OpenFolder(spaced));
        Assert.False(opener.OpenFolder(Path.Combine(folder, "missing")));
        Assert.False(opener.OpenFolder("relative/folder"));
        Assert.Equal(new[] { spaced }, seen);
        // One warning each for the missing folder and the relative path.
        Assert.Equal(2, Warnings("it is not a folder"));
    }

    [Fact]
    public void without_an_opener_one_line_in_the_log_says_so()
    {
        var opener = new DesktopUrlOpener(_ => null, _ => throw new InvalidOperationException("nothing may start"));
        Assert.False(opener.Open("https://twitter.com/somniagame"));
        Assert.False(opener.Open("https://www.facebook.com/somniagame"));
        // Two failed calls on the same opener share one warning, so the message is not repeated
        // for each link.
        Assert.Equal(1, Warnings("links cannot be opened"));
    }

    [Fact]
    public void an_opener_that_fails_to_start_is_reported_not_thrown()
    {
        // No file is created at this path, so Process.Start throws, and Open must turn that into
        // false and a warning.
        var opener = new DesktopUrlOpener(_ => Path.Combine(folder, "missing-opener"), psi => Process.Start(psi));
        Assert.False(opener.Open("https://twitter.com/somniagame"));
        Assert.Equal(1, Warnings("could not open"));
    }
}
