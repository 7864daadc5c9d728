using Somnia.Engine.Core;
using Somnia.Engine.Rendering;

namespace Somnia.Platform.Effects;

/// <summary>
/// Tilt-shift image effect for the camera it sits on: a sharp horizontal band, with blur growing
/// above and below it, which makes the world look like a miniature. While the component is enabled
/// it fills the camera's <see cref="Camera.Effects"/>, which the desktop renderer draws; headless
/// runs only keep the switch.
/// </summary>
public sealed class TiltShiftEffect : Behaviour
{
    /// <summary>Height of the band's centre, as a fraction of the image from the bottom.</summary>
    public float FocusPosition = 0.45f;

    /// <summary>Half the height of the sharp band, as a fraction of the image height.</summary>
    public float FocusWidth = 0.12f;

    /// <summary>Distance beyond the band over which the blur ramps up to full, as a fraction of the image height.</summary>
    public float Falloff = 0.3f;

    /// <summary>Blur radius at full strength, in pixels of a 1080 x 1920 image (scaled with the window).</summary>
    public float MaxBlur = 10f;

    /// <summary>How strongly blur grows away from the band, 0 (none) to 1 (full).</summary>
    public float Strength = 1f;

    Camera? camera;

    protected override void OnEnable() => Fill();

    // Settings may change at any time before the frame is drawn.
    protected override void LateUpdate() => Fill();

    protected override void OnDisable()
    {
        if (Alive(camera)) camera.Effects.TiltShift.On = false;
    }

    void Fill()
    {
        camera ??= GetComponent<Camera>();
        if (!Alive(camera)) return;
        camera.Effects.TiltShift = new TiltShiftSettings
        {
            On = true,
            FocusPosition = FocusPosition,
            FocusWidth = FocusWidth,
            Falloff = Falloff,
            MaxBlur = MaxBlur,
            Strength = Strength,
        };
    }
}
