using Somnia.Engine.Core;

namespace Somnia.World;

/// <summary>
/// Lets an impatient player through the splash: after a click or a key press, the splash's
/// <see cref="timer"/> fires as soon as <see cref="ready"/> says the next scene would load without
/// waiting (at once when it already does), instead of at the end of its wait. Without a press the
/// wait runs out as it always did.
/// </summary>
public sealed class SplashSkip : Behaviour
{
    public Timer? timer;

    /// <summary>Whether the next scene's content is made; none means it always is.</summary>
    public Func<bool>? ready;

    bool asked, done;

    protected override void Update()
    {
        if (done || timer is null) return;
        var input = Runtime.Input;
        if (input.PrimaryPressed || input.AnyKeyPressed) asked = true;
        if (!asked || !(ready?.Invoke() ?? true) || !timer.IsCallPending(Timer.RunEventName)) return;
        done = true;
        timer.CancelCalls(Timer.RunEventName);
        timer.RunEvent();
    }
}
