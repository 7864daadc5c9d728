/*
 * Brackets a measurement with a Raylib window's lifetime: both early exits print a reason and
 * return without running the measurement, and a window that did open is closed even when the
 * measurement throws.
 */
using Raylib_cs;

namespace Somnia.Bench;

/// <summary>The window a window benchmark measures in: opened, handed over, closed; skipped without a display.</summary>
static class BenchWindow
{
    public static void Run(string title, int width, int height, Action measure, int targetFps = 0, bool vsync = false)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("skipped: no display (run under xvfb-run)");
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flag has to be set before InitWindow, which reads it while creating the window.
        if (vsync) Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("skipped: no window could be opened");
            return;
        }
        Raylib.SetTargetFPS(targetFps);
        try { measure(); }
        finally { Raylib.CloseWindow(); }
    }
}
