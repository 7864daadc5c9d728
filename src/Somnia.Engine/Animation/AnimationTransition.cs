namespace Somnia.Engine.Animation;

/// <summary>
/// A move to <see cref="To"/> taken when every condition holds and, with <see cref="HasExitTime"/>,
/// once the source state's normalized time has reached <see cref="ExitTime"/>. A transition without
/// conditions waits for its exit time (1, the end of the clip, unless set). Transitions are instant.
/// </summary>
public sealed class AnimationTransition
{
    internal readonly List<TransitionCondition> conditions = new();

    internal AnimationTransition(AnimationState? from, AnimationState to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimationState? From { get; internal set; }

    /// <summary>The state the transition leads to.</summary>
    public AnimationState To { get; internal set; }

    /// <summary>Whether the transition waits for the source state's clip to reach its exit time.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalized time of the source state (1 = end of the first pass).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>For transitions from any state: may re-enter the state already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Conditions that must all hold for the transition to fire.</summary>
    public IReadOnlyList<TransitionCondition> Conditions => conditions;

    /// <summary>Adds a condition (a bool or trigger that must be set, by default).</summary>
    public AnimationTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException("A condition needs a parameter name.", nameof(parameter));
        conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Waits until the source state reaches <paramref name="normalizedTime"/>.</summary>
    public AnimationTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}
