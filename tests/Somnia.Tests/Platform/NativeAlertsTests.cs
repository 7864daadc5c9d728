/*
 * Drives native alerts without a screen, by calling Answer with a button index where a player
 * would press. Alerts wait in a queue: Current is the one to be answered, and a valid answer
 * closes it and brings up the next. The queue belongs to the running HeadlessRuntime, so each test
 * creates one before showing anything.
 */
using Somnia.Engine.Core;
using Somnia.Platform.Services;

namespace Somnia.Tests.Platform;

public class NativeAlertsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void answering_a_two_button_alert_calls_back_once_with_the_pressed_index(int pressed)
    {
        using var rt = new HeadlessRuntime();
        var alert = NativeAlerts.ShowTwoButtonAlert("Exit Game", "Are you sure you want to exit?", "Yes", "No");
        Assert.NotNull(alert);
        using var got = Heard.On<int>(h => alert!.Completed += h, h => alert!.Completed -= h);

        Assert.Same(alert, NativeAlerts.Current);
        Assert.True(NativeAlerts.Answer(pressed));
        // The first answer emptied the queue, so the second finds no alert to close and must not
        // call back again.
        Assert.False(NativeAlerts.Answer(pressed));

        Assert.Equal(new[] { pressed }, got.Values);
        Assert.False(alert.IsOpen);
        Assert.Null(NativeAlerts.Current);
    }

    [Fact]
    public void a_wrong_index_leaves_the_alert_open()
    {
        using var rt = new HeadlessRuntime();
        int calls = 0;
        NativeAlerts.ShowOneButtonAlert("Alert", "Cleared all shown notifications of this app.", onComplete: _ => calls++);

        // With a single button only index 0 is valid; 1 lies just past the end and -1 just before
        // the start.
        Assert.False(NativeAlerts.Answer(1));
        Assert.False(NativeAlerts.Answer(-1));

        Assert.Equal(0, calls);
        Assert.NotNull(NativeAlerts.Current);
        Assert.Equal(new[] { "OK" }, NativeAlerts.Current!.Buttons);
    }

    [Fact]
    public void alerts_queue_and_each_is_traced_when_asked_for()
    {
        using var rt = new HeadlessRuntime();
        using var shown = Heard.AlertsShown();
        var first = NativeAlerts.ShowOneButtonAlert("First", "one");
        var second = NativeAlerts.ShowTwoButtonAlert("Second", "two", "Yes", "No");

        // Both titles are heard before any answer, so the notice comes with the request and not
        // when an alert reaches the front.
        Assert.Equal(new[] { "First", "Second" }, shown.Values.Select(a => a.Title));
        Assert.Same(first, NativeAlerts.Current);
        NativeAlerts.Answer(0);
        Assert.Same(second, NativeAlerts.Current);
    }

    [Fact]
    public void a_new_runtime_starts_without_the_old_ones_alerts()
    {
        NativeAlert? old;
        // The runtime is disposed with its alert unanswered, which must leave that alert closed
        // and out of the next queue.
        using (new HeadlessRuntime())
            old = NativeAlerts.ShowOneButtonAlert("Left open", "from an earlier run");

        using var rt = new HeadlessRuntime();
        Assert.Null(NativeAlerts.Current);
        Assert.False(old!.IsOpen);
    }
}
