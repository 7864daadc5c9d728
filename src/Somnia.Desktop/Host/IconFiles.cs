using Somnia.Content;

namespace Somnia.Desktop.Host;

/// <summary>
/// Writes the game's icon as PNG files in the layout of an icon theme folder
/// (<c>DIR/NxN/apps/somnia.png</c>), for the release to install under <c>share/icons/hicolor</c>.
/// </summary>
public static class IconFiles
{
    public const string FileName = "somnia.png";

    /// <summary>The path of the icon of <paramref name="size"/> pixels under <paramref name="themeFolder"/>.</summary>
    public static string PathOf(string themeFolder, int size) => Path.Combine(themeFolder, $"{size}x{size}", "apps", FileName);

    /// <summary>Writes every size; 0, or 1 with one line on <paramref name="stderr"/> when a file cannot be written.</summary>
    public static int Write(string themeFolder, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            foreach (int size in MoonIcon.FileSizes)
            {
                var path = PathOf(themeFolder, size);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using (var file = File.Create(path)) PngWriter.Write(file, MoonIcon.Paint(size), size, size);
                stdout.WriteLine(Printable.Escape(path));
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("somnia: cannot write the icons under " + Printable.Escape(themeFolder) + ": " + Printable.Escape(e.Message));
            return 1;
        }
    }
}
