namespace Somnia.Content;

/// <summary>
/// The looping music: slow pads, a soft bass and a music-box melody over eight bars. Every note
/// and effect wraps around the loop, so the end flows into the start without a seam.
/// </summary>
internal static class Music
{
    const float Bpm = 80f;
    const float Beat = 60f / Bpm;

    // Pads and bass hold nothing above a couple of kHz: render them at a quarter of the rate.
    const int PadFactor = 4;
    const int PadRate = Synth.Rate / PadFactor;

    // (bar, beat in bar, length in beats, midi note)
    static readonly (int Bar, float Beat, float Length, int Note)[] Melody =
    {
        (0, 0f, 1.5f, 76), (0, 1.5f, 0.5f, 72), (0, 2f, 1f, 69), (0, 3f, 1f, 72),
        (1, 0f, 1.5f, 71), (1, 1.5f, 0.5f, 67), (1, 2f, 2f, 76),
        (2, 0f, 1f, 74), (2, 1f, 1f, 69), (2, 2f, 1f, 72), (2, 3f, 1f, 74),
        (3, 0f, 3f, 76), (3, 3f, 1f, 74),
        (4, 0f, 1.5f, 81), (4, 1.5f, 0.5f, 79), (4, 2f, 1f, 76), (4, 3f, 1f, 72),
        (5, 0f, 1.5f, 74), (5, 1.5f, 0.5f, 76), (5, 2f, 2f, 79),
        (6, 0f, 1f, 76), (6, 1f, 1f, 74), (6, 2f, 1f, 72), (6, 3f, 1f, 69),
        (7, 0f, 2f, 74), (7, 2f, 2f, 67),
    };

    // Fmaj7, Em7, Dm7, Cmaj7, Fmaj7, Em7, Am7, G6: no leading tone pulls hard, so it can turn forever.
    static readonly int[][] Chords =
    {
        new[] { 53, 57, 60, 64 }, new[] { 52, 55, 59, 62 }, new[] { 50, 57, 60, 65 }, new[] { 48, 55, 59, 64 },
        new[] { 53, 57, 60, 64 }, new[] { 52, 55, 59, 62 }, new[] { 57, 60, 64, 67 }, new[] { 55, 59, 62, 64 },
    };

    static readonly int[] Bass = { 41, 40, 38, 36, 41, 40, 45, 43 };

    /// <summary>The game's tune: 8 bars of 4 beats at 80 beats a minute, 24 s.</summary>
    public static float[] Background()
    {
        int bars = Chords.Length;
        float bar = 4f * Beat;
        var low = new float[Synth.Samples(bars * bar, PadRate)];

        for (int c = 0; c < bars; c++)
        {
            int start = Synth.Samples(c * bar, PadRate);
            foreach (int m in Chords[c])
            {
                float hz = Synth.MidiToHz(m);
                // Three slightly detuned voices per note: a slow, breathing chorus.
                Synth.Note(low, Synth.Soft, start, hz, 0.16f, 1.2f, bar - 1.2f, 0.9f, true, detune: 0.004f, rate: PadRate);
            }
            Synth.Note(low, Synth.Sine, start, Synth.MidiToHz(Bass[c]), 0.16f, 0.25f, bar - 0.6f, 0.5f, true, rate: PadRate);
            Synth.Note(low, Synth.Sine, start + Synth.Samples(2.5f * Beat, PadRate), Synth.MidiToHz(Bass[c] + 12), 0.05f, 0.1f, 0.2f, 0.4f, true, rate: PadRate);
        }
        var pads = Synth.Upsample(low, PadFactor, true);
        Synth.LowPass(pads, 1800f, true);
        var lead = new float[pads.Length];

        foreach (var (b, beat, length, note) in Melody)
        {
            int start = Synth.Samples((b * 4 + beat) * Beat);
            float hz = Synth.MidiToHz(note);
            float ring = 0.5f + 0.25f * length;
            Synth.Note(lead, Synth.Soft, start, hz, 0.16f, 0.004f, 0f, ring, true);
            // The music-box tine: a bright partial that fades first.
            Synth.Note(lead, Synth.Sine, start, hz * 3f, 0.03f, 0.002f, 0f, 0.12f, true);
        }
        Synth.Echo(lead, Synth.Samples(0.75f * Beat), 3, 0.35f, true);

        for (int i = 0; i < pads.Length; i++) pads[i] += lead[i];
        Synth.Room(pads, 0.35f, 0.55f, true);
        Synth.Normalize(pads, 0.5f);
        Synth.StartAtZero(pads);
        return pads;
    }

    /// <summary>The store's tune: a music-box arpeggio over two chords, 12 s.</summary>
    public static float[] Shop()
    {
        int[][] chords = { new[] { 65, 69, 72, 76 }, new[] { 60, 64, 67, 71 } };
        int bars = 4;
        var low = new float[Synth.Samples(bars * 4 * Beat, PadRate)];
        for (int c = 0; c < bars; c++)
            foreach (int m in chords[c % 2])
                Synth.Note(low, Synth.Soft, Synth.Samples(c * 4 * Beat, PadRate), Synth.MidiToHz(m - 12), 0.035f, 1f, 4 * Beat - 1f, 0.8f, true, rate: PadRate);
        var buf = Synth.Upsample(low, PadFactor, true);
        Synth.LowPass(buf, 2000f, true);
        for (int c = 0; c < bars; c++)
        {
            var chord = chords[c % 2];
            int barStart = Synth.Samples(c * 4 * Beat);
            for (int k = 0; k < 8; k++)
            {
                int note = chord[k % 4] + (k >= 4 ? 12 : 0);
                int start = barStart + Synth.Samples(k * 0.5f * Beat);
                Synth.Note(buf, Synth.Soft, start, Synth.MidiToHz(note), 0.1f, 0.004f, 0f, 0.45f, true);
            }
        }
        Synth.Room(buf, 0.3f, 0.5f, true);
        Synth.Normalize(buf, 0.45f);
        Synth.StartAtZero(buf);
        return buf;
    }

    /// <summary>Night air high above the water: slowly breathing filtered noise, 8 s.</summary>
    public static float[] Wind()
    {
        int n = Synth.Samples(8f);
        int fade = Synth.Samples(1f);
        var raw = new float[n + fade];
        var noise = new Synth.Noise(97);
        var filter = new Synth.Svf();
        for (int i = 0; i < raw.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // Gusts on periods that divide the loop, so the swell lines up across the seam.
            float gust = 0.6f + 0.25f * MathF.Sin(2f * MathF.PI * t / 8f) + 0.15f * MathF.Sin(2f * MathF.PI * t / 2f + 1f);
            filter.Run(noise.Next(), 160f + 260f * gust, 1.1f, out float low, out float band);
            raw[i] = (low * 0.8f + band * 0.2f) * gust;
        }
        var buf = Synth.CrossFadeLoop(raw, fade);
        Synth.Normalize(buf, 0.4f);
        Synth.StartAtZero(buf);
        return buf;
    }
}
