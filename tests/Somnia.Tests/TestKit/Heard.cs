using Somnia.Engine.Core;
using Somnia.Game;
using Somnia.Platform.Services;

namespace Somnia.Tests.TestKit;

/// <summary>
/// What an event carried while a test listened, in order, each with the game time it came at.
/// Disposing stops listening. The game's static events keep their handlers with each runtime, so
/// the recorder remembers the runtime it subscribed in and unsubscribes there, whichever runtime
/// is current by then; a runtime already disposed has dropped its handlers itself.
/// </summary>
sealed class Heard<T> : IDisposable
{
    readonly Runtime? runtime;
    readonly Action unsubscribe;
    readonly List<string>? journal;
    readonly string label;
    bool disposed;

    internal Heard(Runtime? runtime, Func<Action<T>, Action> subscribe, List<string>? journal = null, string label = "")
    {
        this.runtime = runtime;
        this.journal = journal;
        this.label = label;
        unsubscribe = subscribe(Record);
    }

    /// <summary>Every value heard, first first.</summary>
    public List<T> Values { get; } = new();

    /// <summary>The game time of the runtime listened in when each value came (0 without one).</summary>
    public List<double> Times { get; } = new();

    public int Count => Values.Count;

    /// <summary>How many times <paramref name="value"/> was heard.</summary>
    public int CountOf(T value)
    {
        int n = 0;
        foreach (var v in Values) if (EqualityComparer<T>.Default.Equals(v, value)) n++;
        return n;
    }

    /// <summary>The game time <paramref name="value"/> was first heard at; fails the test when it never was.</summary>
    public double TimeOf(T value)
    {
        int i = Values.FindIndex(v => EqualityComparer<T>.Default.Equals(v, value));
        Assert.True(i >= 0, $"never heard {value}");
        return Times[i];
    }

    /// <summary>Forgets what was heard so far; listening goes on.</summary>
    public void Clear()
    {
        Values.Clear();
        Times.Clear();
    }

    void Record(T value)
    {
        Values.Add(value);
        Times.Add(runtime?.Time ?? 0);
        journal?.Add(label + " " + value);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (runtime is { Services.IsClosed: true }) return;
        var current = Runtime.Current;
        if (runtime is null || ReferenceEquals(current, runtime))
        {
            unsubscribe();
            return;
        }
        runtime.MakeCurrent();
        try { unsubscribe(); }
        finally { current?.MakeCurrent(); }
    }
}

/// <summary>Starts recording an event: pass how to add and how to remove a handler.</summary>
static class Heard
{
    /// <summary>An event with one argument; with a <paramref name="journal"/>, each value is also written there after <paramref name="label"/>, so several recorders share one order.</summary>
    public static Heard<T> On<T>(Action<Action<T>> add, Action<Action<T>> remove, List<string>? journal = null, string label = "") =>
        new(Runtime.Current, h =>
        {
            add(h);
            return () => remove(h);
        }, journal, label);

    /// <summary>An event with two arguments, heard as pairs (journal as for one argument).</summary>
    public static Heard<(T1, T2)> On<T1, T2>(Action<Action<T1, T2>> add, Action<Action<T1, T2>> remove, List<string>? journal = null, string label = "") =>
        new(Runtime.Current, h =>
        {
            Action<T1, T2> handler = (a, b) => h((a, b));
            add(handler);
            return () => remove(handler);
        }, journal, label);

    /// <summary>An event without arguments, heard as the frame number of each call.</summary>
    public static Heard<long> On(Action<Action> add, Action<Action> remove)
    {
        var rt = Runtime.Current;
        return new(rt, h =>
        {
            Action handler = () => h(rt?.FrameCount ?? 0);
            add(handler);
            return () => remove(handler);
        });
    }

    /// <summary>The game controller's events (start, pre-game-over, game over).</summary>
    public static Heard<GameEvent> GameEvents() => On<GameEvent>(h => GameManager.NewGameEvent += h, h => GameManager.NewGameEvent -= h);

    /// <summary>Every native alert as the game asks for it, queued ones included.</summary>
    public static Heard<NativeAlert> AlertsShown() => On<NativeAlert>(h => NativeAlerts.AlertShown += h, h => NativeAlerts.AlertShown -= h);

    /// <summary>The events <paramref name="rt"/> writes to its trace, as (name, value).</summary>
    public static Heard<(string Name, string Value)> Trace(Runtime rt) =>
        new(rt, h =>
        {
            Action<string, string> handler = (name, value) => h((name, value));
            rt.Trace.EventRaised += handler;
            return () => rt.Trace.EventRaised -= handler;
        });
}
