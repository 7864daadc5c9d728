using System.Numerics;

namespace Somnia.Engine.Animation;

/// <summary>A value at a time of a clip; <see cref="Ease"/> shapes the motion arriving at it from the previous key.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value, Ease Ease = Ease.Linear);
