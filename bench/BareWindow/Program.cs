using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A bare Raylib-cs program: opens a 540 x 960 window, draws one frame and closes. It prints the time
// from the process's start to the end of that frame in the words the game logs, so the start bench
// reads both the same way.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "Bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("no window could be opened");
    return 1;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkBlue);
Raylib.EndDrawing();
double s = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
Console.WriteLine("First frame after " + s.ToString("0.000", CultureInfo.InvariantCulture) + " s.");
Raylib.CloseWindow();
return 0;
