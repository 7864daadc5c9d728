using Somnia.Engine.Core;

namespace Somnia.Platform.Effects;

/// <summary>
/// Bloom image effect for the camera it sits on: bright parts of the image glow into their
/// surroundings. The desktop renderer applies it while the component is enabled; headless runs only
/// keep the switch.
/// </summary>
public sealed class BloomEffect : Behaviour
{
    /// <summary>Brightness (0..1, the brightest channel) above which a pixel starts to glow.</summary>
    public float Threshold = 0.9f;

    /// <summary>Width of the soft ramp below the threshold, so the glow does not switch on abruptly.</summary>
    public float SoftKnee = 0.15f;

    /// <summary>How much of the glow is added back onto the image.</summary>
    public float Intensity = 0.5f;

    /// <summary>Spread of the glow in pixels of a 1080 x 1920 image (scaled with the window).</summary>
    public float Radius = 24f;
}
