using System.Globalization;
using System.Text;

namespace Somnia.Desktop.Host;

/// <summary>
/// One game per data folder: a lock file held open with an exclusive lock for the whole run, so two
/// processes never race on the same settings and temporary files. The lock belongs to the open file,
/// so the system drops it when its process dies, however it dies: a lock file left behind by a dead
/// process is simply taken over.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "somnia.lock";

    readonly FileStream stream;

    InstanceLock(FileStream stream) => this.stream = stream;

    public string FilePath => stream.Name;

    /// <summary>Takes the folder's lock; null when another process holds it.</summary>
    /// <exception cref="IOException">The folder cannot hold a lock file (missing, read-only).</exception>
    public static InstanceLock? TryTake(string folder)
    {
        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // FileShare.None is an exclusive lock on the open file (flock on Unix, a share mode on Windows).
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeld(e))
        {
            return null;
        }
        // For people: the holder's process id (readers that honour the lock cannot open it meanwhile).
        stream.SetLength(0);
        stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        stream.Flush();
        return new InstanceLock(stream);
    }

    /// <summary>
    /// Whether another process holds the folder's lock right now: a quick look before slow work (the
    /// window), not a claim; <see cref="TryTake"/> still decides.
    /// </summary>
    public static bool HeldElsewhere(string folder)
    {
        if (!Directory.Exists(folder)) return false;
        try
        {
            using var probe = TryTake(folder);
            return probe is null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The lock is taken (EWOULDBLOCK on Unix, a sharing violation on Windows), as opposed to a folder
    // that cannot hold the file at all.
    static bool IsHeld(IOException e) => e.GetType() == typeof(IOException) && (e.HResult == 11 || e.HResult == unchecked((int)0x80070020));

    /// <summary>
    /// Releases the lock. The file stays: deleting it would let a process that opened it a moment
    /// before run beside one that creates a new file.
    /// </summary>
    public void Dispose() => stream.Dispose();
}
