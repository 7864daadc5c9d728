namespace Somnia.Platform.Services;

/// <summary>Files in the pictures folder under names never used before, so no share overwrites an earlier one.</summary>
internal static class ShareFiles
{
    /// <summary>
    /// Creates and opens a new file "NAME-STAMP.EXT" in <paramref name="folder"/> ("NAME-STAMP-2.EXT" and
    /// so on when taken). Creation fails if the name exists, so two shares at once never meet.
    /// </summary>
    public static FileStream CreateUnique(string folder, string name, string extension, DateTime stamp, out string path)
    {
        Directory.CreateDirectory(folder);
        string stem = GifExport.SafeName(name, "share") + "-" + stamp.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            path = Path.Combine(folder, (n == 1 ? stem : stem + "-" + n) + extension);
            try
            {
                return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (File.Exists(path) && n < 10000) { }
        }
    }

    /// <summary>
    /// Why writing <paramref name="file"/> in <paramref name="folder"/> failed, in plain words: a file or a
    /// folder where the other belongs, a full disk, a folder that takes no files; else the system's words.
    /// </summary>
    public static string Why(Exception e, string folder, string? file = null)
    {
        for (string? up = folder; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up)) break;
            if (File.Exists(up)) return $"{up} is a file, not a folder";
        }
        if (file is not null && Directory.Exists(file)) return $"{file} is a folder, not a file";
        return (e.HResult & 0xFFFF) switch
        {
            28 => $"the disk holding {folder} is full",
            30 => $"{folder} is on a read-only disk",
            _ when e is UnauthorizedAccessException => $"{folder} does not take new files (permission denied)",
            _ => e.Message.Trim().TrimEnd('.'),
        };
    }

    /// <summary>A file:// link to a local path.</summary>
    public static string Link(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri;
}
