namespace Somnia.Engine.Core;

/// <summary>Yielded by a routine: resume on the first frame whose game time reaches now + Seconds. Reusable.</summary>
public sealed class WaitSeconds
{
    /// <summary>Waits <paramref name="seconds"/> of game time.</summary>
    public WaitSeconds(float seconds) => Seconds = seconds;
    /// <summary>Game time to wait.</summary>
    public float Seconds { get; set; }
}

/// <summary>Yielded by a routine: resume after this frame's rendering.</summary>
public sealed class WaitEndOfFrame
{
    /// <summary>The one instance; it carries no state.</summary>
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Yielded by a routine: resume on the first frame the condition holds.</summary>
public sealed class WaitUntil
{
    /// <summary>Waits until <paramref name="condition"/> holds, checked once a frame.</summary>
    public WaitUntil(Func<bool> condition) => Condition = condition;
    /// <summary>Checked once a frame; the routine goes on once it returns true.</summary>
    public Func<bool> Condition { get; }
}

/// <summary>Yielded by a routine: resume on the first frame the condition no longer holds.</summary>
public sealed class WaitWhile
{
    /// <summary>Waits while <paramref name="condition"/> holds, checked once a frame.</summary>
    public WaitWhile(Func<bool> condition) => Condition = condition;
    /// <summary>Checked once a frame; the routine goes on once it returns false.</summary>
    public Func<bool> Condition { get; }
}
