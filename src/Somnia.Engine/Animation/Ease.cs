namespace Somnia.Engine.Animation;

/// <summary>Shape of the motion from one keyframe to the next.</summary>
public enum Ease
{
    Linear,
    /// <summary>Holds the previous value, then jumps at the key.</summary>
    Step,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack,
    OutBounce,
    OutElastic,
}
