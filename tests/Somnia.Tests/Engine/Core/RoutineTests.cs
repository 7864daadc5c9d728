/*
 * Pins down when routines and delayed calls run, and what ends them. Each test starts them on a
 * behaviour in a headless runtime with 0.1 s frames, steps a known number of frames and compares
 * logs or counters. A routine's first step runs inside StartRoutine, so a counter that ticks once
 * a frame reads one more than the frames stepped since.
 */
using System.Collections;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Tests.Engine.Core;

public class RoutineTests
{
    static HeadlessRuntime Runtime() => new(new HeadlessOptions { FrameTime = 0.1f });

    [Fact]
    public void the_first_step_runs_inside_start_routine_and_a_time_wait_resumes_on_the_first_frame_at_or_after_it()
    {
        using var rt = Runtime();
        var p = rt.Create("o").AddComponent<Probe>();
        var log = new List<string>();
        p.StartRoutine(p.Steps(log, 0.25f));
        Assert.Equal(new[] { "first" }, log);
        rt.Step(2); // t = 0.2
        Assert.Single(log);
        rt.Step(); // t = 0.3: first frame at or after 0.25
        Assert.Equal("after 0.3", log[1]);
        rt.Step();
        // The resume at frame 3 is followed by a one-frame wait, which ends on the fourth step.
        Assert.Equal("next frame 4", log[2]);
    }

    [Fact]
    public void a_null_yield_waits_exactly_one_frame_and_nested_routines_run_in_place()
    {
        using var rt = Runtime();
        var p = rt.Create("o").AddComponent<Probe>();
        var log = new List<long>();
        IEnumerator Inner() { log.Add(rt.FrameCount); yield return null; log.Add(rt.FrameCount); }
        // The negative sign tells the outer routine's entry from the inner one's. Both land in
        // frame 2, so returning from a nested routine costs no extra frame.
        IEnumerator Outer() { yield return Inner(); log.Add(-rt.FrameCount); }
        rt.Step();
        p.StartRoutine(Outer());
        Assert.Equal(new long[] { 1 }, log);
        rt.Step();
        Assert.Equal(new long[] { 1, 2, -2 }, log);
    }

    [Fact]
    public void deactivating_or_destroying_the_object_ends_its_routines_but_disabling_the_behaviour_does_not()
    {
        using var rt = Runtime();
        var o = rt.Create("o");
        var p = o.AddComponent<Probe>();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var h = p.StartRoutine(Tick());
        p.Enabled = false;
        rt.Step(2);
        // One tick at the start plus one for each of two frames, all with the behaviour disabled.
        Assert.Equal(3, ticks);
        o.SetActive(false);
        rt.Step(2);
        Assert.Equal(3, ticks);
        Assert.False(h.IsRunning);
        // Activating the object again does not revive the routine; it has to be started anew, as
        // done below.
        o.SetActive(true);
        rt.Step();
        Assert.Equal(3, ticks);

        var h2 = p.StartRoutine(Tick());
        rt.Destroy(o);
        rt.Step(2);
        Assert.False(h2.IsRunning);
    }

    [Fact]
    public void a_routine_that_throws_ends_and_is_logged_and_stop_routine_stops_one()
    {
        using var rt = Runtime();
        var p = rt.Create("o").AddComponent<Probe>();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("oops"); }
        int n = 0;
        IEnumerator Count() { while (true) { n++; yield return null; } }
        // Started before the counter, so the test also shows that a throw in one routine does not
        // keep a later one from running that frame.
        var bad = p.StartRoutine(Bad());
        var count = p.StartRoutine(Count());
        rt.Step(3);
        Assert.False(bad.IsRunning);
        Assert.True(rt.LogLines.Contains("oops", LogLevel.Error));
        // One at the start and three from the steps, the frame of the throw included.
        Assert.Equal(4, n);
        p.StopRoutine(count);
        rt.Step();
        Assert.Equal(4, n);
    }

    [Fact]
    public void delayed_calls_run_by_name_once_due_and_are_dropped_with_their_behaviour()
    {
        using var rt = Runtime();
        var a = rt.Create("a").AddComponent<Probe>();
        var b = rt.Create("b").AddComponent<Probe>();
        a.CallLater(nameof(Probe.Later), 0.3f);
        b.CallLater(nameof(Probe.Later), 0.3f);
        a.CallLater("NoSuchMethod", 0.1f);
        // The name is looked up when the call is requested: the error is there before any frame
        // has run or the delay has passed.
        Assert.True(rt.LogLines.Contains("NoSuchMethod", LogLevel.Error));
        rt.Step(2);
        Assert.DoesNotContain("probe.Later", a.journal);
        rt.Destroy(b.SceneObject);
        // Brings the time to 0.4 s, past the due time of both calls; only the behaviour that still
        // exists receives its own.
        rt.Step(2);
        Assert.Single(a.journal.FindAll(s => s == "probe.Later"));
        Assert.DoesNotContain("probe.Later", b.journal);
    }

    /// <summary>
    /// First removes Second from the pending calls while both are due, which tests cancelling in
    /// the middle of a frame's run of calls.
    /// </summary>
    sealed class Canceller : Behaviour
    {
        public int later;
        public void First() => CancelCalls(nameof(Second));
        public void Second() => later++;
    }

    [Fact]
    public void a_call_cancelled_by_one_due_in_the_same_frame_does_not_run()
    {
        using var rt = Runtime();
        var c = rt.Create("c").AddComponent<Canceller>();
        c.CallLater(nameof(Canceller.First), 0.05f);
        c.CallLater(nameof(Canceller.Second), 0.05f);
        // Ten frames go far beyond the due time, so a call that was merely postponed would be
        // caught as well.
        rt.Step(10);
        Assert.Equal(0, c.later);
        Assert.False(c.IsCallPending(nameof(Canceller.Second)));
        // A later one still runs.
        c.CallLater(nameof(Canceller.Second), 0.05f);
        rt.Step(10);
        Assert.Equal(1, c.later);
    }
}
