/*
 * Pins down when the runtime calls the hooks of a behaviour and what happens to objects around
 * them. Most tests attach a Probe, step the runtime, and compare the probe's journal, whose order
 * is the order of the calls. Where code must act inside a frame, it is put in the probe's
 * onUpdate. The rest covers frame time, work posted from other threads, and disposal.
 */
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Tests.Engine.Core;

public class LifecycleTests
{
    [Fact]
    public void awake_and_on_enable_at_creation_start_before_the_first_update()
    {
        using var rt = new HeadlessRuntime();
        var p = rt.Create("o").AddComponent<Probe>();
        Assert.Equal(new[] { "probe.Awake", "probe.OnEnable" }, p.journal);
        rt.Step(2);
        // Start runs once, in the first frame and just ahead of that frame's Update; the second
        // frame adds only an Update.
        Assert.Equal(new[] { "probe.Awake", "probe.OnEnable", "probe.Start", "probe.Update", "probe.Update" }, p.journal);
    }

    [Fact]
    public void activation_changes_call_on_enable_and_on_disable_down_the_hierarchy()
    {
        using var rt = new HeadlessRuntime();
        var parent = rt.Create("parent");
        var child = rt.Create("child", parent.Transform);
        var journal = new List<string>();
        // Both probes write into one list, so the order between parent and child can be seen; the
        // labels tell them apart.
        var pp = parent.AddComponent<Probe>(); pp.journal = journal; pp.label = "p";
        var cp = child.AddComponent<Probe>(); cp.journal = journal; cp.label = "c";
        journal.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, journal);
        Assert.False(child.ActiveInHierarchy);
        // Deactivating the parent changes whether the child is active in the hierarchy, not the
        // child's own flag.
        Assert.True(child.ActiveSelf);
        journal.Clear();

        child.SetActive(false);
        parent.SetActive(true);
        // The child was switched off by itself in the meantime, so the parent's return does not
        // enable it.
        Assert.Equal(new[] { "p.OnEnable" }, journal);
        journal.Clear();

        cp.Enabled = false;
        child.SetActive(true);
        // OnEnable needs both an active object and an enabled component; with the component off,
        // activating the child calls nothing.
        Assert.Empty(journal);
        cp.Enabled = true;
        Assert.Equal(new[] { "c.OnEnable" }, journal);
    }

    [Fact]
    public void awake_waits_for_an_inactive_object_to_become_active()
    {
        using var rt = new HeadlessRuntime();
        var o = rt.Create("o");
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        Assert.Empty(p.journal);
        rt.Step();
        // Stepping does not wake a behaviour on an inactive object. The hooks come only after
        // activation, and in the usual order.
        Assert.Empty(p.journal);
        o.SetActive(true);
        rt.Step();
        Assert.Equal(new[] { "probe.Awake", "probe.OnEnable", "probe.Start", "probe.Update" }, p.journal);
    }

    [Fact]
    public void destroy_waits_for_the_end_of_the_frame_and_a_destroyed_object_names_itself()
    {
        using var rt = new HeadlessRuntime();
        var o = rt.Create("Walker");
        var p = o.AddComponent<Probe>();
        bool aliveDuringFrame = false;
        // The flag is read straight after Destroy, within the same Update, to show that
        // destruction is only requested at that point.
        p.onUpdate = () => { rt.Destroy(o); aliveDuringFrame = !o.IsDestroyed; };
        rt.Step();
        Assert.True(aliveDuringFrame);
        Assert.True(o.IsDestroyed);
        Assert.False(SceneObject.Alive(o));
        // Takes the last two entries and cuts off the label up to the dot, so "probe.OnDisable"
        // becomes "OnDisable".
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, p.journal.GetRange(p.journal.Count - 2, 2).ConvertAll(s => s[(s.IndexOf('.') + 1)..]));
        var e = Assert.Throws<ObjectDestroyedException>(() => o.Transform);
        Assert.Contains("Walker", e.Message);
        Assert.Throws<ObjectDestroyedException>(() => p.Transform);
    }

    [Fact]
    public void an_exception_in_one_behaviour_is_logged_once_with_a_count_and_others_keep_running()
    {
        using var rt = new HeadlessRuntime();
        var bad = rt.Create("bad").AddComponent<Probe>();
        bad.onUpdate = () => throw new InvalidOperationException("boom");
        var good = rt.Create("good").AddComponent<Probe>();
        rt.Step(12);
        Assert.Equal(12, good.journal.FindAll(s => s == "probe.Update").Count);
        var errors = rt.LogLines.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // Twelve failing frames give two entries: the first in full, with behaviour, hook and
        // object, and a later one that carries only the count.
        Assert.Equal(2, errors.Count);
        Assert.Contains("boom", errors[0].Text);
        Assert.Contains("Probe.Update on 'bad'", errors[0].Text);
        Assert.Contains("repeated 10 times", errors[1].Text);
    }

    [Fact]
    public void the_frame_time_reaching_behaviours_is_clamped_and_pausing_stops_game_time()
    {
        using var rt = new HeadlessRuntime();
        float seen = -1;
        var p = rt.Create("o").AddComponent<Probe>();
        p.onUpdate = () => seen = rt.DeltaTime;
        // A float argument is the length of one frame in seconds, whereas a whole number counts
        // frames. This single 2.5 s frame reaches behaviours as MaxDeltaTime, and game time grows
        // by no more than that.
        rt.Step(2.5f);
        Assert.Equal(Runtime.MaxDeltaTime, seen);
        Assert.Equal(Runtime.MaxDeltaTime, rt.Time, 5);
        rt.Paused = true;
        rt.Step(0.05f);
        // The value changed to 0, so Update still runs while paused; it just sees no time passing.
        Assert.Equal(0f, seen);
        Assert.Equal(Runtime.MaxDeltaTime, rt.Time, 5);
    }

    [Fact]
    public void work_posted_from_another_thread_runs_on_the_next_frame()
    {
        using var rt = new HeadlessRuntime();
        int ranOn = -1;
        var t = new Thread(() => rt.RunOnMainThread(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Waiting for the thread makes sure the work is already posted, so the -1 below shows that
        // it is queued and not merely late.
        t.Join();
        Assert.Equal(-1, ranOn);
        rt.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void dispose_destroys_kept_objects_too()
    {
        var rt = new HeadlessRuntime();
        var kept = rt.Create("kept");
        var p = kept.AddComponent<Probe>();
        rt.KeepAcrossLoads(kept);
        // Disposed by hand, because the checks concern what is left afterwards: being kept across
        // loads does not protect an object from the runtime's end.
        rt.Dispose();
        Assert.True(kept.IsDestroyed);
        Assert.Contains("probe.OnDestroy", p.journal);
        Assert.Null(Runtime.Current);
    }
}
