namespace Somnia.Engine.UI;

/// <summary>
/// Names a sprite the host draws in code (no image files exist). The engine knows only the plain
/// shapes below; icons are named by whoever owns them (the game's icon list) and drawn by the host.
/// </summary>
public readonly struct SpriteId : IEquatable<SpriteId>
{
    readonly string? name;

    /// <summary>A sprite called <paramref name="name"/>.</summary>
    public SpriteId(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        this.name = name;
    }

    /// <summary>The sprite's name; the empty id is the plain rectangle.</summary>
    public string Name => name ?? nameof(Rect);

    /// <summary>A filled rectangle (also what the empty id draws).</summary>
    public static readonly SpriteId Rect = new(nameof(Rect));

    /// <summary>A rectangle with rounded corners (see <see cref="Image.CornerRadius"/>).</summary>
    public static readonly SpriteId RoundedRect = new(nameof(RoundedRect));

    /// <summary>A filled circle (an ellipse in a rectangle that is not square).</summary>
    public static readonly SpriteId Circle = new(nameof(Circle));

    /// <summary>A thin ring.</summary>
    public static readonly SpriteId Ring = new(nameof(Ring));

    /// <summary>True for the plain shapes, which stretch to their rectangle; icons keep their proportions.</summary>
    public bool IsShape => this == Rect || this == RoundedRect || this == Circle || this == Ring;

    /// <inheritdoc/>
    public bool Equals(SpriteId other) => string.Equals(Name, other.Name, StringComparison.Ordinal);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is SpriteId other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Name);

    /// <summary>The sprite's name.</summary>
    public override string ToString() => Name;

    /// <summary>Same sprite.</summary>
    public static bool operator ==(SpriteId a, SpriteId b) => a.Equals(b);

    /// <summary>Different sprites.</summary>
    public static bool operator !=(SpriteId a, SpriteId b) => !a.Equals(b);
}
