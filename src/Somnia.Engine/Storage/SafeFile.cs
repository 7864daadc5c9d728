using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Somnia.Engine.Storage;

/// <summary>
/// The one safe way the game reads and writes its files and keeps a damaged one: stored settings, the
/// services' files, the configuration and the script all go through it.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Reads the file at <paramref name="path"/> when it is a regular file of at most
    /// <paramref name="maxBytes"/> (a link to one is followed). A named pipe never makes it wait, and a
    /// device such as /dev/zero, a folder or a file too large is refused without reading it. Never throws
    /// for what is found at the path.
    /// </summary>
    public static FileRead ReadBounded(string path, int maxBytes)
    {
        try
        {
            return PosixFile.Available ? ReadPosix(path, maxBytes) : ReadManaged(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileRead.Failed(Clause(e.Message));
        }
    }

    static FileRead ReadPosix(string path, int maxBytes)
    {
        using var fd = PosixFile.OpenForReading(path, out int error);
        if (fd.IsInvalid)
        {
            return error switch
            {
                PosixFile.ENOENT or PosixFile.ENOTDIR => FileRead.Missing,
                // Opening a socket fails so.
                PosixFile.ENXIO => FileRead.Refused(KindClause(FileKind.Socket)),
                _ => FileRead.Failed(Clause(PosixFile.Describe(error))),
            };
        }
        var (kind, size) = PosixFile.Describe(fd);
        if (kind != FileKind.Regular) return FileRead.Refused(KindClause(kind));
        if (size > maxBytes) return FileRead.Refused(TooLarge(size, maxBytes));
        return ReadAll(fd, (int)size, maxBytes);
    }

    static FileRead ReadManaged(string path, int maxBytes)
    {
        if (Directory.Exists(path)) return FileRead.Refused(KindClause(FileKind.Directory));
        var info = new FileInfo(path);
        if (!info.Exists) return FileRead.Missing;
        if (info.Length > maxBytes) return FileRead.Refused(TooLarge(info.Length, maxBytes));
        using var fd = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return ReadAll(fd, (int)info.Length, maxBytes);
    }

    // The file may grow between the look and the read: one byte more than allowed tells.
    static FileRead ReadAll(SafeFileHandle fd, int expected, int maxBytes)
    {
        var buffer = new byte[System.Math.Min(expected, maxBytes) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) return FileRead.Refused(TooLarge(total, maxBytes));
                Array.Resize(ref buffer, System.Math.Min(buffer.Length * 2, maxBytes + 1));
            }
            int n = RandomAccess.Read(fd, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        return FileRead.Of(total == buffer.Length ? buffer : buffer[..total]);
    }

    static string KindClause(FileKind kind) => kind switch
    {
        FileKind.Directory => "it is a folder, not a file",
        FileKind.Pipe => "it is a named pipe, not a file",
        FileKind.Device => "it is a device, not a file",
        FileKind.Socket => "it is a socket, not a file",
        _ => "it is not a regular file",
    };

    /// <summary>Why a file of <paramref name="size"/> bytes is refused over <paramref name="maxBytes"/>, in the words of the other refusals.</summary>
    public static string TooLarge(long size, int maxBytes) => $"it holds {Size(size)}, more than the {Size(maxBytes)} it may";

    /// <summary>A size in words: "812 bytes", "64 KB", "2.1 GB".</summary>
    public static string Size(long bytes) => bytes switch
    {
        < 1024 => bytes == 1 ? "1 byte" : bytes.ToString(CultureInfo.InvariantCulture) + " bytes",
        < 1024 * 1024 => (bytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + " KB",
        < 1024L * 1024 * 1024 => (bytes / (1024.0 * 1024)).ToString("0.#", CultureInfo.InvariantCulture) + " MB",
        _ => (bytes / (1024.0 * 1024 * 1024)).ToString("0.#", CultureInfo.InvariantCulture) + " GB",
    };

    static string Clause(string message)
    {
        message = message.Trim().TrimEnd('.');
        return message.Length > 0 && char.IsUpper(message[0]) && (message.Length == 1 || !char.IsUpper(message[1]))
            ? char.ToLowerInvariant(message[0]) + message[1..]
            : message;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, flushed to disk,
    /// then renamed over it: a crash leaves the old file or the new one, never half of one. The temporary
    /// file is made new under a random name, so a link planted beside the file is never written through,
    /// and the rename replaces a link at <paramref name="path"/> itself, never what it points to. The
    /// folder is made when missing. On failure the temporary file is removed and the exception (an
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>) goes to the caller.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
                throw new IOException($"{path} is a folder, not a file");
            // CreateNew fails on anything already there, a link included.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Without this the rename can reach the disk before the data, and a power cut leaves an empty file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception) { /* nothing of ours is left there */ }
            throw;
        }
        RemoveStaleTemporaries(path, temp);
    }

    // A run killed between writing and renaming leaves its temporary file: the next save clears them.
    static void RemoveStaleTemporaries(string path, string keep)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (string.IsNullOrEmpty(folder)) return;
            foreach (var stale in Directory.EnumerateFileSystemEntries(folder, Path.GetFileName(path) + ".????????????.tmp"))
            {
                // File.Delete removes a link, never what it points to; a folder stays.
                if (stale != keep && !Directory.Exists(stale)) File.Delete(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Opens <paramref name="path"/> to append to it, creating it when missing. A link at
    /// <paramref name="path"/> is never followed.
    /// </summary>
    /// <exception cref="IOException">What is there is not a regular file (<see cref="NotAFileException"/>), or it cannot be opened.</exception>
    public static FileStream OpenAppending(string path)
    {
        if (!PosixFile.Available) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        var fd = OpenNoFollow(path, append: true);
        return new FileStream(fd, FileAccess.Write, 4096);
    }

    static SafeFileHandle OpenNoFollow(string path, bool append)
    {
        var fd = PosixFile.OpenNoFollow(path, out int error, append);
        if (fd.IsInvalid)
        {
            fd.Dispose();
            if (error == PosixFile.ELOOP) throw new NotAFileException("it is a link");
            if (error == PosixFile.EISDIR) throw new NotAFileException(KindClause(FileKind.Directory));
            if (error == PosixFile.ENXIO) throw new NotAFileException(KindClause(FileKind.Socket));
            throw new IOException(PosixFile.Describe(error), error);
        }
        try
        {
            var (kind, _) = PosixFile.Describe(fd);
            if (kind != FileKind.Regular) throw new NotAFileException(KindClause(kind));
            return fd;
        }
        catch
        {
            fd.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading and writing, creating it when missing, and takes an
    /// exclusive lock on it without waiting. A link at <paramref name="path"/> is never followed. Null
    /// when another process holds the lock.
    /// </summary>
    /// <exception cref="IOException">What is there is not a regular file (<see cref="NotAFileException"/>), or it cannot be opened.</exception>
    public static FileStream? OpenLocked(string path)
    {
        if (!PosixFile.Available)
        {
            try
            {
                // FileShare.None is an exclusive lock on the open file (a share mode on Windows).
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (e.GetType() == typeof(IOException) && (e.HResult == 11 || e.HResult == unchecked((int)0x80070020)))
            {
                return null;
            }
        }
        var fd = OpenNoFollow(path, append: false);
        try
        {
            if (!PosixFile.TryLock(fd, out int error))
            {
                if (error == PosixFile.EWOULDBLOCK) { fd.Dispose(); return null; }
                throw new IOException(PosixFile.Describe(error), error);
            }
            return new FileStream(fd, FileAccess.ReadWrite, 1);
        }
        catch
        {
            fd.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Moves an unreadable file (or a folder, a pipe, a link in its place) aside as "NAME.damaged-STAMP" (with a number when that is taken), for
    /// whoever wants to rescue it. Returns the sentence that says where it went, or why it could not move.
    /// </summary>
    public static string MoveAside(string path, DateTime? now)
    {
        string stamp = now is { } t ? t.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture) : "unknown";
        string aside = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            // A folder moves as a whole; a link moves as the link, never what it points to.
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null) Directory.Move(path, aside);
            else File.Move(path, aside);
            return $"Kept as {aside}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"It could not be moved aside either: {Sentence(e.Message)}";
        }
    }

    /// <summary>An exception's message as a sentence: trimmed, with a full stop.</summary>
    public static string Sentence(string text)
    {
        text = text.Trim();
        return text.EndsWith('.') ? text : text + ".";
    }
}
