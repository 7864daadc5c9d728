using System.Collections.Concurrent;
using System.Numerics;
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
/// Owns the frame loop, the objects of the world, the scene manager and every subsystem.
/// One runtime runs at a time; <see cref="Current"/> is it.
/// </summary>
public class Runtime : IDisposable
{
    /// <summary>The longest frame step behaviours ever see: a stall never teleports anything.</summary>
    public const float MaxDeltaTime = 0.1f;

    static Runtime? current;

    /// <summary>The runtime running now, or null.</summary>
    public static Runtime? Current => current;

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
        current = this;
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

    /// <summary>Game time step of the current frame (clamped to <see cref="MaxDeltaTime"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game time in seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>While true (a minimised window), game time stands still.</summary>
    public bool Paused { get; set; }

    /// <summary>Every live object of the runtime, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;
    /// <summary>Every audio source of the runtime.</summary>
    public IReadOnlyList<AudioSource> AudioSources => audioSources;

    /// <summary>Makes this the current runtime (hosts and tests with several runtimes).</summary>
    public void MakeCurrent() => current = this;

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame. The order below is the engine's frame order.</summary>
    public void Step(float rawDeltaTime)
    {
        if (disposed) throw new ObjectDisposedException(nameof(Runtime));
        current = this;
        float dt = Paused || !(rawDeltaTime > 0f) ? 0f : MathF.Min(rawDeltaTime, MaxDeltaTime);
        DeltaTime = dt;
        Time += dt;
        FrameCount++;

        // 1. Input is sampled, and the UI sees the pointer first (button presses and clicks).
        Input.Sample(inputBackend);
        Ui.ProcessInput(Input);

        // 2. Work posted from other threads runs on this one.
        while (mainThreadQueue.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Faults.Report(null, "main-thread action", e); }
        }

        // 3. Physics: rigid bodies move, trigger contacts enter and exit.
        Physics.Step(dt);

