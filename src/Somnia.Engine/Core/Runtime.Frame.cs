namespace Somnia.Engine.Core;

// The frame loop, in the engine's frame order, and the work it runs: starts, and actions posted from other threads.
public partial class Runtime
{
    /// <summary>Runs one frame. The order below is the engine's frame order.</summary>
    public void Step(float rawDeltaTime)
    {
        if (disposed) throw new ObjectDisposedException(nameof(Runtime));
        if (current.Value != this) current.Value = this;
        float unscaled = Paused || !(rawDeltaTime > 0f) ? 0f : MathF.Min(rawDeltaTime, MaxDeltaTime);
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        float dt = unscaled * timeScale;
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
}
