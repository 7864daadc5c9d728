namespace Somnia.Engine.Audio;

/// <summary>
/// The player's two loudness levels over every source of a runtime: music (the main clip of a
/// source marked <see cref="AudioSource.IsMusic"/>) and effects (everything else). A level scales
/// the amplitude, so half a level plays about 6 dB lower; 0 is silence.
/// </summary>
public sealed class AudioMix
{
    float music = 1f, effects = 1f;

    /// <summary>Level of the music, 0 to 1.</summary>
    public float Music { get => music; set => music = Level(value); }

    /// <summary>Level of every other sound, 0 to 1.</summary>
    public float Effects { get => effects; set => effects = Level(value); }

    static float Level(float v) => float.IsNaN(v) ? 1f : System.Math.Clamp(v, 0f, 1f);
}
