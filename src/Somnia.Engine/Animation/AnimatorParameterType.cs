namespace Somnia.Engine.Animation;

/// <summary>Kinds of controller parameters. A trigger is a bool that a transition using it clears.</summary>
public enum AnimatorParameterType
{
    /// <summary>True or false until set again.</summary>
    Bool,
    /// <summary>Set once; the transition that tests it clears it.</summary>
    Trigger,
    /// <summary>A whole number.</summary>
    Int,
    /// <summary>A real number.</summary>
    Float,
}
