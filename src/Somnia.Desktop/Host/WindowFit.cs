namespace Somnia.Desktop.Host;

/// <summary>A rectangle of the desktop in screen pixels.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The part both share (empty when they do not meet).</summary>
    public ScreenRect Intersect(ScreenRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
        return x1 > x0 && y1 > y0 ? new ScreenRect(x0, y0, x1 - x0, y1 - y0) : default;
    }
}

/// <summary>
/// The window's first size and place: portrait 9:16 inside the monitor's work area (what panels
/// and docks leave free), at most 90 % of its height so the title bar fits too, and never taller
/// than the 960 pixels the screens are laid out for.
/// </summary>
public static class WindowFit
{
    public const int TallestDefault = HostOptions.DefaultHeight;
    public const float ShareOfWorkArea = 0.9f;
    public const int SmallestWidth = 180, SmallestHeight = 320;

    /// <summary>The default size on a work area; the classic 540x960 where the work area is unknown.</summary>
    public static (int Width, int Height) DefaultSize(ScreenRect work)
    {
        if (work.IsEmpty) return (HostOptions.DefaultWidth, HostOptions.DefaultHeight);
        // Whole steps of 9x16 keep the shape exact.
        int steps = Math.Min((int)(work.Height * ShareOfWorkArea) / 16, (int)(work.Width * ShareOfWorkArea) / 9);
        steps = Math.Clamp(steps, SmallestHeight / 16, TallestDefault / 16);
        return (steps * 9, steps * 16);
    }

    /// <summary>Where a window of the size goes: centred in the work area, its top never above the area's.</summary>
    public static (int X, int Y) Centre(ScreenRect work, int width, int height) =>
        (work.X + Math.Max(0, (work.Width - width) / 2), work.Y + Math.Max(0, (work.Height - height) / 2));
}
