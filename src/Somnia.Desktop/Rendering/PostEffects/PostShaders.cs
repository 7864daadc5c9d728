namespace Somnia.Desktop.Rendering;

/// <summary>The image effects' shaders: one full-screen quad each.</summary>
internal static class PostShaders
{
    public const string Vertex = """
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

    /// <summary>Four bilinear taps a source texel off the centre: a 4 x 4 box, for a quarter-size image in one pass.</summary>
    public const string Downsample = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(source, uv + vec2(-texel.x, -texel.y)).rgb;
            c += texture(source, uv + vec2(texel.x, -texel.y)).rgb;
            c += texture(source, uv + vec2(-texel.x, texel.y)).rgb;
            c += texture(source, uv + vec2(texel.x, texel.y)).rgb;
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    /// <summary>
    /// Half size again with the bright pass folded in: each of the four source texels is weighed by
    /// how far it is over the threshold (soft knee) before they are averaged, so a small bright spot
    /// keeps its glow rather than being averaged below the threshold first.
    /// </summary>
    public const string BrightDown = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        uniform vec2 texel;
        uniform vec2 params;
        out vec4 finalColor;
        vec3 bright(vec3 c)
        {
            float b = max(c.r, max(c.g, c.b));
            float knee = max(params.y, 1e-4);
            float soft = clamp(b - params.x + knee, 0.0, 2.0 * knee);
            soft = soft * soft / (4.0 * knee);
            return c * (max(soft, b - params.x) / max(b, 1e-4));
        }
        void main()
        {
            vec3 c = bright(texture(source, uv + vec2(-texel.x, -texel.y)).rgb);
            c += bright(texture(source, uv + vec2(texel.x, -texel.y)).rgb);
            c += bright(texture(source, uv + vec2(-texel.x, texel.y)).rgb);
            c += bright(texture(source, uv + vec2(texel.x, texel.y)).rgb);
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    /// <summary>
    /// Both effects in one small image, premultiplied: rgb is the blurred image weighted by the
    /// tilt-shift mix plus the glow, alpha the mix; drawn over the frame with (1, 1 - alpha)
    /// blending. Each blur is a 3 x 3 grid weighted 1-2-1 (read with four bilinear taps), a Gaussian
    /// of the same spread as the effect's radius: at these sizes the radius is about a texel, so one
    /// pass does what two separable ones did.
    /// </summary>
    public const string Combine = """
        #version 330
        in vec2 uv;
        uniform sampler2D blurImage;
        uniform sampler2D bloomImage;
        uniform vec2 blurStep;
        uniform vec2 bloomStep;
        uniform vec4 bloom;
        uniform vec4 tilt;
        uniform float strength;
        out vec4 finalColor;
        // Four bilinear taps half a step out on the diagonals: at a step of one texel each averages a
        // 2 x 2 block, and together they make the 3 x 3 grid weighted 1-2-1 exactly.
        vec3 blur3(sampler2D image, vec2 p, vec2 d)
        {
            vec2 h = d * 0.5;
            vec3 c = texture(image, p + h).rgb + texture(image, p - h).rgb
                + texture(image, p + vec2(h.x, -h.y)).rgb + texture(image, p + vec2(-h.x, h.y)).rgb;
            return c * 0.25;
        }
        void main()
        {
            float f = 0.0;
            vec3 c = vec3(0.0);
            if (tilt.x > 0.5)
            {
                float d = abs(uv.y - tilt.y) - tilt.z;
                f = clamp(d / max(tilt.w, 1e-4), 0.0, 1.0);
                f = f * f * (3.0 - 2.0 * f) * strength;
                // Inside the focus band nothing of the blur shows: skip its taps.
                if (f > 0.0) c = blur3(blurImage, uv, blurStep) * f;
            }
            if (bloom.x > 0.5) c += blur3(bloomImage, uv, bloomStep) * bloom.y;
            finalColor = vec4(c, f);
        }
        """;

    /// <summary>Draws the combined image over the frame, scaled up by the sampler.</summary>
    public const string Overlay = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(source, uv);
        }
        """;
}
