namespace Somnia.Engine.Animation;

/// <summary>A state of a controller: a clip (or none, for an idle state), its speed, and the transitions out of it.</summary>
public sealed class AnimationState
{
    internal readonly List<AnimationTransition> transitions = new();
    internal TrackTarget[]? targets;
    internal AnimationClip? boundClip;

    internal AnimationState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    /// <summary>The state's name, unique within its controller.</summary>
    public string Name { get; }

    /// <summary>What plays while the state is current; null holds the pose.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Multiplies the controller's speed while in this state; zero or more.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Transitions leaving this state, tried in the order they were added.</summary>
    public IReadOnlyList<AnimationTransition> Transitions => transitions;
}
