using Raylib_cs;

namespace Somnia.Desktop.Rendering;

/// <summary>Which faces are left out.</summary>
public enum Cull
{
    /// <summary>Both faces are drawn (full-screen passes, the UI, two-sided kinds).</summary>
    None,

    /// <summary>
    /// The world's back faces. With the view mirrored in z the engine's front faces reach OpenGL wound
    /// clockwise, which it calls the back: so what OpenGL calls the front is culled.
    /// </summary>
    WorldBack,

    /// <summary>OpenGL's back faces, as raylib's own drawing expects.</summary>
    ScreenBack,
}

/// <summary>How a draw is laid over what is there.</summary>
public enum Blend
{
    /// <summary>Written as it is.</summary>
    Off,

    /// <summary>Mixed by its alpha.</summary>
    Alpha,

    /// <summary>Premultiplied: rgb + what is there * (1 - alpha).</summary>
    Premultiplied,
}

/// <summary>
/// The fixed-function state a draw needs: culling, depth and blending. Every pass names its state
/// and <see cref="Apply"/> sets it; nothing else in the renderer touches these switches.
/// </summary>
public readonly record struct RenderState(Cull Cull, bool DepthTest, bool DepthWrite, Blend Blend)
{
    const int CullFrontFaces = 0, CullBackFaces = 1;
    const int GlOne = 1, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>What raylib's own drawing expects, and what every pass leaves behind.</summary>
    public static readonly RenderState Raylib = new(Cull.ScreenBack, false, true, Blend.Alpha);

    /// <summary>Opaque world surfaces.</summary>
    public static readonly RenderState Opaque = new(Cull.WorldBack, true, true, Blend.Alpha);

    /// <summary>A pass over the whole target that replaces its pixels.</summary>
    public static readonly RenderState FullScreen = new(Cull.None, false, true, Blend.Off);

    /// <summary>A premultiplied image laid over the whole target.</summary>
    public static readonly RenderState Overlay = new(Cull.None, false, true, Blend.Premultiplied);

    /// <summary>The UI and other 2D drawing over the frame.</summary>
    public static readonly RenderState Screen2D = new(Cull.None, false, true, Blend.Alpha);

    /// <summary>This state for a surface drawn on both sides.</summary>
    public RenderState TwoSided => this with { Cull = Cull.None };

    /// <summary>This state without depth writes (see-through surfaces, the sky, particles).</summary>
    public RenderState NoDepthWrite => this with { DepthWrite = false };

    /// <summary>
    /// Draws what raylib has batched under the state it was batched in, then sets this state. Switches
    /// that already hold are set again: raylib changes them behind the renderer's back.
    /// </summary>
    public void Apply()
    {
        Rlgl.DrawRenderBatchActive();
        switch (Cull)
        {
            case Cull.None: Rlgl.DisableBackfaceCulling(); break;
            case Cull.WorldBack: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(CullFrontFaces); break;
            default: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(CullBackFaces); break;
        }
        if (DepthTest) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        if (DepthWrite) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        switch (Blend)
        {
            case Blend.Off: Rlgl.DisableColorBlend(); break;
            case Blend.Alpha:
                Rlgl.SetBlendMode(BlendMode.Alpha);
                Rlgl.EnableColorBlend();
                break;
            default:
                Rlgl.SetBlendFactors(GlOne, GlOneMinusSrcAlpha, GlFuncAdd);
                Rlgl.SetBlendMode(BlendMode.Custom);
                Rlgl.EnableColorBlend();
                break;
        }
    }
}
