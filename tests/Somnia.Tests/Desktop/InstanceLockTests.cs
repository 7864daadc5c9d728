/*
 * Checks that the lock on a data folder lets in one holder at a time, whatever was at the lock
 * file's path before. One test plants an obstacle there and takes the lock over it; the other
 * builds two sets of data paths that overlap in one folder and tries to lock both. Both work
 * inside a temporary folder made by the constructor and deleted by Dispose.
 */
using System.Diagnostics;
using Somnia.Desktop.Host;

namespace Somnia.Tests.Desktop;

public sealed class InstanceLockTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every row a folder
    /// of its own.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "somnia-lock-" + Guid.NewGuid().ToString("N"));

    public InstanceLockTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string LockPath => Path.Combine(folder, InstanceLock.FileName);

    public static TheoryData<string> NotFiles => ["link to a file", "link to nothing", "named pipe", "folder"];

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void whatever_sits_in_the_lock_files_place_is_moved_aside_unwritten_and_the_lock_is_taken(string kind)
    {
        string victim = Path.Combine(folder, "victim.txt");
        File.WriteAllText(victim, "precious");
        switch (kind)
        {
            case "link to a file": File.CreateSymbolicLink(LockPath, victim); break;
            case "link to nothing": File.CreateSymbolicLink(LockPath, Path.Combine(folder, "nothing")); break;
            case "named pipe": using (var mk = Process.Start("mkfifo", [LockPath])) mk.WaitForExit(); break;
            case "folder": Directory.CreateDirectory(LockPath); break;
        }
        var lines = new List<string>();

        using (var held = InstanceLock.TryTake(folder, lines.Add))
        {
            Assert.NotNull(held);
            // The lock shuts out a second taker even within the same process.
            Assert.Null(InstanceLock.TryTake(folder));
        }

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.False(File.Exists(Path.Combine(folder, "nothing")), "a dangling link is not followed to make a file");
        var line = Assert.Single(lines);
        Assert.StartsWith($"The lock file {LockPath} is not usable: it is a", line);
        Assert.Contains("Kept as " + LockPath + ".damaged-", line);
        Assert.Null(new FileInfo(LockPath).LinkTarget);
        // Read after the holder is disposed: the file outlives the lock and still names the
        // process that held it.
        Assert.Equal(Environment.ProcessId + "\n", File.ReadAllText(LockPath));
    }

    [Fact]
    public void two_runs_that_share_only_the_settings_folder_never_run_side_by_side()
    {
        string config = Path.Combine(folder, "config"), one = Path.Combine(folder, "state1"), two = Path.Combine(folder, "state2");
        // A made-up environment: both users share the config folder and differ only in the state
        // folder, and any other variable reads as unset.
        DataPaths For(string state) => DataPaths.ForUser(name => name switch { "HOME" => folder, "XDG_CONFIG_HOME" => config, "XDG_STATE_HOME" => state, _ => null });

        using var first = InstanceLock.TryTake(For(one).LockFolders);
        Assert.NotNull(first);
        Assert.True(InstanceLock.HeldElsewhere(For(two).LockFolders));
        Assert.Null(InstanceLock.TryTake(For(two).LockFolders));
        // The second run's state folder is not left locked by its failed try.
        using var other = InstanceLock.TryTake(Path.Combine(two, DataPaths.AppFolder));
        Assert.NotNull(other);
    }
}
