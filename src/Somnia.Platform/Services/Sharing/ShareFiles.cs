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

    /// <summary>A file:// link to a local path.</summary>
    public static string Link(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri;
}
