using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;
using Somnia.Engine.Core;
using Somnia.Engine.Device;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Storage;
using Somnia.Platform.Push;
using Somnia.Platform.Services;
using Somnia.Desktop.Scenes;
using Somnia.Presentation;
using Somnia.Scenes;

namespace Somnia.Desktop.Host;

/// <summary>
/// One run of the game, the same for both hosts: the runtime with its log, stored settings, clock,
/// trace and script; the frame with its script actions and periodic save; and the orderly end that
/// writes the trace's state line and saves the settings. Every way a run ends goes through that end:
/// the frame budget, a quit, SIGTERM, SIGHUP and SIGINT, and a window whose display went away.
/// </summary>
public sealed class HostSession : IDisposable
{
    /// <summary>Seconds of real time between saves of changed settings.</summary>
    public const double SaveInterval = 5.0;

    readonly HostOptions options;
    readonly FileLogSink? fileLog;
    readonly TraceLogSink traceLog;
    readonly ScriptRunner? script;
    readonly RealTimer sinceSave = RealTimer.StartNew();
    readonly List<PosixSignalRegistration> signals = new();
    /// <summary>The environment variable that gives the push service its application identifier.</summary>
    public const string PushAppIdVariable = "SOMNIA_PUSH_APP_ID";

    InstanceLock? instanceLock;
    volatile string? stopReason;
    bool finished;

    /// <summary>The one line a second game on the same data folder prints before it exits with 1.</summary>
    public static string AlreadyRunning(string folder) => $"somnia: another Somnia is already running on the data folder {folder}";

    HostSession(HostOptions options, Runtime runtime, HostClock clock, FileLogSink? fileLog, TraceLogSink traceLog, ScriptRunner? script)
    {
        this.options = options;
        Runtime = runtime;
        Clock = clock;
        this.fileLog = fileLog;
        this.traceLog = traceLog;
        this.script = script;
    }

    public Runtime Runtime { get; }
    public HostClock Clock { get; }

    /// <summary>True once the frame budget is used up, or the script or the game asked to quit.</summary>
    public bool Done =>
        stopReason is not null || (options.Frames is long n && Runtime.FrameCount >= n) || (script?.QuitRequested ?? false) || Runtime.Device.QuitRequested;

    /// <summary>Ends the run after the current frame, with the final save; safe from any thread (signal handlers).</summary>
    public void Stop(string reason) => stopReason ??= reason;

    /// <summary>
    /// Makes the runtime and opens the first scene. Null, with the exit code and the message already
    /// written, when the run cannot start (a scene that does not exist, a trace file that cannot be written).
    /// </summary>
    public static HostSession? Start(HostOptions options, IReadOnlyList<ScriptAction>? actions, HostBackends backends, TextWriter stderr, out int exitCode)
    {
        exitCode = 0;
        var paths = options.Paths;
        // The terminal is for what needs the player's eye; the log file keeps every line.
        var log = new Log(new WriterLogSink(stderr, options.Debug ? LogLevel.Debug : options.Verbose ? LogLevel.Info : LogLevel.Warning));
        // Lines logged before the trace opens (a damaged settings file) reach it once it does.
        var early = new MemoryLogSink();
        log.AddSink(early);
        FileLogSink? fileLog = null;
        InstanceLock? instanceLock = null;
        try
        {
            // Where the settings are, and where the rest is: two runs sharing either would undo each other.
            instanceLock = InstanceLock.TryTake(paths.LockFolders, line => log.Write(LogLevel.Warning, line));
            if (instanceLock is null)
            {
                stderr.WriteLine(Printable.Escape(AlreadyRunning(paths.StateFolder)));
                exitCode = 1;
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"No lock on the data folder {paths.StateFolder}: {e.Message}");
        }
        try
        {
            fileLog = new FileLogSink(paths.LogFile);
            log.AddSink(fileLog);
            if (fileLog.MovedAside is { } moved) log.Write(LogLevel.Warning, moved);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"No log file at {paths.LogFile}: {e.Message}");
        }

