/*
 * Holds the script language of the desktop host to its promises from two sides. Bad scripts go
 * through HostRun as whole runs, where the exit code, the error text and the absence of a trace
 * file are checked. Good scripts go straight to ScriptParser.Parse, and the fields of the
 * resulting actions are compared. The clock limit is tested both ways, so the parser's exception
 * and the host's error output must carry the same message.
 */
using Somnia.Desktop.Host;
using Somnia.Engine.Input;

namespace Somnia.Tests.Desktop;

public sealed class ScriptTests
{
    [Theory]
    [InlineData("1 jump", "script:1: unknown action 'jump'")]
    [InlineData("# a comment\n\nsoon tap", "script:3: bad time 'soon'")]
    [InlineData("-1 tap", "script:1: bad time '-1'")]
    [InlineData("1", "script:1: '1' is a time without an action")]
    [InlineData("1 tap now", "script:1: 'tap' takes no arguments")]
    [InlineData("1 move 10", "script:1: 'move' needs 2 arguments")]
    [InlineData("1 move 10 up", "script:1: Y must be a number")]
    [InlineData("1 drag 0 0 10 10", "script:1: 'drag' needs 5 arguments")]
    [InlineData("1 key Banana", "script:1: unknown key 'Banana'")]
    [InlineData("1 key 5", "script:1: unknown key '5'")]
    [InlineData("1 click", "script:1: 'click' needs the NAME")]
    [InlineData("1 answer -1", "script:1: 'answer' needs a button INDEX")]
    [InlineData("1 clock 6h", "script:1: bad duration '6h'")]
    [InlineData("1 clock +6y", "script:1: bad duration '+6y'")]
    [InlineData("1 autopilot maybe", "script:1: 'autopilot' takes on or off")]
    [InlineData("1 screenshot", "script:1: 'screenshot' needs a FILE")]
    [InlineData("@PlayerFall tap", "script:1: '@PlayerFall' needs a delay")]
    [InlineData("@PlayerFall#0+1 tap", "script:1: bad event count")]
    [InlineData("@Player-Fall+1 tap", "script:1: bad event time")]
    [InlineData("@PlayerFall+soon tap", "script:1: bad time 'soon'")]
    [InlineData("1 tap\n2 tap\n3 quit please", "script:3: 'quit' takes no arguments")]
    [InlineData("1 key \u001b[2J\u0007", "script:1: unknown key '\\x1B[2J\\x07'")]
    [InlineData("1 jump\u202e", "script:1: unknown action 'jump\\u{202E}'")]
    public void a_bad_line_stops_the_run_before_frame_one(string script, string message)
    {
        using var run = new HostRun();
        Assert.Equal(2, run.Showroom(script));
        // Only the start is compared, so a message may go on with a hint after the quoted text.
        Assert.StartsWith(message, run.Err);
        Assert.Single(run.Err.TrimEnd().Split('\n'));
        Assert.False(File.Exists(run.TracePath), "no frame may run");
    }

    [Fact]
    public void a_missing_script_file_is_a_clear_error()
    {
        using var run = new HostRun();
        // Nothing creates none.txt in the run's folder, so the read itself has to fail.
        Assert.Equal(2, run.Run("--headless", "--frames", "5", "--script", Path.Combine(run.Folder, "none.txt")));
        Assert.StartsWith("script: cannot read", run.Err);
    }

    [Fact]
    public void every_action_parses_with_its_arguments()
    {
        // Comment lines and trailing comments yield no action, so the indexes below count actions
        // rather than lines: actions[0] is "0.5 tap" and actions[4] the drag.
        var actions = ScriptParser.Parse("""
            # times in game seconds, or after the K-th time an event was raised
            0.5 tap
            1 press   # held until released
            1.25 release
            2 move 540 960
            2.5 drag 100 200 900 1700 0.75
            3 key Escape
            3.5 click Play Button
            4 answer 1
            5 clock +1d6h30m15s
            6 start
            7 autopilot on
            @PreGameOver+1.5 screenshot shots/over.png
            @PreGameOver#2+0 autopilot off
            @PlayerFall+0.25 quit
            """);
        Assert.Equal(14, actions.Count);
        Assert.Equal([ScriptActionKind.Tap, ScriptActionKind.Press, ScriptActionKind.Release, ScriptActionKind.Move, ScriptActionKind.Drag,
            ScriptActionKind.Key, ScriptActionKind.Click, ScriptActionKind.Answer, ScriptActionKind.Clock, ScriptActionKind.Start,
            ScriptActionKind.Autopilot, ScriptActionKind.Screenshot, ScriptActionKind.Autopilot, ScriptActionKind.Quit], actions.Select(a => a.Kind));
        Assert.Equal(1.25, actions[2].Time);
        Assert.Equal(new System.Numerics.Vector2(100, 200), actions[4].From);
        Assert.Equal(new System.Numerics.Vector2(900, 1700), actions[4].To);
        Assert.Equal(0.75, actions[4].Seconds);
        Assert.Equal(Key.Escape, actions[5].Key);
        // The name runs to the end of the line, spaces included, without quotes.
        Assert.Equal("Play Button", actions[6].Text);
        Assert.Equal(1, actions[7].Index);
        Assert.Equal(new TimeSpan(1, 6, 30, 15), actions[8].Span);
        Assert.True(actions[10].On);
        // Without "#K" the occurrence is 1, and Time then holds the delay after the event, here
        // 1.5, not a game time.
        Assert.Equal(("PreGameOver", 1, 1.5), (actions[11].EventName, actions[11].EventOccurrence, actions[11].Time));
        Assert.Equal("shots/over.png", actions[11].Text);
        Assert.Equal(("PreGameOver", 2, 0.0), (actions[12].EventName, actions[12].EventOccurrence, actions[12].Time));
        Assert.False(actions[12].On);
        Assert.Equal(("PlayerFall", 1, 0.25), (actions[13].EventName, actions[13].EventOccurrence, actions[13].Time));
    }

    [Fact]
    public void clock_jumps_that_would_pass_the_year_9999_are_an_error_at_the_line_that_passes_it()
    {
        var start = new DateTime(2026, 12, 24);
        // Seventy-nine jumps of a hundred years reach 9926; the eightieth would pass 9999.
        var lines = string.Concat(Enumerable.Repeat("1 clock +36500d\n", 80));
        Assert.Equal(79, ScriptParser.Parse(string.Concat(Enumerable.Repeat("1 clock +36500d\n", 79)), start).Count);
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(lines, start));
        Assert.Equal(80, e.Line);
        Assert.StartsWith("script:80: 'clock +36500d' would move the clock past the year 9999", e.Message);

        using var run = new HostRun();
        Assert.Equal(2, run.Run("--headless", "--frames", "3", "--data-dir", run.Folder, "--script", run.File("far.txt", lines)));
        Assert.StartsWith("script:80: 'clock +36500d' would move the clock past the year 9999", run.Err.Trim());
    }
}
