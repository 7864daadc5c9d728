using System.Collections;
using Somnia.Engine.Core;
using Somnia.Engine.Math;

namespace Somnia.Engine.Animation;

/// <summary>
/// A value eased from <c>from</c> to <c>to</c> over a duration of game time and handed to a setter
/// every frame: a timed routine, run with <c>StartRoutine</c>. Each step adds the frame time and
/// sets the value; the step after the duration is reached (or after <c>until</c> turns true) calls
/// <c>done</c> and ends the routine. <see cref="Begin"/> restarts the same object, so a behaviour
/// that keeps one, and its setter, tweens without allocating.
/// </summary>
public sealed class Tween : IEnumerator
{
    Runtime runtime = null!;
    Action<float> setter = null!;
    Func<bool>? until;
    Action? done;
    float from, to, duration, elapsed;
    Ease ease;

    /// <summary>Null: the routine waits one frame between steps.</summary>
    public object? Current => null;

    /// <summary>
    /// Sets the tween going from its start, in frames of <paramref name="runtime"/>. <paramref name="until"/>,
    /// asked before each step, ends it early; <paramref name="done"/> runs when it ends either way.
    /// </summary>
    public Tween Begin(Runtime runtime, float from, float to, float duration, Ease ease, Action<float> setter, Func<bool>? until = null, Action? done = null)
    {
        this.runtime = runtime;
        this.from = from;
        this.to = to;
        this.duration = duration;
        this.ease = ease;
        this.setter = setter;
        this.until = until;
        this.done = done;
        elapsed = 0f;
        return this;
    }

    /// <summary>One step: adds the frame time and sets the value, or ends the tween.</summary>
    public bool MoveNext()
    {
        if (elapsed < duration && !(until?.Invoke() ?? false))
        {
            elapsed += runtime.DeltaTime;
            setter(Mathx.Lerp(from, to, Easing.Evaluate(ease, elapsed / duration)));
            return true;
        }
        done?.Invoke();
        return false;
    }

    /// <summary>Not supported: <see cref="Begin"/> restarts a tween.</summary>
    public void Reset() => throw new NotSupportedException();
}