        Runtime? rt = null;
        ScriptRunner? script = null;
        var clock = backends.LiveClock is not null
            ? HostClock.Live(backends.LiveClock)
            : HeadlessClock(() => rt?.UnscaledTime ?? 0);
        int seed = options.SeedGiven || options.Headless ? options.Seed : (int)(RealTimer.Timestamp & 0x7fffffff);
        rt = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            Clock = clock,
            Platform = DevicePlatform.Desktop,
            SettingsBackend = new FileSettingsBackend(paths.SettingsFile, log, clock),
            Input = new ScriptedFrameInput(backends.Input, () => script?.BeforeFrame(rt!.UnscaledTime)),
            Renderer = backends.Renderer,
            Log = log,
        });
        // In the window a sound line also says when it started by the wall clock, the sound device's time.
        var wall = backends.LiveClock is not null ? RealTimer.StartNew() : null;
        rt.Audio = new TracingAudioBackend(backends.Audio, rt.Trace, wall is null ? null : () => wall.Elapsed.TotalSeconds);
        var traceLog = new TraceLogSink(rt.Trace, backends.MainThread);

        if (options.TraceFile is not null)
        {
            try { rt.Trace.Open(options.TraceFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                exitCode = Usage.Refuse(stderr, $"cannot write the trace file {options.TraceFile}: {e.Message}");
                Abandon(rt, fileLog, instanceLock);
                return null;
            }
        }
        log.RemoveSink(early);
        foreach (var line in early.Entries) traceLog.Write(line.Level, line.Text);
        log.AddSink(traceLog);

        // The player's graphics quality: the one asked for is kept for later runs, else the stored one.
        if (options.Quality is { } quality) GameSettings.Choose(rt, quality);
        else GameSettings.graphicsQuality = GameSettings.Stored(rt);

        ConfigureSharing(options, paths, log);
        ShowroomScene.Register(rt.Scenes);
        // The services package keeps notifications, the leaderboard and the like beside the log.
        var game = new GameOptions
        {
            ServiceDataFolder = paths.StateFolder,
            PushAppId = PushConfiguration.Read(paths.ConfigFolder, PushAppIdVariable),
            WebPage = Somnia.Services.AppInfo.ReadWebPage(paths.ConfigFolder),
            VideosAvailable = !options.NoVideos,
        };
        try { GameSetup.Install(rt, game); }
        catch (Exception e) { log.Write(LogLevel.Error, $"The game's scenes could not be registered: {e}"); }

        string scene;
        if (options.Scene is not null)
        {
            if (!rt.Scenes.Has(options.Scene))
            {
                exitCode = Usage.Refuse(stderr, $"there is no scene '{options.Scene}' (scenes: {string.Join(", ", SortedNames(rt))})");
                Abandon(rt, fileLog, instanceLock);
                return null;
            }
            scene = options.Scene;
        }
        else if (rt.Scenes.Has(GameScenes.First)) scene = GameScenes.First;
        else
        {
            log.Write(LogLevel.Info, $"The game has no scene '{GameScenes.First}' yet: opening the {ShowroomScene.Name}.");
            scene = ShowroomScene.Name;
        }

        if (actions is { Count: > 0 }) script = new ScriptRunner(actions, rt, backends.ScriptInput, clock, backends.ReferenceToScreen, backends.Screenshot);
        var session = new HostSession(options, rt, clock, fileLog, traceLog, script) { instanceLock = instanceLock };
        session.Wire();
        session.CatchStopSignals();
        rt.Scenes.LoadNow(scene);
        return session;
    }

    // Shares land in the pictures folder; exports are worked on beside the log; the endpoint and the
    // hosting account come from the config folder, the endpoint also from the command line.
    static void ConfigureSharing(HostOptions options, DataPaths paths, Log log)
    {
        ShareServices.PicturesFolder = paths.PicturesFolder;
        ShareServices.WorkFolder = Path.Combine(paths.StateFolder, "exports");
        ShareServices.LoadConfig(paths.ConfigFolder, log);
        if (options.UploadUrl is not null) ShareServices.UploadUrl = options.UploadUrl;
    }

    static HostClock HeadlessClock(Func<double> gameTime)
    {
        var machine = new SystemClock();
        return HostClock.FollowingGameTime(machine.Now, machine.UtcOffset, gameTime);
    }

    static List<string> SortedNames(Runtime rt)
    {
        var names = new List<string>(rt.Scenes.Names);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    static void Abandon(Runtime rt, FileLogSink? fileLog, InstanceLock? instanceLock)
    {
        rt.Dispose();
        fileLog?.Dispose();
        instanceLock?.Dispose();
    }

    // A terminal closed, a session logging out, a service manager stopping us, Ctrl+C: each ends the
    // run like a quit, so nothing since the last periodic save is lost.
    void CatchStopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    Stop(context.Signal.ToString());
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Not every platform has every signal; the others still save.
            }
        }
    }

    void Wire()
    {
        Runtime.Settings.Changed += OnSettingChanged;
        Runtime.Scenes.SceneLoaded += OnSceneLoaded;
        NativeAlerts.AlertShown += OnAlertShown;
    }

    void Unwire()
    {
        Runtime.Settings.Changed -= OnSettingChanged;
        Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        NativeAlerts.AlertShown -= OnAlertShown;
    }

    void OnSettingChanged(string key, string? value)
    {
        var w = Runtime.Trace.Begin("setting");
        if (w is null) return;
        w.WriteString("key", key);
        if (value is null) w.WriteNull("value");
        else if (Runtime.Settings.TryGetValue(key, out var v)) WriteSetting(w, "value", v);
        else w.WriteString("value", value);
        Runtime.Trace.End();
    }

    void OnSceneLoaded(string name) => Runtime.Trace.Write("scene", "name", name);

    void OnAlertShown(NativeAlert alert)
    {
        var w = Runtime.Trace.Begin("alert");
        if (w is null) return;
        w.WriteString("title", alert.Title);
        w.WriteString("message", alert.Message);
        w.WriteStartArray("buttons");
        foreach (var b in alert.Buttons) w.WriteStringValue(b);
        w.WriteEndArray();
        Runtime.Trace.End();
    }

    static void WriteSetting(Utf8JsonWriter w, string name, SettingValue v)
    {
        if (v.TryGetInt(out int i)) w.WriteNumber(name, i);
        else if (v.TryGetFloat(out float f) && float.IsFinite(f)) w.WriteNumber(name, f);
        else w.WriteString(name, v.ToText());
    }

    /// <summary>One frame of the runtime (script actions run as its input is sampled), then the periodic save.</summary>
    public void Frame(float dt)
    {
        traceLog.Drain();
        Runtime.Step(dt);
        if (sinceSave.Elapsed.TotalSeconds >= SaveInterval)
        {
            sinceSave.Restart();
            if (Runtime.Settings.IsDirty) Runtime.Settings.Save();
        }
    }

    /// <summary>Writes the state line, tears the scene down, saves the settings and disposes the runtime. The exit code of the run.</summary>
    public int Finish()
    {
        if (finished) return 0;
        finished = true;
        // A signal or the window may end the run from another thread of control than the one that stepped it.
        Runtime.MakeCurrent();
        foreach (var r in signals) r.Dispose();
        if (stopReason is { } why) Runtime.Log.Write(LogLevel.Info, $"Stopping ({why}): saving first.");
        traceLog.Drain();
        // The game settles what it owes on the way out (a gift being presented) before the state line,
        // so the line holds what the file will hold.
        Runtime.Device.Quit();
        traceLog.Drain();
        WriteState();
        // The scene still goes before the last save, so whatever its objects write as they go reaches
        // the file. The state line stays the trace's last.
        Unwire();
        Runtime.Trace.Close();
        Runtime.DestroyAllObjects();
        bool saved = Runtime.Settings.Save();
        script?.Dispose();
        Runtime.Dispose();
        fileLog?.Dispose();
        instanceLock?.Dispose();
        return saved ? 0 : 1;
    }

    void WriteState()
    {
        var trace = Runtime.Trace;
        if (!trace.Enabled) return;
        // The fields are gathered first: the error of a failing one is a line of its own before the
        // state line, which stays the last.
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var fields = new Utf8JsonWriter(buffer))
        {
            fields.WriteStartObject();
            fields.WriteString("scene", Runtime.Scenes.ActiveScene);
            fields.WriteNumber("frames", Runtime.FrameCount);
            fields.WriteStartObject("settings");
            foreach (var (key, value) in Runtime.Settings.GetEntries()) WriteSetting(fields, key, value);
            fields.WriteEndObject();
            TraceState.WriteFields(fields, Runtime.Log);
            fields.WriteEndObject();
        }
        traceLog.Drain();
        using var gathered = JsonDocument.Parse(buffer.WrittenMemory);
        var w = trace.Begin("state");
        if (w is null) return;
        foreach (var field in gathered.RootElement.EnumerateObject()) field.WriteTo(w);
        trace.End();
    }

    public void Dispose() => Finish();
}
