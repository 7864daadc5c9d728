using Somnia.Engine.Audio;

namespace Somnia.Audio;

/// <summary>
/// One named sound of the game: its clip and how many plays of it are running. The counter lives
/// here so the overlap limit of the sound manager applies to each record on its own.
/// </summary>
public sealed class Sound
{
    public AudioClip? clip;

    /// <summary>Plays started and not yet released; only the sound manager's play routine changes it.</summary>
    public int simultaneousPlayCount;

    public Sound() { }

    public Sound(AudioClip? clip) => this.clip = clip;

    public override string ToString() => clip?.Name ?? "(no clip)";
}
