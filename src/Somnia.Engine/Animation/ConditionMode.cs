namespace Somnia.Engine.Animation;

/// <summary>
/// Test of one transition condition: <see cref="If"/> / <see cref="IfNot"/> for bools and triggers,
/// the comparisons with the threshold for ints and floats.
/// </summary>
public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
