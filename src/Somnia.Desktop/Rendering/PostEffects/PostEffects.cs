using System.Numerics;
using Raylib_cs;
using ImageEffects = Somnia.Engine.Rendering.ImageEffects;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// The camera's image effects, applied to the drawn frame before the UI, in four passes. The frame is
/// read once, into a quarter-size image both effects share; bloom takes its bright part from that at
/// an eighth of the size; one quarter-size pass blurs both and folds them into a premultiplied image
/// (the blur weighted by the tilt-shift mix, plus the glow); a single full-size pass lays it over the
/// frame with (1, 1 - alpha) blending. So the full-size cost is one texture read a pixel and the rest
/// runs on images a sixteenth and a sixty-fourth of the size, which a software GPU keeps up with.
/// Each pass draws one quad with its own program (<see cref="ScreenPass"/>).
/// </summary>
public sealed class PostEffects : IDisposable
{
    const float TapSpread = 0.725f;

    readonly GpuProgram downsample, brightDown, combine, overlay;
    readonly int downSource, downTexel, brightSource, brightTexel, brightParams,
        blurImage, bloomImage, blurStep, bloomStep, bloomValues, tiltValues, strength, overlaySource;
    readonly GpuMeshCache meshes;
    // quarter: the shared downsample; glow: the eighth-size bright part; mixed: both effects, combined.
    RenderTexture2D quarter, glow, mixed;
    int width, height;

    public PostEffects(GpuMeshCache meshes)
    {
        this.meshes = meshes;
        downsample = ScreenPass.Compile("downsample", PostShaders.Downsample);
        brightDown = ScreenPass.Compile("bright pass", PostShaders.BrightDown);
        combine = ScreenPass.Compile("effects combine", PostShaders.Combine);
        overlay = ScreenPass.Compile("effects overlay", PostShaders.Overlay);
        downSource = downsample.Location("source");
        downTexel = downsample.Location("texel");
        brightSource = brightDown.Location("source");
        brightTexel = brightDown.Location("texel");
        brightParams = brightDown.Location("params");
        blurImage = combine.Location("blurImage");
        bloomImage = combine.Location("bloomImage");
        blurStep = combine.Location("blurStep");
        bloomStep = combine.Location("bloomStep");
        bloomValues = combine.Location("bloom");
        tiltValues = combine.Location("tilt");
        strength = combine.Location("strength");
        overlaySource = overlay.Location("source");
    }

    /// <summary>Applies the effects that are on to <paramref name="frame"/> (a w x h target with a bilinear, clamped texture), in place.</summary>
    public void Apply(RenderTexture2D frame, int w, int h, in ImageEffects fx)
    {
        if (Prepare(frame.Texture, w, h, in fx) is not { } effects) return;
        // frame = effects.rgb + frame * (1 - effects.a)
        var quad = ScreenPass.Enter(meshes, RenderState.Overlay);
        ScreenPass.Begin(overlay, frame);
        ScreenPass.Read(overlaySource, 0, effects.Id);
        ScreenPass.Draw(quad);
        ScreenPass.Leave();
    }

    /// <summary>
    /// Runs the small passes of the effects that are on over <paramref name="source"/> (w x h, bilinear,
    /// clamped) and returns their combined image, premultiplied, to be laid over the frame as
    /// rgb + frame * (1 - alpha); null when no effect is on.
    /// </summary>
    public Texture2D? Prepare(Texture2D source, int w, int h, in ImageEffects fx)
    {
        Ensure(w, h);
        var tilt = fx.TiltShift;
        var bloom = fx.Bloom;
        bool tiltOn = tilt.On;
        bool bloomOn = bloom.On;
        if (!tiltOn && !bloomOn) return null;
        var quad = ScreenPass.Enter(meshes);
        // Effect sizes are given for a 1080 x 1920 image.
        float scale = h / 1920f;

        ScreenPass.Begin(downsample, quarter);
        ScreenPass.Read(downSource, 0, source.Id);
        GpuProgram.Set(downTexel, new Vector2(1f / w, 1f / h));
        ScreenPass.Draw(quad);

        if (bloomOn)
        {
            ScreenPass.Begin(brightDown, glow);
            ScreenPass.Read(brightSource, 0, quarter.Texture.Id);
            GpuProgram.Set(brightParams, new Vector2(bloom.Threshold, bloom.SoftKnee));
            // Half a quarter-size texel off the centre: each tap lands on one texel of the 2 x 2 below.
            GpuProgram.Set(brightTexel, new Vector2(0.5f / quarter.Texture.Width, 0.5f / quarter.Texture.Height));
            ScreenPass.Draw(quad);
        }

        ScreenPass.Begin(combine, mixed);
        ScreenPass.Read(blurImage, 0, quarter.Texture.Id);
        ScreenPass.Read(bloomImage, 1, glow.Texture.Id);
        // Each radius is in full-size pixels at 1080 x 1920; the grid's taps sit 0.725 radii out in
        // texels of its image, the spread (sigma about half the radius) the radii stand for. The
        // tilt-shift's 4 x 4 downsample is a little of its blur already.
        float tiltTexels = tiltOn ? tilt.MaxBlur * scale * 0.25f * TapSpread : 0f;
        float glowTexels = bloomOn ? bloom.Radius * scale * 0.125f * TapSpread : 0f;
        GpuProgram.Set(blurStep, new Vector2(tiltTexels / quarter.Texture.Width, tiltTexels / quarter.Texture.Height));
        GpuProgram.Set(bloomStep, new Vector2(glowTexels / glow.Texture.Width, glowTexels / glow.Texture.Height));
        GpuProgram.Set(bloomValues, new Vector4(bloomOn ? 1 : 0, bloomOn ? bloom.Intensity : 0, 0, 0));
        GpuProgram.Set(tiltValues, tiltOn ? new Vector4(1, tilt.FocusPosition, tilt.FocusWidth, tilt.Falloff) : Vector4.Zero);
        GpuProgram.Set(strength, tiltOn ? System.Math.Clamp(tilt.Strength, 0f, 1f) : 0f);
        ScreenPass.Draw(quad);

        ScreenPass.Leave();
        return mixed.Texture;
    }

    void Ensure(int w, int h)
    {
        if (w == width && h == height) return;
        Unload();
        width = w;
        height = h;
        int qw = System.Math.Max(1, w / 4), qh = System.Math.Max(1, h / 4);
        int ew = System.Math.Max(1, w / 8), eh = System.Math.Max(1, h / 8);
        quarter = Target(qw, qh);
        mixed = Target(qw, qh);
        glow = Target(ew, eh);
    }

    /// <summary>A render target that full-screen passes sample: bilinear, clamped at its edges.</summary>
    internal static RenderTexture2D Target(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    void Unload()
    {
        if (width == 0) return;
        Raylib.UnloadRenderTexture(quarter);
        Raylib.UnloadRenderTexture(mixed);
        Raylib.UnloadRenderTexture(glow);
        width = height = 0;
    }

    public void Dispose()
    {
        Unload();
        downsample.Dispose();
        brightDown.Dispose();
        combine.Dispose();
        overlay.Dispose();
    }
}
