using Somnia.Engine.Core;

namespace Somnia.Presentation;

/// <summary>Finds the scene's camera-effects switch when it starts; it does nothing else.</summary>
public sealed class SetFXPlayerTarget : Behaviour
{
    FXManager? fxMan;

    /// <summary>The switch found at start, if any.</summary>
    public FXManager? Manager => fxMan;

    protected override void Start() => fxMan = Runtime.FindFirst<FXManager>();
}
