using System.Runtime.InteropServices;
using Raylib_cs;
using Somnia.Desktop.Audio;
using Somnia.Desktop.Rendering;
using Somnia.Engine.Device;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Input;
using Somnia.Engine.UI;
using Somnia.Content;
using Somnia.Platform.Services;
using Somnia.Scenes;

namespace Somnia.Desktop.Host;

/// <summary>
/// The game in a resizable portrait window: vsync at the device's target frame rate, F11 for
/// fullscreen, game time standing still while minimised, closing the window quits; settings saved on
/// the way out.
/// </summary>
public static class WindowHost
{
    public const string NoDisplay = "somnia: no display to open a window on (set DISPLAY, or use --headless)";

    /// <summary>Why a run ended when its X server went away.</summary>
    public const string LostDisplay = "the connection to the display was lost";

    /// <summary>
    /// Asks for the display on a worker, while the command line is read, sets the content of
    /// "Main" in the making (the music takes longest, and the first scene waits for it) and has the
    /// game's code compiled meanwhile. The task's result is the display's problem, or null; hand the
    /// task to <see cref="Run"/>.
    /// </summary>
    public static Task<string?> Preload()
    {
        MainScene.Warm();
        CodeWarmer.Start();
        return Task.Run(Prepare);
    }

    static string? Prepare() => DisplayCheck.Problem();

    public static int Run(HostOptions options, IReadOnlyList<ScriptAction>? script, TextWriter stderr, Task<string?>? preload = null)
    {
        if ((preload is not null ? preload.GetAwaiter().GetResult() : Prepare()) is { } problem)
        {
            stderr.WriteLine(problem);
            return 1;
        }
        // Spares a window that would close at once; the session's own lock is what counts.
        if (InstanceLock.HeldElsewhere(options.Paths.LockFolders))
        {
            stderr.WriteLine(Printable.Escape(HostSession.AlreadyRunning(options.Paths.StateFolder)));
            return 1;
        }
        RaylibLog.Install();
        // Nothing of the game needs the window: the sounds, the font atlases, the content of "Main"
        // (each piece on a worker of its own), the runtime and its first scene are all made while it
        // opens, and the renderer compiles its shaders meanwhile.
        MainScene.Warm();
        var fontBake = Task.Run(FontLibrary.Bake);
        var icons = Task.Run(PaintIcons);
        var opening = options.Mute ? null : Task.Run(RaylibAudioBackend.Open);
        var scriptInput = new ScriptedInput();
        HostSession? session = null;
        var input = new RaylibInput(scriptInput, () => session?.Runtime.Ui.FocusedField is not null);
        RaylibRenderer? renderer = null;
        WorldCapture? capture = null;
        var backends = new HostBackends
        {
            Input = input,
            ScriptInput = scriptInput,
            LiveClock = new SystemClock(),
            ReferenceToScreen = p => ScreenMapping.Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).ToScreen(p),
            Screenshot = path => renderer?.RequestScreenshot(path),
        };
        var starting = Task.Run(() =>
        {
            var sound = opening?.Result;
            backends.Audio = sound is { Ready: true } ? sound : null;
            return (HostSession.Start(options, script, backends, stderr, out int c), c);
        });

        // Hidden until it has its size, place and icon: the player never sees it jump.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(options.NoVsync ? flags : flags | ConfigFlags.VSyncHint);
        RaylibLog.Quiet = true;
        Raylib.InitWindow(options.Width, options.Height, "Somnia");
        RaylibLog.Quiet = false;
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine(NoDisplay);
            starting.GetAwaiter().GetResult().Item1?.Finish();
            opening?.Result.Dispose();
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        bool sticky = StickyMouse.Install();
        Raylib.SetWindowMinSize(WindowFit.SmallestWidth, WindowFit.SmallestHeight);
        Place(options);
        SetIcon(icons.GetAwaiter().GetResult());
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var fullscreen = new Fullscreen();
        if (options.Fullscreen) fullscreen.Toggle();

        var rendererLog = new ForwardingLogSink();
        Exception? rendererFault = null;
        try { renderer = new RaylibRenderer(new Log(rendererLog), options.Debug, GameSetup.Render, fontBake.Result); }
        catch (Exception e) { rendererFault = e; }

