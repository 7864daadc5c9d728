using Somnia.Engine.Audio;

namespace Somnia.Content;

/// <summary>
/// The quiet bed under the wind: the water murmuring far below and now and then a far cricket,
/// a 6 s loop made once per process.
/// </summary>
public static class Ambience
{
    static readonly Lazy<AudioClip> night = new(() => new AudioClip("nightAir", NightAir(), Synth.Rate), LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip NightClip => night.Value;

    public static float[] NightAir()
    {
        const float Seconds = 6f;
        int n = Synth.Samples(Seconds);
        var buf = new float[n];
        var noise = new Synth.Noise(211);
        var filter = new Synth.Svf();
        // Two laps of the filter so the loop's start carries the state of its end.
        for (int lap = 0; lap < 2; lap++)
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Synth.Rate;
                float swell = 0.55f + 0.3f * MathF.Sin(2f * MathF.PI * t / Seconds) + 0.15f * MathF.Sin(2f * MathF.PI * t / 1.5f);
                filter.Run(noise.Next(), 90f + 60f * swell, 0.8f, out float low, out _);
                if (lap == 1) buf[i] = low * swell;
            }
        // Far crickets: short trills of a high tone, three in the loop.
        for (int k = 0; k < 3; k++)
        {
            int start = Synth.Samples(0.7f + k * 2f);
            for (int chirp = 0; chirp < 4; chirp++)
                Synth.Note(buf, Synth.Sine, start + Synth.Samples(chirp * 0.06f), 4200f + k * 160f, 0.05f, 0.004f, 0.012f, 0.02f, wrap: true);
        }
        Synth.Normalize(buf, 0.3f);
        return buf;
    }
}
