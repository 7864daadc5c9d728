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
public sealed class EdgeFilter : IDisposable
{
    // The overlay variant is compiled with OVERLAY defined.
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

    static readonly string[] Overlay = { "OVERLAY" };

    readonly Variant plain, overlaid;
    readonly GpuMeshCache meshes;

    // A compiled variant and the locations it reads.
    sealed class Variant(GpuProgram program)
    {
        public readonly GpuProgram Program = program;
        public readonly int Source = program.Location("source"), Effects = program.Location("effects"),
            Texel = program.Location("texel"), Size = program.Location("size");
    }

    public EdgeFilter(GpuMeshCache meshes)
    {
        this.meshes = meshes;
        plain = new Variant(ScreenPass.Compile("anti-aliasing", Fragment));
        overlaid = new Variant(ScreenPass.Compile("anti-aliasing with the effects", Fragment, Overlay));
    }

    /// <summary>
    /// Draws <paramref name="source"/> smoothed into <paramref name="target"/> (both the same size);
    /// with <paramref name="effects"/>, the image effects' combined image is laid over it on the way.
    /// </summary>
    public void Apply(RenderTexture2D source, RenderTexture2D target, Texture2D? effects = null)
    {
        var pass = effects is null ? plain : overlaid;
        var quad = ScreenPass.Enter(meshes);
        ScreenPass.Begin(pass.Program, target);
        ScreenPass.Read(pass.Source, 0, source.Texture.Id);
        if (effects is { } e) ScreenPass.Read(pass.Effects, 1, e.Id);
        float w = System.Math.Max(1, source.Texture.Width), h = System.Math.Max(1, source.Texture.Height);
        GpuProgram.Set(pass.Texel, new Vector2(1f / w, 1f / h));
        GpuProgram.Set(pass.Size, new Vector2(source.Texture.Width, source.Texture.Height));
        ScreenPass.Draw(quad);
        ScreenPass.Leave();
    }

    public void Dispose()
    {
        plain.Program.Dispose();
        overlaid.Program.Dispose();
    }
}
