using System.Numerics;
using Somnia.Engine.Math;

namespace Somnia.Engine.Animation;

/// <summary>
/// Keyframes of one property of one object, found by <see cref="Path"/> below the controller's object
/// ("" for the object itself, "Panel/Icon" for a grandchild).
/// </summary>
public sealed class AnimationTrack
{
    readonly List<Keyframe> keys = new();

    /// <summary>A track animating <paramref name="property"/> of the object at <paramref name="path"/> ("" is the controller's own object, children by slash-separated names).</summary>
    public AnimationTrack(string path, TrackProperty property)
    {
        Path = path ?? "";
        Property = property;
    }

    /// <summary>Slash-separated child names from the controller's object to the animated one; "" for the object itself.</summary>
    public string Path { get; }
    /// <summary>Which property of the object the keys set.</summary>
    public TrackProperty Property { get; }
    /// <summary>The keys, sorted by time.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>Adds a key, kept in time order (a key at an existing time goes after it, for a jump).</summary>
    public AnimationTrack Key(float time, Vector4 value, Ease ease = Ease.Linear)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "A key's time must be zero or more.");
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        keys.Insert(i, new Keyframe(time, value, ease));
        return this;
    }

    /// <summary>Adds a key holding a vector (positions, rotations in degrees, scales).</summary>
    public AnimationTrack Key(float time, Vector3 value, Ease ease = Ease.Linear) => Key(time, new Vector4(value, 0f), ease);

    /// <summary>Adds a key holding a two-component value (UI positions and sizes).</summary>
    public AnimationTrack Key(float time, Vector2 value, Ease ease = Ease.Linear) => Key(time, new Vector4(value, 0f, 0f), ease);

    /// <summary>Adds a key holding one number (alpha, fill).</summary>
    public AnimationTrack Key(float time, float value, Ease ease = Ease.Linear) => Key(time, new Vector4(value, 0f, 0f, 0f), ease);

    /// <summary>Adds a key holding a colour.</summary>
    public AnimationTrack Key(float time, Color value, Ease ease = Ease.Linear) => Key(time, value.ToVector4(), ease);

    /// <summary>The value at a time: before the first key its value, after the last key exactly its value.</summary>
    public Vector4 Evaluate(float time)
    {
        int n = keys.Count;
        if (n == 0) return Vector4.Zero;
        // The last key first: a clip's end lands exactly on it, even with several keys at that time.
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        if (time <= keys[0].Time) return keys[0].Value;
        // First key later than the time.
        int lo = 1, hi = n - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time > time) hi = mid;
            else lo = mid + 1;
        }
        var a = keys[lo - 1];
        var b = keys[lo];
        float span = b.Time - a.Time;
        float u = span > 0f ? (time - a.Time) / span : 1f;
        return Vector4.Lerp(a.Value, b.Value, Easing.Evaluate(b.Ease, u));
    }
}
