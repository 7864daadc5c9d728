/*
 * Looks for installed font files by walking a list of likely folders, first for known file names
 * in order of preference, then, for the regular weight alone, for a looser name match. FontFolders
 * decides where to look, and both searches share one set of enumeration options. The result is
 * only paths; no font file is opened here.
 */
namespace Somnia.Desktop.Rendering;

/// <summary>Finds the UI's TrueType sans on the system, regular and bold (DejaVu Sans first). Touches no native code.</summary>
public static class FontFiles
{
    static readonly string[] RegularNames = { "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Arial.ttf", "arial.ttf", "Verdana.ttf", "segoeui.ttf" };
    static readonly string[] BoldNames = { "DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "FreeSansBold.ttf", "Arial Bold.ttf", "arialbd.ttf", "Verdana Bold.ttf", "segoeuib.ttf" };

    /// <summary>The regular and the bold file; either is null when none is found.</summary>
    public static (string? Regular, string? Bold) Find()
    {
        var folders = FontFolders();
        return (Find(folders, RegularNames) ?? FindAnySans(folders), Find(folders, BoldNames));
    }

    static List<string> FontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var list = new List<string>
        {
            "/usr/share/fonts", "/usr/local/share/fonts", "/usr/share/fonts/truetype",
            Path.Combine(home, ".local", "share", "fonts"), Path.Combine(home, ".fonts"),
            "/Library/Fonts", "/System/Library/Fonts", "/System/Library/Fonts/Supplemental",
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"),
        };
        if (!string.IsNullOrEmpty(dataHome)) list.Insert(0, Path.Combine(dataHome, "fonts"));
        // Enumerating a folder that does not exist throws, so both searches rely on this filter.
        list.RemoveAll(f => string.IsNullOrEmpty(f) || !Directory.Exists(f));
        return list;
    }

    /// <summary>
    /// Unreadable subfolders are skipped instead of ending the search with an exception.
    /// </summary>
    static readonly EnumerationOptions Deep = new() { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };

    static string? Find(List<string> folders, string[] names)
    {
        // Names form the outer loop, so preference beats folder order: DejaVuSans.ttf in the last
        // folder wins over LiberationSans-Regular.ttf in the first.
        foreach (var name in names)
            foreach (var folder in folders)
            {
                var hit = Directory.EnumerateFiles(folder, name, Deep).FirstOrDefault();
                if (hit is not null) return hit;
            }
        return null;
    }

    static string? FindAnySans(List<string> folders)
    {
        foreach (var folder in folders)
        {
            // The shortest full path favours the plain face: within one folder, NotoSans.ttf sorts
            // ahead of NotoSans-Italic.ttf.
            var hit = Directory.EnumerateFiles(folder, "*Sans*.ttf", Deep)
                .Where(p => !Path.GetFileName(p).Contains("Mono", StringComparison.OrdinalIgnoreCase))
                .OrderBy(p => p.Length).FirstOrDefault();
            if (hit is not null) return hit;
        }
        return null;
    }
}
