using Somnia.Engine.Audio;

namespace Somnia.Content;

/// <summary>
/// The quiet bed under the wind: the water murmuring far below and now and then a far cricket,
/// a 6 s loop made once per process.
/// </summary>
public static class Ambience
{
    static readonly Lazy<AudioClip> night = new(() => new AudioClip("nightAir", Task.Run(NightAir), Synth.Rate), LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip NightClip => night.Value;

    public static float[] NightAir()
    {
        const float Seconds = 6f;
        int n = Synth.Samples(Seconds);
        int fade = Synth.Samples(1f);
        var raw = new float[n + fade];
        var noise = new Synth.Noise(211);
        var filter = new Synth.Svf();
        // A lap of the filter first, so the loop's head starts from a settled filter.
        for (int lap = 0; lap < 2; lap++)
            for (int i = 0; i < raw.Length; i++)
            {
                float t = i / (float)Synth.Rate;
                float swell = 0.55f + 0.3f * MathF.Sin(2f * MathF.PI * t / Seconds) + 0.15f * MathF.Sin(2f * MathF.PI * t / 1.5f);
                filter.Run(noise.Next(), 90f + 60f * swell, 0.8f, out float low, out _);
                if (lap == 1) raw[i] = low * swell;
            }
        // The noise never repeats, so the seam is a cross-fade of the tail into the head.
        var buf = Synth.CrossFadeLoop(raw, fade);
        // Far crickets: short trills of a high tone, three in the loop.
        for (int k = 0; k < 3; k++)
        {
            int start = Synth.Samples(0.7f + k * 2f);
            for (int chirp = 0; chirp < 4; chirp++)
                Synth.Note(buf, Synth.Sine, start + Synth.Samples(chirp * 0.06f), 4200f + k * 160f, 0.05f, 0.004f, 0.012f, 0.02f, wrap: true);
        }
        Synth.Normalize(buf, 0.3f);
        Synth.StartAtZero(buf);
        return buf;
    }
}
