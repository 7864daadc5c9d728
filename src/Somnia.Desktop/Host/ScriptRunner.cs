using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Input;
using Somnia.Platform.Services;

namespace Somnia.Desktop.Host;

/// <summary>
/// Runs a parsed script against a runtime: before each frame, every action due by the game time
/// that frame will have. Event-timed actions are armed when the trace reports their event; an event
/// matches by its name (PlayerFall) or its value (PreGameOver of the game-event enumeration).
/// </summary>
public sealed class ScriptRunner : IDisposable
{
    // Game time adds up float frame times; a hair of slack keeps "at or after" from slipping a frame.
    const double Epsilon = 1e-6;

    readonly Runtime runtime;
    readonly ScriptedInput input;
    readonly HostClock clock;
    readonly Func<Vector2, Vector2> referenceToScreen;
    readonly Action<string>? screenshot;
    readonly List<(double At, ScriptAction Action)> due = new();
    readonly List<ScriptAction> waiting = new();
    readonly Dictionary<string, int> eventCounts = new(StringComparer.Ordinal);
    ScriptAction? drag;
    double dragStart;

    /// <param name="referenceToScreen">Reference pixels (1080 x 1920, origin bottom-left) to window pixels.</param>
    /// <param name="screenshot">Saves the frame about to be drawn; null where nothing is drawn.</param>
    public ScriptRunner(IReadOnlyList<ScriptAction> actions, Runtime runtime, ScriptedInput input, HostClock clock,
        Func<Vector2, Vector2> referenceToScreen, Action<string>? screenshot)
    {
        this.runtime = runtime;
        this.input = input;
        this.clock = clock;
        this.referenceToScreen = referenceToScreen;
        this.screenshot = screenshot;
        foreach (var a in actions)
        {
            if (a.EventName is null) Schedule(a.Time, a);
            else waiting.Add(a);
        }
        runtime.Trace.EventRaised += OnEvent;
    }

    /// <summary>Set by the <c>quit</c> action: the host ends the run after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Actions not run yet (scheduled or waiting for their event).</summary>
    public int Remaining => due.Count + waiting.Count + (drag is null ? 0 : 1);

    public void Dispose() => runtime.Trace.EventRaised -= OnEvent;

    /// <summary>Runs what is due by <paramref name="frameTime"/>, the game time of the frame about to run.</summary>
    public void BeforeFrame(double frameTime)
    {
        if (drag is not null)
        {
            double t = drag.Seconds <= 0 ? 1 : (frameTime - dragStart) / drag.Seconds;
            if (t >= 1 - Epsilon)
            {
                input.Move(Screen(drag.To));
                input.Release();
                drag = null;
            }
            else input.Move(Screen(Vector2.Lerp(drag.From, drag.To, (float)System.Math.Max(0, t))));
        }
        int n = 0;
        while (n < due.Count && due[n].At <= frameTime + Epsilon) n++;
        if (n == 0) return;
        // Copied out first: an action may raise an event that schedules more.
        var batch = due.GetRange(0, n);
        due.RemoveRange(0, n);
        foreach (var (_, a) in batch) Run(a, frameTime);
    }

    void Schedule(double at, ScriptAction a)
    {
        int i = due.Count;
        // After everything due at the same time or earlier: equal times keep file order.
        while (i > 0 && (due[i - 1].At > at || (due[i - 1].At == at && due[i - 1].Action.Line > a.Line))) i--;
        due.Insert(i, (at, a));
    }

    void OnEvent(string name, string value)
    {
        int byName = Count(name);
        int byValue = value != name && IsName(value) ? Count(value) : -1;
        for (int i = 0; i < waiting.Count; i++)
        {
            var a = waiting[i];
            bool hit = (a.EventName == name && a.EventOccurrence == byName) || (a.EventName == value && a.EventOccurrence == byValue);
            if (!hit) continue;
            waiting.RemoveAt(i--);
            Schedule(runtime.UnscaledTime + a.Time, a);
        }
    }

    int Count(string key)
    {
        eventCounts.TryGetValue(key, out int c);
        eventCounts[key] = ++c;
        return c;
    }

    static bool IsName(string s) => s.Length > 0 && (char.IsLetter(s[0]) || s[0] == '_');

    Vector2 Screen(Vector2 reference) => referenceToScreen(reference);

    void Run(ScriptAction a, double frameTime)
    {
        switch (a.Kind)
        {
            case ScriptActionKind.Tap: input.Tap(); break;
            case ScriptActionKind.Press: input.Press(); break;
            case ScriptActionKind.Release: input.Release(); break;
            case ScriptActionKind.Move: input.Move(Screen(a.From)); break;
            case ScriptActionKind.Drag:
                input.Press(Screen(a.From));
                drag = a;
                dragStart = frameTime;
                break;
            case ScriptActionKind.Key: input.TapKey(a.Key); break;
            case ScriptActionKind.Click: Click(a); break;
            case ScriptActionKind.Answer: Answer(a); break;
            case ScriptActionKind.Clock:
                clock.Advance(a.Span);
                runtime.Log.Write(LogLevel.Info, $"script:{a.Line}: clock moved forward {a.Span} to {clock.Now:yyyy-MM-dd HH:mm:ss}");
                break;
            case ScriptActionKind.Start: Command(a, "start"); break;
            case ScriptActionKind.Autopilot: Command(a, "autopilot", a.On ? "on" : "off"); break;
            case ScriptActionKind.Screenshot:
                if (screenshot is null) Error(a, "screenshot needs the window: a headless run draws nothing");
                else screenshot(a.Text);
                break;
            case ScriptActionKind.Quit: QuitRequested = true; break;
        }
    }

    void Click(ScriptAction a)
    {
        bool named = false;
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Name != a.Text) continue;
            named = true;
            if (runtime.Ui.Click(o)) return;
        }
        Error(a, named ? $"no active button on '{a.Text}' to click" : $"no active object named '{a.Text}' to click");
    }

    void Answer(ScriptAction a)
    {
        var alert = NativeAlerts.Current;
        if (alert is null) { Error(a, "no alert is open to answer"); return; }
        if (a.Index >= alert.Buttons.Count) { Error(a, $"the alert \"{alert.Title}\" has no button {a.Index} (it has {alert.Buttons.Count})"); return; }
        NativeAlerts.Answer(a.Index);
    }

    void Command(ScriptAction a, string name, params string[] args)
    {
        var error = runtime.Commands.Run(name, args);
        if (error is not null) Error(a, error);
    }

    void Error(ScriptAction a, string reason) => runtime.Log.Write(LogLevel.Error, $"script:{a.Line}: {Printable.Escape(reason)}");
}
