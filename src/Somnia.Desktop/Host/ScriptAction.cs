using System.Numerics;
using Somnia.Engine.Input;

namespace Somnia.Desktop.Host;

public enum ScriptActionKind { Tap, Press, Release, Move, Drag, Key, Click, Answer, Clock, Start, Autopilot, Screenshot, Quit }

/// <summary>One line of an automation script: when it runs, and what it does.</summary>
public sealed class ScriptAction
{
    public ScriptAction(int line, ScriptActionKind kind)
    {
        Line = line;
        Kind = kind;
    }

    /// <summary>Line number in the script file (1-based), for messages.</summary>
    public int Line { get; }

    public ScriptActionKind Kind { get; }

    /// <summary>Game time to run at; for event-timed actions, the delay after the event.</summary>
    public double Time;

    /// <summary>The game event this action waits for, or null for an absolute time.</summary>
    public string? EventName;

    /// <summary>Which occurrence of the event (1 for the first).</summary>
    public int EventOccurrence = 1;

    /// <summary>Pointer position (move, drag start) in reference pixels, origin bottom-left.</summary>
    public Vector2 From;

    /// <summary>Drag end in reference pixels.</summary>
    public Vector2 To;

    /// <summary>Drag duration.</summary>
    public double Seconds;

    public Key Key;

    /// <summary>Object name (click) or file (screenshot).</summary>
    public string Text = "";

    /// <summary>Button index (answer).</summary>
    public int Index;

    /// <summary>How far the clock moves forward.</summary>
    public TimeSpan Span;

    /// <summary>Autopilot on or off.</summary>
    public bool On;
}
