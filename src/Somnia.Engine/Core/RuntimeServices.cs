namespace Somnia.Engine.Core;

/// <summary>
/// Every piece of state the runtime's services keep: options, stand-in state, views, switches, trace
/// fields. Each kind of state has a static key (<see cref="RuntimeSlot{T}"/>) and its value here, so
/// two runtimes side by side never see each other's, and disposing the runtime drops them all.
/// </summary>
public sealed class RuntimeServices
{
    object?[] values = new object?[32];

    internal RuntimeServices(Runtime runtime) => Runtime = runtime;

    /// <summary>The runtime these services belong to.</summary>
    public Runtime Runtime { get; }

    /// <summary>True once the runtime is disposed: nothing is kept any more.</summary>
    public bool IsClosed { get; private set; }

    internal object? Read(int id) => id < values.Length ? values[id] : null;

    internal void Write(int id, object? value)
    {
        if (IsClosed)
        {
            if (value is null) return;
            throw new ObjectDisposedException(nameof(Runtime), "The runtime is disposed; its services keep nothing.");
        }
        if (id >= values.Length) Array.Resize(ref values, System.Math.Max(id + 1, values.Length * 2));
        values[id] = value;
    }

    /// <summary>Drops every value, disposing those that are disposable (the runtime's last step).</summary>
    internal void Close()
    {
        if (IsClosed) return;
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i] is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Runtime.Faults.Report(null, "service state", e); }
            }
            values[i] = null;
        }
        IsClosed = true;
    }

    internal static int NextId() => Interlocked.Increment(ref nextId) - 1;
    static int nextId;
}

/// <summary>
/// The static key of one kind of per-runtime state. The key is shared; each runtime holds its own
/// value in its <see cref="RuntimeServices"/>. The static entry points of a service read the current
/// runtime's value through it.
/// </summary>
public sealed class RuntimeSlot<T> where T : class
{
    readonly int id = RuntimeServices.NextId();
    readonly Func<Runtime, T>? create;

    /// <summary>A slot whose value is made on first use by <paramref name="create"/>, or only ever set when null.</summary>
    public RuntimeSlot(Func<Runtime, T>? create = null) => this.create = create;

    /// <summary>The value of <paramref name="rt"/>, made on first use; null when the slot has no maker and nothing was set, or the runtime is disposed.</summary>
    public T? Of(Runtime rt)
    {
        var services = rt.Services;
        if (services.Read(id) is T v) return v;
        if (create is null || services.IsClosed) return null;
        v = create(rt);
        services.Write(id, v);
        return v;
    }

    /// <summary>The current runtime's value, made on first use; null when no runtime runs.</summary>
    public T? Get() => Runtime.Current is { } rt ? Of(rt) : null;

    /// <summary>The current runtime's value, made on first use; throws when no runtime runs.</summary>
    public T Require() => Get() ?? throw new InvalidOperationException($"No runtime runs, so there is no {typeof(T).Name} to use.");

    /// <summary>The value of <paramref name="rt"/> only if it has one already.</summary>
    public T? Peek(Runtime? rt) => rt?.Services.Read(id) as T;

    /// <summary>The current runtime's value only if it has one already.</summary>
    public T? Peek() => Peek(Runtime.Current);

    /// <summary>Sets (or with null clears) the value of <paramref name="rt"/>.</summary>
    public void Set(Runtime rt, T? value) => rt.Services.Write(id, value);
}

/// <summary>
/// The one live component of a kind in each runtime (a singleton or a service's view). A destroyed
/// one no longer counts, so nothing needs clearing when it goes.
/// </summary>
public sealed class InstanceSlot<T> where T : Component
{
    readonly RuntimeSlot<T> slot = new();

    /// <summary>The live instance of <paramref name="rt"/>, or null.</summary>
    public T? Of(Runtime? rt) => slot.Peek(rt) is { IsDestroyed: false } v ? v : null;

    /// <summary>The live instance of the current runtime, or null.</summary>
    public T? Current => Of(Runtime.Current);

    /// <summary>Makes <paramref name="self"/> the instance of its runtime.</summary>
    public void Set(T self) => slot.Set(self.Runtime, self);

    /// <summary>
    /// Call from Awake. True when <paramref name="self"/> becomes the instance (its object is then kept
    /// across loads); false when a live one exists, in which case the newcomer's object is already gone.
    /// </summary>
    public bool Claim(T self)
    {
        var rt = self.Runtime;
        var current = Of(rt);
        if (current is not null && !ReferenceEquals(current, self))
        {
            rt.DestroyNow(self.SceneObject);
            return false;
        }
        rt.KeepAcrossLoads(self.SceneObject);
        slot.Set(rt, self);
        return true;
    }
}

/// <summary>
/// A static event whose handlers live with each runtime: subscribing adds to the current runtime's
/// list, raising calls the list of the runtime given. A disposed runtime drops its handlers, so no
/// dead subscriber is ever called.
/// </summary>
public sealed class RuntimeEvent<T> where T : Delegate
{
    readonly RuntimeSlot<Box> slot = new(static _ => new Box());

    /// <summary>Adds a handler to the current runtime's list; throws when no runtime runs.</summary>
    public void Add(T? handler)
    {
        if (handler is null) return;
        var box = slot.Require();
        box.Handlers = (T?)Delegate.Combine(box.Handlers, handler);
    }

    /// <summary>Removes a handler from the current runtime's list (nothing when no runtime runs).</summary>
    public void Remove(T? handler)
    {
        if (handler is null || slot.Peek() is not { } box) return;
        box.Handlers = (T?)Delegate.Remove(box.Handlers, handler);
    }

    /// <summary>The handlers of <paramref name="rt"/> to raise, or null.</summary>
    public T? Of(Runtime? rt) => slot.Peek(rt)?.Handlers;

    /// <summary>The handlers of the current runtime to raise, or null.</summary>
    public T? Current => Of(Runtime.Current);

    sealed class Box
    {
        public T? Handlers;
    }
}

/// <summary>
/// A switch or option with one value per runtime and a default for runtimes that never set it
/// (and for reads while no runtime runs). Setting it needs a current runtime.
/// </summary>
public sealed class RuntimeSwitch<T>
{
    readonly RuntimeSlot<Box> slot;
    readonly T defaultValue;

    /// <summary>A switch that reads <paramref name="defaultValue"/> until a runtime sets its own.</summary>
    public RuntimeSwitch(T defaultValue)
    {
        this.defaultValue = defaultValue;
        slot = new RuntimeSlot<Box>(_ => new Box(defaultValue));
    }

    /// <summary>The current runtime's value; setting it throws when no runtime runs.</summary>
    public T Value
    {
        get => slot.Peek() is { } b ? b.Value : defaultValue;
        set => slot.Require().Value = value;
    }

    /// <summary>The value of <paramref name="rt"/>.</summary>
    public T Of(Runtime rt) => slot.Peek(rt) is { } b ? b.Value : defaultValue;

    /// <summary>Sets the value of <paramref name="rt"/>.</summary>
    public void Set(Runtime rt, T value) => slot.Of(rt)!.Value = value;

    sealed class Box(T value)
    {
        public T Value = value;
    }
}
