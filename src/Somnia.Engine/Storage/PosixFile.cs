using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Somnia.Engine.Storage;

/// <summary>
/// The few C-library calls the base library lacks: what kind of file a path is (a named pipe or a
/// device looks like any file to it), opening without blocking on a pipe, opening without following a
/// link, and the lock. Linux only; elsewhere the callers keep to the base library.
/// </summary>
static class PosixFile
{
    public static bool Available => OperatingSystem.IsLinux();

    const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    const int AT_EMPTY_PATH = 0x1000;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    const int LOCK_EX = 2, LOCK_NB = 4;

    public const int ENOENT = 2, EINTR = 4, ENXIO = 6, EWOULDBLOCK = 11, ENOTDIR = 20, EISDIR = 21, ELOOP = 40;

    // The one flag whose value differs between the architectures the game ships for.
    static int O_NOFOLLOW => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    // statx has one layout on every Linux architecture, unlike stat.
    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true, EntryPoint = "flock")]
    static extern int Flock(SafeFileHandle fd, int operation);

    /// <summary>The kind and size of an open file.</summary>
    public static (FileKind Kind, long Size) Describe(SafeFileHandle fd)
    {
        var buffer = new byte[256];
        bool added = false;
        try
        {
            fd.DangerousAddRef(ref added);
            if (Statx((int)fd.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) != 0)
                throw new IOException("the file's kind could not be read", Marshal.GetLastPInvokeError());
        }
        finally
        {
            if (added) fd.DangerousRelease();
        }
        return Decode(buffer);
    }

    static (FileKind Kind, long Size) Decode(byte[] buffer)
    {
        int mode = BitConverter.ToUInt16(buffer, 28);
        long size = BitConverter.ToInt64(buffer, 40);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
        return (kind, size);
    }

    /// <summary>Opens for reading without waiting for a writer (a named pipe opens at once). Links are followed.</summary>
    public static SafeFileHandle OpenForReading(string path, out int error) => OpenRaw(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC, 0, out error);

    /// <summary>Opens, or creates with mode 0644, for reading and writing (appending when asked); a link in the last place is refused (ELOOP).</summary>
    public static SafeFileHandle OpenNoFollow(string path, out int error, bool append = false) =>
        OpenRaw(path, O_RDWR | O_CREAT | O_NONBLOCK | O_CLOEXEC | O_NOFOLLOW | (append ? O_APPEND : 0), 0x1A4, out error);

    static SafeFileHandle OpenRaw(string path, int flags, int mode, out int error)
    {
        int fd;
        // A signal may cut the call short; it is simply made again.
        do
        {
            fd = Open(path, flags, mode);
            error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        while (error == EINTR);
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Takes the exclusive lock on the open file without waiting; false when another holds it.</summary>
    public static bool TryLock(SafeFileHandle fd, out int error)
    {
        error = Flock(fd, LOCK_EX | LOCK_NB) == 0 ? 0 : Marshal.GetLastPInvokeError();
        return error == 0;
    }

    /// <summary>The C library's words for an error number.</summary>
    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);
}
