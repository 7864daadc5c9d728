using System.Collections;
using Somnia.Engine.Diagnostics;

namespace Somnia.Engine.Core;

/// <summary>A running timed routine; yield it from another routine to wait for its end.</summary>
public sealed class RoutineHandle
{
    // The running enumerator; the ones it was nested in wait below it (made only when a routine nests,
    // so the common flat routine costs one object less).
    internal IEnumerator? top;
    internal Stack<IEnumerator>? outer;
    internal Behaviour owner = null!;
    internal RoutineScheduler scheduler = null!;
    internal WaitKind wait;
    internal long resumeFrame;
    internal double resumeTime;
    internal object? waitTarget;

    /// <summary>True until the routine ends, throws or is stopped.</summary>
    public bool IsRunning { get; internal set; }

    /// <summary>Stops the routine before its next step.</summary>
    public void Stop() => IsRunning = false;
}

internal enum WaitKind { Frame, Time, EndOfFrame, Condition, Routine }

/// <summary>
/// Steps every behaviour's routines: a stack of enumerators per routine, cancel-safe (a stop
/// during a step is honoured at once), the game time read from the runtime.
/// </summary>
public sealed class RoutineScheduler
{
    readonly Runtime runtime;
    readonly List<RoutineHandle> routines = new(256);
    bool inEndOfFrame;

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>Routines running.</summary>
    public int Count => routines.Count;

    internal RoutineHandle Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.owner is null || !owner.owner.ActiveFast)
        {
            runtime.Log.Write(Somnia.Engine.Diagnostics.LogLevel.Warning, $"Routine not started: '{owner.Name}' is not active.");
            return new RoutineHandle { owner = owner, scheduler = this };
        }
        var h = new RoutineHandle { owner = owner, scheduler = this, IsRunning = true };
        h.top = routine;
        Advance(h);
        if (h.IsRunning) routines.Add(h);
        return h;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].owner == owner) routines[i].IsRunning = false;
    }

    /// <summary>Ends routines of behaviours on an object that became inactive or was destroyed.</summary>
    internal void StopAllOn(SceneObject o)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].owner.owner == o) routines[i].IsRunning = false;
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
            if (!h.IsRunning || h.resumeFrame > frame) continue;
            bool ready = h.wait switch
            {
                WaitKind.Frame => true,
                WaitKind.Time => now >= h.resumeTime - 1e-9,
                WaitKind.Condition => Check(h),
                WaitKind.Routine => !((RoutineHandle)h.waitTarget!).IsRunning,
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
            if (h.IsRunning && h.wait == WaitKind.EndOfFrame && h.resumeFrame <= runtime.FrameCount) Advance(h);
        }
        inEndOfFrame = false;
        Compact();
    }

    bool Check(RoutineHandle h)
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
            h.IsRunning = false;
            return false;
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < routines.Count; r++)
        {
            var h = routines[r];
            if (h.IsRunning && !h.owner.IsDestroyed) routines[w++] = h;
            else h.IsRunning = false;
        }
        if (w < routines.Count) routines.RemoveRange(w, routines.Count - w);
    }

    /// <summary>Runs the routine up to its next wait; nested routines start in the same step.</summary>
    void Advance(RoutineHandle h)
    {
        while (h.IsRunning)
        {
            if (h.owner.IsDestroyed || !h.owner.owner!.ActiveFast) { h.IsRunning = false; return; }
            var top = h.top!;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                runtime.Faults.Report(h.owner, "routine", e);
                h.IsRunning = false;
                return;
            }
            if (!h.IsRunning) return;
            if (!more)
            {
                if (h.outer is null || h.outer.Count == 0) { h.top = null; h.IsRunning = false; return; }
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
                    h.wait = WaitKind.Routine; h.waitTarget = other; h.resumeFrame = next; return;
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
