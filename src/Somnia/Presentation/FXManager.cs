using Somnia.Engine.Core;

namespace Somnia.Presentation;

/// <summary>
/// Holds the camera-effects switch of the scene. It is not stored: every load of the scene starts
/// with the effects on, and the settings screen flips it for the rest of the game.
/// </summary>
public sealed class FXManager : Behaviour
{
    /// <summary>Tilt-shift and bloom on the main camera while true.</summary>
    public bool camFX = true;
}
