namespace Somnia.Engine.Audio;

public enum AudioCallKind { Play, Pause, UnPause, Stop, PlayOneShot }

/// <summary>One call made to the audio backend.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, string Source, string Clip, float Volume, float Pitch, bool Muted, double Time);

/// <summary>Records every call instead of sounding; tests assert what played.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    readonly List<AudioCall> calls = new();
    readonly Func<double> clock;

    public RecordingAudioBackend(Func<double>? clock = null) => this.clock = clock ?? (() => 0);

    public IReadOnlyList<AudioCall> Calls => calls;

    /// <summary>Set to a callback to follow calls as they come (the trace writes them).</summary>
    public Action<AudioCall>? OnCall { get; set; }

    public void Clear() => calls.Clear();

    void Add(AudioCallKind kind, AudioSource s, AudioClip? clip, float volume)
    {
        var c = new AudioCall(kind, s.Name, clip?.Name ?? "", volume, s.Pitch, s.Mute, clock());
        calls.Add(c);
        OnCall?.Invoke(c);
    }

    public void Play(AudioSource source) => Add(AudioCallKind.Play, source, source.Clip, source.Volume);
    public void Pause(AudioSource source) => Add(AudioCallKind.Pause, source, source.Clip, source.Volume);
    public void UnPause(AudioSource source) => Add(AudioCallKind.UnPause, source, source.Clip, source.Volume);
    public void Stop(AudioSource source) => Add(AudioCallKind.Stop, source, source.Clip, source.Volume);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Add(AudioCallKind.PlayOneShot, source, clip, source.Volume * volumeScale);
    public bool? IsPlaying(AudioSource source) => null;
    public void Update(IReadOnlyList<AudioSource> sources) { }

    public int CountOf(string clipName, AudioCallKind kind = AudioCallKind.PlayOneShot)
    {
        int n = 0;
        foreach (var c in calls) if (c.Clip == clipName && c.Kind == kind) n++;
        return n;
    }
}
