using Raylib_cs;

namespace Somnia.Desktop.Rendering;

/// <summary>One image-effect shader and its uniform locations, looked up once.</summary>
internal sealed unsafe class PostPass : IDisposable
{
    const int Int = (int)ShaderUniformDataType.Int;

    readonly Dictionary<string, int> locations = new();

    public PostPass(string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(PostShaders.Vertex, fragment);
        if (Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("An image-effect shader did not compile.");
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

    /// <summary>Draws the full-screen quad into the bound target.</summary>
    public static void Draw(GpuMesh quad)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DrawVertexArrayElements(0, quad.Count, null);
        Rlgl.DisableFramebuffer();
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
