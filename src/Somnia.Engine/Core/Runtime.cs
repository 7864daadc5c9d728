using System.Collections.Concurrent;
using Somnia.Engine.Audio;
using Somnia.Engine.Device;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Input;
using Somnia.Engine.Math;
using Somnia.Engine.Physics;
using Somnia.Engine.Rendering;
using Somnia.Engine.Scenes;
using Somnia.Engine.Storage;
using Somnia.Engine.UI;

namespace Somnia.Engine.Core;

/// <summary>
/// Owns the frame loop, the objects of the world, the scene manager and every subsystem, and in
/// <see cref="Services"/> every piece of state its services keep. <see cref="Current"/> is the
/// runtime running on this thread of control (each test's own, when tests run side by side).
/// </summary>
public partial class Runtime : IDisposable
{
    /// <summary>The longest frame step behaviours ever see: a stall never teleports anything.</summary>
    public const float MaxDeltaTime = 0.1f;

    // Flows with the thread of control, so runtimes on parallel tests never see each other; setting
    // it to the value it has allocates nothing.
    static readonly AsyncLocal<Runtime?> current = new();

    /// <summary>The runtime running now, or null.</summary>
    public static Runtime? Current => current.Value;

    readonly List<SceneObject> objects = new(2048);
    readonly List<Behaviour> startPending = new(256);
    readonly List<Behaviour> updaters = new(2048);
    readonly List<Behaviour> lateUpdaters = new(128);
    readonly List<AudioSource> audioSources = new(16);
    readonly List<SceneObject> destroyQueue = new(64);
    readonly List<Component> componentDestroyQueue = new(16);
    readonly List<Component> pendingActivation = new(256);
    readonly ConcurrentQueue<Action> mainThreadQueue = new();
    readonly IInputBackend? inputBackend;
    int suspendDepth;
    bool needsCompact;
    bool disposed;

