namespace Somnia.Engine.Storage;

/// <summary>What a path names, as far as reading it goes.</summary>
public enum FileKind
{
    /// <summary>A plain file: the only kind the game reads.</summary>
    Regular,
    /// <summary>A folder.</summary>
    Directory,
    /// <summary>A symbolic link (seen only when not followed).</summary>
    Link,
    /// <summary>A named pipe: reading it waits for a writer.</summary>
    Pipe,
    /// <summary>A character or block device, such as /dev/zero.</summary>
    Device,
    /// <summary>A socket.</summary>
    Socket,
    /// <summary>Anything else.</summary>
    Other,
}
