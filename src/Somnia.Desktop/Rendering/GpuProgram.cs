using System.Numerics;
using Raylib_cs;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// A compiled shader program, the one kind the renderer has: the world's shader kinds and the
/// full-screen passes alike. Compiled once; a variant is the same source with a list of defines;
/// uniform locations are looked up once, when a caller asks for them at set-up, and then set by
/// location.
/// </summary>
public sealed unsafe class GpuProgram : IDisposable
{
    const int Int = (int)ShaderUniformDataType.Int, Float = (int)ShaderUniformDataType.Float,
        Vec2 = (int)ShaderUniformDataType.Vec2, Vec3 = (int)ShaderUniformDataType.Vec3, Vec4 = (int)ShaderUniformDataType.Vec4;

    readonly Shader shader;

    GpuProgram(string name, Shader shader)
    {
        Name = name;
        this.shader = shader;
    }

    /// <summary>What the program is, for the log.</summary>
    public string Name { get; }

    /// <summary>
    /// Compiles <paramref name="vertex"/> and <paramref name="fragment"/> with each of
    /// <paramref name="defines"/> defined after the version line; null, with the reason given to
    /// <paramref name="error"/>, when the GLSL does not build.
    /// </summary>
    public static GpuProgram? Compile(string name, string vertex, string fragment, IReadOnlyList<string>? defines, Action<string> error)
    {
        var s = Raylib.LoadShaderFromMemory(ShaderVariants.WithDefines(vertex, defines), ShaderVariants.WithDefines(fragment, defines));
        // raylib falls back to its default shader when compiling fails.
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            error($"Shader '{name}' did not compile.");
            return null;
        }
        return new GpuProgram(name, s);
    }

    /// <summary>As <see cref="Compile"/>, for programs the renderer cannot do without: throws when the GLSL does not build.</summary>
    public static GpuProgram Require(string name, string vertex, string fragment, IReadOnlyList<string>? defines = null) =>
        Compile(name, vertex, fragment, defines, e => throw new InvalidOperationException(e))!;

    /// <summary>The location of a uniform (-1 when the program has none of that name); look it up once and keep it.</summary>
    public int Location(string name) => Raylib.GetShaderLocation(shader, name);

    /// <summary>Makes this the current program.</summary>
    public void Use() => Rlgl.EnableShader(shader.Id);

    /// <summary>Points a sampler at a texture unit (for the current program).</summary>
    public static void SetSampler(int location, int slot)
    {
        if (location >= 0) Rlgl.SetUniform(location, &slot, Int, 1);
    }

    /// <summary>Binds a texture to a unit.</summary>
    public static void BindTexture(int slot, uint texture)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
    }

    public static void Set(int location, float v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, Float, 1);
    }

    public static void Set(int location, Vector2 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, Vec2, 1);
    }

    public static void Set(int location, Vector3 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, Vec3, 1);
    }

    public static void Set(int location, Vector4 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, Vec4, 1);
    }

    public static void Set(int location, in Matrix4x4 m)
    {
        if (location >= 0) Rlgl.SetUniformMatrix(location, m);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
