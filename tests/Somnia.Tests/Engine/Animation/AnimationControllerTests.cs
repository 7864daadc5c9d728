/*
 * Drives animation controllers frame by frame in a headless runtime and checks their states,
 * tracks and clip events. Each test builds the parameters, states and transitions first, then sets
 * parameters or calls Play, and steps the runtime so that the controller acts on them. Results are
 * read from the controller, from the objects its tracks write to, from a probe component that
 * records event calls, or from the runtime's log. Several tests choose the frame time so that the
 * expected counts and values can be worked out by hand.
 */
using System.Numerics;
using Somnia.Engine.Animation;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Math;
using Somnia.Engine.UI;

namespace Somnia.Tests.Engine.Animation;

/// <summary>
/// xunit runs the classes of one collection one after another, which matters to the allocation
/// count in the last test.
/// </summary>
[Collection(AllocationCollection.Name)]
public class AnimationControllerTests
{
    /// <summary>
    /// A looping clip with no tracks or events: it only gives a state a running time. Each call
    /// builds a new one.
    /// </summary>
    static AnimationClip Pulse() => new AnimationClip("Pulse", 0.5f, loop: true);

    [Fact]
    public void a_trigger_moves_to_its_state_once_and_is_used_up()
    {
        using var rt = new HeadlessRuntime();
        var c = rt.Create<AnimationController>("DailyButton");
        c.AddTrigger("activate");
        c.AddTrigger("deactivate");
        c.AddState("Idle");
        c.AddState("Active", Pulse());
        c.AddAnyStateTransition("Active").When("activate");
        c.AddTransition("Active", "Idle").When("deactivate");

        rt.Step();
        // No state was asked for: the controller begins in Idle, the first one added.
        Assert.Equal("Idle", c.CurrentStateName);

        c.SetTrigger("activate");
        rt.Step();
        Assert.Equal("Active", c.CurrentStateName);
        // Taking the transition clears the trigger, whereas a bool keeps its value.
        Assert.False(c.GetBool("activate"));

        // Set again every frame while already there: the state is not re-entered.
        for (int i = 0; i < 30; i++)
        {
            c.SetTrigger("activate");
            rt.Step();
        }
        Assert.Equal("Active", c.CurrentStateName);
        // Re-entering the state on each SetTrigger would keep putting the time back to the start,
        // so it could never get this far.
        Assert.True(c.StateTime > 0.45f, $"state time {c.StateTime}");

        // The loop set this trigger again after the move. Were it still pending, the any-state
        // transition could lead straight out of Idle again, which the three extra steps below
        // would show.
        c.ResetTrigger("activate");
        c.SetTrigger("deactivate");
        rt.Step();
        Assert.Equal("Idle", c.CurrentStateName);
        rt.Step(3);
        Assert.Equal("Idle", c.CurrentStateName);
    }

    [Fact]
    public void bools_switch_states_both_ways_and_an_exit_time_waits_for_the_clip()
    {
        using var rt = new HeadlessRuntime();
        var c = rt.Create<AnimationController>("Title");
        c.AddBool("StartGame");
        c.AddState("Shown", Pulse());
        c.AddState("Leaving", new AnimationClip("Leave", 0.5f));
        c.AddState("Gone");
        c.AddTransition("Shown", "Leaving").When("StartGame");
        // This transition has no condition; it waits for the end of the 0.5 s clip. After 0.4 s
        // the state must still be Leaving, and a few frames later Gone.
        c.AddTransition("Leaving", "Gone").AfterExitTime(1f);
        c.AddTransition("Gone", "Shown").When("StartGame", ConditionMode.IfNot);

        rt.Step(10);
        Assert.Equal("Shown", c.CurrentStateName);
        c.SetBool("StartGame", true);
        rt.Step();
        Assert.Equal("Leaving", c.CurrentStateName);
        // The bool stays true after the move, which is what holds the controller in Gone until it
        // is set to false.
        Assert.True(c.GetBool("StartGame"));

        rt.StepSeconds(0.4f);
        Assert.Equal("Leaving", c.CurrentStateName);
        Assert.True(rt.StepUntil(() => c.IsInState("Gone"), 12));

        c.SetBool("StartGame", false);
        rt.Step();
        Assert.Equal("Shown", c.CurrentStateName);
    }

