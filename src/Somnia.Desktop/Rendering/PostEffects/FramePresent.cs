using Raylib_cs;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// Shows the frame image in the window as one quad that covers it, blending nothing and clearing
/// nothing first: on a software GPU the clear and the blend's read of the window are each a
/// full-size pass of their own. The frame's alpha still darkens its colour, as the frame laid with
/// alpha over a black window did, so the window looks as it did.
/// </summary>
internal sealed class FramePresent : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D source;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(source, uv);
            finalColor = vec4(c.rgb * c.a, 1.0);
        }
        """;

    readonly GpuMeshCache meshes;
    GpuProgram? program;
    int source;

    public FramePresent(GpuMeshCache meshes) => this.meshes = meshes;

    /// <summary>Draws <paramref name="frame"/> over the whole window (the same size), in place of a clear.</summary>
    public void Show(RenderTexture2D frame)
    {
        // Made at the first frame shown, not while the window opens.
        if (program is null)
        {
            program = ScreenPass.Compile("frame to window", Fragment);
            source = program.Location("source");
        }
        Rlgl.DrawRenderBatchActive();
        var quad = ScreenPass.Enter(meshes);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, frame.Texture.Width, frame.Texture.Height);
        program.Use();
        ScreenPass.Read(source, 0, frame.Texture.Id);
        ScreenPass.Draw(quad);
        ScreenPass.Leave();
    }

    public void Dispose() => program?.Dispose();
}
