using Somnia.Engine.Core;
using Somnia.Platform.Effects;

namespace Somnia.Presentation;

/// <summary>
/// Holds the camera-effects switch of the scene. It is not stored: every load of the scene starts
/// with the effects on, and the settings screen flips it for the rest of the game.
/// </summary>
public sealed class FXManager : Behaviour
{
    /// <summary>Tilt-shift and bloom on the main camera while true.</summary>
    public bool camFX = true;

    /// <summary>The one rule of the effects: both on while the switch is on, both off otherwise.</summary>
    public void ApplyTo(TiltShiftEffect? tiltShift, BloomEffect? bloom)
    {
        if (Alive(tiltShift)) tiltShift.Enabled = camFX;
        if (Alive(bloom)) bloom.Enabled = camFX;
    }

    /// <summary>Whether the effects show under <paramref name="fx"/>: a missing switch leaves them as they are, on.</summary>
    public static bool EffectsOn(FXManager? fx) => !Alive(fx) || fx.camFX;
}
