using Somnia.Engine.Core;
using Somnia.Engine.Rendering;

namespace Somnia.Platform.Effects;

/// <summary>
/// Bloom image effect for the camera it sits on: bright parts of the image glow into their
/// surroundings. While the component is enabled it fills the camera's <see cref="Camera.Effects"/>,
/// which the desktop renderer draws; headless runs only keep the switch.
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

    Camera? camera;

    protected override void OnEnable() => Fill();

    // Settings may change at any time before the frame is drawn.
    protected override void LateUpdate() => Fill();

    protected override void OnDisable()
    {
        if (Alive(camera)) camera.Effects.Bloom.On = false;
    }

    void Fill()
    {
        camera ??= GetComponent<Camera>();
        if (!Alive(camera)) return;
        camera.Effects.Bloom = new BloomSettings
        {
            On = true,
            Threshold = Threshold,
            SoftKnee = SoftKnee,
            Intensity = Intensity,
            Radius = Radius,
        };
    }
}