        // 4. Start (once, before the first Update), then Update in creation order.
        RunStarts();
        int n = updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var b = updaters[i];
            if (!b.started || !b.IsActiveAndEnabled) continue;
            try { b.CallUpdate(); }
            catch (Exception e) { Faults.Report(b, "Update", e); }
        }

        // 5. Routines waiting a frame, a time, a condition or another routine resume.
        Routines.StepFrame();

        // 6. Delayed calls by name that fell due.
        Calls.Step();

        // 7. LateUpdate (cameras follow what moved).
        n = lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var b = lateUpdaters[i];
            if (!b.started || !b.IsActiveAndEnabled) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) { Faults.Report(b, "LateUpdate", e); }
        }

        // 8. Visibility against every camera's view volume.
        Rendering.UpdateVisibility(this);

        // 9. Sound follows its sources; the world is drawn.
        Audio?.Update(audioSources);
        if (Renderer is not null)
        {
            try { Renderer.Render(this); }
            catch (Exception e) { Faults.Report(null, "render", e); }
        }

        // 10. Routines waiting for the end of the frame.
        Routines.StepEndOfFrame();

        // 11. Deferred destroys, then a pending scene switch.
        FlushDestroys();
        Scenes.EndOfFrame();
        if (needsCompact) Compact();
    }

    // Only behaviours that are enabled on an active object wait here: an inactive one (a pooled
    // coin, a segment in its pool) joins when it is enabled, so the walk stays as short as the
    // starts actually due.
    void RunStarts()
    {
        int n = startPending.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var b = startPending[i];
            if (b.started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            b.started = true;
            try { b.CallStart(); }
            catch (Exception e) { Faults.Report(b, "Start", e); }
        }
        // Starts may have queued further behaviours past n; those stay for the next frame.
        int w = 0;
        for (int r = 0; r < startPending.Count; r++)
        {
            var b = startPending[r];
            if (r < n && (b.started || b.IsDestroyed || !b.IsActiveAndEnabled)) { b.startQueued = false; continue; }
            startPending[w++] = b;
        }
        if (w < startPending.Count) startPending.RemoveRange(w, startPending.Count - w);
    }

    internal void QueueStart(Behaviour b)
    {
        if (b.started || b.startQueued || !b.hasStart) return;
        b.startQueued = true;
        startPending.Add(b);
    }

    /// <summary>Queues work from any thread to run on the main thread at the next frame.</summary>
    public void RunOnMainThread(Action action) => mainThreadQueue.Enqueue(action);

    // ---------------------------------------------------------------- objects

    /// <summary>Makes a scene object (active) under an optional parent.</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, this);
        objects.Add(o);
        if (parent is not null)
        {
            if (parent.SceneObject.IsTemplate) throw new InvalidOperationException($"'{name}' cannot live under the template '{parent.SceneObject.Name}'.");
            o.RawTransform.SetParent(parent, false);
        }
        else PropagateActive(o, true);
        return o;
    }

    /// <summary>Makes a scene object with one component and returns the component.</summary>
    public T Create<T>(string name, Transform? parent = null) where T : Component, new() => Create(name, parent).AddComponent<T>();

    internal void RegisterComponent(Component c)
    {
        if (c is not Behaviour b) return;
        var h = b.hooks;
        b.hasStart = HasStart(b.GetType());
        if (!b.hasStart) b.started = true;
        if (h.Update) updaters.Add(b);
        if (h.LateUpdate) lateUpdaters.Add(b);
    }

    static readonly Dictionary<Type, bool> startOverride = new();

    static bool HasStart(Type t)
    {
        lock (startOverride)
        {
            if (!startOverride.TryGetValue(t, out bool v))
            {
                var m = t.GetMethod("Start", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
                v = m is not null && m.DeclaringType != typeof(Behaviour);
                startOverride[t] = v;
            }
            return v;
        }
    }

    /// <summary>Awake (once) and OnEnable of a component on an active object.</summary>
    internal void ActivateComponent(Component c)
    {
        if (suspendDepth > 0) { pendingActivation.Add(c); return; }
        if (c.IsDestroyed || c.owner is null || !c.owner.ActiveFast) return;
        if (c is not Behaviour b) { c.awoken = true; return; }
        if (!b.awoken)
        {
            b.awoken = true;
            try { b.CallAwake(); }
            catch (Exception e) { Faults.Report(b, "Awake", e); }
            if (b.IsDestroyed || !b.owner!.ActiveFast) return;
        }
        if (b.Enabled) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.enableHookDone) return;
        b.enableHookDone = true;
        QueueStart(b);
        b.EngineEnable();
        try { b.CallOnEnable(); }
        catch (Exception e) { Faults.Report(b, "OnEnable", e); }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.enableHookDone) return;
        b.enableHookDone = false;
        try { b.CallOnDisable(); }
        catch (Exception e) { Faults.Report(b, "OnDisable", e); }
        b.EngineDisable();
    }

    /// <summary>Sets the activity of an object and its subtree and runs the hooks of every change.</summary>
    internal void PropagateActive(SceneObject o, bool active)
    {
        if (o.IsDestroyed || o.ActiveFast == active) return;
        o.SetActiveInHierarchyFlag(active);
        var comps = o.ComponentList;
        if (active)
        {
            for (int i = 0; i < comps.Count; i++) ActivateComponent(comps[i]);
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b) DisableBehaviour(b);
            Routines.StopAllOn(o);
        }
        var kids = o.RawTransform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].SceneObject;
            PropagateActive(k, active && k.ActiveSelfRaw);
        }
    }

    /// <summary>Holds back Awake and OnEnable until <see cref="ResumeActivation"/>, so a whole scene or clone exists first.</summary>
    internal void SuspendActivation() => suspendDepth++;

    internal void ResumeActivation()
    {
        if (--suspendDepth > 0) return;
        for (int i = 0; i < pendingActivation.Count; i++) ActivateComponent(pendingActivation[i]);
        pendingActivation.Clear();
    }

    /// <summary>Destroys at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsTemplate) return;
        if (!destroyQueue.Contains(o)) destroyQueue.Add(o);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        if (!componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once: OnDisable, OnDestroy, for the object and its subtree.</summary>
    public void DestroyNow(SceneObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        if (o.IsTemplate) { DestroyTemplate(o); return; }
        PropagateActive(o, false);
        o.RawTransform.SetParentRaw(null);
        DestroySubtree(o);
        needsCompact = true;
    }

    void DestroySubtree(SceneObject o)
    {
        var kids = o.RawTransform.Children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroySubtree(kids[i].SceneObject);
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) DestroyComponentHooks(comps[i]);
        o.RawTransform.DetachChildrenList();
        o.MarkDestroyed();
    }

    void DestroyComponentHooks(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
            if (b.awoken)
            {
                try { b.CallOnDestroy(); }
                catch (Exception e) { Faults.Report(b, "OnDestroy", e); }
            }
            Routines.StopAll(b);
            Calls.DropFor(b);
        }
        c.destroyed = true;
    }

    /// <summary>Destroys the component now, outside the deferred destroy at the end of the frame.</summary>
    public void DestroyNow(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        var o = c.owner!;
        DestroyComponentHooks(c);
        o.ComponentList.Remove(c);
        needsCompact = true;
    }

    static void DestroyTemplate(SceneObject o)
    {
        var kids = o.RawTransform.Children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyTemplate(kids[i].SceneObject);
        foreach (var c in o.ComponentList) c.destroyed = true;
        o.RawTransform.SetParentRaw(null);
        o.MarkDestroyed();
    }

    void FlushDestroys()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    void Compact()
    {
        needsCompact = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        updaters.RemoveAll(static b => b.IsDestroyed);
        lateUpdaters.RemoveAll(static b => b.IsDestroyed);
        startPending.RemoveAll(static b =>
        {
            if (!b.IsDestroyed) return false;
            b.startQueued = false;
            return true;
        });
    }

    /// <summary>Keeps a root object (and its subtree) alive through scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        o.ThrowIfDestroyed();
        if (o.RawTransform.Parent is not null) o.RawTransform.SetParent(null, true);
        o.keepFlag = true;
    }

    /// <summary>Destroys every object not kept across loads (a scene switch).</summary>
    internal void DestroySceneObjects()
    {
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.RawTransform.Parent is null && !o.keepFlag) DestroyNow(o);
        }
        destroyQueue.RemoveAll(static o => o.IsDestroyed);
        Compact();
    }

    // ---------------------------------------------------------------- lookups

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].ActiveFast && objects[i].Tag == tag) return objects[i];
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with the active objects tagged <paramref name="tag"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].ActiveFast && objects[i].Tag == tag) results.Add(objects[i]);
    }

    /// <summary>The first active object with the name, or null.</summary>
    public SceneObject? FindByName(string name, bool includeInactive = false)
    {
        for (int i = 0; i < objects.Count; i++)
            if ((includeInactive ? !objects[i].IsDestroyed : objects[i].ActiveFast) && objects[i].Name == name) return objects[i];
        return null;
    }

    /// <summary>The first component of type T on an active object, or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveFast)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with every component of type <typeparamref name="T"/>.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.ActiveFast)) continue;
            o.GetComponents(results);
        }
    }

    // ---------------------------------------------------------------- cloning

    /// <summary>A deep copy of <paramref name="template"/> at its own placement, optionally under <paramref name="parent"/>.</summary>
    public SceneObject Clone(SceneObject template, Transform? parent = null)
    {
        return CloneCore(template, parent, null, null);
    }

    /// <summary>Copies a template (or live object) with its children and components; references inside the copy point into the copy.</summary>
    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        CloneCore(template, parent, position, rotation);

    SceneObject CloneCore(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        template.ThrowIfDestroyed();
        SuspendActivation();
        try
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var pairs = new List<(Component Original, Component Copy)>();
            var root = CopyTree(template, parent, map, pairs);
            if (position is Vector3 p) root.RawTransform.Position = p;
            if (rotation is Quaternion q) root.RawTransform.Rotation = q;
            foreach (var (orig, copy) in pairs) CloneFields.Remap(copy, map);
            foreach (var (orig, copy) in pairs)
            {
                copy.owner!.ComponentList.Add(copy);
                RegisterComponent(copy);
            }
            foreach (var (orig, copy) in pairs)
            {
                try { copy.CallOnCloned(orig); }
                catch (Exception e) { Faults.Report(copy, "OnCloned", e); }
            }
            bool parentActive = parent is null || parent.SceneObject.ActiveFast;
            PropagateActive(root, parentActive && root.ActiveSelfRaw);
            return root;
        }
        finally { ResumeActivation(); }
    }

    SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(src.Name, this) { Tag = src.Tag, Layer = src.Layer };
        o.SetActiveSelfRaw(src.ActiveSelfRaw);
        objects.Add(o);
        map[src] = o;
        map[src.RawTransform] = o.RawTransform;
        if (parent is not null) o.RawTransform.SetParentRaw(parent);
        o.RawTransform.CopyLocalFrom(src.RawTransform);
        // Room for one more: a component attached in play (a fading wall's notifier) then fits.
        o.ComponentList.Capacity = src.ComponentList.Count + 1;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var copy = c.ShallowCopy();
            copy.owner = o;
            copy.destroyed = false;
            copy.awoken = false;
            if (copy is Behaviour b) { b.started = false; b.startQueued = false; b.enableHookDone = false; }
            map[c] = copy;
            pairs.Add((c, copy));
        }
        var kids = src.RawTransform.Children;
        // Room for as many again: what play attaches to a copy (a coin over each plane, the walker)
        // then fits without the list growing mid-game.
        o.RawTransform.EnsureChildCapacity(2 * kids.Count);
        for (int i = 0; i < kids.Count; i++) CopyTree(kids[i].SceneObject, o.RawTransform, map, pairs);
        return o;
    }

    /// <summary>Does ahead what the first <see cref="ResetToTemplate"/> of this template's component types would (a pool fills while nobody plays).</summary>
    public void PrepareResetToTemplate(SceneObject template)
    {
        template.ThrowIfDestroyed();
        TemplateReset.Prepare(template);
    }

    /// <summary>
    /// Puts an inactive clone of <paramref name="template"/> back into the template's state so a
    /// pool can use it again: local placement, activity and component settings of the whole tree;
    /// Start runs again on its next activation. False (and nothing changed) when the clone no longer
    /// has the template's shape; clone afresh then.
    /// </summary>
    public bool ResetToTemplate(SceneObject clone, SceneObject template)
    {
        clone.ThrowIfDestroyed();
        template.ThrowIfDestroyed();
        if (clone.ActiveFast) throw new InvalidOperationException($"'{clone.Name}' must be inactive to be reset.");
        if (!TemplateReset.Matches(clone, template)) return false;
        TemplateReset.Apply(clone, template);
        return true;
    }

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
        current = this;
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.RawTransform.Parent is null) DestroyNow(o);
        }
        Compact();
    }

    /// <summary>Destroys every object, kept ones too, so no static slot holds a live object afterwards. Saving the stored settings is the host's call.</summary>
    public virtual void Dispose()
    {
        if (disposed) return;
        DestroyAllObjects();
        Trace.Close();
        disposed = true;
        if (current == this) current = null;
        GC.SuppressFinalize(this);
    }
}
