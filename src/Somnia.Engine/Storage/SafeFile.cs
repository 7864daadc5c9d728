using System.Globalization;

namespace Somnia.Engine.Storage;

/// <summary>
/// The one safe way the game writes its files and keeps a damaged one: stored settings and the
/// services' files both go through it.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, flushed to disk,
    /// then renamed over it: a crash leaves the old file or the new one, never half of one. The folder is
    /// made when missing. On failure the temporary file is removed and the exception (an
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>) goes to the caller.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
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
            catch (Exception) { /* the next write recreates it */ }
            throw;
        }
    }

    /// <summary>
    /// Moves an unreadable file aside as "NAME.damaged-STAMP" (with a number when that is taken), for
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
            File.Move(path, aside);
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
