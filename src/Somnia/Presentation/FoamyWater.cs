using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;

namespace Somnia.Presentation;

/// <summary>
/// Feeds the water's shader: the foam pattern, its settings and the shadow tint once, and each frame
/// the foam clock with the water's height, so foam keeps rolling wherever the water is moved.
/// </summary>
public sealed class FoamyWater : Behaviour
{
    public const string FoamName = "_Foam";
    public const string FoamDynamicsName = "_foamDynamics";
    public const string ShadowColorName = "_ShadowColor";
    public const string FoamParamsName = "_foamParams";

    public Texture2D? foamTexture;

    /// <summary>Freezes the foam clock.</summary>
    public bool stopTime;

    /// <summary>x, y and z are rewritten each frame; w stays as set in the scene.</summary>
    public Vector4 foamParameters;

    float MyTime;

    public float _thickness = 80f;
    public float _noise = 0.4f;
    public float _upscale = 1f;

    /// <summary>1 minus this becomes the shadow colour's alpha.</summary>
    public float shadowStrength = 1f;

    /// <summary>Shadow tint; its alpha is overwritten.</summary>
    public Color shadowColor = new(0f, 0f, 0f, 0f);

    protected override void Start()
    {
        if (foamTexture is not null) Runtime.Rendering.Globals.SetTexture(FoamName, foamTexture);
        shadowColor = shadowColor.WithAlpha(1f - shadowStrength);
        setFoamDynamics();
    }

    /// <summary>Sends the foam settings and the shadow colour again (after a change of them).</summary>
    public void setFoamDynamics()
    {
        var globals = Runtime.Rendering.Globals;
        globals.SetVector(FoamDynamicsName, new Vector4(_thickness, _noise, _upscale, 300f - _thickness));
        globals.SetColor(ShadowColorName, shadowColor);
    }

    protected override void Update()
    {
        var rt = Runtime;
        if (!stopTime) MyTime += rt.DeltaTime;
        foamParameters.X = MyTime;
        foamParameters.Y = MyTime * 0.6f;
        foamParameters.Z = Transform.Position.Y;
        rt.Rendering.Globals.SetVector(FoamParamsName, foamParameters);
    }
}