    /// <summary>A runtime with the given backends, clock, seed and settings (defaults for each left null); it becomes the current one.</summary>
    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new Log(new ConsoleLogSink());
        Faults = new FaultLog(Log);
        Random = new RandomSource(options.Seed);
        Device = new DeviceServices(options.Clock ?? new SystemClock(), options.Platform);
        Settings = new StoredSettings(options.SettingsBackend ?? new MemorySettingsBackend(), Log);
        Audio = options.Audio;
        Renderer = options.Renderer;
        inputBackend = options.Input;
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Calls = new DelayedCalls(this);
        Physics = new PhysicsWorld(this);
        Rendering = new RenderWorld();
        Ui = new UiSystem(this);
        Scenes = new SceneManager(this);
        Trace = new TraceService(this);
        Commands = new CommandRegistry();
        Services = new RuntimeServices(this);
        current.Value = this;
    }

    /// <summary>The runtime's log.</summary>
    public Log Log { get; }
    /// <summary>Faults caught in hooks and routines, logged once with a running count.</summary>
    public FaultLog Faults { get; }
    /// <summary>The runtime's one seeded random generator.</summary>
    public RandomSource Random { get; }
    /// <summary>The device: clock, platform, links, quitting, screen size.</summary>
    public DeviceServices Device { get; }
    /// <summary>Stored settings.</summary>
    public StoredSettings Settings { get; }
    /// <summary>The sound backend; null plays nothing.</summary>
    public IAudioBackend? Audio { get; set; }
    /// <summary>The music and effects levels every source plays at.</summary>
    public AudioMix AudioMix { get; } = new();
    /// <summary>The renderer; null draws nothing (headless).</summary>
    public IRenderBackend? Renderer { get; set; }
    /// <summary>Pointer and keys as sampled this frame.</summary>
    public InputState Input { get; }
    /// <summary>Timed routines of every behaviour.</summary>
    public RoutineScheduler Routines { get; }
    /// <summary>Delayed calls by name.</summary>
    public DelayedCalls Calls { get; }
    /// <summary>Colliders, rigid bodies, queries and trigger contacts.</summary>
    public PhysicsWorld Physics { get; }
    /// <summary>Renderers, cameras, lights and shader globals.</summary>
    public RenderWorld Rendering { get; }
    /// <summary>Canvases and their hit testing.</summary>
    public UiSystem Ui { get; }
    /// <summary>Scene registry and loading.</summary>
    public SceneManager Scenes { get; }
    /// <summary>The run's JSON Lines trace.</summary>
    public TraceService Trace { get; }
    /// <summary>Named commands that scripts and the debug console can run.</summary>
    public CommandRegistry Commands { get; }
    /// <summary>The state of the services, views, switches and trace fields of this runtime.</summary>
    public RuntimeServices Services { get; }

    /// <summary>Game time step of the current frame (clamped to <see cref="MaxDeltaTime"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game time in seconds since the runtime started; it stands still while <see cref="TimeScale"/> is 0.</summary>
    public double Time { get; private set; }

    /// <summary>The frame's step before <see cref="TimeScale"/>: what menus, dialogs and scripts run on while play is paused.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds the run has stepped, paused play included (only a minimised window stops it).</summary>
    public double UnscaledTime { get; private set; }

    float timeScale = 1f;

    /// <summary>How fast game time runs against the run's clock: 1 normally, 0 while play is paused.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be finite and not negative.");
    }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>While true (a minimised window), game time stands still.</summary>
    public bool Paused { get; set; }

    /// <summary>Every live object of the runtime, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;
    /// <summary>Every audio source of the runtime.</summary>
    public IReadOnlyList<AudioSource> AudioSources => audioSources;

    /// <summary>Makes this the current runtime (hosts and tests with several runtimes).</summary>
    public void MakeCurrent() => current.Value = this;

    // ---------------------------------------------------------------- hooks raised by subsystems

    internal void RaiseBecameVisible(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.hooks.Visible && b.IsActiveAndEnabled)
            {
                try { b.CallOnBecameVisible(); }
                catch (Exception e) { Faults.Report(b, "OnBecameVisible", e); }
            }
        }
    }

    /// <summary>Calls OnTriggerEnter or OnTriggerExit on every enabled behaviour of the object; the physics world calls it once per object it must notify.</summary>
    internal void RaiseTrigger(SceneObject on, Collider other, bool enter)
    {
        if (on.IsDestroyed) return;
        var comps = on.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.hooks.Trigger || !b.IsActiveAndEnabled) continue;
            try
            {
                if (enter) b.CallOnTriggerEnter(other);
                else b.CallOnTriggerExit(other);
            }
            catch (Exception e) { Faults.Report(b, enter ? "OnTriggerEnter" : "OnTriggerExit", e); }
            if (on.IsDestroyed) return;
        }
    }

    internal void AddAudioSource(AudioSource s) { if (!audioSources.Contains(s)) audioSources.Add(s); }
    internal void RemoveAudioSource(AudioSource s) => audioSources.Remove(s);

    // ---------------------------------------------------------------- teardown

    /// <summary>
    /// Destroys every object, kept ones too, running their disable and destroy hooks. A host calls
    /// it before its last save, so whatever those hooks write (an award paid on the way out) is kept.
    /// </summary>
    public void DestroyAllObjects()
    {
        if (disposed) return;
        current.Value = this;
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.RawTransform.Parent is null) DestroyNow(o);
        }
        Compact();
    }

    /// <summary>Destroys every object, kept ones too, then drops the services' state, so nothing of the runtime is left behind. Saving the stored settings is the host's call.</summary>
    public virtual void Dispose()
    {
        if (disposed) return;
        var previous = current.Value;
        DestroyAllObjects();
        Trace.Close();
        Services.Close();
        disposed = true;
        current.Value = ReferenceEquals(previous, this) || previous is { disposed: true } ? null : previous;
        GC.SuppressFinalize(this);
    }
}
