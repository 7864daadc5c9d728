using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Somnia.Engine.Diagnostics;

namespace Somnia.Desktop.Host;

/// <summary>
/// Sends raylib's own warnings and errors to the game's log instead of standard output. Lines come
/// as printf formats with their arguments, formatted by the C library's vsnprintf.
/// </summary>
public static unsafe class RaylibLog
{
    static Log? target;
    static readonly List<(LogLevel, string)> early = new();
    static bool installed;

    // Per thread: raylib calls back on the thread that called it, and the window and the sound device
    // open side by side.
    [ThreadStatic] static bool quiet;

    /// <summary>While set, raylib's lines from this thread are dropped (a step that reports its own failure in one line).</summary>
    public static bool Quiet { get => quiet; set => quiet = value; }

    /// <summary>Routes raylib's lines here; once per process, from any thread, done when it returns.</summary>
    public static void Install()
    {
        lock (early)
        {
            if (installed) return;
            installed = true;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            try { Raylib.SetTraceLogCallback(&OnLine); }
            catch (Exception) { /* raylib prints to the console instead */ }
        }
    }

    /// <summary>Lines from now on go to <paramref name="log"/>; those logged before it existed are passed on.</summary>
    public static void Attach(Log? log)
    {
        lock (early)
        {
            target = log;
            if (log is null) return;
            foreach (var (level, text) in early) log.Write(level, text);
            early.Clear();
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (Quiet || level < (int)TraceLogLevel.Warning) return;
            var line = "raylib: " + Format(text, args);
            var lv = level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning;
            lock (early)
            {
                if (target is not null) target.Write(lv, line);
                else if (early.Count < 200) early.Add((lv, line));
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    static readonly nint Formatter = FindFormatter();

    static nint FindFormatter()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["msvcrt.dll", "ucrtbase.dll"] : OperatingSystem.IsMacOS() ? ["libSystem.dylib"] : ["libc.so.6", "libc"];
        foreach (var lib in libraries)
            if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, "vsnprintf", out var f)) return f;
        return 0;
    }

    static string Format(sbyte* format, sbyte* args)
    {
        if (format is null) return "";
        if (Formatter == 0) return new string(format);
        var buffer = stackalloc byte[1024];
        var f = (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)Formatter;
        int n = f(buffer, 1024, format, args);
        if (n < 0) return new string(format);
        return System.Text.Encoding.UTF8.GetString(buffer, System.Math.Min(n, 1023));
    }
}
