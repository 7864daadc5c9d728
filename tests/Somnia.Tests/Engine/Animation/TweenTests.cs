/*
 * Runs tweens as routines on a host behaviour in a headless runtime with 0.1 s frames, and
 * compares the values set, the frames taken and the done count. StartRoutine already takes a first
 * step, so the expected figures include it. The second test runs one tween object twice and
 * measures what the second run allocates.
 */
using Somnia.Engine.Animation;
using Somnia.Engine.Core;

namespace Somnia.Tests.Engine.Animation;

public class TweenTests
{
    sealed class Host : Behaviour
    {
        public readonly List<float> Values = new();
        public int Done;
        public bool Stop;
        public readonly Action<float> Set;
        public readonly Action Finish;
        public readonly Func<bool> Until;

        /// <summary>
        /// Makes the delegates once, since a lambda or method group written at the Begin call could
        /// allocate inside the measured stretch.
        /// </summary>
        public Host()
        {
            Set = Values.Add;
            Finish = () => Done++;
            Until = () => Stop;
        }

    }

    [Theory]
    // Tenth-of-a-second frames: the first step runs at the start, one a frame after; the step after
    // the duration is reached ends the tween, and only then is it done.
    [InlineData(0.4f, Ease.Linear, new[] { 2.5f, 5f, 7.5f, 10f }, 5)]
    [InlineData(0.25f, Ease.Linear, new[] { 4f, 8f, 10f }, 4)]
    [InlineData(0.4f, Ease.InQuad, new[] { 0.625f, 2.5f, 5.625f, 10f }, 5)]
    [InlineData(0f, Ease.Linear, new float[0], 1)]
    public void it_sets_each_frame_from_start_to_end_then_is_done(float duration, Ease ease, float[] values, int framesToDone)
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions { FrameTime = 0.1f });
        var host = rt.Create<Host>("host");
        rt.Step();
        var tween = new Tween();
        var routine = host.StartRoutine(tween.Begin(rt, 0f, 10f, duration, ease, host.Set, done: host.Finish));
        int frames = 0;
        while (routine.IsRunning && frames < 10)
        {
            rt.Step();
            frames++;
        }
        Assert.Equal(values, host.Values.ToArray(), new FloatNear());
        Assert.Equal(1, host.Done);
        // The first step ran in StartRoutine, outside the loop, hence the minus one: at 0.4 s,
        // three frames bring 5, 7.5 and 10 and a fourth ends the tween.
        Assert.Equal(framesToDone - 1, frames);
    }

    [Fact]
    public void until_cuts_it_short_and_begin_starts_the_same_object_again_without_allocating()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions { FrameTime = 0.1f });
        var host = rt.Create<Host>("host");
        rt.Step();
        var tween = new Tween();
        // The two runs add 3 and 4 values; reserving room now keeps the list from growing while
        // allocation is measured.
        host.Values.Capacity = 64;
        host.StartRoutine(tween.Begin(rt, 0f, 1f, 10f, Ease.Linear, host.Set, host.Until, host.Finish));
        rt.Step(2);
        host.Stop = true;
        rt.Step(3);
        // One value at the start and two from the steps; once Stop is true no more are set, yet
        // done still runs.
        Assert.Equal(3, host.Values.Count);
        Assert.Equal(1, host.Done);

        // Warmed up: a second run of the same tween makes nothing new.
        host.Stop = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = host.StartRoutine(tween.Begin(rt, 1f, 0f, 0.4f, Ease.Linear, host.Set, host.Until, host.Finish));
        rt.Step(6);
        // Read before the asserts so that their own allocations are not counted.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(again.IsRunning);
        Assert.Equal(2, host.Done);
        Assert.Equal(0f, host.Values[^1]);
        Assert.Equal(0, made);
    }

    sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float v) => 0;
    }
}
