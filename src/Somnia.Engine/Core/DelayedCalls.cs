using System.Reflection;

namespace Somnia.Engine.Core;

/// <summary>Calls of a parameterless method by name after a delay; dropped when the behaviour is destroyed.</summary>
public sealed class DelayedCalls
{
    struct Pending
    {
        public Behaviour Target;
        public MethodInfo Method;
        public string Name;
        public double Due;
    }

    static readonly Dictionary<(Type, string), MethodInfo?> lookup = new();
    readonly Runtime runtime;
    readonly List<Pending> pending = new(64);
    readonly List<Pending> due = new(16);
    // The due call running now; a cancel reaches the due calls after it as well as the pending ones.
    int running = -1;

    internal DelayedCalls(Runtime runtime) => this.runtime = runtime;

    /// <summary>Delayed calls waiting.</summary>
    public int Count => pending.Count;

    internal void Schedule(Behaviour target, string name, float seconds)
    {
        // Resolving here makes a wrong name show up as a logged error at once, with nothing
        // queued. Scheduling the same name twice queues two calls.
        var m = Find(target.GetType(), name);
        if (m is null)
        {
            runtime.Log.Write(Somnia.Engine.Diagnostics.LogLevel.Error, $"Delayed call: '{target.GetType().Name}' has no parameterless method '{name}' (on '{target.Name}').");
            return;
        }
        pending.Add(new Pending { Target = target, Method = m, Name = name, Due = runtime.Time + seconds });
    }

    internal void Cancel(Behaviour target, string? name)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].Target == target && (name is null || pending[i].Name == name)) pending.RemoveAt(i);
        // A call cancelled by one that fell due in the same frame must not run after it.
        for (int i = due.Count - 1; i > running; i--)
            if (due[i].Target == target && (name is null || due[i].Name == name)) due.RemoveAt(i);
    }

    internal bool IsPending(Behaviour target, string name)
    {
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].Target == target && pending[i].Name == name) return true;
        return false;
    }

    static MethodInfo? Find(Type t, string name)
    {
        lock (lookup)
        {
            if (lookup.TryGetValue((t, name), out var m)) return m;
            // Searches from the concrete type upwards, so the most derived match wins and private
            // base methods are found too. A null result is cached as well.
            for (var type = t; type is not null && m is null; type = type.BaseType)
                m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            lookup[(t, name)] = m;
            return m;
        }
    }

    internal void Step()
    {
        if (pending.Count == 0) return;
        double now = runtime.Time;
        // Take the due calls out first: a call may schedule or cancel others.
        for (int i = 0; i < pending.Count;)
        {
            if (pending[i].Due <= now + 1e-9) { due.Add(pending[i]); pending.RemoveAt(i); }
            else i++;
        }
        for (running = 0; running < due.Count; running++)
        {
            var c = due[running];
            if (c.Target.IsDestroyed) continue;
            try { c.Method.Invoke(c.Target, null); }
            catch (TargetInvocationException e) { runtime.Faults.Report(c.Target, c.Name, e.InnerException ?? e); }
            catch (Exception e) { runtime.Faults.Report(c.Target, c.Name, e); }
        }
        running = -1;
        due.Clear();
    }

    internal void DropFor(Behaviour target) => Cancel(target, null);
}
