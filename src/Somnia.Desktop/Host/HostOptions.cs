namespace Somnia.Desktop.Host;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The scene to open instead of the game's first scene.</summary>
    public string? Scene;

    public int Seed = 12345;

    /// <summary>True when the seed came from the command line (otherwise window runs pick one from the clock).</summary>
    public bool SeedGiven;

    public string? DataDir;
    public int Width = DefaultWidth;
    public int Height = DefaultHeight;

    /// <summary>True when --size chose the window's size (otherwise it fits the screen).</summary>
    public bool SizeGiven;
    public bool Fullscreen;
    public bool Mute;

    /// <summary>Offer no rewarded video, as on a device where none is available.</summary>
    public bool NoVideos;
    /// <summary>The graphics quality to use and store; null keeps the stored one.</summary>
    public Somnia.Presentation.GameSettings.GraphicsMode? Quality;
    public bool Debug;

    /// <summary>The terminal shows the log's info lines too, not only its warnings and errors.</summary>
    public bool Verbose;

    /// <summary>No vsync and no frame cap: frames as fast as the machine draws them.</summary>
    public bool NoVsync;
    public bool Headless;

    /// <summary>End the run after this many frames; null runs until quit.</summary>
    public long? Frames;

    /// <summary>Fixed frame time; null means the real frame time (1/60 in headless runs).</summary>
    public float? FixedDeltaTime;

    public string? ScriptFile;
    public string? TraceFile;
    public string? ScreenshotFile;

    /// <summary>Upload endpoint for shared GIFs; it wins over the one in the sharing configuration file.</summary>
    public Uri? UploadUrl;

    public DataPaths Paths => DataDir is null ? DataPaths.ForUser() : DataPaths.Under(DataDir);

    /// <summary>
    /// Why these options cannot make a run, in one line, before anything runs; null when they can. The
    /// data folder must be (or become) a folder the game can write in, and the trace and screenshot must
    /// go into a folder that exists. The data folder is made here when missing.
    /// </summary>
    public string? Problem()
    {
        if (DataDir is not null && DataFolderProblem(DataDir) is { } data) return $"--data-dir {DataDir}: {data}";
        foreach (var (option, file) in new[] { ("--trace", TraceFile), ("--screenshot", ScreenshotFile) })
        {
            if (file is null) continue;
            string full = Path.GetFullPath(file);
            if (Directory.Exists(full)) return $"{option} {file}: it is a folder, not a file";
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) return $"{option} {file}: there is no folder {folder}";
        }
        return null;
    }

    static string? DataFolderProblem(string dir)
    {
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        if (File.Exists(full) && !Directory.Exists(full)) return "it is not a folder";
        // The nearest part of the path that exists must be a folder: a file there cannot hold one.
        for (string? up = Path.GetDirectoryName(full); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up)) break;
            if (File.Exists(up)) return $"{up} is a file, not a folder";
        }
        try
        {
            Directory.CreateDirectory(full);
            // The folder must take a new file: /proc/self, a read-only mount and the like do not.
            string probe = Path.Combine(full, ".somnia-write-check-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the game cannot write in it: " + e.Message.TrimEnd('.');
        }
        return null;
    }
}
