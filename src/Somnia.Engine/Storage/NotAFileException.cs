namespace Somnia.Engine.Storage;

/// <summary>Something other than a regular file is where the game keeps one (a link, a folder, a pipe).</summary>
public sealed class NotAFileException : IOException
{
    /// <summary>Says what is there instead, as a clause ("it is a link").</summary>
    public NotAFileException(string problem) : base(problem) { }
}
