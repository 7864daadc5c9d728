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

    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.45f);
    public Color FogColor { get; set; } = new(0.2f, 0.2f, 0.35f);
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 250f;
    public bool FogEnabled { get; set; } = true;

    public void SetVector(string name, Vector4 v) => vectors[name] = v;
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : default;
    public bool TryGetVector(string name, out Vector4 v) => vectors.TryGetValue(name, out v);
    public void SetColor(string name, Color c) => vectors[name] = c.ToVector4();
    public Color GetColor(string name) { var v = GetVector(name); return new Color(v.X, v.Y, v.Z, v.W); }
    public void SetFloat(string name, float f) => floats[name] = f;
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public bool TryGetFloat(string name, out float f) => floats.TryGetValue(name, out f);
    public void SetTexture(string name, Texture2D t) => textures[name] = t;
    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, float> Floats => floats;
}
