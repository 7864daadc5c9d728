/*
 * Exercises the event recorder on an event that keeps its handlers per runtime. Listen subscribes
 * in whichever runtime is current, so a test creates its runtime first, then raises the event by
 * calling the current handlers directly.
 */
using Somnia.Engine.Core;

namespace Somnia.Tests.TestKit;

public class HeardTests
{
    static readonly RuntimeEvent<Action<int>> Numbers = new();

    static Heard<int> Listen() => Heard.On<int>(Numbers.Add, Numbers.Remove);

    [Fact]
    public void it_records_in_order_with_game_time_and_stops_when_disposed()
    {
        using var rt = new HeadlessRuntime();
        var heard = Listen();
        Numbers.Current!(3);
        rt.StepSeconds(0.5f);
        Numbers.Current!(1);
        Assert.Equal(new[] { 3, 1 }, heard.Values);
        Assert.Equal(0.5, heard.TimeOf(1), 2);
        Assert.Equal(1, heard.CountOf(3));

        heard.Dispose();
        Assert.Null(Numbers.Current);
    }

    [Fact]
    public void it_unsubscribes_in_the_runtime_it_listened_in_whichever_is_current()
    {
        using var a = new HeadlessRuntime();
        var heard = Listen();
        using var b = new HeadlessRuntime();
        using var other = Listen();

        // Runtime b is current here, so Dispose has to switch to a, remove the handler there and
        // make b current again.
        heard.Dispose();
        Assert.Null(Numbers.Of(a));
        Assert.Same(b, Runtime.Current);
        Numbers.Of(b)!(7);
        Assert.Equal(new[] { 7 }, other.Values);
        Assert.Empty(heard.Values);
    }

    [Fact]
    public void disposing_after_its_runtime_is_gone_is_harmless()
    {
        Heard<int> heard;
        // The runtime ends before the recorder is disposed, so Dispose has no handler left to
        // remove.
        using (new HeadlessRuntime()) heard = Listen();
        heard.Dispose();
        Assert.Empty(heard.Values);
    }
}
