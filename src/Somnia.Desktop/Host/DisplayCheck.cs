using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Somnia.Desktop.Host;

/// <summary>
/// Whether a window can open, asked before the window library is: it crashes on a display that is
/// named but not there. The window library speaks X11 only, so a Wayland desktop needs XWayland.
/// </summary>
public static unsafe class DisplayCheck
{
    const string X11 = "libX11.so.6";

    /// <summary>Null when a window can open; otherwise the one line to print.</summary>
    /// <param name="environment">Reads DISPLAY, WAYLAND_DISPLAY and XDG_RUNTIME_DIR.</param>
    /// <param name="xAnswers">Whether an X server accepts a connection on a display name.</param>
    /// <param name="socketAnswers">Whether something listens on a Unix socket path.</param>
    public static string? Problem(Func<string, string?> environment, Func<string, bool> xAnswers, Func<string, bool> socketAnswers)
    {
        var display = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(display))
            return xAnswers(display) ? null : $"somnia: no X server answers on DISPLAY={Printable.Escape(display)} (start one, or use --headless)";
        if (string.IsNullOrEmpty(wayland)) return WindowHost.NoDisplay;
        string socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(environment("XDG_RUNTIME_DIR") ?? "", wayland);
        if (!socketAnswers(socket))
            return $"somnia: no Wayland compositor answers on WAYLAND_DISPLAY={Printable.Escape(wayland)}, and DISPLAY is not set (use --headless)";
        return "somnia: the window needs an X display (XWayland), and DISPLAY is not set (or use --headless)";
    }

    /// <summary>The check against this machine's X server and sockets; null off Linux.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable, XAnswers, SocketAnswers) : null;

    static bool XAnswers(string name)
    {
        // Without the library the window library cannot reach X either.
        if (!NativeLibrary.TryLoad(X11, out var lib)
            || !NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return false;
        nint d;
        var text = Marshal.StringToCoTaskMemUTF8(name);
        try { d = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(text); }
        finally { Marshal.FreeCoTaskMem(text); }
        if (d == 0) return false;
        // Kept open until the window has its own connection: an X server whose last client leaves
        // resets itself, and the window would wait for that (tens of milliseconds on a server the
        // game has to itself, as under xvfb-run).
        Release();
        closeDisplay = close;
        Volatile.Write(ref held, d);
        return true;
    }

    static nint held, closeDisplay;

    /// <summary>Closes the connection the check kept open, if any; call it once the window is open (or will not be).</summary>
    public static void Release()
    {
        var d = Interlocked.Exchange(ref held, 0);
        if (d != 0) ((delegate* unmanaged[Cdecl]<nint, int>)closeDisplay)(d);
    }

    static bool SocketAnswers(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }

    static Action? lost;

    /// <summary>
    /// Calls <paramref name="onLost"/> on the main thread if the X connection breaks (the server ended,
    /// the session closed). X ends the process when the handler returns, so the callback must do
    /// everything that has to happen before that.
    /// </summary>
    public static void OnConnectionLost(Action onLost)
    {
        lost = onLost;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(X11, out var lib)
            || !NativeLibrary.TryGetExport(lib, "XSetIOErrorHandler", out var set))
            return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)set)(&OnIoError);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnIoError(nint display)
    {
        var call = Interlocked.Exchange(ref lost, null);
        try { call?.Invoke(); }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
        return 0;
    }
}