    /// <summary>
    /// Greater is strict: 3 against 2 moves to B, while 2 against 2 stays in A.
    /// </summary>
    [Theory]
    [InlineData("int", ConditionMode.Greater, 3f, 2f, true)]
    [InlineData("int", ConditionMode.Greater, 2f, 2f, false)]
    [InlineData("int", ConditionMode.Less, 1f, 2f, true)]
    [InlineData("int", ConditionMode.Equals, 2f, 2f, true)]
    [InlineData("int", ConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData("float", ConditionMode.Greater, 0.6f, 0.5f, true)]
    [InlineData("float", ConditionMode.Less, 0.6f, 0.5f, false)]
    public void number_conditions_compare_with_their_threshold(string kind, ConditionMode mode, float value, float threshold, bool moves)
    {
        using var rt = new HeadlessRuntime();
        var c = rt.Create<AnimationController>("Meter");
        if (kind == "int") c.AddInteger("n");
        else c.AddFloat("n");
        c.AddState("A");
        c.AddState("B");
        c.AddTransition("A", "B").When("n", mode, threshold);

        if (kind == "int") c.SetInteger("n", (int)value);
        else c.SetFloat("n", value);
        // Setting a value does not move the controller by itself; the conditions are looked at
        // during the step.
        rt.Step();

        Assert.Equal(moves ? "B" : "A", c.CurrentStateName);
    }

    [Fact]
    public void a_clip_lands_exactly_on_its_end_values_then_lets_code_take_over()
    {
        // An awkward step so the last frame overshoots the clip's end.
        using var rt = new HeadlessRuntime(new HeadlessOptions { FrameTime = 0.07f });
        var root = rt.Create("Reward");
        var canvas = root.AddComponent<Canvas>();
        var group = root.AddComponent<CanvasGroup>();
        var icon = rt.Create("Icon", root.Transform).AddComponent<Image>();
        var ring = rt.Create("Ring", icon.Transform).AddComponent<Image>();
        var box = rt.Create("Box", root.Transform);

        var clip = new AnimationClip("Burst", 0.25f);
        // Track paths start at the controller's own object: the empty path is the root, Icon its
        // child and Icon/Ring its grandchild. The names given to Create must match them.
        clip.AddTrack("", TrackProperty.Alpha).Key(0f, 0f).Key(0.25f, 1f, Ease.OutQuad);
        // On a UI object the position track drives anchoredPosition, on the plain Box further down
        // LocalPosition.
        clip.AddTrack("Icon", TrackProperty.Position).Key(0f, new Vector2(0, -300)).Key(0.25f, new Vector2(12.5f, 40f), Ease.OutBack);
        clip.AddTrack("Icon", TrackProperty.Color).Key(0f, Color.White).Key(0.25f, new Color(0.9f, 0.7f, 0.1f, 0.8f));
        clip.AddTrack("Icon/Ring", TrackProperty.Fill).Key(0f, 0f).Key(0.25f, 0.75f, Ease.InOutCubic);
        clip.AddTrack("Box", TrackProperty.Position).Key(0f, Vector3.Zero).Key(0.25f, new Vector3(1.1f, 2.2f, 3.3f));
        clip.AddTrack("Box", TrackProperty.Scale).Key(0f, Vector3.One).Key(0.1f, new Vector3(1.3f)).Key(0.25f, new Vector3(20f), Ease.InQuad);
        clip.AddTrack("Box", TrackProperty.Rotation).Key(0f, Vector3.Zero).Key(0.25f, new Vector3(0, 0, 30));
        var c = root.AddComponent<AnimationController>();
        c.AddState("Burst", clip);
        c.Play("Burst");

        // Two frames make 0.14 s, inside the 0.25 s clip, so alpha must lie strictly between its
        // keys.
        rt.Step(2);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);

        // Five frames make 0.35 s, well past the end. The values below are compared exactly, so
        // the last key must be written as given, neither carried beyond the end nor left at the
        // last frame inside the clip.
        rt.Step(3);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Vector2(12.5f, 40f), icon.RectTransform.anchoredPosition);
        Assert.Equal(new Color(0.9f, 0.7f, 0.1f, 0.8f), icon.Color);
        Assert.Equal(0.75f, ring.FillAmount);
        Assert.Equal(new Vector3(1.1f, 2.2f, 3.3f), box.Transform.LocalPosition);
        Assert.Equal(new Vector3(20f), box.Transform.LocalScale);
        // The key holds Euler degrees but the object holds a quaternion, so the angle between the
        // two is compared, with a small tolerance.
        Assert.True(Mathx.Angle(Mathx.Euler(0, 0, 30), box.Transform.LocalRotation) < 0.01f);
        Assert.True(c.IsFinished);

