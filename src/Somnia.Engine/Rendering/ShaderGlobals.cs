using System.Numerics;
using Somnia.Engine.Math;

namespace Somnia.Engine.Rendering;

/// <summary>Values every shader can read by name, plus the scene-wide look (ambient, fog, detail cap).</summary>
public sealed class ShaderGlobals
{
    // Vectors by slot: a name keeps its slot, and the names set last are remembered by reference,
    // so a value fed every frame (the sky's offset, the foam clock) is stored without hashing its name.
    readonly Dictionary<string, int> vectorSlots = new();
    readonly List<Vector4> vectorValues = new();
    readonly string?[] recentNames = new string?[RecentNames];
    readonly int[] recentSlots = new int[RecentNames];
    int recentNext;
    const int RecentNames = 4;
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
    public void SetVector(string name, Vector4 v) => vectorValues[SlotOf(name)] = v;
    /// <summary>A global vector, or zero when unset.</summary>
    public Vector4 GetVector(string name) => TryGetVector(name, out var v) ? v : default;
    /// <summary>Whether a global vector is set, and its value.</summary>
    public bool TryGetVector(string name, out Vector4 v)
    {
        if (vectorSlots.TryGetValue(name, out int slot))
        {
            v = vectorValues[slot];
            return true;
        }
        v = default;
        return false;
    }
    /// <summary>Sets a colour every shader can read.</summary>
    public void SetColor(string name, Color c) => SetVector(name, c.ToVector4());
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
    public IReadOnlyDictionary<string, Vector4> Vectors => vectorView ??= new VectorView(this);

    VectorView? vectorView;

    int SlotOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < RecentNames; i++)
            if (ReferenceEquals(recentNames[i], name)) return recentSlots[i];
        if (!vectorSlots.TryGetValue(name, out int slot))
        {
            slot = vectorValues.Count;
            vectorSlots.Add(name, slot);
            vectorValues.Add(default);
        }
        recentNames[recentNext] = name;
        recentSlots[recentNext] = slot;
        recentNext = (recentNext + 1) % RecentNames;
        return slot;
    }

    // The vectors by name, read through the slots.
    sealed class VectorView(ShaderGlobals globals) : IReadOnlyDictionary<string, Vector4>
    {
        public Vector4 this[string key] => globals.TryGetVector(key, out var v) ? v : throw new KeyNotFoundException(key);
        public IEnumerable<string> Keys => globals.vectorSlots.Keys;
        public IEnumerable<Vector4> Values
        {
            get
            {
                foreach (var slot in globals.vectorSlots.Values) yield return globals.vectorValues[slot];
            }
        }
        public int Count => globals.vectorSlots.Count;
        public bool ContainsKey(string key) => globals.vectorSlots.ContainsKey(key);
        public bool TryGetValue(string key, out Vector4 value) => globals.TryGetVector(key, out value);

        public IEnumerator<KeyValuePair<string, Vector4>> GetEnumerator()
        {
            foreach (var (name, slot) in globals.vectorSlots) yield return new(name, globals.vectorValues[slot]);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
    /// <summary>Floats set so far.</summary>
    public IReadOnlyDictionary<string, float> Floats => floats;
}
