using Somnia.Engine.Core;
using Somnia.Engine.Math;

namespace Somnia.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>A light; a directional light shines along its transform's forward.</summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;

    internal override void EngineEnable() => Runtime.Rendering.Add(this);
    internal override void EngineDisable() => owner?.RuntimeOrNull?.Rendering.Remove(this);
}
