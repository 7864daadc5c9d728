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
    public bool Fullscreen;
    public bool Mute;

    /// <summary>Offer no rewarded video, as on a device where none is available.</summary>
    public bool NoVideos;
    /// <summary>The graphics quality to use and store; null keeps the stored one.</summary>
    public Somnia.Presentation.GameSettings.GraphicsMode? Quality;
    public bool Debug;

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
}
