using System.Numerics;
using Raylib_cs;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// Anti-aliasing as one pass over the world's image (the classic fast approximate filter): where the
/// brightness changes sharply, the pixel is blended along the edge, so beam edges come out smooth.
/// The world is drawn into an image of its own, where the window's multisampling cannot reach, so
/// this filter is what smooths it. With the image effects on it also lays their small combined image
/// over the smoothed pixel as it writes it, so the frame is written once and not read back again by
/// a blended pass of its own. One quad, its own shader.
/// </summary>
public sealed unsafe class EdgeFilter : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = vec4(vertexPosition.xy * 2.0, 0.0, 1.0);
        }
        """;

    // The overlay variant prepends "#define OVERLAY" after the version line.
    const string Fragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        #ifdef OVERLAY
        // The image effects, premultiplied: frame = effects.rgb + smoothed * (1 - effects.a).
        uniform sampler2D effects;
        vec4 finish(vec3 c) { vec4 e = texture(effects, uv); return vec4(e.rgb + c * (1.0 - e.a), 1.0); }
        #else
        vec4 finish(vec3 c) { return vec4(c, 1.0); }
        #endif
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        uniform vec2 size;
        vec3 at(ivec2 p) { return texelFetch(source, clamp(p, ivec2(0), ivec2(size) - 1), 0).rgb; }
        void main()
        {
            // Three unfiltered reads find the edges; most pixels stop there.
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec3 m = at(p);
            float lm = luma(m);
            float lx = luma(at(p + ivec2(1, 0))), ly = luma(at(p + ivec2(0, 1)));
            float near = max(abs(lx - lm), abs(ly - lm));
            if (near < max(0.04, max(lm, max(lx, ly)) * 0.12)) { finalColor = finish(m); return; }
            vec3 nw = at(p + ivec2(-1, -1));
            vec3 ne = at(p + ivec2(1, -1));
            vec3 sw = at(p + ivec2(-1, 1));
            vec3 se = at(p + ivec2(1, 1));
            float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(source, uv - dir * (1.0 / 6.0)).rgb + texture(source, uv + dir * (1.0 / 6.0)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(source, uv - dir * 0.5).rgb + texture(source, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = finish((lb < lo || lb > hi) ? a : b);
        }
        """;

    readonly Program plain, overlaid;
    readonly GpuMeshCache meshes;
    readonly Somnia.Engine.Rendering.Mesh quadMesh = Somnia.Engine.Rendering.Mesh.Quad;

    readonly struct Program
    {
        public readonly Shader Shader;
        public readonly int Source, Texel, Size, Effects;

        public Program(string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
            if (Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The anti-aliasing shader did not compile.");
            Source = Raylib.GetShaderLocation(Shader, "source");
            Texel = Raylib.GetShaderLocation(Shader, "texel");
            Size = Raylib.GetShaderLocation(Shader, "size");
            Effects = Raylib.GetShaderLocation(Shader, "effects");
        }
    }

    public EdgeFilter(GpuMeshCache meshes)
    {
        this.meshes = meshes;
        plain = new Program(Fragment);
        overlaid = new Program(Fragment.Replace("#version 330", "#version 330\n#define OVERLAY", StringComparison.Ordinal));
    }

    /// <summary>
    /// Draws <paramref name="source"/> smoothed into <paramref name="target"/> (both the same size);
    /// with <paramref name="effects"/>, the image effects' combined image is laid over it on the way.
    /// </summary>
    public void Apply(RenderTexture2D source, RenderTexture2D target, Texture2D? effects = null)
    {
        var program = effects is null ? plain : overlaid;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        var quad = meshes.Get(quadMesh);
        Rlgl.EnableVertexArray(quad.Vao);
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, target.Texture.Width, target.Texture.Height);
        Rlgl.EnableShader(program.Shader.Id);
        int slot = 0;
        Rlgl.SetUniform(program.Source, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(source.Texture.Id);
        if (effects is { } e)
        {
            int effectsSlot = 1;
            Rlgl.SetUniform(program.Effects, &effectsSlot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(e.Id);
        }
        var texel = new Vector2(1f / System.Math.Max(1, source.Texture.Width), 1f / System.Math.Max(1, source.Texture.Height));
        Rlgl.SetUniform(program.Texel, &texel, (int)ShaderUniformDataType.Vec2, 1);
        var size = new Vector2(source.Texture.Width, source.Texture.Height);
        Rlgl.SetUniform(program.Size, &size, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.DrawVertexArrayElements(0, quad.Count, null);
        if (effects is not null)
        {
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DisableFramebuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(plain.Shader);
        Raylib.UnloadShader(overlaid.Shader);
    }
}