        // A finished clip must stop writing, otherwise the scale would be back at 20 after the
        // next frames.
        box.Transform.LocalScale = Vector3.One;
        rt.Step(3);
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
    }

    [Fact]
    public void a_linear_track_is_halfway_at_half_time()
    {
        // 0.0625 is exact in binary: two frames make 0.125 s, precisely half of 0.25 s, so the
        // result can be compared with 5 without a tolerance.
        using var rt = new HeadlessRuntime(new HeadlessOptions { FrameTime = 0.0625f });
        var c = rt.Create<AnimationController>("Bar");
        var clip = new AnimationClip("Slide", 0.25f);
        clip.AddTrack("", TrackProperty.Position).Key(0f, Vector3.Zero).Key(0.25f, new Vector3(10, 0, 0));
        c.AddState("Slide", clip);

        rt.Step(2);
        Assert.Equal(5f, c.Transform.LocalPosition.X);
    }

    [Fact]
    public void clip_events_call_their_method_once_per_pass()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions { FrameTime = 0.0625f });
        var o = rt.Create("Walker");
        var probe = o.AddComponent<EventProbe>();
        // The event at time 0 falls on the seam of the loop: it must fire at the very start and
        // once at each wrap, not twice.
        var walk = new AnimationClip("Walk", 0.5f, loop: true).AddEvent(0f, "Footstep").AddEvent(0.25f, "Say", "left");
        var c = o.AddComponent<AnimationController>();
        c.AddState("Walk", walk);

        rt.Step(30);

        // 1.875 s: passes start at 0, 0.5, 1.0, 1.5; their middles at 0.25 ... 1.75.
        Assert.Equal(4, probe.steps);
        Assert.Equal(Enumerable.Repeat("Say left", 4), probe.calls);
    }

    [Fact]
    public void a_frame_spanning_several_short_passes_calls_the_event_for_each()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions { FrameTime = 0.0625f });
        var o = rt.Create("Spinner");
        var probe = o.AddComponent<EventProbe>();
        var c = o.AddComponent<AnimationController>();
        // The clip lasts 1/32 s and a frame 1/16 s, so each frame covers two whole passes and
        // eight frames must give 16 calls. Looking only at the clip time where a frame ends would
        // miss some.
        c.AddState("Spin", new AnimationClip("Spin", 1f / 32f, loop: true).AddEvent(1f / 64f, "Footstep"));

        rt.Step(8);

        Assert.Equal(16, probe.steps);
    }

    [Fact]
    public void a_non_looping_clip_calls_its_event_once_until_played_again()
    {
        using var rt = new HeadlessRuntime();
        var o = rt.Create("Ghost");
        var probe = o.AddComponent<EventProbe>();
        var c = o.AddComponent<AnimationController>();
        // Idle comes first so that Vanish runs only when Play asks for it.
        c.AddState("Idle");
        c.AddState("Vanish", new AnimationClip("Vanish", 0.25f).AddEvent(0.1f, "Footstep"));

        c.Play("Vanish");
        rt.StepSeconds(1f);
        Assert.Equal(1, probe.steps);

        // Still running: asking to play it again leaves it be; finished: it starts over.
        c.Play("Vanish", 0f);
        rt.Step();
        c.Play("Vanish");
        rt.StepSeconds(1f);
        Assert.Equal(2, probe.steps);
        c.Play("Vanish");
        rt.StepSeconds(1f);
        Assert.Equal(3, probe.steps);
    }

    [Fact]
    public void an_unknown_or_throwing_event_method_is_logged_and_play_goes_on()
    {
        using var rt = new HeadlessRuntime(new HeadlessOptions { FrameTime = 0.0625f });
        var o = rt.Create("Walker");
        var probe = o.AddComponent<EventProbe>();
        var c = o.AddComponent<AnimationController>();
        // Footstep comes after the missing and the throwing event in each pass, so a full count of
        // 3 shows that neither stops the events behind it.
        c.AddState("Walk", new AnimationClip("Walk", 0.5f, loop: true)
            .AddEvent(0.1f, "Missing").AddEvent(0.2f, "Boom").AddEvent(0.3f, "Footstep"));

        // 1.5 s: three passes.
        rt.Step(24);

        Assert.Equal(3, probe.steps);
        // The missing method is met in all three passes but logged once.
        Assert.Equal(1, rt.LogLines.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("Missing")));
        Assert.True(rt.LogLines.Contains("boom in an event", LogLevel.Error));
    }

    [Fact]
    public void unknown_parameters_and_states_are_reported_once_and_change_nothing()
    {
        using var rt = new HeadlessRuntime();
        var c = rt.Create<AnimationController>("Score");
        c.AddBool("Move");
        c.AddState("Idle");

        for (int i = 0; i < 10; i++)
        {
            c.SetTrigger("NewScroe");
            // Move exists, but as a bool: setting it as a trigger must warn and leave its value
            // false.
            c.SetTrigger("Move");
            c.Play("NewScroe");
            rt.Step();
        }

        Assert.Equal("Idle", c.CurrentStateName);
        Assert.False(c.GetBool("Move"));
        // Ten rounds repeat the same three mistakes, and each must leave a single log line. A
        // wrong parameter is a warning, a wrong state an error.
        Assert.Equal(1, rt.LogLines.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("no parameter \"NewScroe\"")));
        Assert.Equal(1, rt.LogLines.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("\"Move\" is a Bool")));
        Assert.Equal(1, rt.LogLines.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("no state \"NewScroe\"")));
    }

    [Fact]
    public void a_clone_has_its_own_parameters_and_state()
    {
        using var rt = new HeadlessRuntime();
        var template = SceneObject.NewTemplate("Button");
        var t = template.AddComponent<AnimationController>();
        t.AddTrigger("activate");
        t.AddState("Idle");
        t.AddState("Active");
        t.AddTransition("Idle", "Active").When("activate");

        var a = rt.Clone(template).GetComponent<AnimationController>()!;
        var b = rt.Clone(template).GetComponent<AnimationController>()!;
        // Only the first clone is triggered; if the clones shared parameters, the second would
        // move to Active too.
        a.SetTrigger("activate");
        rt.Step();

        Assert.Equal("Active", a.CurrentStateName);
        Assert.Equal("Idle", b.CurrentStateName);
        Assert.NotSame(a.GetState("Idle"), t.GetState("Idle"));
        // The template itself is not run by the step, so it has not entered any state.
        Assert.Null(t.CurrentState);
    }

    [Fact]
    public void playing_a_clip_allocates_nothing_per_frame()
    {
        using var rt = new HeadlessRuntime();
        var root = rt.Create("Hud");
        root.AddComponent<Canvas>();
        var probe = root.AddComponent<EventProbe>();
        var label = rt.Create("Score", root.Transform).AddComponent<TextLabel>();
        var clip = new AnimationClip("Punch", 0.3f, loop: true).AddEvent(0.1f, "Footstep");
        clip.AddTrack("Score", TrackProperty.Scale).Key(0f, Vector3.One).Key(0.15f, new Vector3(1.4f), Ease.OutBack).Key(0.3f, Vector3.One);
        clip.AddTrack("Score", TrackProperty.Color).Key(0f, Color.White).Key(0.3f, Color.Yellow);
        clip.AddTrack("Score", TrackProperty.Position).Key(0f, Vector2.Zero).Key(0.3f, new Vector2(0, 30));
        var c = root.AddComponent<AnimationController>();
        c.AddBool("big");
        c.AddState("Punch", clip);
        c.AddState("Other");
        // The bool is never set, so the condition is there to be checked while Punch keeps
        // playing, and its cost falls within the measurement.
        c.AddTransition("Punch", "Other").When("big");
        // Stepping first lets the controller enter its state and get one-time work done before
        // allocations are counted.
        rt.Step(30);

        // Calls the controller's late update directly, so the count leaves out the rest of the
        // runtime's frame.
        long allocated = Allocations.Steady(c.CallLateUpdate, warm: 200, frames: 200);

        Assert.Equal(0, allocated);
        // Zero allocations would mean little if nothing had played: the event count and the
        // changed colour show that the clip did run.
        Assert.True(probe.steps > 10);
        Assert.NotEqual(Color.White, label.Color);
    }
}
