using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Presentation;

/// <summary>
/// Caps the shader level of detail: the phone build applies one fixed cap when its object is created
/// and again on request, whatever the platform or the mode chosen in the scene. The desktop adds the
/// player's choice on top: "Auto" keeps that cap, the other modes pick their own level; "Low" also
/// drops the anti-aliasing and the camera's image effects, which every other mode keeps.
/// </summary>
public sealed class GameSettings : Behaviour
{
    public enum GraphicsMode { Auto = 0, HighQuality = 1, MediumQuality = 2, LowQuality = 3 }

    public enum ModelQuality { HighModelQuality = 0, LowModelQuality = 1 }

    /// <summary>The cap the phone build applies.</summary>
    public const int PlatformLod = 300;

    /// <summary>Stored choice of the desktop quality (the mode's number).</summary>
    public const string QUALITY_PREF_KEY = "GraphicsQuality";

    public const string AppliedMessage = "LOD Applied for ANDROID";

    static readonly RuntimeSwitch<GraphicsMode> quality = new(GraphicsMode.Auto);

    /// <summary>Quality mode chosen in the scene; the applied cap does not depend on it.</summary>
    public GraphicsMode graphicsMode = GraphicsMode.Auto;

    /// <summary>The player's quality choice, for the current runtime.</summary>
    public static GraphicsMode graphicsQuality
    {
        get => quality.Value;
        set
        {
            quality.Value = value;
            AllowFor(Runtime.Current!, value);
        }
    }

    protected override void Awake()
    {
        // The closing trace line says which quality the run played at.
        var rt = Runtime;
        TraceState.Register(rt, "graphicsQuality", w => w.WriteStringValue(quality.Of(rt).ToString()));
        SetGraphics();
    }

    /// <summary>Applies the cap again (a settings control calls it).</summary>
    public void SetGraphics()
    {
        SetByPlatform();
        ApplyChoice(Runtime, quality.Of(Runtime));
    }

    /// <summary>The fixed cap and its log line.</summary>
    public void SetByPlatform()
    {
        Runtime.Rendering.Globals.MaximumLod = PlatformLod;
        Log.Info(AppliedMessage);
    }

    /// <summary>The shader level a mode allows; Auto keeps the platform's cap.</summary>
    public static int LodFor(GraphicsMode mode) => mode switch
    {
        GraphicsMode.HighQuality => 600,
        GraphicsMode.MediumQuality => PlatformLod,
        GraphicsMode.LowQuality => 100,
        _ => PlatformLod,
    };

    /// <summary>
    /// Sets what <paramref name="mode"/> allows beside the shader level: smoothing and image effects, off
    /// at Low only, and the size the world is drawn at, smaller at Medium and Low (the renderer then
    /// draws the dense meshes coarser as well).
    /// </summary>
    public static void AllowFor(Runtime rt, GraphicsMode mode)
    {
        var g = rt.Rendering.Globals;
        g.AntiAliasing = g.ImageEffects = DrawsImageEffects(mode);
        g.RenderScale = RenderScaleFor(mode);
    }

    /// <summary>Share of each side of the window that "Medium" draws the world at, scaled up by the smoothing.</summary>
    public const float MediumRenderScale = 0.55f;

    /// <summary>Share of each side of the window that "Low" draws the world at, scaled up as it is.</summary>
    public const float LowRenderScale = 0.6f;

    /// <summary>Share of each side of the window <paramref name="mode"/> draws the world at.</summary>
    public static float RenderScaleFor(GraphicsMode mode) => mode switch
    {
        GraphicsMode.MediumQuality => MediumRenderScale,
        GraphicsMode.LowQuality => LowRenderScale,
        _ => 1f,
    };

    static void ApplyChoice(Runtime rt, GraphicsMode mode)
    {
        if (mode != GraphicsMode.Auto) rt.Rendering.Globals.MaximumLod = LodFor(mode);
    }

    /// <summary>Whether the camera's image effects are drawn at <paramref name="mode"/>: Low drops them, whatever the switch says.</summary>
    public static bool DrawsImageEffects(GraphicsMode mode) => mode != GraphicsMode.LowQuality;

    /// <summary>The stored choice, or Auto when none (or an unknown number) is stored.</summary>
    public static GraphicsMode Stored(Runtime rt)
    {
        int v = rt.Settings.GetInt(QUALITY_PREF_KEY, (int)GraphicsMode.Auto);
        return Enum.IsDefined((GraphicsMode)v) ? (GraphicsMode)v : GraphicsMode.Auto;
    }

    /// <summary>Makes <paramref name="mode"/> the choice, stores it and applies it through the scene's GameSettings (or at once without one).</summary>
    public static void Choose(Runtime rt, GraphicsMode mode)
    {
        quality.Set(rt, mode);
        AllowFor(rt, mode);
        rt.Settings.SetInt(QUALITY_PREF_KEY, (int)mode);
        rt.Settings.Save();
        var settings = rt.FindFirst<GameSettings>();
        if (settings is not null) settings.SetGraphics();
        else ApplyChoice(rt, mode);
    }
}
