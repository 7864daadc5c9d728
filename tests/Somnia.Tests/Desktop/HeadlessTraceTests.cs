/*
 * Runs scenes headless through HostRun and reads the trace, one JSON object per line, to see what
 * the frames and the script caused. OfType picks out one kind of line, and the last line is the
 * closing state with the totals and stored settings. Time is counted in frames rather than on the
 * clock, which is why exact times can be expected. A script command that fails leaves an error in
 * the log while the run still exits with 0.
 */
using System.Text.Json;
using Somnia.Desktop.Scenes;

namespace Somnia.Tests.Desktop;

public sealed class HeadlessTraceTests
{
    static IEnumerable<JsonElement> OfType(List<JsonElement> trace, string type) => trace.Where(l => l.GetProperty("type").GetString() == type);

    [Fact]
    public void every_line_has_time_frame_and_type_from_the_first_scene_to_the_closing_state()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Showroom("", frames: 90));
        var trace = run.Trace();
        Assert.All(trace, l =>
        {
            Assert.Equal(JsonValueKind.Number, l.GetProperty("t").ValueKind);
            Assert.Equal(JsonValueKind.Number, l.GetProperty("frame").ValueKind);
            Assert.Equal(JsonValueKind.String, l.GetProperty("type").ValueKind);
        });
        var first = trace[0];
        Assert.Equal(("scene", "Showroom", 0), (first.GetProperty("type").GetString(), first.GetProperty("name").GetString(), first.GetProperty("frame").GetInt32()));
        var last = trace[^1];
        Assert.Equal("state", last.GetProperty("type").GetString());
        Assert.Equal("Showroom", last.GetProperty("scene").GetString());
        Assert.Equal(90, last.GetProperty("frames").GetInt32());
        // No --dt is given, so the default step shows: 90 frames in 1.5 s is 1/60 s per frame.
        Assert.Equal(1.5, last.GetProperty("t").GetDouble(), 3);
        Assert.Equal(JsonValueKind.Object, last.GetProperty("settings").ValueKind);
    }

    [Fact]
    public void clicks_timed_by_seconds_and_by_events_leave_sounds_settings_events_and_a_quit()
    {
        using var run = new HostRun();
        // The first three commands fail on purpose. The click at 0.5 raises the first
        // ShowroomClick, the next one follows 0.25 s after that event, and "#2" makes the quit
        // wait for the second occurrence. The click at 5 s would be frame 300, well inside the
        // budget of 600, so only the quit can keep it from happening.
        Assert.Equal(0, run.Showroom("""
            0.1 click Nope
            0.2 answer 0
            0.3 start
            0.5 click EffectsButton
            @ShowroomClick+0.25 click EffectsButton
            @ShowroomClick#2+0 quit
            5 click EffectsButton
            """, frames: 600));
        var trace = run.Trace();

        var errors = OfType(trace, "log").Where(l => l.GetProperty("level").GetString() == "error").Select(l => l.GetProperty("text").GetString()).ToList();
        // Errors name the script line counting from 1, and they come in the order in which the
        // commands fell due.
        Assert.Equal(["script:1: no active object named 'Nope' to click", "script:2: no alert is open to answer", "script:3: no 'start' command in this scene"], errors);

        var events = OfType(trace, "event").ToList();
        Assert.Equal(["1", "2"], events.Select(e => e.GetProperty("value").GetString()));
        Assert.All(events, e => Assert.Equal(ShowroomScene.ClickEvent, e.GetProperty("name").GetString()));
        Assert.Equal(0.5, events[0].GetProperty("t").GetDouble(), 3);
        // 0.5 s for the first click plus the script's delay of 0.25 s.
        Assert.Equal(0.75, events[1].GetProperty("t").GetDouble(), 2);

        var sounds = OfType(trace, "sound").ToList();
        Assert.Equal(2, sounds.Count);
        Assert.All(sounds, s => Assert.Equal(("ShowroomBlip", 0.8), (s.GetProperty("name").GetString(), s.GetProperty("volume").GetDouble())));

        var settings = OfType(trace, "setting").Select(s => (s.GetProperty("key").GetString(), s.GetProperty("value").GetInt32())).ToList();
        // The running count is written at each click, not once at the end, so both values are
        // traced.
        Assert.Equal([(ShowroomScene.ClicksKey, 1), (ShowroomScene.ClicksKey, 2)], settings);

        // The quit ran in the frame after the second click, so the third click never came.
        var state = trace[^1];
        Assert.Equal(events[1].GetProperty("frame").GetInt32() + 1, state.GetProperty("frames").GetInt32());
        Assert.Equal(2, state.GetProperty("settings").GetProperty(ShowroomScene.ClicksKey).GetInt32());
    }

    [Fact]
    public void the_stored_settings_outlive_the_run()
    {
        using var run = new HostRun();
        Assert.Equal(0, run.Showroom("0.1 click EffectsButton\n", frames: 20));
        // The same folder again: this run reads the stored 1 and adds its own click, giving 2. A
        // fresh start would end at 1.
        Assert.Equal(0, run.Showroom("0.1 click EffectsButton\n", frames: 20));
        var state = run.Trace()[^1];
        Assert.Equal(2, state.GetProperty("settings").GetProperty(ShowroomScene.ClicksKey).GetInt32());
        Assert.True(File.Exists(Path.Combine(run.Folder, "settings.json")));
        Assert.True(File.Exists(Path.Combine(run.Folder, "somnia.log")));
    }

    [Fact]
    public void a_tap_in_reference_pixels_presses_the_button_under_it()
    {
        using var run = new HostRun();
        // The effects button is centred 360 reference pixels above the bottom middle.
        Assert.Equal(0, run.Showroom("0.2 move 540 360\n0.3 tap\n0.6 move 540 1500\n0.7 tap\n1 drag 540 360 540 900 0.3\n", frames: 120));
        // Only the first tap counts. The second lands at height 1500, away from the button, and
        // the drag begins on the button but is released at 900, so it is not a click.
        var events = OfType(run.Trace(), "event").ToList();
        Assert.Single(events);
        Assert.Equal(0.3, events[0].GetProperty("t").GetDouble(), 1);
    }

    [Fact]
    public void an_alert_is_traced_and_answered_by_the_script()
    {
        using var run = new HostRun();
        // Buttons are numbered from 0. Answer 5 is refused and leaves the alert open, answer 1
        // picks "Drop" and closes it, so answer 0 finds nothing to answer.
        Assert.Equal(0, run.Showroom("0.2 click AlertButton\n0.5 answer 5\n0.6 answer 1\n0.7 answer 0\n", frames: 60));
        var trace = run.Trace();
        var alert = Assert.Single(OfType(trace, "alert"));
        Assert.Equal("Showroom", alert.GetProperty("title").GetString());
        Assert.Equal("Keep the camera effects?", alert.GetProperty("message").GetString());
        Assert.Equal(["Keep", "Drop"], alert.GetProperty("buttons").EnumerateArray().Select(b => b.GetString()));
        var texts = OfType(trace, "log").Select(l => l.GetProperty("text").GetString()).ToList();
        Assert.Contains("script:2: the alert \"Showroom\" has no button 5 (it has 2)", texts);
        Assert.Contains(texts, t => t!.Contains("answered: Drop"));
        Assert.Contains("script:4: no alert is open to answer", texts);
    }

    [Fact]
    public void a_plain_start_traces_the_splash_then_main_and_the_state_names_the_splash_while_it_shows()
    {
        // At 1/60 s per frame, 120 frames stop at 2 s with the splash still showing, while 300
        // frames reach 5 s, after the change to Main.
        foreach (var (frames, scenes, state) in new[] { (120, new[] { "Splash" }, "Splash"), (300, new[] { "Splash", "Main" }, "Main") })
        {
            // Created inside the loop so that each case starts with an empty data folder.
            using var run = new HostRun();
            Assert.Equal(0, run.Run("--headless", "--frames", frames.ToString(), "--data-dir", run.Folder, "--trace", run.TracePath));
            var trace = run.Trace();
            Assert.Equal(scenes, OfType(trace, "scene").Select(l => l.GetProperty("name").GetString()).ToArray());
            Assert.Equal(state, trace[^1].GetProperty("scene").GetString());
            Assert.DoesNotContain(OfType(trace, "log"), l => l.GetProperty("level").GetString() == "error");
        }
    }
}
