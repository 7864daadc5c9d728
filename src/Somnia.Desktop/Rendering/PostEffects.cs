/*
 * Runs bloom and tilt-shift as a chain of full-image passes on the GPU. Apply sizes the work
 * images through Ensure, sets the render state once, then for each pass calls Begin (target,
 * shader, source), sets uniforms and calls End (draw, release target). Bloom ends in glowA and
 * tilt-shift in blurB, and the composite pass mixes both with the scene into the target. The
 * quad's vertex array stays bound from the first pass to the last, so nothing in between may
 * unbind it.
 */
using System.Numerics;
using Raylib_cs;
using Somnia.Platform.Effects;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// The camera's image effects, applied between the scene and the UI. Bloom: the bright parts at a
/// quarter of the size, blurred and added back. Tilt-shift: a half-size blurred copy mixed in more and
/// more away from a horizontal focus band. Both blurs are separable Gaussians on small images, so a
/// software GPU keeps up. Each pass draws one quad with its own shader; nothing here touches raylib's 2D batch.
/// </summary>
public sealed unsafe class PostEffects : IDisposable
{
    const int Float = (int)ShaderUniformDataType.Float, Vec2 = (int)ShaderUniformDataType.Vec2,
        Vec4 = (int)ShaderUniformDataType.Vec4, Int = (int)ShaderUniformDataType.Int;

    /// <summary>
    /// The doubling fills the view for a quad whose corners lie at plus and minus 0.5. The two
    /// input names are the ones raylib binds to its standard attribute slots.
    /// </summary>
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

