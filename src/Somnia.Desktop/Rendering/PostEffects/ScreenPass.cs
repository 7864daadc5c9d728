using Raylib_cs;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// How a full-screen pass draws: its program over one quad into a target, under
/// <see cref="RenderState.FullScreen"/> (or a state of its own); nothing here touches raylib's 2D batch.
/// </summary>
internal static unsafe class ScreenPass
{
    /// <summary>Compiles a pass's fragment stage over the quad's vertex stage; the renderer cannot do without it.</summary>
    public static GpuProgram Compile(string name, string fragment, IReadOnlyList<string>? defines = null) =>
        GpuProgram.Require(name, PostShaders.Vertex, fragment, defines);

    /// <summary>Sets <paramref name="state"/> (the full-screen one unless given) and binds the quad, which it returns.</summary>
    public static GpuMesh Enter(GpuMeshCache meshes, RenderState? state = null)
    {
        (state ?? RenderState.FullScreen).Apply();
        var quad = meshes.Get(Somnia.Engine.Rendering.Mesh.Quad);
        Rlgl.EnableVertexArray(quad.Vao);
        return quad;
    }

    /// <summary>Binds <paramref name="target"/> and makes <paramref name="program"/> current.</summary>
    public static void Begin(GpuProgram program, RenderTexture2D target)
    {
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, target.Texture.Width, target.Texture.Height);
        program.Use();
    }

    /// <summary>Reads <paramref name="texture"/> through the sampler at <paramref name="location"/> on unit <paramref name="slot"/>.</summary>
    public static void Read(int location, int slot, uint texture)
    {
        if (location < 0) return;
        GpuProgram.SetSampler(location, slot);
        GpuProgram.BindTexture(slot, texture);
    }

    /// <summary>Draws the quad into the bound target.</summary>
    public static void Draw(GpuMesh quad)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DrawVertexArrayElements(0, quad.Count, null);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Back to raylib's state, with the second unit unbound so a later pass never reads this pass's image by accident.</summary>
    public static void Leave()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        RenderState.Raylib.Apply();
    }
}
