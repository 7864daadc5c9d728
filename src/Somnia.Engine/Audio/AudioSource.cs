using Somnia.Engine.Core;

namespace Somnia.Engine.Audio;

/// <summary>Plays clips: one main clip (looping or not) plus any number of one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;
    public bool Loop;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Mute;
    public bool PlayOnAwake;

    internal bool playing;
    internal bool paused;
    internal double startedAt;

    IAudioBackend? Backend => owner?.RuntimeOrNull?.Audio;

    /// <summary>True while the main clip plays (a paused clip is not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!playing || paused) return false;
            var b = Backend;
            if (b is not null && b.IsPlaying(this) is bool known) return known;
            if (Loop || Clip is null) return playing;
            var rt = owner?.RuntimeOrNull;
            return rt is not null && rt.Time - startedAt < Clip.Length / MathF.Max(0.01f, MathF.Abs(Pitch));
        }
    }

    public bool IsPaused => playing && paused;

    public void Play()
    {
        if (!IsActiveAndEnabled || Clip is null) return;
        playing = true;
        paused = false;
        startedAt = owner!.Runtime.Time;
        Backend?.Play(this);
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        Backend?.Pause(this);
    }

    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        Backend?.UnPause(this);
    }

    public void Stop()
    {
        if (!playing) return;
        playing = false;
        paused = false;
        Backend?.Stop(this);
    }

    /// <summary>Plays a clip over whatever plays, at this source's volume times <paramref name="volumeScale"/> and its current pitch.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || clip is null) return;
        Backend?.PlayOneShot(this, clip, volumeScale);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null && !playing) Play();
    }

    protected override void OnDisable()
    {
        if (playing) Stop();
    }

    internal override void EngineEnable() => Runtime.AddAudioSource(this);
    internal override void EngineDisable() => owner?.RuntimeOrNull?.RemoveAudioSource(this);

    protected override void OnCloned(Component original)
    {
        playing = false;
        paused = false;
    }
}
