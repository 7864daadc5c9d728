namespace Somnia.Engine.Audio;

/// <summary>Makes the sound of audio sources: a sound device, or a recorder for tests.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Pause(AudioSource source);
    void UnPause(AudioSource source);
    void Stop(AudioSource source);

    /// <summary>One overlapping play of a clip at the source's volume times the scale and its current pitch.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>Whether the backend knows the main clip still plays; null to let the clip length decide.</summary>
    bool? IsPlaying(AudioSource source);

    /// <summary>Called once per frame to follow volume, pitch, mute and loop changes.</summary>
    void Update(IReadOnlyList<AudioSource> sources);
}
