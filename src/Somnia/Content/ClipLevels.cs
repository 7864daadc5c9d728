namespace Somnia.Content;

/// <summary>
/// How loud a clip is and how it starts and ends: its peak and loudness in dBFS, its first and last
/// samples (a clip that starts or stops away from zero clicks), and for a loop the jump from its
/// last sample back to its first.
/// </summary>
public readonly record struct ClipLevels(double PeakDb, double LoudnessDb, float First, float Last, float LoopJump)
{
    /// <summary>Loudness is the RMS of the loudest window of this length (the whole clip when shorter).</summary>
    public const double WindowSeconds = 0.4;

    public static ClipLevels Of(float[] samples, int rate)
    {
        if (samples.Length == 0) return new ClipLevels(double.NegativeInfinity, double.NegativeInfinity, 0f, 0f, 0f);
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        int window = Math.Clamp((int)(WindowSeconds * rate), 1, samples.Length);
        double sum = 0, loudest = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * (double)samples[i];
            if (i >= window) sum -= samples[i - window] * (double)samples[i - window];
            if (i >= window - 1) loudest = Math.Max(loudest, sum);
        }
        return new ClipLevels(Db(peak), Db(Math.Sqrt(Math.Max(0, loudest) / window)), samples[0], samples[^1], MathF.Abs(samples[^1] - samples[0]));
    }

    /// <summary>The same levels for a clip played at <paramref name="volume"/>.</summary>
    public ClipLevels At(float volume) =>
        this with { PeakDb = PeakDb + Db(volume), LoudnessDb = LoudnessDb + Db(volume), First = First * volume, Last = Last * volume, LoopJump = LoopJump * volume };

    public static double Db(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;
}
