using Somnia.Engine.UI;

namespace Somnia.Engine.Rendering;

/// <summary>
/// What a game hands the renderer to draw with: its shader kinds (beside the built-in lit and unlit
/// ones) and its icons. The renderer knows nothing of the game but this.
/// </summary>
public sealed class RenderContent
{
    /// <summary>Nothing beyond the built-ins (the host's own scenes, tests).</summary>
    public static readonly RenderContent None = new();

    /// <summary>The game's shader kinds, every variant of each.</summary>
    public IReadOnlyList<ShaderKind> ShaderKinds { get; init; } = Array.Empty<ShaderKind>();

    /// <summary>The game's icons and their painters.</summary>
    public IconTable Icons { get; init; } = IconTable.Empty;
}
