using Somnia.Engine.Core;
using Somnia.Engine.Math;

namespace Somnia.Engine.Rendering;

/// <summary>How a light's rays fall.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis (a sun or moon).</summary>
    Directional,
    /// <summary>Rays from the light's position, reaching as far as its range.</summary>
    Point,
}

/// <summary>A light; a directional light shines along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    /// <summary>Directional (along the light's forward axis) or a point light.</summary>
    public LightType Type = LightType.Directional;
    /// <summary>Colour of the light.</summary>
    public Color Color = Color.White;
    /// <summary>Strength multiplying the colour.</summary>
    public float Intensity = 1f;
    /// <summary>Reach of a point light in world units.</summary>
    public float Range = 10f;

    internal override void EngineEnable() => Runtime.Rendering.Add(this);
    internal override void EngineDisable() => owner?.RuntimeOrNull?.Rendering.Remove(this);
}
