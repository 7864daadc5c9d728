/*
 * Runs a headless HostSession frame by frame with one trace field that throws, to check that the
 * failure costs the closing state line only that field.
 */
using Somnia.Desktop.Host;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Input;

namespace Somnia.Tests.Desktop;

public sealed class StateLineTests
{
    [Fact]
    public void the_error_of_a_failing_state_field_comes_before_the_state_line_which_stays_last()
    {
        using var run = new HostRun();
        var options = new HostOptions { Headless = true, Scene = "Main", DataDir = run.Folder, TraceFile = run.TracePath, Frames = 3 };
        var input = new ScriptedInput();
        var session = HostSession.Start(options, null, new HostBackends { Input = input, ScriptInput = input }, TextWriter.Null, out int code);
        Assert.NotNull(session);
        // The field has to be registered before Finish, since the state line is the last thing in
        // the trace.
        TraceState.Register(session.Runtime, "broken", _ => throw new InvalidOperationException("no figure"));
        while (!session.Done) session.Frame(1f / 60f);
        Assert.Equal(0, session.Finish());

        var lines = run.Trace();
        var last = lines[^1];
        Assert.Equal("state", last.GetProperty("type").GetString());
        Assert.False(last.TryGetProperty("broken", out _));
        Assert.True(last.TryGetProperty("coins", out _));
        // The error is the line just before the state line, so a reader may still take the last
        // line as the state.
        var error = lines[^2];
        Assert.Equal("error", error.GetProperty("level").GetString());
        Assert.Equal("Trace state field \"broken\" left out: no figure", error.GetProperty("text").GetString());
        Assert.Single(lines, l => l.GetProperty("type").GetString() == "state");
    }
}
