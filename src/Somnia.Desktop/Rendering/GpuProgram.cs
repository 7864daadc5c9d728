/*
 * Wraps one compiled shader program and avoids sending uniform values it already holds. Compile
 * builds the program, and the constructor looks up locations and assigns texture slots once. When
 * drawing, Use comes first: it makes the program current and sends the frame's values on the first
 * call of a frame. SetMaterial then binds textures and sends the other values if the material
 * differs from the last, and SetModel or SetColor set what changes per draw. frameStamp and
 * lastMaterial record what was sent, and decide what is skipped.
 */
using System.Numerics;
using Raylib_cs;
using Somnia.Engine.Rendering;
using Material = Somnia.Engine.Rendering.Material;
using EngineColor = Somnia.Engine.Math.Color;

namespace Somnia.Desktop.Rendering;

/// <summary>What every shader kind gets once a frame.</summary>
public struct FrameUniforms
{
    public Matrix4x4 ViewProjection;
    public Vector3 CameraPosition;
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector3 FogColor;
    public Vector3 FogParams;
    public float Time;
}

/// <summary>A compiled shader kind with its uniform locations; frame values are sent once per frame.</summary>
public sealed unsafe class GpuProgram : IDisposable
{
    const int Float = (int)ShaderUniformDataType.Float, Vec2 = (int)ShaderUniformDataType.Vec2,
        Vec3 = (int)ShaderUniformDataType.Vec3, Vec4 = (int)ShaderUniformDataType.Vec4, Int = (int)ShaderUniformDataType.Int;

    /// <summary>
    /// A named uniform tied to its place in this program. Location is -1 when the shader has no
    /// active uniform of that name; Slot is -1 for anything but a texture.
    /// </summary>
    readonly struct Bound(int location, NamedUniform uniform, int slot)
    {
        public readonly int Location = location;
        public readonly NamedUniform Uniform = uniform;
        public readonly int Slot = slot;
    }

    readonly Shader shader;
    readonly int model, viewProj, texST, color, emission, cameraPos, lightDir, lightColor, ambient, fogColor, fogParams, time;
    readonly Bound[] globals;
    readonly Bound[] properties;
    /// <summary>
    /// Starts at -1 so that the first Use sends the frame values even when frames count from 0.
    /// </summary>
    long frameStamp = -1;
    /// <summary>
    /// The material whose values were sent last, compared by reference. SetColor overwrites the
    /// colour without clearing this, so setting the same material again afterwards does not restore
    /// its colour unless ForgetMaterial is called.
    /// </summary>
    Material? lastMaterial;

    GpuProgram(ShaderKind kind, int index, Shader shader)
    {
        Kind = kind;
        Index = index;
        this.shader = shader;
        model = Loc("matModel");
        viewProj = Loc("matViewProj");
        texST = Loc("texST");
        color = Loc("colDiffuse");
        emission = Loc("emission");
        cameraPos = Loc("cameraPosition");
        lightDir = Loc("lightDirection");
        lightColor = Loc("lightColor");
        ambient = Loc("ambientColor");
        fogColor = Loc("fogColor");
        fogParams = Loc("fogParams");
        time = Loc("time");
        // Slot 0 belongs to the main texture. The counter runs on through both lists so no two
        // samplers share a slot: with two global textures in 1 and 2, the first material texture
        // gets 3.
        int slot = 1;
        globals = Bind(kind.Globals, ref slot);
        properties = Bind(kind.MaterialProperties, ref slot);
        // Uniforms are written to the current program, so it must be enabled before the samplers
        // are set. A sampler's slot number stays with the program, so later calls only change
        // which texture is bound there.
        Rlgl.EnableShader(shader.Id);
        int zero = 0;
        int tex0 = Loc("texture0");
        if (tex0 >= 0) Rlgl.SetUniform(tex0, &zero, Int, 1);
        foreach (var b in globals) SetSamplerSlot(b);
        foreach (var b in properties) SetSamplerSlot(b);
        Rlgl.DisableShader();
    }

    public ShaderKind Kind { get; }

    /// <summary>Order among the kinds, for sorting draws.</summary>
    public int Index { get; }

    /// <summary>Compiles a kind; null (with the reason in the log) when the GLSL does not build.</summary>
    public static GpuProgram? Compile(ShaderKind kind, int index, Action<string> error)
    {
        var s = Raylib.LoadShaderFromMemory(kind.VertexSource, kind.FragmentSource);
        // raylib falls back to its default shader when compiling fails.
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
        {
            error($"Shader '{kind.Name}' did not compile; its materials are drawn lit.");
            return null;
        }
        return new GpuProgram(kind, index, s);
    }

    int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    Bound[] Bind(IReadOnlyList<NamedUniform> list, ref int slot)
    {
        var r = new Bound[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            // A texture uses up a slot even when the shader lacks the uniform, so numbering
            // depends only on the kind's lists.
            r[i] = new Bound(Loc(u.Name), u, u.Type == UniformType.Texture ? slot++ : -1);
        }
        return r;
    }

    static void SetSamplerSlot(in Bound b)
    {
        if (b.Slot < 0 || b.Location < 0) return;
        int s = b.Slot;
        Rlgl.SetUniform(b.Location, &s, Int, 1);
    }

