using Somnia.Engine.Core;

namespace Somnia.Engine.Audio;

/// <summary>Plays clips: one main clip (looping or not) plus any number of one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip;
    /// <summary>Whether the clip starts over when it ends.</summary>
    public bool Loop;
    /// <summary>Loudness from 0 to 1.</summary>
    public float Volume = 1f;
    /// <summary>Playback speed; 1 is the clip's own pitch.</summary>
    public float Pitch = 1f;
    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute;
    /// <summary>Plays the clip as soon as the source is enabled.</summary>
    public bool PlayOnAwake;
    /// <summary>The main clip is music: it follows the music level of the mix, one-shots the effects level.</summary>
    public bool IsMusic;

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

    /// <summary>Loudness of the main clip with the mix's level applied (mute not counted), 0 to 1.</summary>
    public float ClipVolume => System.Math.Clamp(Volume * Level(IsMusic), 0f, 1f);

    /// <summary>Loudness of a one-shot at <paramref name="volumeScale"/> with the effects level applied (mute not counted), 0 to 1.</summary>
    public float OneShotVolume(float volumeScale) => System.Math.Clamp(Volume * volumeScale * Level(false), 0f, 1f);

    float Level(bool music)
    {
        var mix = owner?.RuntimeOrNull?.AudioMix;
        return mix is null ? 1f : music ? mix.Music : mix.Effects;
    }

    /// <summary>Whether the clip was paused while playing.</summary>
    public bool IsPaused => playing && paused;

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip is null) return;
        playing = true;
        paused = false;
        startedAt = owner!.Runtime.Time;
        Backend?.Play(this);
    }

    /// <summary>Pauses the clip where it is.</summary>
    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        Backend?.Pause(this);
    }

    /// <summary>Resumes a paused clip.</summary>
    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        Backend?.UnPause(this);
    }

    /// <summary>Stops the clip.</summary>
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

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null && !playing) Play();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        if (playing) Stop();
    }

    internal override void EngineEnable() => Runtime.AddAudioSource(this);
    internal override void EngineDisable() => owner?.RuntimeOrNull?.RemoveAudioSource(this);

    /// <inheritdoc/>
    protected override void OnCloned(Component original)
    {
        playing = false;
        paused = false;
    }
}
