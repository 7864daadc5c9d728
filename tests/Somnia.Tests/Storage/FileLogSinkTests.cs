/*
 * Checks that the log file stays bounded and never writes through a link. Each test has its own
 * temporary folder, and the sinks are disposed before the files are read, so the contents are
 * complete.
 */
using Somnia.Engine.Diagnostics;

namespace Somnia.Tests.Storage;

public sealed class FileLogSinkTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "somnia-log-" + Guid.NewGuid().ToString("N"));

    public FileLogSinkTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string LogPath => Path.Combine(folder, "somnia.log");

    [Fact]
    public void the_log_keeps_the_last_stretch_and_one_older_file_however_long_it_runs()
    {
        using (var sink = new FileLogSink(LogPath, maxBytes: 4096))
        {
            // Well over 40,000 bytes against a limit of 4096, so the file is turned over many
            // times.
            for (int i = 0; i < 2000; i++) sink.Write(LogLevel.Info, $"line {i} of a long night");
        }
        Assert.InRange(new FileInfo(LogPath).Length, 1, 4096);
        // The older file was nearly full when it was set aside, so its length lies close to the
        // limit.
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 4000, 4200);
        Assert.Equal(["somnia.log", "somnia.log.1"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.EndsWith("line 1999 of a long night", File.ReadAllLines(LogPath)[^1]);

        // A file grown large by an older game is turned over when the game starts.
        File.WriteAllText(LogPath, new string('x', 5000));
        // 5000 is already over 4096, so the old file moves to .1 whole, and the new one holds just
        // this line.
        using (var sink = new FileLogSink(LogPath, maxBytes: 4096)) sink.Write(LogLevel.Info, "fresh");
        Assert.Single(File.ReadAllLines(LogPath));
        Assert.Equal(5000, new FileInfo(LogPath + ".1").Length);
    }

    [Fact]
    public void a_link_in_the_log_files_place_is_moved_aside_never_written_through()
    {
        string victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "precious");
        File.CreateSymbolicLink(LogPath, victim);

        using (var sink = new FileLogSink(LogPath))
        {
            Assert.StartsWith($"The log file {LogPath} was not usable: it is a link. Kept as {LogPath}.damaged-", sink.MovedAside);
            sink.Write(LogLevel.Info, "hello");
        }
        Assert.Equal("precious", File.ReadAllText(victim));
        // The path is now a regular file; the link itself was renamed, and its target kept its
        // text.
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        Assert.EndsWith("hello", File.ReadAllText(LogPath).Trim());
    }
}
