namespace Somnia.Engine.Audio;

/// <summary>Makes the sound of audio sources: a sound device, or a recorder for tests.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's clip from the start.</summary>
    void Play(AudioSource source);
    /// <summary>Pauses the source's clip where it is.</summary>
    void Pause(AudioSource source);
    /// <summary>Resumes the source's paused clip.</summary>
    void UnPause(AudioSource source);
    /// <summary>Stops the source's clip.</summary>
    void Stop(AudioSource source);

    /// <summary>One overlapping play of a clip at the source's volume times the scale and its current pitch.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>Whether the backend knows the main clip still plays; null to let the clip length decide.</summary>
    bool? IsPlaying(AudioSource source);

    /// <summary>Called once per frame to follow volume, pitch, mute and loop changes.</summary>
    void Update(IReadOnlyList<AudioSource> sources);
}
