using System.Numerics;
using Raylib_cs;
using Somnia.Desktop.Audio;
using Somnia.Desktop.Rendering;
using Somnia.Engine.Device;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Input;
using Somnia.Engine.UI;
using Somnia.Platform.Services;

namespace Somnia.Desktop.Host;

/// <summary>
/// The game in a resizable portrait window: vsync at the device's target frame rate, F11 for
/// fullscreen, game time standing still while minimised, closing the window quits; settings saved on
/// the way out.
/// </summary>
public static class WindowHost
{
    public const string NoDisplay = "somnia: no display to open a window on (set DISPLAY, or use --headless)";

    public static int Run(HostOptions options, IReadOnlyList<ScriptAction>? script, TextWriter stderr)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            stderr.WriteLine(NoDisplay);
            return 1;
        }
        RaylibLog.Install();
        Raylib.SetConfigFlags(options.NoVsync ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RaylibLog.Quiet = true;
        Raylib.InitWindow(options.Width, options.Height, "Somnia");
        RaylibLog.Quiet = false;
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine(NoDisplay);
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        bool sticky = StickyMouse.Install();
        Raylib.SetWindowMinSize(180, 320);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var audio = options.Mute ? null : RaylibAudioBackend.Open();
        var scriptInput = new ScriptedInput();
        HostSession? session = null;
        var input = new RaylibInput(scriptInput, () => session?.Runtime.Ui.FocusedField is not null);
        RaylibRenderer? renderer = null;
        WorldCapture? capture = null;
        var backends = new HostBackends
        {
            Input = input,
            ScriptInput = scriptInput,
            Audio = audio is { Ready: true } ? audio : null,
            LiveClock = new SystemClock(),
            ReferenceToScreen = p => ScreenMapping.Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).ToScreen(p),
            Screenshot = path => renderer?.RequestScreenshot(path),
        };
        session = HostSession.Start(options, script, backends, stderr, out int code);
        if (session is null)
        {
            audio?.Dispose();
            Raylib.CloseWindow();
            return code;
        }
        var rt = session.Runtime;
        RaylibLog.Attach(rt.Log);
        if (audio is { Ready: false }) rt.Log.Write(LogLevel.Warning, "No sound device: the game runs silently.");
        if (!sticky) rt.Log.Write(LogLevel.Warning, "Mouse clicks shorter than a frame cannot be seen on this system.");
        try
        {
            renderer = new RaylibRenderer(rt.Log, options.Debug);
            rt.Renderer = renderer;
            capture = new WorldCapture();
            renderer.Capture = capture;
            rt.Rendering.Capture = capture;
            ShareServices.Clipboard = Raylib.SetClipboardText;
            // raylib's own OpenURL goes through a shell; ours hands the address over as one argument.
            var opener = new DesktopUrlOpener();
            rt.Device.UrlOpener = url => opener.Open(url);
            if (options.Debug)
            {
                AttachFlyCamera(rt);
                rt.Scenes.SceneLoaded += _ => AttachFlyCamera(rt);
            }
            int fps = -1;
            while (!session.Done && !Raylib.WindowShouldClose())
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                if (options.Debug && Raylib.IsKeyPressed(KeyboardKey.F3)) renderer.DebugOverlay = !renderer.DebugOverlay;
                int wanted = options.NoVsync ? 0 : rt.Device.TargetFrameRate;
                if (wanted != fps)
                {
                    fps = wanted;
                    Raylib.SetTargetFPS(fps > 0 ? fps : 0);
                }
                renderer.Apply(QualityProfile.For(Somnia.Presentation.GameSettings.graphicsQuality));
                rt.Paused = Raylib.IsWindowMinimized();
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                if (w > 0 && h > 0)
                {
                    rt.Device.ScreenWidth = w;
                    rt.Device.ScreenHeight = h;
                    rt.Ui.ScreenToCanvas = ScreenMapping.Letterbox(w, h);
                    rt.Ui.CanvasRect = ScreenMapping.Visible(w, h);
                    // The view volume for this frame's visibility must have the window's shape.
                    var cams = rt.Rendering.Cameras;
                    for (int i = 0; i < cams.Count; i++) cams[i].Aspect = w / (float)h;
                }
                session.Frame(options.FixedDeltaTime ?? Raylib.GetFrameTime());
            }
            if (options.ScreenshotFile is not null) renderer.SaveFrame(options.ScreenshotFile);
        }
        catch (Exception e)
        {
            rt.Log.Write(LogLevel.Error, "The run stopped: " + e);
            code = 1;
        }
        int finish = session.Finish();
        RaylibLog.Attach(null);
        ShareServices.Clipboard = null;
        capture?.Dispose();
        renderer?.Dispose();
        audio?.Dispose();
        StickyMouse.Uninstall();
        Raylib.CloseWindow();
        return code != 0 ? code : finish;
    }

    static void AttachFlyCamera(Somnia.Engine.Core.Runtime rt)
    {
        var cam = rt.Rendering.MainCamera;
        if (cam is null || cam.GetComponent<FlyCameraSwitch>() is not null) return;
        cam.SceneObject.AddComponent<FlyCameraSwitch>();
    }
}
