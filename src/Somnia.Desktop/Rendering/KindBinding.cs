/*
 * Connects a compiled shader program to the values a draw needs, resolving uniform locations and
 * texture units once so that drawing only sends data. For a draw, Use comes first, because the
 * setters write to whichever program is current; SetMaterial or SetColor and SetModel follow. Two
 * fields keep repeated work down: frameStamp limits frame values and globals to one send per
 * frame, and lastMaterial limits material values to changes of material. Uniforms hold their
 * values in the program between draws, which is what makes both shortcuts work.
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

/// <summary>
/// A shader kind bound to its compiled program: the standard inputs' locations, and the kind's globals and
/// material properties bound to theirs and to texture units. Frame values are sent once per frame,
/// material values when the material changes.
/// </summary>
public sealed class KindBinding : IDisposable
{
    /// <summary>
    /// One named uniform with its resolved places: Location is -1 when the program has no such
    /// uniform, and Slot is -1 for anything but a texture.
    /// </summary>
    readonly struct Bound(int location, NamedUniform uniform, int slot)
    {
        public readonly int Location = location;
        public readonly NamedUniform Uniform = uniform;
        public readonly int Slot = slot;
    }

    readonly GpuProgram program;
    readonly int model, viewProj, texST, color, emission, cameraPos, lightDir, lightColor, ambient, fogColor, fogParams, time;
    readonly Bound[] globals;
    readonly Bound[] properties;
    /// <summary>
    /// Starts at -1 so that a first frame numbered 0 still counts as new.
    /// </summary>
    long frameStamp = -1;
    /// <summary>
    /// Compared by reference, so a change inside the same material goes unnoticed until
    /// ForgetMaterial or the next frame clears it.
    /// </summary>
    Material? lastMaterial;

    KindBinding(ShaderKind kind, int index, GpuProgram program)
    {
        Kind = kind;
        Index = index;
        this.program = program;
        model = program.Location("matModel");
        viewProj = program.Location("matViewProj");
        texST = program.Location("texST");
        color = program.Location("colDiffuse");
        emission = program.Location("emission");
        cameraPos = program.Location("cameraPosition");
        lightDir = program.Location("lightDirection");
        lightColor = program.Location("lightColor");
        ambient = program.Location("ambientColor");
        fogColor = program.Location("fogColor");
        fogParams = program.Location("fogParams");
        time = program.Location("time");
        // Unit 0 belongs to the main texture. One counter runs through both lists, so no two
        // textures of a kind share a unit: two texture globals and one texture property get 1, 2
        // and 3.
        int slot = 1;
        globals = Bind(kind.Globals, ref slot);
        properties = Bind(kind.MaterialProperties, ref slot);
        // Sampler uniforms can only be set on the current program. Their units never change
        // afterwards, so setting them once here is enough.
        program.Use();
        GpuProgram.SetSampler(program.Location("texture0"), 0);
        foreach (var b in globals) SetSamplerSlot(b);
        foreach (var b in properties) SetSamplerSlot(b);
        Rlgl.DisableShader();
    }

    public ShaderKind Kind { get; }

    /// <summary>Order among the kinds, for sorting draws.</summary>
    public int Index { get; }

    /// <summary>Compiles a kind; null (with the reason in the log) when the GLSL does not build.</summary>
    public static KindBinding? Compile(ShaderKind kind, int index, Action<string> error)
    {
        // The message GpuProgram passes is dropped for one that also says what happens to the
        // kind's materials.
        var p = GpuProgram.Compile(kind.Name, kind.VertexSource, kind.FragmentSource, null,
            _ => error($"Shader '{kind.Name}' did not compile; its materials are drawn lit."));
        return p is null ? null : new KindBinding(kind, index, p);
    }

    Bound[] Bind(IReadOnlyList<NamedUniform> list, ref int slot)
    {
        var r = new Bound[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            // A texture takes a unit even when its location is -1; the numbering follows the
            // lists, not what the program kept.
            r[i] = new Bound(program.Location(u.Name), u, u.Type == UniformType.Texture ? slot++ : -1);
        }
        return r;
    }

    static void SetSamplerSlot(in Bound b)
    {
        if (b.Slot >= 0) GpuProgram.SetSampler(b.Location, b.Slot);
    }

    /// <summary>Makes this the current program; on its first use in a frame, sends the frame values.</summary>
    public void Use(long frame, in FrameUniforms f, ShaderGlobals g, GpuTextureCache textures)
    {
        program.Use();
        if (frameStamp == frame) return;
        frameStamp = frame;
        // Makes the first SetMaterial of each frame send its values again, picking up edits made
        // since the last one.
        lastMaterial = null;
        GpuProgram.Set(viewProj, f.ViewProjection);
        GpuProgram.Set(cameraPos, f.CameraPosition);
        GpuProgram.Set(lightDir, f.LightDirection);
        GpuProgram.Set(lightColor, f.LightColor);
        GpuProgram.Set(ambient, f.Ambient);
        GpuProgram.Set(fogColor, f.FogColor);
        GpuProgram.Set(fogParams, f.FogParams);
        GpuProgram.Set(time, f.Time);
        for (int i = 0; i < globals.Length; i++)
        {
            ref readonly var b = ref globals[i];
            // Skips the lookup, and for a texture also a possible upload, when the program does
            // not use the global.
            if (b.Location < 0) continue;
            switch (b.Uniform.Type)
            {
                case UniformType.Float:
                    // A global that is not set sends nothing, so the uniform keeps the value it
                    // had.
                    if (g.TryGetFloat(b.Uniform.Name, out float v)) GpuProgram.Set(b.Location, v);
                    break;
                case UniformType.Texture:
                    var tex = g.GetTexture(b.Uniform.Name);
                    if (tex is not null) GpuProgram.BindTexture(b.Slot, textures.Get(tex).Id);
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
        GpuProgram.BindTexture(0, main is null ? Rlgl.GetTextureIdDefault() : textures.Get(main).Id);
        for (int i = 0; i < properties.Length; i++)
        {
            ref readonly var b = ref properties[i];
            if (b.Uniform.Type != UniformType.Texture || b.Location < 0) continue;
            var t = m.GetTexture(b.Uniform.Name);
            // A missing texture gets raylib's default white one, so the unit does not keep a
            // texture bound for an earlier draw.
            GpuProgram.BindTexture(b.Slot, t is null ? Rlgl.GetTextureIdDefault() : textures.Get(t).Id);
        }
        // BindTexture leaves its own unit active; going back to 0 keeps later texture calls from
        // acting on a property's unit.
        Rlgl.ActiveTextureSlot(0);
        // Only the plain values below are skipped for a repeated material; the texture bindings
        // above have already been renewed.
        if (ReferenceEquals(m, lastMaterial)) return;
        lastMaterial = m;
        var c = m.Color;
        GpuProgram.Set(color, new Vector4(c.R, c.G, c.B, c.A));
        var e = m.Emission;
        GpuProgram.Set(emission, new Vector3(e.R, e.G, e.B));
        var s = m.MainTextureScale;
        var o = m.MainTextureOffset;
        // Packed as scale in xy and offset in zw: scale (2, 2) with offset (0.5, 0) is sent as (2,
        // 2, 0.5, 0).
        GpuProgram.Set(texST, new Vector4(s.X, s.Y, o.X, o.Y));
        for (int i = 0; i < properties.Length; i++)
        {
            ref readonly var b = ref properties[i];
            if (b.Location < 0) continue;
            switch (b.Uniform.Type)
            {
                // Already bound above, and its sampler was given its unit in the constructor.
                case UniformType.Texture: break;
                case UniformType.Float: GpuProgram.Set(b.Location, m.GetFloat(b.Uniform.Name)); break;
                default: SetVector(b.Location, b.Uniform.Type, m.GetVector(b.Uniform.Name)); break;
            }
        }
    }

    /// <summary>Forgets the last material (its values may have changed since).</summary>
    public void ForgetMaterial() => lastMaterial = null;

    /// <summary>
    /// Sent on every call with no check for repeats, and to the current program, so Use must have
    /// run first.
    /// </summary>
    public void SetModel(in Matrix4x4 m) => GpuProgram.Set(model, m);

    /// <summary>Colour for draws that have no material (particles).</summary>
    public void SetColor(EngineColor c) => GpuProgram.Set(color, new Vector4(c.R, c.G, c.B, c.A));

    /// <summary>
    /// Vectors are held as four components whatever their type, and the call must match the
    /// uniform's declared size: (1, 2, 3, 4) goes out as (1, 2, 3) for a Vec3.
    /// </summary>
    static void SetVector(int loc, UniformType type, Vector4 v)
    {
        switch (type)
        {
            case UniformType.Vec2: GpuProgram.Set(loc, new Vector2(v.X, v.Y)); break;
            case UniformType.Vec3: GpuProgram.Set(loc, new Vector3(v.X, v.Y, v.Z)); break;
            default: GpuProgram.Set(loc, v); break;
        }
    }

    /// <summary>
    /// The binding owns its program, so it cannot be used after this; the textures it bound belong
    /// to the cache and stay.
    /// </summary>
    public void Dispose() => program.Dispose();
}
