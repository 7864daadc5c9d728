using System.Numerics;
using Somnia.Engine.Math;

namespace Somnia.Engine.Rendering;

/// <summary>The shader kinds every renderer has; the game brings its own (<see cref="RenderContent"/>).</summary>
public static class ShaderKinds
{
    /// <summary>Lit by the directional light, with fog.</summary>
    public const string Lit = "Lit";
    /// <summary>The colour and texture as they are.</summary>
    public const string Unlit = "Unlit";
}

/// <summary>How a renderer should draw a mesh: shader kind, colour with alpha, texture, and a property bag.</summary>
public sealed class Material
{
    readonly Dictionary<string, Vector4> vectors = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Texture2D> textures = new();

    /// <summary>A material drawn with the named shader.</summary>
    public Material(string shader = ShaderKinds.Lit) => Shader = shader;

    /// <summary>A copy of <paramref name="other"/>, properties included.</summary>
    public Material(Material other)
    {
        Shader = other.Shader;
        CopyFrom(other);
    }

    /// <summary>Takes every setting of <paramref name="other"/> (a pooled copy filled again).</summary>
    public void CopyFrom(Material other)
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
        vectors.Clear();
        floats.Clear();
        textures.Clear();
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
    }

    /// <summary>A name for traces and the debug view.</summary>
    public string Name { get; set; } = "Material";

    /// <summary>Shader kind by name (see <see cref="ShaderKinds"/>).</summary>
    public string Shader { get; set; }

    /// <summary>Main colour ("_Color").</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The texture drawn under the main colour, or null.</summary>
    public Texture2D? MainTexture { get; set; }
    /// <summary>Offset of the main texture in texture units (scrolling water, say).</summary>
    public Vector2 MainTextureOffset { get; set; }
    /// <summary>Repeats of the main texture.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn after opaque materials, back to front, blended by alpha.</summary>
    public bool Transparent { get; set; }

    /// <summary>Light the surface gives off by itself (for glows that bloom).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Level of detail of the shader; the renderer skips kinds above the global maximum.</summary>
    public int ShaderLod { get; set; } = 100;

    /// <summary>Vector and colour properties set by name.</summary>
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    /// <summary>Float properties set by name.</summary>
    public IReadOnlyDictionary<string, float> Floats => floats;
    /// <summary>Texture properties set by name.</summary>
    public IReadOnlyDictionary<string, Texture2D> Textures => textures;

    /// <summary>Sets a colour property ("_Color" is the main colour).</summary>
    public void SetColor(string name, Color c)
    {
        if (name == "_Color") Color = c;
        else vectors[name] = c.ToVector4();
    }

    /// <summary>A colour property ("_Color" is the main colour); unset ones are transparent black.</summary>
    public Color GetColor(string name)
    {
        if (name == "_Color") return Color;
        return vectors.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Black;
    }

    /// <summary>Whether a property of this name is set.</summary>
    public bool HasProperty(string name) => name == "_Color" || vectors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    /// <summary>Sets a vector property.</summary>
    public void SetVector(string name, Vector4 v) => vectors[name] = v;
    /// <summary>A vector property, or zero when unset.</summary>
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : default;
    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float f) => floats[name] = f;
    /// <summary>A float property, or 0 when unset.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    /// <summary>Sets a texture property ("_MainTex" is the main texture).</summary>
    public void SetTexture(string name, Texture2D t) { if (name == "_MainTex") MainTexture = t; else textures[name] = t; }
    /// <summary>A texture property ("_MainTex" is the main texture), or null when unset.</summary>
    public Texture2D? GetTexture(string name) => name == "_MainTex" ? MainTexture : textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>Sets a texture's offset ("_MainTex" is the main texture).</summary>
    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == "_MainTex") MainTextureOffset = offset;
        else vectors[name + "_ST"] = new Vector4(1, 1, offset.X, offset.Y);
    }

    /// <summary>A texture's offset ("_MainTex" is the main texture), or zero when unset.</summary>
    public Vector2 GetTextureOffset(string name)
    {
        if (name == "_MainTex") return MainTextureOffset;
        return vectors.TryGetValue(name + "_ST", out var v) ? new Vector2(v.Z, v.W) : Vector2.Zero;
    }
}
