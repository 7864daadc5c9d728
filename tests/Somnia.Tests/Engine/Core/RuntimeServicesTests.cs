/*
 * Checks that slots, switches, events and instance slots hold separate contents for each runtime,
 * although they are declared once as static fields. A new HeadlessRuntime becomes the current one;
 * Require, Value and Add act on the current runtime, while Of and Peek are given one. The results
 * therefore depend on the order in which a test creates, switches and disposes its runtimes.
 */
using Somnia.Engine.Core;

namespace Somnia.Tests.Engine.Core;

public class RuntimeServicesTests
{
    /// <summary>
    /// Remembers its disposal, so a test can see that closing a runtime disposes what the slot
    /// made.
    /// </summary>
    sealed class Held : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    sealed class Keeper : Behaviour
    {
        public static readonly InstanceSlot<Keeper> Slot = new();
        protected override void Awake() => Slot.Claim(this);
    }

    /// <summary>
    /// The factory supplies a Held for each runtime that asks, and 7 is what the switch reads until
    /// a runtime sets its own value.
    /// </summary>
    static readonly RuntimeSlot<Held> held = new(_ => new Held());
    static readonly RuntimeSwitch<int> level = new(7);
    static readonly RuntimeEvent<Action<int>> raised = new();

    [Fact]
    public void each_runtime_has_its_own_state_switches_handlers_and_instance()
    {
        using var a = new HeadlessRuntime();
        var heldA = held.Require();
        level.Value = 1;
        var gotA = new List<int>();
        raised.Add(gotA.Add);
        var keeperA = a.Create<Keeper>("keeper");

        // From here the plain calls reach b, so the checks below must find nothing that was set
        // for a.
        using var b = new HeadlessRuntime();
        Assert.Same(b, Runtime.Current);
        Assert.NotSame(heldA, held.Require());
        Assert.Equal(7, level.Value);
        Assert.Null(Keeper.Slot.Current);
        var gotB = new List<int>();
        raised.Add(gotB.Add);
        var keeperB = b.Create<Keeper>("keeper");
        // A Keeper that loses its claim is removed with its object; this one survives because the
        // claim of keeperA belongs to a.
        Assert.False(keeperB.IsDestroyed);

        // Each event is raised for a named runtime, so a's handler must run even while b is
        // current.
        raised.Of(a)?.Invoke(1);
        raised.Of(b)?.Invoke(2);
        Assert.Equal(new[] { 1 }, gotA);
        Assert.Equal(new[] { 2 }, gotB);
        Assert.Same(keeperB, Keeper.Slot.Current);

        a.MakeCurrent();
        Assert.Same(heldA, held.Require());
        Assert.Equal(1, level.Value);
        Assert.Same(keeperA, Keeper.Slot.Current);
    }

    [Fact]
    public void disposing_a_runtime_drops_and_disposes_its_state_and_leaves_the_other_current()
    {
        using var other = new HeadlessRuntime();
        var rt = new HeadlessRuntime();
        var state = held.Require();
        level.Value = 3;
        raised.Add(_ => { });
        rt.Create<Keeper>("keeper");
        // Makes rt no longer current before it is disposed, so the last check can show that
        // Dispose leaves another current runtime in place.
        other.MakeCurrent();

        rt.Dispose();
        Assert.True(state.Disposed);
        Assert.True(rt.Services.IsClosed);
        // Reading a closed runtime gives null, or the default 7 for the switch, and does not
        // throw.
        Assert.Null(held.Peek(rt));
        Assert.Null(held.Of(rt));
        Assert.Equal(7, level.Of(rt));
        Assert.Null(raised.Of(rt));
        Assert.Null(Keeper.Slot.Of(rt));
        Assert.Same(other, Runtime.Current);
    }

    [Fact]
    public void without_a_runtime_reads_give_defaults_and_writes_are_refused()
    {
        var done = new ManualResetEventSlim();
        Exception? refused = null;
        int read = 0;
        // A thread of its own has no current runtime, whatever the test runner runs beside it.
        var t = new Thread(() =>
        {
            read = level.Value;
            try { level.Value = 2; }
            catch (InvalidOperationException e) { refused = e; }
            // Removing a handler without a runtime must not throw, or done would never be set.
            raised.Remove(_ => { });
            done.Set();
        });
        t.Start();
        Assert.True(done.Wait(5000));
        Assert.Equal(7, read);
        Assert.NotNull(refused);
    }

    [Fact]
    public void a_runtime_is_current_only_on_its_own_thread_of_control()
    {
        var seen = new Runtime?[2];
        var made = new Runtime?[2];
        var ready = new Barrier(2);
        var threads = new Thread[2];
        for (int i = 0; i < 2; i++)
        {
            // A copy for each pass; the lambda would otherwise share i and see its later values.
            int k = i;
            threads[i] = new Thread(() =>
            {
                using var rt = new HeadlessRuntime();
                made[k] = rt;
                // The first meeting waits until both runtimes exist, the second keeps both
                // undisposed until each thread has read Current.
                ready.SignalAndWait();
                rt.Step(3);
                seen[k] = Runtime.Current;
                ready.SignalAndWait();
            });
            threads[i].Start();
        }
        foreach (var t in threads) Assert.True(t.Join(10000));
        Assert.Same(made[0], seen[0]);
        Assert.Same(made[1], seen[1]);
        Assert.NotSame(seen[0], seen[1]);
    }
}
