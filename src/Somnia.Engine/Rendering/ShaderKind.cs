namespace Somnia.Engine.Rendering;

/// <summary>The GLSL type of a named uniform, so the right upload call is made for it.</summary>
public enum UniformType
{
    /// <summary>One float.</summary>
    Float,
    /// <summary>Two floats (x, y of the vector).</summary>
    Vec2,
    /// <summary>Three floats (x, y, z of the vector).</summary>
    Vec3,
    /// <summary>Four floats (a vector or a colour).</summary>
    Vec4,
    /// <summary>A sampler, bound to a texture unit of its own.</summary>
    Texture,
}

/// <summary>A uniform a shader kind reads by name, from the shader globals or from the material.</summary>
public readonly record struct NamedUniform(string Name, UniformType Type);

/// <summary>
/// One kind of surface a renderer can draw, named as materials name their shader ("Lit", or a kind
/// the game brings). A kind is data: GLSL text plus the names it reads. Whoever owns the look fills
/// it in; the host compiles and draws whatever kinds it is handed.
/// <para>
/// Every kind gets the standard inputs of <see cref="ShaderSources"/>: vertex attributes, matrices,
/// the sun, ambient, fog, camera position and time; the material's colour, emission, main texture and
/// its tiling. Uniforms named in <see cref="Globals"/> are set each frame from the shader globals (kept
/// at their last value while a global is missing); those in <see cref="MaterialProperties"/> are set
/// per material from its property bag.
/// </para>
/// </summary>
public sealed class ShaderKind
{
    /// <summary>The name materials use.</summary>
    public required string Name { get; init; }

    /// <summary>Vertex stage; the standard one unless the kind moves vertices itself.</summary>
    public string VertexSource { get; init; } = ShaderSources.StandardVertex;

    /// <summary>Fragment stage, written over <see cref="ShaderSources.FragmentHeader"/>.</summary>
    public string FragmentSource { get; init; } = "";

    /// <summary>Uniforms set from the shader globals once a frame.</summary>
    public IReadOnlyList<NamedUniform> Globals { get; init; } = Array.Empty<NamedUniform>();

    /// <summary>Uniforms set from each material's property bag.</summary>
    public IReadOnlyList<NamedUniform> MaterialProperties { get; init; } = Array.Empty<NamedUniform>();

    /// <summary>
    /// Level of detail: a kind is used only while the global maximum level allows it. Kinds may share a
    /// name at different levels; the richest one allowed is drawn.
    /// </summary>
    public int Lod { get; init; } = 100;

    /// <summary>
    /// A variant that draws nothing: at its level the kind's surfaces are left out (a layer too costly
    /// for the plainest quality). Never compiled.
    /// </summary>
    public bool Hidden { get; init; }

    /// <summary>Drawn before everything else, without writing depth (a sky dome).</summary>
    public bool Background { get; init; }

    /// <summary>Both faces are drawn (the inside of a dome, thin leaves).</summary>
    public bool TwoSided { get; init; }

    /// <summary>The name and level, for logs.</summary>
    public override string ToString() => Name + "@" + Lod;
}
