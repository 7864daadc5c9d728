namespace Somnia.Desktop.Rendering;

/// <summary>
/// The shader kinds the renderer knows, by name. A material naming an unknown kind, or a kind above
/// the global level of detail, is drawn with the plain lit shader.
/// </summary>
public sealed class ShaderRegistry
{
    readonly Dictionary<string, ShaderKind> kinds = new(StringComparer.Ordinal);

    public ShaderRegistry()
    {
        Register(new LitShader());
        Register(new UnlitShader());
    }

    public IEnumerable<ShaderKind> Kinds => kinds.Values;

    /// <summary>Adds a kind, replacing one of the same name.</summary>
    public void Register(ShaderKind kind) => kinds[kind.Name] = kind;

    public bool TryGet(string name, out ShaderKind kind) => kinds.TryGetValue(name, out kind!);
}