    /// <summary>
    /// Keeps what is brighter than the threshold (params.x), with a quadratic ramp of params.y
    /// either side to avoid a hard edge. With 0.8 and 0.2, a brightness of 0.6 gives nothing, 0.8
    /// gives a weight of 0.05 / 0.8, about 0.06, and from 1.0 up the ramp meets the straight line b
    /// - 0.8.
    /// </summary>
    const string BrightFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        uniform vec2 params;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(source, uv).rgb;
            float b = max(c.r, max(c.g, c.b));
            float knee = max(params.y, 1e-4);
            float soft = clamp(b - params.x + knee, 0.0, 2.0 * knee);
            soft = soft * soft / (4.0 * knee);
            float w = max(soft, b - params.x) / max(b, 1e-4);
            finalColor = vec4(c * w, 1.0);
        }
        """;

    /// <summary>
    /// A nine-tap Gaussian in five reads: the offsets fall between texels, so bilinear filtering
    /// blends two taps in one read. The weights add up to 1, which keeps the brightness unchanged.
    /// </summary>
    const string BlurFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        uniform vec2 stepUv;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(source, uv).rgb * 0.2270270;
            c += (texture(source, uv + stepUv * 1.3846154).rgb + texture(source, uv - stepUv * 1.3846154).rgb) * 0.3162162;
            c += (texture(source, uv + stepUv * 3.2307692).rgb + texture(source, uv - stepUv * 3.2307692).rgb) * 0.0702703;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The x of bloom and tilt is an on switch. tilt.z is the distance from the focus line that
    /// stays sharp, so half the band's height, and tilt.w the distance over which the blur then
    /// grows. With focus 0.5, width 0.1 and falloff 0.2, a pixel at 0.7 is half way.
    /// </summary>
    const string CompositeFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        uniform sampler2D bloomImage;
        uniform sampler2D blurImage;
        uniform vec4 bloom;
        uniform vec4 tilt;
        uniform float strength;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(source, uv).rgb;
            if (tilt.x > 0.5)
            {
                float d = abs(uv.y - tilt.y) - tilt.z;
                float f = clamp(d / max(tilt.w, 1e-4), 0.0, 1.0);
                f = f * f * (3.0 - 2.0 * f) * strength;
                c = mix(c, texture(blurImage, uv).rgb, f);
            }
            if (bloom.x > 0.5) c += texture(bloomImage, uv).rgb * bloom.y;
            finalColor = vec4(c, 1.0);
        }
        """;

    readonly Pass bright, blur, composite;
    readonly Somnia.Engine.Rendering.Mesh quadMesh = Somnia.Engine.Rendering.Mesh.Quad;
    readonly GpuMeshCache meshes;
    RenderTexture2D glowA, glowB, blurA, blurB;
    int width, height;

    sealed class Pass
    {
        public Shader Shader;
        public readonly Dictionary<string, int> Locations = new();

        public int this[string name]
        {
            get
            {
                // A missing uniform is cached as -1 as well, so each name is looked up once per
                // shader.
                if (!Locations.TryGetValue(name, out int l)) Locations[name] = l = Raylib.GetShaderLocation(Shader, name);
                return l;
            }
        }
    }

    public PostEffects(GpuMeshCache meshes)
    {
        this.meshes = meshes;
        bright = Load(BrightFragment);
        blur = Load(BlurFragment);
        composite = Load(CompositeFragment);
    }

    static Pass Load(string fragment)
    {
        var p = new Pass { Shader = Raylib.LoadShaderFromMemory(Vertex, fragment) };
        // raylib returns its default shader when compiling fails, so the failure has to be
        // detected by id.
        if (p.Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("An image-effect shader did not compile.");
        return p;
    }

    /// <summary>True when the camera has an effect switched on.</summary>
    public static bool AnyOn(TiltShiftEffect? tilt, BloomEffect? bloom) =>
        (tilt is not null && tilt.IsActiveAndEnabled) || (bloom is not null && bloom.IsActiveAndEnabled);

    /// <summary>Draws <paramref name="scene"/> with the effects that are on into <paramref name="target"/>.</summary>
    public void Apply(RenderTexture2D scene, RenderTexture2D target, int w, int h, TiltShiftEffect? tilt, BloomEffect? bloom)
    {
        Ensure(w, h);
        bool tiltOn = tilt is not null && tilt.IsActiveAndEnabled;
        bool bloomOn = bloom is not null && bloom.IsActiveAndEnabled;
        // Sends off what raylib has queued before the state changes below, which would otherwise
        // apply to those draws too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // With blending off, each pass overwrites its target, so no clearing is needed.
        Rlgl.DisableColorBlend();
        var quad = meshes.Get(quadMesh);
        Rlgl.EnableVertexArray(quad.Vao);
        // Effect sizes are given for a 1080 x 1920 image.
        float scale = h / 1920f;
        int hw = blurA.Texture.Width, hh = blurA.Texture.Height;

        if (bloomOn)
        {
            // The glow is soft anyway: a quarter-size image is plenty and four times cheaper.
            Begin(bright, glowA, scene.Texture);
            var v = new Vector2(bloom!.Threshold, bloom.SoftKnee);
            // Uniforms go to the shader in use, so this has to come after Begin.
            Rlgl.SetUniform(bright["params"], &v, Vec2, 1);
            End(quad);
            // Converts the radius to quarter-size texels and divides by 3.2, close to the
            // outermost tap's offset, so that tap lands about one radius out. For a radius of 32
            // at height 960: 32 * 0.5 * 0.25 / 3.2 = 1.25 texels.
            float r = MathF.Max(0.5f, bloom.Radius * scale * 0.25f / 3.2f);
            Blur(glowA, glowB, quad, new Vector2(r / glowA.Texture.Width, 0));
            // The second direction goes back into glowA, the image the composite reads.
            Blur(glowB, glowA, quad, new Vector2(0, r / glowA.Texture.Height));
        }
        if (tiltOn)
        {
            float r = MathF.Max(0.5f, tilt!.MaxBlur * scale * 0.5f / 3.2f);
            // Reads the full-size scene directly, so this pass shrinks the picture as well as
            // blurring it sideways.
            Blur(scene, blurA, quad, new Vector2(r / hw, 0));
            Blur(blurA, blurB, quad, new Vector2(0, r / hh));
        }

        // The target must be a different image from the scene, as OpenGL does not define reading a
        // texture while drawing into it.
        Begin(composite, target, scene.Texture);
        // Both images are bound even when an effect is off; the switches in bloom.x and tilt.x
        // keep the shader from using old contents.
        BindExtra(composite["bloomImage"], 1, glowA.Texture.Id);
        BindExtra(composite["blurImage"], 2, blurB.Texture.Id);
        var b = new Vector4(bloomOn ? 1 : 0, bloomOn ? bloom!.Intensity : 0, 0, 0);
        var t = tiltOn ? new Vector4(1, tilt!.FocusPosition, tilt.FocusWidth, tilt.Falloff) : Vector4.Zero;
        // Above 1 the mix would overshoot the blurred colour.
        float s = tiltOn ? System.Math.Clamp(tilt!.Strength, 0f, 1f) : 0f;
        Rlgl.SetUniform(composite["bloom"], &b, Vec4, 1);
        Rlgl.SetUniform(composite["tilt"], &t, Vec4, 1);
        Rlgl.SetUniform(composite["strength"], &s, Float, 1);
        End(quad);

        // Slot 0 is made active again because later code may bind textures without choosing a
        // slot.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Blurs along one direction; step is one texel-scaled stride in texture coordinates with the
    /// other axis at zero. The two images must differ.
    /// </summary>
    void Blur(RenderTexture2D from, RenderTexture2D to, GpuMesh quad, Vector2 step)
    {
        Begin(blur, to, from.Texture);
        Rlgl.SetUniform(blur["stepUv"], &step, Vec2, 1);
        End(quad);
    }

    static void Begin(Pass pass, RenderTexture2D target, Texture2D source)
    {
        Rlgl.EnableFramebuffer(target.Id);
        // The targets differ in size, so the viewport has to follow each one.
        Rlgl.Viewport(0, 0, target.Texture.Width, target.Texture.Height);
        Rlgl.EnableShader(pass.Shader.Id);
        BindExtra(pass["source"], 0, source.Id);
    }

    static void End(GpuMesh quad)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DrawVertexArrayElements(0, quad.Count, null);
        Rlgl.DisableFramebuffer();
    }

    static void BindExtra(int location, int slot, uint texture)
    {
        // The location is -1 when the compiler has dropped the uniform; there is nothing to bind
        // then.
        if (location < 0) return;
        // A sampler uniform takes the slot number, not the texture's id.
        Rlgl.SetUniform(location, &slot, Int, 1);
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
    }

    void Ensure(int w, int h)
    {
        // The images are kept from frame to frame and rebuilt only when the size changes.
        if (w == width && h == height) return;
        Unload();
        width = w;
        height = h;
        // At 1080 x 1920 these are 540 x 960 and 270 x 480; the lower limit of 1 keeps tiny
        // windows from asking for an empty image.
        int hw = System.Math.Max(1, w / 2), hh = System.Math.Max(1, h / 2);
        int qw = System.Math.Max(1, w / 4), qh = System.Math.Max(1, h / 4);
        glowA = Target(qw, qh);
        glowB = Target(qw, qh);
        blurA = Target(hw, hh);
        blurB = Target(hw, hh);
    }

    static RenderTexture2D Target(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        // Clamping stops the blur's outer taps from wrapping round to the opposite edge.
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    void Unload()
    {
        // A width of zero means that no images are held, so the first Ensure and a repeated Unload
        // free nothing.
        if (width == 0) return;
        Raylib.UnloadRenderTexture(glowA);
        Raylib.UnloadRenderTexture(glowB);
        Raylib.UnloadRenderTexture(blurA);
        Raylib.UnloadRenderTexture(blurB);
        width = height = 0;
    }

    /// <summary>
    /// Needs the graphics context to be alive still. The mesh cache was passed in and is left to
    /// its owner.
    /// </summary>
    public void Dispose()
    {
        Unload();
        Raylib.UnloadShader(bright.Shader);
        Raylib.UnloadShader(blur.Shader);
        Raylib.UnloadShader(composite.Shader);
    }
}
