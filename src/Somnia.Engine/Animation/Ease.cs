namespace Somnia.Engine.Animation;

/// <summary>Shape of the motion from one keyframe to the next.</summary>
public enum Ease
{
    /// <summary>Steady speed.</summary>
    Linear,
    /// <summary>Holds the previous value, then jumps at the key.</summary>
    Step,
    /// <summary>Starts slow (squared).</summary>
    InQuad,
    /// <summary>Ends slow (squared).</summary>
    OutQuad,
    /// <summary>Starts and ends slow (squared).</summary>
    InOutQuad,
    /// <summary>Starts slow (cubed).</summary>
    InCubic,
    /// <summary>Ends slow (cubed).</summary>
    OutCubic,
    /// <summary>Starts and ends slow (cubed).</summary>
    InOutCubic,
    /// <summary>Starts slow along a quarter sine.</summary>
    InSine,
    /// <summary>Ends slow along a quarter sine.</summary>
    OutSine,
    /// <summary>Starts and ends slow along a half sine.</summary>
    InOutSine,
    /// <summary>Pulls back a little before it sets off.</summary>
    InBack,
    /// <summary>Overshoots a little, then settles.</summary>
    OutBack,
    /// <summary>Lands and bounces to rest.</summary>
    OutBounce,
    /// <summary>Overshoots and wobbles to rest, like a spring.</summary>
    OutElastic,
}
