using System.Globalization;
using System.Text;
using Somnia.Engine.Device;
using Somnia.Engine.Storage;

namespace Somnia.Desktop.Host;

/// <summary>
/// One game per data folder: a lock file held open with an exclusive lock for the whole run, so two
/// processes never race on the same settings and temporary files. The lock belongs to the open file,
/// so the system drops it when its process dies, however it dies: a lock file left behind by a dead
/// process is simply taken over. A run locks both the folder of its settings and the folder of its
/// other files, so two runs sharing either never meet. The lock file is never opened through a link:
/// a link, a folder or a pipe in its place is moved aside.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "somnia.lock";

    readonly List<FileStream> streams;

    InstanceLock(List<FileStream> streams) => this.streams = streams;

    public string FilePath => streams[0].Name;

    /// <summary>Takes the lock of every folder given (the same one once), in order; null when another process holds one.</summary>
    /// <param name="folders">The folders to lock, each created when missing.</param>
    /// <param name="warn">Told, in one line, of anything moved aside from a lock file's place.</param>
    /// <exception cref="IOException">A folder cannot hold a lock file (missing, read-only).</exception>
    public static InstanceLock? TryTake(IEnumerable<string> folders, Action<string>? warn = null)
    {
        var taken = new List<FileStream>();
        try
        {
            foreach (var folder in folders)
            {
                string path = Path.Combine(Path.GetFullPath(folder), FileName);
                if (taken.Exists(s => s.Name == path)) continue;
                Directory.CreateDirectory(folder);
                var stream = Open(path, warn);
                if (stream is null)
                {
                    foreach (var s in taken) s.Dispose();
                    return null;
                }
                taken.Add(stream);
            }
        }
        catch
        {
            foreach (var s in taken) s.Dispose();
            throw;
        }
        return new InstanceLock(taken);
    }

    /// <summary>Takes one folder's lock; null when another process holds it.</summary>
    public static InstanceLock? TryTake(string folder, Action<string>? warn = null) => TryTake([folder], warn);

    static FileStream? Open(string path, Action<string>? warn)
    {
        FileStream? stream;
        try
        {
            stream = SafeFile.OpenLocked(path);
        }
        catch (NotAFileException e)
        {
            // Planted or left by accident: it is not ours to write through, so it goes aside once.
            warn?.Invoke($"The lock file {path} is not usable: {SafeFile.Sentence(e.Message)} {SafeFile.MoveAside(path, new SystemClock().Now)}");
            stream = SafeFile.OpenLocked(path);
        }
        if (stream is null) return null;
        // For people: the holder's process id (readers that honour the lock cannot open it meanwhile).
        stream.SetLength(0);
        stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        stream.Flush();
        return stream;
    }

    /// <summary>
    /// Whether another process holds one of the folders' locks right now: a quick look before slow work
    /// (the window), not a claim; <see cref="TryTake(IEnumerable{string}, Action{string}?)"/> still decides.
    /// </summary>
    public static bool HeldElsewhere(IEnumerable<string> folders)
    {
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                using var probe = SafeFile.OpenLocked(Path.Combine(folder, FileName));
                if (probe is null) return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return false;
    }

    /// <summary>
    /// Releases the locks. The files stay: deleting one would let a process that opened it a moment
    /// before run beside one that creates a new file.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in streams) s.Dispose();
    }
}
