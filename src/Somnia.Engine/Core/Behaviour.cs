using System.Collections;

namespace Somnia.Engine.Core;

/// <summary>
/// A component with an enabled switch and the engine's hooks. The runtime calls the hooks in
/// the frame order written in <see cref="Runtime.Step(float)"/>; an exception in one hook is
/// logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool started;
    internal bool hasStart;
    internal bool startQueued;
    internal bool enableHookDone;
    internal readonly HookSet hooks;

    /// <summary>Finds once per type which hooks the subclass overrides, so the frame skips the others.</summary>
    protected Behaviour() => hooks = HookSet.For(GetType());

    internal override void ResetFrom(Component original)
    {
        var o = (Behaviour)original;
        BehaviourFieldCopier.Copy(o, this);
        enabled = o.enabled;
        // Start runs again when the clone is next enabled, as for a fresh copy.
        started = !hasStart;
    }

    /// <summary>Switches Update, LateUpdate and OnEnable/OnDisable; routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner?.RuntimeOrNull is { } rt && owner.ActiveFast && awoken)
            {
                if (value) rt.EnableBehaviour(this);
                else rt.DisableBehaviour(this);
            }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner is not null && owner.ActiveFast;

    /// <summary>Runs once, when the behaviour is created on an active object or its object first becomes active.</summary>
    protected virtual void Awake() { }
    /// <summary>Runs each time the behaviour becomes enabled and active.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Runs once, before the behaviour's first <see cref="Update"/>.</summary>
    protected virtual void Start() { }
    /// <summary>Runs every frame while the behaviour is enabled and active.</summary>
    protected virtual void Update() { }
    /// <summary>Runs every frame after every <see cref="Update"/>, delayed call and routine step.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Runs each time the behaviour stops being enabled and active.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Runs once, when the behaviour or its object is destroyed.</summary>
    protected virtual void OnDestroy() { }
    /// <summary>Runs when a trigger contact with <paramref name="other"/> begins.</summary>
    protected virtual void OnTriggerEnter(Physics.Collider other) { }
    /// <summary>Runs when a trigger contact with <paramref name="other"/> ends.</summary>
    protected virtual void OnTriggerExit(Physics.Collider other) { }
    /// <summary>Runs on the first frame a renderer of the object is seen by a camera.</summary>
    protected virtual void OnBecameVisible() { }

    // The runtime calls the hooks through these, so overrides stay plain `protected` in every assembly.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Physics.Collider other) => OnTriggerExit(other);
    internal void CallOnBecameVisible() => OnBecameVisible();

    /// <summary>Game time step of this frame, clamped.</summary>
    protected float DeltaTime => Runtime.DeltaTime;

    /// <summary>This frame's step of the run's clock, which runs on while play is paused (menus and dialogs move by it).</summary>
    protected float UnscaledDeltaTime => Runtime.UnscaledDeltaTime;

    /// <summary>Game time since the runtime started.</summary>
    protected float GameTime => (float)Runtime.Time;

    /// <summary>Runs a routine; its first step runs before this call returns.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Stops one routine of this behaviour; null or a finished routine is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle)
    {
        handle?.Stop();
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => owner?.RuntimeOrNull?.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void CallLater(string methodName, float seconds) => Runtime.Calls.Schedule(this, methodName, seconds);

    /// <summary>Drops pending delayed calls of this behaviour (all, or those of one name).</summary>
    public void CancelCalls(string? methodName = null) => owner?.RuntimeOrNull?.Calls.Cancel(this, methodName);

    /// <summary>Whether a delayed call to this method is waiting.</summary>
    public bool IsCallPending(string methodName) => owner?.RuntimeOrNull?.Calls.IsPending(this, methodName) ?? false;
}

/// <summary>Which hooks a behaviour type overrides, found once per type.</summary>
internal sealed class HookSet
{
    static readonly Dictionary<Type, HookSet> cache = new();

    public bool Update, LateUpdate, Trigger, Visible;

    public static HookSet For(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var h)) return h;
            h = new HookSet
            {
                Update = Overrides(t, "Update"),
                LateUpdate = Overrides(t, "LateUpdate"),
                Trigger = Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerExit"),
                Visible = Overrides(t, "OnBecameVisible"),
            };
            cache[t] = h;
            return h;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
