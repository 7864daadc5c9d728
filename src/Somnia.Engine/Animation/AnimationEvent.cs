namespace Somnia.Engine.Animation;

/// <summary>
/// At <see cref="Time"/> of each pass of its clip, calls the method <see cref="MethodName"/> on the
/// behaviours of the controller's object: with <see cref="Argument"/> when it has a string parameter,
/// else without arguments.
/// </summary>
public sealed record AnimationEvent(float Time, string MethodName, string? Argument = null);
