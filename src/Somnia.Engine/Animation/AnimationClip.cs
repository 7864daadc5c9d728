namespace Somnia.Engine.Animation;

/// <summary>A timed set of tracks and events, built in code; clips are shared definitions and may serve many controllers.</summary>
public sealed class AnimationClip
{
    internal readonly List<AnimationTrack> tracks = new();
    internal readonly List<AnimationEvent> events = new();

    /// <summary>A clip of the given length in seconds; a looping clip wraps its time instead of holding the last key.</summary>
    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be zero or more seconds.");
        Name = name ?? "";
        Length = length;
        Loop = loop;
    }

    /// <summary>The clip's name, as states and traces refer to it.</summary>
    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>Starts over at the end; otherwise holds the last values.</summary>
    public bool Loop { get; set; }

    /// <summary>The tracks, each animating one property of one object under the controller.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>A new track of a property of the object at <paramref name="path"/> ("" for the controller's object).</summary>
    public AnimationTrack AddTrack(string path, TrackProperty property)
    {
        var t = new AnimationTrack(path, property);
        tracks.Add(t);
        return t;
    }

    /// <summary>Calls a method by name at a time of each pass (clamped into the clip).</summary>
    public AnimationClip AddEvent(float time, string methodName, string? argument = null)
    {
        if (string.IsNullOrEmpty(methodName)) throw new ArgumentException("An event needs a method name.", nameof(methodName));
        time = float.IsFinite(time) ? System.Math.Clamp(time, 0f, Length) : 0f;
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > time) i--;
        events.Insert(i, new AnimationEvent(time, methodName, argument));
        return this;
    }
}
