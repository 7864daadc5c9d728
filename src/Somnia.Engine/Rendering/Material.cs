using System.Numerics;
using Somnia.Engine.Math;

namespace Somnia.Engine.Rendering;

/// <summary>Built-in shader kinds; a renderer may know more (the sky, the water) by name.</summary>
public static class ShaderKinds
{
    public const string Lit = "Lit";
    public const string Unlit = "Unlit";

    /// <summary>The night sky dome (drawn behind everything).</summary>
    public const string Sky = "Sky";

    /// <summary>The water far below, with foam and the sky's reflection.</summary>
    public const string Water = "Water";

    /// <summary>Soft see-through layers (mist, clouds) whose texture drifts in world space.</summary>
    public const string Scroll = "Scroll";
}

/// <summary>How a renderer should draw a mesh: shader kind, colour with alpha, texture, and a property bag.</summary>
public sealed class Material
{
    readonly Dictionary<string, Vector4> vectors = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Texture2D> textures = new();

    public Material(string shader = ShaderKinds.Lit) => Shader = shader;

    public Material(Material other)
    {
        Name = other.Name;
        Shader = other.Shader;
        Color = other.Color;
        MainTexture = other.MainTexture;
        MainTextureOffset = other.MainTextureOffset;
        MainTextureScale = other.MainTextureScale;
        Transparent = other.Transparent;
        Emission = other.Emission;
        ShaderLod = other.ShaderLod;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
    }

    public string Name { get; set; } = "Material";

    /// <summary>Shader kind by name (see <see cref="ShaderKinds"/>).</summary>
    public string Shader { get; set; }

    /// <summary>Main colour ("_Color").</summary>
    public Color Color { get; set; } = Color.White;

    public Texture2D? MainTexture { get; set; }
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn after opaque materials, back to front, blended by alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Light the surface gives off by itself (for glows that bloom).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Level of detail of the shader; the renderer skips kinds above the global maximum.</summary>
    public int ShaderLod { get; set; } = 100;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Texture2D> Textures => textures;

    public void SetColor(string name, Color c)
    {
        if (name == "_Color") Color = c;
        else vectors[name] = c.ToVector4();
    }

    public Color GetColor(string name)
    {
        if (name == "_Color") return Color;
        return vectors.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Black;
    }

    public bool HasProperty(string name) => name == "_Color" || vectors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public void SetVector(string name, Vector4 v) => vectors[name] = v;
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : default;
    public void SetFloat(string name, float f) => floats[name] = f;
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetTexture(string name, Texture2D t) { if (name == "_MainTex") MainTexture = t; else textures[name] = t; }
    public Texture2D? GetTexture(string name) => name == "_MainTex" ? MainTexture : textures.TryGetValue(name, out var t) ? t : null;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == "_MainTex") MainTextureOffset = offset;
        else vectors[name + "_ST"] = new Vector4(1, 1, offset.X, offset.Y);
    }

    public Vector2 GetTextureOffset(string name)
    {
        if (name == "_MainTex") return MainTextureOffset;
        return vectors.TryGetValue(name + "_ST", out var v) ? new Vector2(v.Z, v.W) : Vector2.Zero;
    }
}
