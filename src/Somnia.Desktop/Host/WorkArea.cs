using System.Runtime.InteropServices;

namespace Somnia.Desktop.Host;

/// <summary>
/// The part of the desktop that panels and docks leave free, as the window manager announces it
/// (_NET_WORKAREA on X11). The window library knows only whole monitors.
/// </summary>
public static unsafe class WorkArea
{
    const string X11 = "libX11.so.6";
    const nuint XaCardinal = 6;

    /// <summary>The work area of the current desktop; null off X11 or where no window manager announces one.</summary>
    public static ScreenRect? OfDesktop()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(X11, out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(lib, "XDefaultRootWindow", out var rootOf)
            || !NativeLibrary.TryGetExport(lib, "XInternAtom", out var intern)
            || !NativeLibrary.TryGetExport(lib, "XGetWindowProperty", out var property)
            || !NativeLibrary.TryGetExport(lib, "XFree", out var free))
            return null;
        var display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (display == 0) return null;
        try
        {
            var root = ((delegate* unmanaged[Cdecl]<nint, nuint>)rootOf)(display);
            var name = Marshal.StringToCoTaskMemUTF8("_NET_WORKAREA");
            nuint atom;
            try { atom = ((delegate* unmanaged[Cdecl]<nint, nint, int, nuint>)intern)(display, name, 1); }
            finally { Marshal.FreeCoTaskMem(name); }
            if (atom == 0) return null;
            nuint type, count, after;
            int format;
            byte* data = null;
            int status = ((delegate* unmanaged[Cdecl]<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)property)(
                display, root, atom, 0, 4, 0, XaCardinal, &type, &format, &count, &after, &data);
            try
            {
                // Format 32 comes as C longs: x, y, width, height of the first desktop.
                if (status != 0 || data is null || format != 32 || count < 4) return null;
                var v = (nint*)data;
                var area = new ScreenRect((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
                return area.IsEmpty ? null : area;
            }
            finally
            {
                if (data is not null) ((delegate* unmanaged[Cdecl]<byte*, int>)free)(data);
            }
        }
        finally
        {
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
        }
    }
}
