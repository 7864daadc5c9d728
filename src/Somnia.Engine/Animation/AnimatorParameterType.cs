namespace Somnia.Engine.Animation;

/// <summary>Kinds of controller parameters. A trigger is a bool that a transition using it clears.</summary>
public enum AnimatorParameterType { Bool, Trigger, Int, Float }
