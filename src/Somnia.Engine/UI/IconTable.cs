namespace Somnia.Engine.UI;

/// <summary>Draws one icon in a square box of <paramref name="size"/> pixels centred on the surface's origin.</summary>
public delegate void IconPainter(ISpriteSurface surface, float size);

/// <summary>
/// Icons by id, each with the painter that draws it: declaring an icon and painting it are one entry,
/// so no icon can exist without its picture. The plain shapes of <see cref="SpriteId"/> are the host's
/// own and never listed here.
/// </summary>
public sealed class IconTable
{
    readonly Dictionary<SpriteId, IconPainter> painters = new();
    readonly List<SpriteId> ids = new();

    /// <summary>A table with no icons.</summary>
    public static readonly IconTable Empty = new();

    /// <summary>Declares the icon <paramref name="name"/>, drawn by <paramref name="painter"/>, and returns its id.</summary>
    public SpriteId Add(string name, IconPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var id = new SpriteId(name);
        if (id.IsShape) throw new ArgumentException($"'{name}' is one of the plain shapes, not an icon.", nameof(name));
        if (!painters.TryAdd(id, painter)) throw new ArgumentException($"The icon '{name}' is declared twice.", nameof(name));
        ids.Add(id);
        return id;
    }

    /// <summary>The icons in the order they were declared.</summary>
    public IReadOnlyList<SpriteId> Ids => ids;

    /// <summary>The painter of <paramref name="id"/>, if the table has it.</summary>
    public bool TryGet(SpriteId id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IconPainter? painter) =>
        painters.TryGetValue(id, out painter);
}
