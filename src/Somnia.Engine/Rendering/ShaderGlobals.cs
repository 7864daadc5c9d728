using System.Numerics;
using Somnia.Engine.Math;

namespace Somnia.Engine.Rendering;

/// <summary>Values every shader can read by name, plus the scene-wide look (ambient, fog, detail cap).</summary>
public sealed class ShaderGlobals
{
    readonly Dictionary<string, Vector4> vectors = new();
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Texture2D> textures = new();

    /// <summary>Shaders whose level of detail is above this are drawn with the plain lit shader.</summary>
    public int MaximumLod { get; set; } = int.MaxValue;

    /// <summary>Whether the quality allows smoothing the world's edges.</summary>
    public bool AntiAliasing { get; set; } = true;

    /// <summary>Whether the quality allows the cameras' image effects (each camera still switches its own).</summary>
    public bool ImageEffects { get; set; } = true;

    /// <summary>
    /// Share of the window's width and height the world is drawn at (1: full size), scaled up to the
    /// window, through the smoothing where it is on. A host may draw it smaller still in a large window.
    /// </summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Light that reaches every surface.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.45f);
    /// <summary>Colour things fade into with distance.</summary>
    public Color FogColor { get; set; } = new(0.2f, 0.2f, 0.35f);
    /// <summary>Distance where the fog begins.</summary>
    public float FogStart { get; set; } = 40f;
    /// <summary>Distance where the fog is full.</summary>
    public float FogEnd { get; set; } = 250f;
    /// <summary>Whether fog is drawn at all.</summary>
    public bool FogEnabled { get; set; } = true;

    /// <summary>Sets a vector every shader can read.</summary>
    public void SetVector(string name, Vector4 v) => vectors[name] = v;
    /// <summary>A global vector, or zero when unset.</summary>
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : default;
    /// <summary>Whether a global vector is set, and its value.</summary>
    public bool TryGetVector(string name, out Vector4 v) => vectors.TryGetValue(name, out v);
    /// <summary>Sets a colour every shader can read.</summary>
    public void SetColor(string name, Color c) => vectors[name] = c.ToVector4();
    /// <summary>A global colour, or transparent black when unset.</summary>
    public Color GetColor(string name) { var v = GetVector(name); return new Color(v.X, v.Y, v.Z, v.W); }
    /// <summary>Sets a float every shader can read.</summary>
    public void SetFloat(string name, float f) => floats[name] = f;
    /// <summary>A global float, or 0 when unset.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    /// <summary>Whether a global float is set, and its value.</summary>
    public bool TryGetFloat(string name, out float f) => floats.TryGetValue(name, out f);
    /// <summary>Sets a texture every shader can read.</summary>
    public void SetTexture(string name, Texture2D t) => textures[name] = t;
    /// <summary>A global texture, or null when unset.</summary>
    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>Vectors and colours set so far.</summary>
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    /// <summary>Floats set so far.</summary>
    public IReadOnlyDictionary<string, float> Floats => floats;
}