    /// <summary>Makes this the current program; on its first use in a frame, sends the frame values.</summary>
    public void Use(long frame, in FrameUniforms f, ShaderGlobals g, GpuTextureCache textures)
    {
        Rlgl.EnableShader(shader.Id);
        // The program keeps its uniform values between uses, so a second call in the same frame
        // only makes it current again. Frame values or globals changed after the first call wait
        // until the next frame.
        if (frameStamp == frame) return;
        frameStamp = frame;
        // Makes the first material of each frame send its values again, which picks up edits made
        // since the last frame.
        lastMaterial = null;
        Rlgl.SetUniformMatrix(viewProj, f.ViewProjection);
        Set3(cameraPos, f.CameraPosition);
        Set3(lightDir, f.LightDirection);
        Set3(lightColor, f.LightColor);
        Set3(ambient, f.Ambient);
        Set3(fogColor, f.FogColor);
        Set3(fogParams, f.FogParams);
        if (time >= 0) { float t = f.Time; Rlgl.SetUniform(time, &t, Float, 1); }
        for (int i = 0; i < globals.Length; i++)
        {
            ref readonly var b = ref globals[i];
            if (b.Location < 0) continue;
            switch (b.Uniform.Type)
            {
                case UniformType.Float:
                    // A global that has no value is skipped, and the uniform keeps what it held
                    // before.
                    if (g.TryGetFloat(b.Uniform.Name, out float v)) Rlgl.SetUniform(b.Location, &v, Float, 1);
                    break;
                case UniformType.Texture:
                    var tex = g.GetTexture(b.Uniform.Name);
                    if (tex is not null) Bind(b.Slot, textures.Get(tex).Id);
                    break;
                default:
                    if (g.TryGetVector(b.Uniform.Name, out var vec)) SetVector(b.Location, b.Uniform.Type, vec);
                    break;
            }
        }
    }

    /// <summary>Material values; skipped when the same material was set last.</summary>
    public void SetMaterial(Material m, GpuTextureCache textures)
    {
        // Textures of other kinds may have been bound in between, so texture 0 is bound every time.
        var main = m.MainTexture;
        // Without a main texture, raylib's default white one is bound, so the slot does not keep
        // another material's texture. Going through textures.Get also uploads changed pixels and
        // marks the texture as used, which keeps it from being unloaded.
        Bind(0, main is null ? Rlgl.GetTextureIdDefault() : textures.Get(main).Id);
        for (int i = 0; i < properties.Length; i++)
        {
            ref readonly var b = ref properties[i];
            if (b.Uniform.Type != UniformType.Texture || b.Location < 0) continue;
            var t = m.GetTexture(b.Uniform.Name);
            Bind(b.Slot, t is null ? Rlgl.GetTextureIdDefault() : textures.Get(t).Id);
        }
        // Bind leaves its slot active, and later texture calls act on the active slot, so it is
        // put back to 0.
        Rlgl.ActiveTextureSlot(0);
        if (ReferenceEquals(m, lastMaterial)) return;
        lastMaterial = m;
        var c = m.Color;
        Set4(color, new Vector4(c.R, c.G, c.B, c.A));
        var e = m.Emission;
        Set3(emission, new Vector3(e.R, e.G, e.B));
        var s = m.MainTextureScale;
        var o = m.MainTextureOffset;
        // Scale goes in xy and offset in zw.
        Set4(texST, new Vector4(s.X, s.Y, o.X, o.Y));
        for (int i = 0; i < properties.Length; i++)
        {
            ref readonly var b = ref properties[i];
            if (b.Location < 0) continue;
            switch (b.Uniform.Type)
            {
                case UniformType.Texture: break;
                case UniformType.Float:
                    float f = m.GetFloat(b.Uniform.Name);
                    Rlgl.SetUniform(b.Location, &f, Float, 1);
                    break;
                default:
                    SetVector(b.Location, b.Uniform.Type, m.GetVector(b.Uniform.Name));
                    break;
            }
        }
    }

    /// <summary>Forgets the last material (its values may have changed since).</summary>
    public void ForgetMaterial() => lastMaterial = null;

    /// <summary>
    /// Writes to whichever program is current, so Use must have been called on this one first.
    /// </summary>
    public void SetModel(in Matrix4x4 m) => Rlgl.SetUniformMatrix(model, m);

    /// <summary>Colour for draws that have no material (particles).</summary>
    public void SetColor(EngineColor c) => Set4(color, new Vector4(c.R, c.G, c.B, c.A));

    static void Bind(int slot, uint id)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
    }

    /// <summary>
    /// The GL call must match the uniform's declared size, so a Vec2 or Vec3 is cut down from the
    /// four stored components; other types are sent as a full Vec4.
    /// </summary>
    static void SetVector(int loc, UniformType type, Vector4 v)
    {
        switch (type)
        {
            case UniformType.Vec2: { var x = new Vector2(v.X, v.Y); Rlgl.SetUniform(loc, &x, Vec2, 1); break; }
            case UniformType.Vec3: { var x = new Vector3(v.X, v.Y, v.Z); Rlgl.SetUniform(loc, &x, Vec3, 1); break; }
            default: Rlgl.SetUniform(loc, &v, Vec4, 1); break;
        }
    }

    static void Set3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, Vec3, 1);
    }

    static void Set4(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, Vec4, 1);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
