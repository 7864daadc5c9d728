using Somnia.Engine.Device;

namespace Somnia.Engine.Core;

/// <summary>The device as the game sees it: clock, platform, links, quitting, frame rate, screen.</summary>
public sealed class DeviceServices
{
    readonly List<string> openedUrls = new();

    public DeviceServices(IDeviceClock clock, DevicePlatform platform)
    {
        Clock = clock;
        Platform = platform;
    }

    public IDeviceClock Clock { get; set; }

    /// <summary>Local time now, from the injected clock.</summary>
    public DateTime Now => Clock.Now;

    /// <summary>The device's current offset from universal time.</summary>
    public TimeSpan UtcOffset => Clock.UtcOffset;

    public DevicePlatform Platform { get; set; }

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Set once the game asked to quit; the host ends the run at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The host's way to open a link (a browser); null records only.</summary>
    public Action<string>? UrlOpener { get; set; }

    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public event Action? QuitCalled;

    public void OpenUrl(string url)
    {
        openedUrls.Add(url);
        Diagnostics.Log.Info("Open URL: " + url);
        UrlOpener?.Invoke(url);
    }

    public void Quit()
    {
        QuitRequested = true;
        QuitCalled?.Invoke();
    }
}