        // The scene is still in the making: the fonts go up meanwhile.
        if (!starting.IsCompleted) renderer?.UploadFonts();
        (session, int code) = starting.GetAwaiter().GetResult();
        var audio = opening?.Result;
        if (session is null)
        {
            renderer?.Dispose();
            audio?.Dispose();
            StickyMouse.Uninstall();
            Raylib.CloseWindow();
            return code;
        }
        var rt = session.Runtime;
        // The session started on a worker: its runtime becomes this thread's current one here.
        rt.MakeCurrent();
        var live = session;
        DisplayCheck.OnConnectionLost(() =>
        {
            // Inside the window library, which cannot go on: save, say so, and end here.
            live.Stop(LostDisplay);
            live.Finish();
            stderr.WriteLine("somnia: " + LostDisplay + "; the game was saved");
            stderr.Flush();
            Environment.Exit(1);
        });
        RaylibLog.Attach(rt.Log);
        rendererLog.Attach(rt.Log);
        if (audio is { Ready: false }) rt.Log.Write(LogLevel.Warning, "No sound device: the game runs silently.");
        if (!sticky) rt.Log.Write(LogLevel.Warning, "Mouse clicks shorter than a frame cannot be seen on this system.");
        try
        {
            var drawer = renderer ?? throw new InvalidOperationException("The renderer could not start.", rendererFault);
            rt.Renderer = drawer;
            capture = new WorldCapture();
            drawer.Capture = capture;
            rt.Rendering.Capture = capture;
            ShareServices.Clipboard = Raylib.SetClipboardText;
            // raylib's own OpenURL goes through a shell; ours hands the address over as one argument.
            var opener = new DesktopUrlOpener();
            rt.Device.UrlOpener = opener.Open;
            if (options.Debug)
            {
                AttachFlyCamera(rt);
                rt.Scenes.SceneLoaded += _ => AttachFlyCamera(rt);
            }
            int fps = -1;
            while (!session.Done && !Raylib.WindowShouldClose())
            {
                if (options.Debug && Raylib.IsKeyPressed(KeyboardKey.F3)) drawer.DebugOverlay = !drawer.DebugOverlay;
                int wanted = options.NoVsync ? 0 : rt.Device.TargetFrameRate;
                if (wanted != fps)
                {
                    fps = wanted;
                    Raylib.SetTargetFPS(fps > 0 ? fps : 0);
                }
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
                // Read from the game's input, so a script's "key F11" works as the key does.
                if (rt.Input.GetKeyDown(Key.F11)) fullscreen.Toggle();
                if (rt.FrameCount == 1) rt.Log.Write(LogLevel.Info, FirstFrameLine());
            }
            if (options.ScreenshotFile is not null) drawer.SaveFrame(options.ScreenshotFile);
        }
        catch (Exception e)
        {
            rt.Log.Write(LogLevel.Error, "The run stopped: " + e);
            code = 1;
        }
        int finish = session.Finish();
        RaylibLog.Attach(null);
        capture?.Dispose();
        renderer?.Dispose();
        audio?.Dispose();
        StickyMouse.Uninstall();
        Raylib.CloseWindow();
        return code != 0 ? code : finish;
    }

    /// <summary>The window's size and place on the monitor it opened on: what --size asks, or the fit to its work area.</summary>
    static void Place(HostOptions options)
    {
        int m = Raylib.GetCurrentMonitor();
        var p = Raylib.GetMonitorPosition(m);
        var monitor = new ScreenRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        if (monitor.IsEmpty) return;
        var work = WorkArea.OfDesktop() is { } desktop && !desktop.Intersect(monitor).IsEmpty ? desktop.Intersect(monitor) : monitor;
        var (w, h) = options.SizeGiven ? (options.Width, options.Height) : WindowFit.DefaultSize(work);
        Raylib.SetWindowSize(w, h);
        var (x, y) = WindowFit.Centre(work, w, h);
        Raylib.SetWindowPosition(x, y);
    }

    static (int Size, byte[] Pixels)[] PaintIcons()
    {
        var icons = new (int, byte[])[MoonIcon.WindowSizes.Length];
        for (int i = 0; i < icons.Length; i++) icons[i] = (MoonIcon.WindowSizes[i], MoonIcon.Paint(MoonIcon.WindowSizes[i]));
        return icons;
    }

    static unsafe void SetIcon((int Size, byte[] Pixels)[] icons)
    {
        var handles = new GCHandle[icons.Length];
        var images = stackalloc Raylib_cs.Image[icons.Length];
        try
        {
            for (int i = 0; i < icons.Length; i++)
            {
                handles[i] = GCHandle.Alloc(icons[i].Pixels, GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icons[i].Size,
                    Height = icons[i].Size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window library copies the pixels before it returns.
            Raylib.SetWindowIcons(images, icons.Length);
        }
        finally
        {
            foreach (var h in handles)
                if (h.IsAllocated) h.Free();
        }
    }

    /// <summary>
    /// F11's borderless fullscreen. Leaving it puts the window back at the size and place recorded on
    /// the way in, rather than leaving that to the window library and the window manager.
    /// </summary>
    sealed class Fullscreen
    {
        System.Numerics.Vector2 place;
        int width, height;

        public void Toggle()
        {
            if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                place = Raylib.GetWindowPosition();
                width = Raylib.GetScreenWidth();
                height = Raylib.GetScreenHeight();
                Raylib.ToggleBorderlessWindowed();
                return;
            }
            Raylib.ToggleBorderlessWindowed();
            if (width <= 0 || height <= 0) return;
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowPosition((int)place.X, (int)place.Y);
        }
    }

    // Start-up as the player sees it: from the process's start to the end of the first frame.
    static string FirstFrameLine()
    {
        double s = (SystemClock.UtcNow - System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
        return "First frame after " + s.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s.";
    }

    static void AttachFlyCamera(Somnia.Engine.Core.Runtime rt)
    {
        var cam = rt.Rendering.MainCamera;
        if (cam is null || cam.GetComponent<FlyCameraSwitch>() is not null) return;
        cam.SceneObject.AddComponent<FlyCameraSwitch>();
    }
}
