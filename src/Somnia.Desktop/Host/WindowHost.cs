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
    /// Asks for the display on a worker, while the command line is read, and sets the content of
    /// "Main" in the making (the music takes longest, and the first scene waits for it).
    /// The task's result is the display's problem, or null; hand the task to <see cref="Run"/>.
    /// </summary>
    public static Task<string?> Preload()
    {
        // First: the window's thread waits for the answer before anything else.
        var check = Task.Run(Prepare);
        MainScene.Warm();
        // The window waits for its icon before it is shown, and painting it takes a while.
        icons ??= Task.Run(PaintIcons);
        // A first start saves its settings in the first frame: a temporary file named from the
        // system's random numbers (loading their library takes 10 ms or more), in hex, then a look for
        // stale ones. The same calls here, with nothing written, leave that save only its own work.
        Task.Run(WarmFirstSave);
        return check;
    }

    static Task<(int Size, byte[] Pixels)[]>? icons;

    static void WarmFirstSave()
    {
        _ = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6));
        try
        {
            foreach (var _ in Directory.EnumerateFileSystemEntries(AppContext.BaseDirectory, "settings.json.????????????.tmp")) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static string? Prepare() => DisplayCheck.Problem();

    public static int Run(HostOptions options, IReadOnlyList<ScriptAction>? script, TextWriter stderr, Task<string?>? preload = null)
    {
        var launch = Begin(options, script, stderr, preload, out int code);
        if (launch is null) return code;
        return Show(launch, Open(options.Width, options.Height, options.NoVsync));
    }

    /// <summary>
    /// A window run that opens its hidden window while a worker reads the command line and starts the
    /// run's work: the window library's start-up and the reading no longer take turns.
    /// <paramref name="read"/> reads the command line (printing what it refuses); a run it finds
    /// headless goes to <paramref name="headless"/> once the window is closed again.
    /// </summary>
    public static int RunOpeningEarly(Task<string?> preload, Func<CommandLineRead> read, Func<HostOptions, IReadOnlyList<ScriptAction>?, int> headless, TextWriter stderr, bool noVsync)
    {
        var reading = Task.Run(() =>
        {
            var line = read();
            if (line.Options is not { Headless: false } options) return (line, (Launch?)null, 0);
            return (line, Begin(options, line.Script, stderr, preload, out int refused), refused);
        });
        bool ready = false;
        // Loads the window library while the display is checked; nothing here talks to the display.
        RaylibLog.Install();
        // The window library crashes on a display that is named but not there: it opens only once the check passed.
        if (preload.GetAwaiter().GetResult() is null)
        {
            ready = Open(HostOptions.DefaultWidth, HostOptions.DefaultHeight, noVsync);
        }
        var (cli, launch, code) = reading.GetAwaiter().GetResult();
        if (launch is null)
        {
            DisplayCheck.Release();
            if (ready) Raylib.CloseWindow();
            if (cli.Exit is int exit) return exit;
            if (cli.Options is not { Headless: true } options) return code;
            // Without a window no first frame asks for the tunes.
            GameAudio.RenderTunes();
            return headless(options, cli.Script);
        }
        // The guess from the words of the command line was wrong (a "--no-vsync false").
        if (ready && launch.Options.NoVsync != noVsync)
        {
            if (launch.Options.NoVsync) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            else Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        return Show(launch, ready);
    }

    /// <summary>What a window run has under way before its window is open.</summary>
    sealed class Launch(HostOptions options, TextWriter stderr)
    {
        public readonly HostOptions Options = options;
        public readonly TextWriter Stderr = stderr;
        public Task<FontBake> FontBake = null!;
        public Task<(int Size, byte[] Pixels)[]> Icons = null!;
        public Task<RaylibAudioBackend>? Opening;
        public Task<(HostSession? Session, int Code)> Starting = null!;
        public RaylibRenderer? Renderer;
    }

    /// <summary>
    /// All of a window run that needs no window, from any thread: the display and lock checks, then
    /// the sounds, the font atlases, the icons, the content of "Main" (each piece on a worker of its
    /// own), the runtime and its first scene set going. Null, with the message written, when the run
    /// cannot go on.
    /// </summary>
    static Launch? Begin(HostOptions options, IReadOnlyList<ScriptAction>? script, TextWriter stderr, Task<string?>? preload, out int code)
    {
        code = 1;
        if ((preload is not null ? preload.GetAwaiter().GetResult() : Prepare()) is { } problem)
        {
            stderr.WriteLine(problem);
            return null;
        }
        // Spares a window that would close at once; the session's own lock is what counts.
        if (InstanceLock.HeldElsewhere(options.Paths.LockFolders))
        {
            stderr.WriteLine(Printable.Escape(HostSession.AlreadyRunning(options.Paths.StateFolder)));
            return null;
        }
        code = 0;
        RaylibLog.Install();
        var launch = new Launch(options, stderr);
        MainScene.Warm();
        launch.FontBake = Task.Run(FontLibrary.Bake);
        launch.Icons = icons ?? Task.Run(PaintIcons);
        launch.Opening = options.Mute ? null : Task.Run(RaylibAudioBackend.Open);
        var scriptInput = new ScriptedInput();
        var input = new RaylibInput(scriptInput);
        var backends = new HostBackends
        {
            Input = input,
            ScriptInput = scriptInput,
            LiveClock = new SystemClock(),
            ReferenceToScreen = p => ScreenMapping.Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).ToScreen(p),
            Screenshot = path => launch.Renderer?.RequestScreenshot(path),
        };
        var opening = launch.Opening;
        launch.Starting = Task.Run(() =>
        {
            var sound = opening?.Result;
            backends.Audio = sound is { Ready: true } ? sound : null;
            return (HostSession.Start(options, script, backends, stderr, out int c), c);
        });
        return launch;
    }

    /// <summary>Opens the window hidden (it is shown once it has its size, place and icon: the player never sees it jump).</summary>
    static bool Open(int width, int height, bool noVsync)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(noVsync ? flags : flags | ConfigFlags.VSyncHint);
        RaylibLog.Quiet = true;
        Raylib.InitWindow(width, height, "Somnia");
        RaylibLog.Quiet = false;
        DisplayCheck.Release();
        return Raylib.IsWindowReady();
    }

    /// <summary>The run in its open window, to its end; the renderer compiles its shaders while the scene may still be in the making.</summary>
    static int Show(Launch launch, bool windowReady)
    {
        var options = launch.Options;
        var stderr = launch.Stderr;
        var starting = launch.Starting;
        if (!windowReady)
        {
            stderr.WriteLine(NoDisplay);
            starting.GetAwaiter().GetResult().Session?.Finish();
            launch.Opening?.Result.Dispose();
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        bool sticky = StickyMouse.Install();
        Raylib.SetWindowMinSize(WindowFit.SmallestWidth, WindowFit.SmallestHeight);
        Place(options);
        SetIcon(launch.Icons.GetAwaiter().GetResult());
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var fullscreen = new Fullscreen();
        if (options.Fullscreen) fullscreen.Toggle();

        var rendererLog = new ForwardingLogSink();
        Exception? rendererFault = null;
        RaylibRenderer? renderer = null;
        WorldCapture? capture = null;
        try { renderer = new RaylibRenderer(new Log(rendererLog), options.Debug, GameSetup.Render, launch.FontBake.Result); }
        catch (Exception e) { rendererFault = e; }
        launch.Renderer = renderer;

        // Before the wait for the scene, which may still be in the making: the first frame of a scene
        // with text finds them there.
        renderer?.UploadFonts();
        renderer?.Rehearse(() => starting.IsCompleted);
        var (session, code) = starting.GetAwaiter().GetResult();
        var audio = launch.Opening?.Result;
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
                if (rt.FrameCount == 1)
                {
                    rt.Log.Write(LogLevel.Info, FirstFrameLine());
                    GameAudio.RenderTunes();
                }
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
        var work = WorkArea.OfDesktop() is { } desktop && desktop.Intersect(monitor) is { IsEmpty: false } both ? both : monitor;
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
