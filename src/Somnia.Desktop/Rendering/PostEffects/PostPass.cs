using Raylib_cs;

namespace Somnia.Desktop.Rendering;

/// <summary>One image-effect shader and its uniform locations, looked up once.</summary>
internal sealed unsafe class PostPass : IDisposable
{
    const int Int = (int)ShaderUniformDataType.Int;

    readonly Dictionary<string, int> locations = new();

    /// <summary>Compiles <paramref name="fragment"/> over the full-screen quad's vertex shader; <paramref name="what"/> names it in the error.</summary>
    public PostPass(string fragment, string what = "An image-effect shader")
    {
        Shader = Raylib.LoadShaderFromMemory(PostShaders.Vertex, fragment);
        if (Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException(what + " did not compile.");
    }

    public Shader Shader { get; }

    public int this[string name]
    {
        get
        {
            if (!locations.TryGetValue(name, out int l)) locations[name] = l = Raylib.GetShaderLocation(Shader, name);
            return l;
        }
    }

    /// <summary>Binds the target and the shader, with <paramref name="source"/> as the "source" sampler.</summary>
    public void Begin(RenderTexture2D target, Texture2D source)
    {
        Begin(target);
        Bind("source", 0, source.Id);
    }

    public void Begin(RenderTexture2D target)
    {
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.Viewport(0, 0, target.Texture.Width, target.Texture.Height);
        Rlgl.EnableShader(Shader.Id);
    }

    public void Bind(string sampler, int slot, uint texture)
    {
        int location = this[sampler];
        if (location < 0) return;
        Rlgl.SetUniform(location, &slot, Int, 1);
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
    }

    public void Set<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged =>
        Rlgl.SetUniform(this[name], &value, (int)type, 1);

    /// <summary>
    /// Flushes raylib's batch and sets the state every full-screen pass draws in: no culling, depth
    /// test or blending, the quad's vertex array bound. Returns the quad.
    /// </summary>
    public static GpuMesh Enter(GpuMeshCache meshes)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        var quad = meshes.Get(Somnia.Engine.Rendering.Mesh.Quad);
        Rlgl.EnableVertexArray(quad.Vao);
        return quad;
    }

    /// <summary>Back to raylib's state after passes that read a second sampler: slot 1 unbound, blending and culling on.</summary>
    public static void Leave()
    {
        // The second sampler is left unbound, so a later pass never reads this pass's image by accident.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws the full-screen quad into the bound target.</summary>
    public static void Draw(GpuMesh quad)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DrawVertexArrayElements(0, quad.Count, null);
        Rlgl.DisableFramebuffer();
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
