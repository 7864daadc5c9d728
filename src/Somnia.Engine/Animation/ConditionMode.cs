namespace Somnia.Engine.Animation;

/// <summary>
/// Test of one transition condition: <see cref="If"/> / <see cref="IfNot"/> for bools and triggers,
/// the comparisons with the threshold for ints and floats.
/// </summary>
public enum ConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,
    /// <summary>The bool is not set.</summary>
    IfNot,
    /// <summary>The number is above the threshold.</summary>
    Greater,
    /// <summary>The number is below the threshold.</summary>
    Less,
    /// <summary>The number equals the threshold (integers against it rounded).</summary>
    Equals,
    /// <summary>The number differs from the threshold (integers against it rounded).</summary>
    NotEqual,
}
