using Somnia.Engine.Animation;
using Somnia.Engine.Core;
using Somnia.Engine.UI;

namespace Somnia.UI;

/// <summary>
/// The digits of the continue offer's countdown. The ring is the timer animation's own; the number
/// follows the time spent in its counting state, so both always agree.
/// </summary>
public sealed class ContinueCountdown : Behaviour
{
    /// <summary>The offer's timer animation (the one the "gameOver" trigger starts).</summary>
    public AnimationController? timerAnim;

    /// <summary>The number in the middle of the ring.</summary>
    public TextLabel? secondsText;

    /// <summary>Name of the timer's counting state.</summary>
    public string countingState = "Countdown";

    /// <summary>Length of the count, in seconds.</summary>
    public int seconds = 5;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (!Alive(secondsText)) return;
        int shown = seconds;
        if (Alive(timerAnim) && timerAnim.IsInState(countingState))
        {
            float left = seconds - timerAnim.StateTime;
            shown = left <= 0f ? 0 : (int)MathF.Ceiling(left - 1e-4f);
        }
        secondsText.SetNumber(shown);
    }
}
