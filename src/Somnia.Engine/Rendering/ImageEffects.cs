namespace Somnia.Engine.Rendering;

/// <summary>
/// What a camera's image effects ask of the renderer this frame. Components fill it (the platform's
/// effect behaviours); the renderer reads only this, and runs the effects the quality allows
/// (<see cref="ShaderGlobals.ImageEffects"/>). Sizes are in pixels of a 1080 x 1920 image.
/// </summary>
public struct ImageEffects
{
    /// <summary>A sharp horizontal band with blur growing above and below it.</summary>
    public TiltShiftSettings TiltShift;

    /// <summary>Bright parts of the image glowing into their surroundings.</summary>
    public BloomSettings Bloom;

    /// <summary>True when either effect is on.</summary>
    public readonly bool AnyOn => TiltShift.On || Bloom.On;
}

/// <summary>The tilt-shift's settings; heights are fractions of the image from the bottom.</summary>
public struct TiltShiftSettings
{
    /// <summary>Whether it is drawn.</summary>
    public bool On;
    /// <summary>Height of the sharp band's centre.</summary>
    public float FocusPosition;
    /// <summary>Half the height of the sharp band.</summary>
    public float FocusWidth;
    /// <summary>Distance beyond the band over which the blur ramps up to full.</summary>
    public float Falloff;
    /// <summary>Blur radius at full strength.</summary>
    public float MaxBlur;
    /// <summary>How strongly the blur grows away from the band, 0 to 1.</summary>
    public float Strength;
}

/// <summary>The bloom's settings.</summary>
public struct BloomSettings
{
    /// <summary>Whether it is drawn.</summary>
    public bool On;
    /// <summary>Brightness (the brightest channel, 0..1) above which a pixel starts to glow.</summary>
    public float Threshold;
    /// <summary>Width of the soft ramp below the threshold.</summary>
    public float SoftKnee;
    /// <summary>How much of the glow is added back.</summary>
    public float Intensity;
    /// <summary>Spread of the glow.</summary>
    public float Radius;
}
