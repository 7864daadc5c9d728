namespace Somnia.Engine.Storage;

/// <summary>How reading one of the game's files went.</summary>
public enum FileReadStatus
{
    /// <summary>The file was read whole; its bytes are in <see cref="FileRead.Bytes"/>.</summary>
    Read,
    /// <summary>Nothing is there: a first run.</summary>
    Missing,
    /// <summary>Something is there that the game does not read (a folder, a pipe, a device, too large): move it aside.</summary>
    Refused,
    /// <summary>A file is there but could not be read (permissions, a failing disk): leave it for whoever can mend the cause.</summary>
    Failed,
}

/// <summary>The outcome of <see cref="SafeFile.ReadBounded"/>.</summary>
/// <param name="Status">How it went.</param>
/// <param name="Bytes">The contents, when read.</param>
/// <param name="Problem">What was wrong, as a short clause ("it is a folder, not a file"), when not read.</param>
public readonly record struct FileRead(FileReadStatus Status, byte[]? Bytes, string Problem)
{
    /// <summary>Nothing there.</summary>
    public static FileRead Missing => new(FileReadStatus.Missing, null, "");

    /// <summary>The file's contents.</summary>
    public static FileRead Of(byte[] bytes) => new(FileReadStatus.Read, bytes, "");

    /// <summary>Something the game does not read.</summary>
    public static FileRead Refused(string problem) => new(FileReadStatus.Refused, null, problem);

    /// <summary>A file that could not be read.</summary>
    public static FileRead Failed(string problem) => new(FileReadStatus.Failed, null, problem);
}
