namespace Somnia.Engine.Device;

/// <summary>The device as the game sees it: clock, platform, links, quitting, frame rate, screen.</summary>
public sealed class DeviceServices
{
    readonly List<string> openedUrls = new();

    /// <summary>The device with the given clock and platform.</summary>
    public DeviceServices(IDeviceClock clock, DevicePlatform platform)
    {
        Clock = clock;
        Platform = platform;
    }

    /// <summary>Where the local time comes from; tests and scripts swap it.</summary>
    public IDeviceClock Clock { get; set; }

    /// <summary>Local time now, from the injected clock.</summary>
    public DateTime Now => Clock.Now;

    /// <summary>The device's current offset from universal time.</summary>
    public TimeSpan UtcOffset => Clock.UtcOffset;

    /// <summary>The kind of device the game believes it runs on.</summary>
    public DevicePlatform Platform { get; set; }

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Window width in pixels.</summary>
    public int ScreenWidth { get; set; } = 1080;
    /// <summary>Window height in pixels.</summary>
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Set once the game asked to quit; the host ends the run at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The host's way to open a link (a browser): true when it was handed over; null records only.</summary>
    public Func<string, bool>? UrlOpener { get; set; }

    /// <summary>Every link opened so far, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Raised when the game asks to quit.</summary>
    public event Action? QuitCalled;

    /// <summary>Opens a link through the host's opener and records it; false when there is no opener or it could not.</summary>
    public bool OpenUrl(string url)
    {
        openedUrls.Add(url);
        Diagnostics.Log.Info("Open URL: " + url);
        return UrlOpener?.Invoke(url) ?? false;
    }

    /// <summary>Asks the host to end the run at the end of the frame.</summary>
    public void Quit()
    {
        QuitRequested = true;
        QuitCalled?.Invoke();
    }
}
