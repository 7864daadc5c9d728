using Somnia.Engine.Core;

namespace Somnia.Presentation;

/// <summary>Per-object overrides of the fading obstruction manager's settings.</summary>
public sealed class FadeObjectOptions : Behaviour
{
    public bool OverrideFadeOutSeconds;
    public float FadeOutSeconds;

    public bool OverrideFadeInSeconds;
    public float FadeInSeconds;

    /// <summary>An overridden final alpha of 1 keeps the object from ever fading.</summary>
    public bool OverrideFinalAlpha;
    public float FinalAlpha;
}
