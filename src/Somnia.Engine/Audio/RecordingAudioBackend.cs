namespace Somnia.Engine.Audio;

/// <summary>Which backend call an <see cref="AudioCall"/> records.</summary>
public enum AudioCallKind
{
    /// <summary>The source started its clip.</summary>
    Play,
    /// <summary>The source paused.</summary>
    Pause,
    /// <summary>The source resumed.</summary>
    UnPause,
    /// <summary>The source stopped.</summary>
    Stop,
    /// <summary>A clip played over the source.</summary>
    PlayOneShot,
}

/// <summary>One call made to the audio backend.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, string Source, string Clip, float Volume, float Pitch, bool Muted, double Time);

/// <summary>Records every call instead of sounding; tests assert what played.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    readonly List<AudioCall> calls = new();
    readonly Func<double> clock;

    /// <summary>A recorder that stamps each call with <paramref name="clock"/> (game time; 0 without one).</summary>
    public RecordingAudioBackend(Func<double>? clock = null) => this.clock = clock ?? (() => 0);

    /// <summary>Every call so far, in order.</summary>
    public IReadOnlyList<AudioCall> Calls => calls;

    /// <summary>Set to a callback to follow calls as they come (the trace writes them).</summary>
    public Action<AudioCall>? OnCall { get; set; }

    /// <summary>Forgets the calls so far.</summary>
    public void Clear() => calls.Clear();

    void Add(AudioCallKind kind, AudioSource s, AudioClip? clip, float volume)
    {
        var c = new AudioCall(kind, s.Name, clip?.Name ?? "", volume, s.Pitch, s.Mute, clock());
        calls.Add(c);
        OnCall?.Invoke(c);
    }

    /// <inheritdoc/>
    public void Play(AudioSource source) => Add(AudioCallKind.Play, source, source.Clip, source.ClipVolume);
    /// <inheritdoc/>
    public void Pause(AudioSource source) => Add(AudioCallKind.Pause, source, source.Clip, source.ClipVolume);
    /// <inheritdoc/>
    public void UnPause(AudioSource source) => Add(AudioCallKind.UnPause, source, source.Clip, source.ClipVolume);
    /// <inheritdoc/>
    public void Stop(AudioSource source) => Add(AudioCallKind.Stop, source, source.Clip, source.ClipVolume);
    /// <inheritdoc/>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Add(AudioCallKind.PlayOneShot, source, clip, source.OneShotVolume(volumeScale));
    /// <inheritdoc/>
    public bool? IsPlaying(AudioSource source) => null;
    /// <inheritdoc/>
    public void Update(IReadOnlyList<AudioSource> sources) { }

    /// <summary>How many calls of this kind played the named clip.</summary>
    public int CountOf(string clipName, AudioCallKind kind = AudioCallKind.PlayOneShot)
    {
        int n = 0;
        foreach (var c in calls) if (c.Clip == clipName && c.Kind == kind) n++;
        return n;
    }
}
