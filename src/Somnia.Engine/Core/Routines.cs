using System.Collections;

namespace Somnia.Engine.Core;

/// <summary>
/// A started timed routine; yield it from another routine to wait for its end. The routine behind
/// it is pooled: a handle kept after its routine ended never touches the routine that reuses the
/// slot (the generation tells them apart).
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly Routine? routine;
    internal readonly int generation;

    internal RoutineHandle(Routine? routine)
    {
        this.routine = routine;
        generation = routine?.generation ?? 0;
    }

    /// <summary>True until the routine ends, throws or is stopped.</summary>
    public bool IsRunning => routine is not null && routine.generation == generation && routine.running;

    /// <summary>Stops the routine before its next step; a handle whose routine already ended does nothing.</summary>
    public void Stop()
    {
        if (IsRunning) routine!.running = false;
    }

    /// <summary>Whether both handles stand for the same start of the same routine.</summary>
    public bool Equals(RoutineHandle other) => ReferenceEquals(routine, other.routine) && generation == other.generation;
    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(routine, generation);
    /// <summary>Whether both handles stand for the same start of the same routine.</summary>
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    /// <summary>Whether the handles stand for different routines or different starts.</summary>
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}

/// <summary>One running routine: the enumerator it runs, the ones it was nested in, and what it waits for.</summary>
internal sealed class Routine
{
    // The running enumerator; the ones it was nested in wait below it (made only when a routine nests).
    internal IEnumerator? top;
    internal Stack<IEnumerator>? outer;
    internal Behaviour owner = null!;
    internal WaitKind wait;
    internal long resumeFrame;
    internal double resumeTime;
    internal object? waitTarget;
    internal int waitGeneration;
    internal int generation;
    internal bool running;
}

internal enum WaitKind { Frame, Time, EndOfFrame, Condition, Routine }

/// <summary>
/// Steps every behaviour's routines: a stack of enumerators per routine, cancel-safe (a stop
/// during a step is honoured at once), the game time read from the runtime.
/// </summary>
public sealed class RoutineScheduler
{
    readonly Runtime runtime;
    readonly List<Routine> routines = new(256);
    readonly Stack<Routine> free = new(512);
    bool inEndOfFrame;

    internal RoutineScheduler(Runtime runtime)
    {
        this.runtime = runtime;
        // A stock of routine objects up front: a busier moment than any before makes none in play.
        for (int i = 0; i < 256; i++) free.Push(new Routine());
    }

    /// <summary>Routines running.</summary>
    public int Count => routines.Count;

    internal RoutineHandle Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.owner is null || !owner.owner.ActiveFast)
        {
            runtime.Log.Write(Somnia.Engine.Diagnostics.LogLevel.Warning, $"Routine not started: '{owner.Name}' is not active.");
            return default;
        }
        var h = free.Count > 0 ? free.Pop() : new Routine();
        h.owner = owner;
        h.running = true;
        h.top = routine;
        h.wait = WaitKind.Frame;
        h.resumeFrame = 0;
        var handle = new RoutineHandle(h);
        Advance(h);
        if (h.running) routines.Add(h);
        else Release(h);
        return handle;
    }

    // Ends the routine's generation and keeps the object for the next start.
    void Release(Routine h)
    {
        h.running = false;
        h.generation++;
        h.top = null;
        h.outer?.Clear();
        h.owner = null!;
        h.waitTarget = null;
        free.Push(h);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].owner == owner) routines[i].running = false;
    }

    /// <summary>Ends routines of behaviours on an object that became inactive or was destroyed.</summary>
    internal void StopAllOn(SceneObject o)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].owner.owner == o) routines[i].running = false;
    }

    /// <summary>Resumes routines waiting a frame, a time, a condition or another routine.</summary>
    internal void StepFrame()
    {
        long frame = runtime.FrameCount;
        double now = runtime.Time;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var h = routines[i];
            if (!h.running || h.resumeFrame > frame) continue;
            bool ready = h.wait switch
            {
                WaitKind.Frame => true,
                WaitKind.Time => now >= h.resumeTime - 1e-9,
                WaitKind.Condition => Check(h),
                WaitKind.Routine => Ended((Routine)h.waitTarget!, h.waitGeneration),
                _ => false,
            };
            if (ready) Advance(h);
        }
        Compact();
    }

    internal void StepEndOfFrame()
    {
        inEndOfFrame = true;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var h = routines[i];
            if (h.running && h.wait == WaitKind.EndOfFrame && h.resumeFrame <= runtime.FrameCount) Advance(h);
        }
        inEndOfFrame = false;
        Compact();
    }

    static bool Ended(Routine r, int generation) => r.generation != generation || !r.running;

    bool Check(Routine h)
    {
        try
        {
            return h.waitTarget switch
            {
                WaitUntil u => u.Condition(),
                WaitWhile w => !w.Condition(),
                _ => true,
            };
        }
        catch (Exception e)
        {
            runtime.Faults.Report(h.owner, "routine condition", e);
            h.running = false;
            return false;
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < routines.Count; r++)
        {
            var h = routines[r];
            if (h.running && !h.owner.IsDestroyed) routines[w++] = h;
            else Release(h);
        }
        if (w < routines.Count) routines.RemoveRange(w, routines.Count - w);
    }

    /// <summary>Runs the routine up to its next wait; nested routines start in the same step.</summary>
    void Advance(Routine h)
    {
        while (h.running)
        {
            if (h.owner.IsDestroyed || !h.owner.owner!.ActiveFast) { h.running = false; return; }
            var top = h.top!;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                runtime.Faults.Report(h.owner, "routine", e);
                h.running = false;
                return;
            }
            if (!h.running) return;
            if (!more)
            {
                if (h.outer is null || h.outer.Count == 0) { h.top = null; h.running = false; return; }
                h.top = h.outer.Pop();
                continue;
            }
            long next = runtime.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    h.wait = WaitKind.Frame; h.resumeFrame = next; return;
                case WaitSeconds s:
                    h.wait = WaitKind.Time; h.resumeFrame = next; h.resumeTime = runtime.Time + s.Seconds; return;
                case WaitEndOfFrame:
                    h.wait = WaitKind.EndOfFrame; h.resumeFrame = inEndOfFrame ? next : runtime.FrameCount; return;
                case WaitUntil or WaitWhile:
                    h.wait = WaitKind.Condition; h.waitTarget = top.Current; h.resumeFrame = next; return;
                case RoutineHandle other:
                    if (!other.IsRunning) continue;
                    h.wait = WaitKind.Routine; h.waitTarget = other.routine; h.waitGeneration = other.generation; h.resumeFrame = next; return;
                case IEnumerator nested:
                    (h.outer ??= new Stack<IEnumerator>(2)).Push(top);
                    h.top = nested;
                    continue;
                default:
                    // Any other value waits one frame, as null does.
                    h.wait = WaitKind.Frame; h.resumeFrame = next; return;
            }
        }
    }
}
