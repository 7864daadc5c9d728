using Somnia.Engine.Core;
using Somnia.Platform.Effects;

namespace Somnia.Presentation;

/// <summary>
/// Applies the scene's camera-effects switch to the main camera's tilt-shift and bloom once, when it
/// starts. Later flips reach the effects through the settings screen; both use the switch's own rule.
/// </summary>
public sealed class CamFXCheck : Behaviour
{
    TiltShiftEffect? tiltShift;
    BloomEffect? bloom;
    FXManager? fxMan;

    protected override void Start()
    {
        var cam = Runtime.Rendering.MainCamera;
        if (cam is not null)
        {
            tiltShift = cam.GetComponent<TiltShiftEffect>();
            bloom = cam.GetComponent<BloomEffect>();
        }
        fxMan = Runtime.FindFirst<FXManager>();
        CamCheck();
    }

    /// <summary>The effects follow the switch (<see cref="FXManager.ApplyTo"/>); a missing switch leaves them as they are.</summary>
    public void CamCheck()
    {
        if (Alive(fxMan)) fxMan.ApplyTo(tiltShift, bloom);
    }
}
