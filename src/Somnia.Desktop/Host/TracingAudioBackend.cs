using Somnia.Engine.Audio;
using Somnia.Engine.Diagnostics;

namespace Somnia.Desktop.Host;

/// <summary>
/// Passes every call to the real backend (or none) and writes a `sound` trace line for each play;
/// given a wall clock, the line also holds `at`, its seconds (game time falls behind it on slow frames),
/// and with a sound device `played`, the frames the device had mixed: the sound's first frame in its output.
/// </summary>
public sealed class TracingAudioBackend : IAudioBackend
{
    readonly IAudioBackend? inner;
    readonly TraceService trace;
    readonly Func<double>? wallClock;

    public TracingAudioBackend(IAudioBackend? inner, TraceService trace, Func<double>? wallClock = null)
    {
        this.inner = inner;
        this.trace = trace;
        this.wallClock = wallClock;
    }

    public IAudioBackend? Inner => inner;

    public void Play(AudioSource source)
    {
        if (source.Clip is not null) Write(source.Clip, source.ClipVolume, source.Mute);
        inner?.Play(source);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        Write(clip, source.OneShotVolume(volumeScale), source.Mute);
        inner?.PlayOneShot(source, clip, volumeScale);
    }

    public void Pause(AudioSource source) => inner?.Pause(source);
    public void UnPause(AudioSource source) => inner?.UnPause(source);
    public void Stop(AudioSource source) => inner?.Stop(source);
    /// <summary>
    /// Null when there is no backend, which is a different answer from false.
    /// </summary>
    public bool? IsPlaying(AudioSource source) => inner?.IsPlaying(source);
    public void Update(IReadOnlyList<AudioSource> sources) => inner?.Update(sources);

    void Write(AudioClip clip, float volume, bool muted)
    {
        var w = trace.Begin("sound");
        if (w is null) return;
        w.WriteString("name", clip.Name);
        w.WriteNumber("volume", System.Math.Round(volume, 4));
        if (muted) w.WriteBoolean("muted", true);
        if (wallClock is not null)
        {
            w.WriteNumber("at", System.Math.Round(wallClock(), 4));
            // Read before the sound is handed on, so it never begins before this frame.
            if ((inner as Audio.RaylibAudioBackend)?.FramesMixed is long played) w.WriteNumber("played", played);
        }
        trace.End();
    }
}
