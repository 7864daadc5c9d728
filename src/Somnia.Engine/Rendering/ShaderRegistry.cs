namespace Somnia.Engine.Rendering;

/// <summary>
/// The shader kinds a renderer knows, by name and level of detail. A name may have several variants;
/// the richest one at or under the global level of detail is drawn. A material naming an unknown kind,
/// or one whose every variant is above the level, is drawn with the plain lit shader.
/// </summary>
public sealed class ShaderRegistry
{
    // Each name's variants, richest first.
    readonly Dictionary<string, List<ShaderKind>> kinds = new(StringComparer.Ordinal);

    /// <summary>A registry holding <paramref name="kinds"/>, later ones replacing earlier ones of the same name and level.</summary>
    public ShaderRegistry(IEnumerable<ShaderKind> kinds)
    {
        foreach (var k in kinds) Register(k);
    }

    /// <summary>Every registered variant.</summary>
    public IEnumerable<ShaderKind> Kinds
    {
        get
        {
            foreach (var list in kinds.Values)
                foreach (var k in list) yield return k;
        }
    }

    /// <summary>Adds a kind, replacing the one of the same name and level.</summary>
    public void Register(ShaderKind kind)
    {
        if (!kinds.TryGetValue(kind.Name, out var list)) kinds[kind.Name] = list = new List<ShaderKind>(3);
        list.RemoveAll(k => k.Lod == kind.Lod);
        int at = 0;
        while (at < list.Count && list[at].Lod > kind.Lod) at++;
        list.Insert(at, kind);
    }

    /// <summary>The richest variant of <paramref name="name"/>, whatever its level.</summary>
    public bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ShaderKind? kind) => TryGet(name, int.MaxValue, out kind);

    /// <summary>The richest variant of <paramref name="name"/> at or under <paramref name="maximumLod"/>.</summary>
    public bool TryGet(string name, int maximumLod, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ShaderKind? kind)
    {
        kind = null;
        if (!kinds.TryGetValue(name, out var list)) return false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Lod > maximumLod) continue;
            kind = list[i];
            return true;
        }
        return false;
    }

    /// <summary>True when some variant of <paramref name="name"/> exists.</summary>
    public bool Has(string name) => kinds.ContainsKey(name);
}
