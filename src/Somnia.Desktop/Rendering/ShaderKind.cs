namespace Somnia.Desktop.Rendering;

/// <summary>The GLSL type of a named uniform, so the right upload call is made for it.</summary>
public enum UniformType { Float, Vec2, Vec3, Vec4, Texture }

/// <summary>A uniform a shader kind reads by name, from the shader globals or from the material.</summary>
public readonly record struct NamedUniform(string Name, UniformType Type);

/// <summary>
/// One kind of surface the renderer can draw, named as materials name their shader ("Lit", "Sky",
/// "Water"). A kind is GLSL text plus the names it reads: a new kind is one small class listing its
/// globals (e.g. "_SunDirection") and material properties, registered in <see cref="ShaderRegistry"/>.
/// <para>
/// Every kind gets the standard inputs of <see cref="ShaderSources"/>: vertex attributes, matrices,
/// the sun, ambient, fog, camera position and time; the material's colour, emission, main texture and
/// its tiling. Uniforms named in <see cref="Globals"/> are set each frame from the shader globals (kept
/// at their last value while a global is missing); those in <see cref="MaterialProperties"/> are set
/// per material from its property bag.
/// </para>
/// </summary>
public abstract class ShaderKind
{
    /// <summary>The name materials use.</summary>
    public abstract string Name { get; }

    /// <summary>Vertex stage; the standard one unless the kind moves vertices itself.</summary>
    public virtual string VertexSource => ShaderSources.StandardVertex;

    public abstract string FragmentSource { get; }

    public virtual IReadOnlyList<NamedUniform> Globals => Array.Empty<NamedUniform>();

    public virtual IReadOnlyList<NamedUniform> MaterialProperties => Array.Empty<NamedUniform>();

    /// <summary>
    /// Level of detail: a kind is used only while the global maximum level allows it. Kinds may share a
    /// name at different levels; the richest one allowed is drawn.
    /// </summary>
    public virtual int Lod => 100;

    /// <summary>
    /// A variant that draws nothing: at its level the kind's surfaces are left out (a layer too costly
    /// for the plainest quality). Never compiled.
    /// </summary>
    public virtual bool Hidden => false;

    /// <summary>Drawn before everything else, without writing depth (a sky dome).</summary>
    public virtual bool Background => false;

    /// <summary>Both faces are drawn (the inside of a dome, thin leaves).</summary>
    public virtual bool TwoSided => false;
}
