namespace Somnia.Content;

/// <summary>
/// The game's one-shot effects, each a function of nothing but its arguments: soft bells, airy
/// whooshes and padded knocks, kept quiet enough to sit under the music.
/// </summary>
internal static class SoundEffects
{
    /// <summary>A struck bell: a fundamental and two inharmonic partials that die away faster.</summary>
    static void Bell(float[] buf, float at, float hz, float amp, float decay)
    {
        int start = Synth.Samples(at);
        Synth.Note(buf, Synth.Sine, start, hz, amp, 0.002f, 0f, decay, false);
        Synth.Note(buf, Synth.Sine, start, hz * 2.76f, amp * 0.3f, 0.001f, 0f, decay * 0.35f, false);
        Synth.Note(buf, Synth.Sine, start, hz * 5.4f, amp * 0.1f, 0.001f, 0f, decay * 0.12f, false);
    }

    static void Bell(float[] buf, float at, int midi, float amp, float decay) => Bell(buf, at, Synth.MidiToHz(midi), amp, decay);

    /// <summary>How loud every effect sounds at full volume: a few dB under the music.</summary>
    public const double Loudness = -19.0;

    // No effect peaks higher, however quiet its body: headroom for overlapping plays.
    const float Ceiling = 0.8f;

    static float[] Finish(float[] buf, float room = 0f, double loudness = Loudness)
    {
        if (room > 0f) Synth.Room(buf, room, 0.6f, false);
        Synth.NormalizeLoudness(buf, loudness, Ceiling);
        Synth.FadeEdges(buf);
        return buf;
    }

    static float[] Buffer(float seconds) => new float[Synth.Samples(seconds)];

    public static float[] CoinChime()
    {
        var b = Buffer(0.7f);
        Bell(b, 0f, 88, 0.6f, 0.22f);
        Bell(b, 0.075f, 95, 0.5f, 0.3f);
        return Finish(b, 0.25f);
    }

    public static float[] ButtonClick()
    {
        var b = Buffer(0.1f);
        Synth.Note(b, Synth.Sine, 0, 1300f, 0.8f, 0.001f, 0f, 0.012f, false);
        Synth.Note(b, Synth.Sine, 0, 650f, 0.4f, 0.002f, 0f, 0.025f, false);
        var noise = new Synth.Noise(11);
        for (int i = 0; i < 200 && i < b.Length; i++) b[i] += noise.Next() * 0.15f * MathF.Exp(-i / 40f);
        return Finish(b);
    }

    public static float[] Tick()
    {
        var b = Buffer(0.06f);
        Synth.Note(b, Synth.Sine, 0, 2100f, 0.7f, 0.001f, 0f, 0.008f, false);
        Synth.Note(b, Synth.Sine, 0, 3150f, 0.3f, 0.001f, 0f, 0.004f, false);
        return Finish(b);
    }

    /// <summary>The swing of the bridges: band-passed air sweeping up and settling.</summary>
    public static float[] Whoosh()
    {
        const float length = 0.45f;
        var b = Buffer(length);
        var noise = new Synth.Noise(23);
        var filter = new Synth.Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)b.Length;
            float shape = MathF.Sin(MathF.PI * t);
            float cutoff = 300f + 950f * MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f));
            filter.Run(noise.Next(), cutoff, 1.4f, out _, out float band);
            b[i] = band * shape * shape;
        }
        // A faint rising tone under the air makes it sound like a spell more than wind.
        Synth.Note(b, Synth.Soft, 0, 520f, 0.05f, 0.15f, 0.05f, 0.08f, false, vibratoHz: 5f, vibratoDepth: 0.02f);
        // Heard on every tap: keep the hiss down.
        Synth.LowPass(b, 2500f, false);
        return Finish(b, 0.15f);
    }

    /// <summary>A beam stops: a soft wooden knock and the small click of a latch.</summary>
    public static float[] BridgeClick()
    {
        var b = Buffer(0.28f);
        var noise = new Synth.Noise(37);
        float phase = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float hz = 120f + 70f * MathF.Exp(-t / 0.02f);
            phase += hz / Synth.Rate;
            b[i] += MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / 0.05f) * 0.8f;
            b[i] += noise.Next() * MathF.Exp(-t / 0.006f) * 0.35f;
        }
        Synth.Note(b, Synth.Sine, 0, 540f, 0.25f, 0.001f, 0f, 0.02f, false);
        Synth.Note(b, Synth.Sine, Synth.Samples(0.035f), 1800f, 0.12f, 0.001f, 0f, 0.006f, false);
        Synth.LowPass(b, 3500f, false);
        return Finish(b, 0.1f);
    }

    /// <summary>The gift box wobbles: a rubbery tone stretching upwards.</summary>
    public static float[] GiftStretch()
    {
        const float length = 0.9f;
        var b = Buffer(length);
        float phase = 0f, phase2 = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float u = t / length;
            float hz = 330f * MathF.Pow(520f / 330f, u) * (1f + 0.03f * MathF.Sin(2f * MathF.PI * 7f * t));
            phase += hz / Synth.Rate;
            phase2 += hz * 1.5f / Synth.Rate;
            float env = MathF.Min(1f, t / 0.08f) * (1f - u * 0.6f);
            b[i] = (MathF.Sin(2f * MathF.PI * phase) + 0.2f * MathF.Sin(2f * MathF.PI * phase2)) * env;
        }
        Synth.LowPass(b, 2500f, false);
        return Finish(b, 0.15f);
    }

    /// <summary>The gift box bursts: a soft pop, a thump and a spray of sparkles.</summary>
    public static float[] GiftBurst()
    {
        var b = Buffer(1.2f);
        var noise = new Synth.Noise(41);
        var filter = new Synth.Svf();
        for (int i = 0; i < Synth.Samples(0.2f); i++)
        {
            float t = i / (float)Synth.Rate;
            filter.Run(noise.Next(), 2800f, 0.7f, out float low, out _);
            b[i] += low * MathF.Exp(-t / 0.03f);
        }
        Synth.Note(b, Synth.Sine, 0, 90f, 0.6f, 0.002f, 0f, 0.08f, false);
        int[] scale = { 84, 86, 88, 91, 93, 96, 98, 100 };
        for (int k = 0; k < 9; k++)
        {
            float at = 0.04f + k * 0.055f + noise.Unit() * 0.02f;
            int note = scale[(int)(noise.Unit() * (scale.Length - 1))];
            Bell(b, at, note, 0.3f * (1f - k * 0.07f), 0.18f);
        }
        return Finish(b, 0.3f);
    }

    /// <summary>The game is lost: three soft bells falling onto a quiet chord.</summary>
    public static float[] GameOver()
    {
        var b = Buffer(1.8f);
        Bell(b, 0f, 79, 0.5f, 0.35f);
        Bell(b, 0.22f, 76, 0.5f, 0.35f);
        Bell(b, 0.44f, 72, 0.55f, 0.5f);
        int chord = Synth.Samples(0.44f);
        foreach (int m in new[] { 57, 60, 64 })
            Synth.Note(b, Synth.Soft, chord, Synth.MidiToHz(m), 0.12f, 0.12f, 0.3f, 0.3f, false);
        Synth.LowPass(b, 4000f, false);
        return Finish(b, 0.3f);
    }

    /// <summary>The end of a fall, far below: a muffled splash.</summary>
    public static float[] FallEnd()
    {
        const float length = 0.9f;
        var b = Buffer(length);
        var noise = new Synth.Noise(53);
        var filter = new Synth.Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float cutoff = 400f + 2200f * MathF.Exp(-t / 0.12f);
            filter.Run(noise.Next(), cutoff, 0.8f, out float low, out _);
            b[i] = low * MathF.Min(1f, t / 0.01f) * MathF.Exp(-t / 0.22f);
        }
        Synth.Note(b, Synth.Sine, 0, 70f, 0.7f, 0.005f, 0f, 0.15f, false);
        return Finish(b, 0.2f);
    }

    /// <summary>A padded step in slippers; the variant moves pitch and texture a little.</summary>
    public static float[] Footstep(int variant)
    {
        var b = Buffer(0.16f);
        var noise = new Synth.Noise((uint)(71 + variant * 13));
        var filter = new Synth.Svf();
        float cutoff = 700f + variant * 90f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            filter.Run(noise.Next(), cutoff, 0.7f, out float low, out _);
            b[i] = low * MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.028f);
        }
        Synth.Note(b, Synth.Sine, 0, 100f + variant * 9f, 0.35f, 0.003f, 0f, 0.03f, false);
        // Steps play at half volume: rendered 3 dB over the others, they still sound a little softer.
        return Finish(b, loudness: Loudness + 3);
    }

    /// <summary>The gift is granted: a rising arpeggio landing on a warm major chord.</summary>
    public static float[] Fanfare()
    {
        var b = Buffer(1.8f);
        int[] up = { 72, 76, 79, 84 };
        for (int k = 0; k < up.Length; k++) Bell(b, k * 0.09f, up[k], 0.45f, 0.35f);
        int chord = Synth.Samples(0.3f);
        foreach (int m in new[] { 60, 64, 67, 72 })
            Synth.Note(b, Synth.Soft, chord, Synth.MidiToHz(m), 0.1f, 0.06f, 0.45f, 0.35f, false, vibratoHz: 4.5f, vibratoDepth: 0.003f);
        Bell(b, 0.5f, 91, 0.2f, 0.4f);
        Bell(b, 0.62f, 96, 0.15f, 0.4f);
        return Finish(b, 0.3f);
    }

    /// <summary>A shimmer of small bells after the gift.</summary>
    public static float[] Shimmer()
    {
        var b = Buffer(1.4f);
        var noise = new Synth.Noise(89);
        int[] scale = { 84, 86, 88, 91, 93, 96 };
        for (int k = 0; k < 12; k++)
        {
            float at = k * 0.07f + noise.Unit() * 0.03f;
            int note = scale[(int)(noise.Unit() * (scale.Length - 1) + 0.5f)];
            Bell(b, at, note, 0.35f * (1f - k * 0.06f), 0.2f);
        }
        foreach (int m in new[] { 72, 79 })
            Synth.Note(b, Synth.Soft, 0, Synth.MidiToHz(m), 0.06f, 0.2f, 0.4f, 0.25f, false);
        return Finish(b, 0.35f);
    }

    /// <summary>The splash's ghost: a breathy "oooh" rising and sinking under a soft vibrato, with a sparkle as it vanishes.</summary>
    public static float[] GhostCall()
    {
        const float length = 2.6f;
        var b = Buffer(length);
        Synth.Note(b, Synth.Voice, 0, Synth.MidiToHz(64), 0.22f, 0.45f, 0.9f, 0.35f, false, vibratoHz: 5.2f, vibratoDepth: 0.012f, detune: 0.004f);
        Synth.Note(b, Synth.Soft, Synth.Samples(0.5f), Synth.MidiToHz(71), 0.12f, 0.35f, 0.5f, 0.3f, false, vibratoHz: 4.6f, vibratoDepth: 0.01f);
        int[] sparkle = { 88, 91, 96 };
        for (int k = 0; k < sparkle.Length; k++) Bell(b, 1.75f + k * 0.08f, sparkle[k], 0.25f, 0.25f);
        Synth.LowPass(b, 4200f, false);
        return Finish(b, 0.35f);
    }

    /// <summary>A character is unlocked: a quick bright climb and a held chord.</summary>
    public static float[] Unlock()
    {
        var b = Buffer(1.4f);
        int[] up = { 79, 84, 88, 91 };
        for (int k = 0; k < up.Length; k++) Bell(b, k * 0.07f, up[k], 0.45f, 0.3f);
        int chord = Synth.Samples(0.22f);
        foreach (int m in new[] { 67, 72, 76 })
            Synth.Note(b, Synth.Soft, chord, Synth.MidiToHz(m), 0.1f, 0.04f, 0.35f, 0.3f, false);
        return Finish(b, 0.25f);
    }

    /// <summary>
    /// A sleepy "whoa" as the character drops: a hummed voice gliding down, shaped by two formants.
    /// </summary>
    public static float[] FallCry(FallVoice voice)
    {
        const float length = 1.1f;
        var b = Buffer(length);
        var f1 = new Synth.Svf();
        var f2 = new Synth.Svf();
        uint phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float u = t / length;
            // Up a little in surprise, then a long slide down.
            float glide = u < 0.12f ? 1f + 0.25f * (u / 0.12f) : 1.25f * MathF.Pow(0.5f / 1.25f, (u - 0.12f) / 0.88f);
            float vib = 1f + voice.VibratoDepth * MathF.Sin(2f * MathF.PI * voice.VibratoHz * t);
            phase += Synth.Step(voice.PitchHz * glide * vib);
            float src = Synth.Read(Synth.Voice, phase);
            f1.Run(src, voice.Formant1, 5f, out _, out float b1);
            f2.Run(src, voice.Formant2, 6f, out _, out float b2);
            float env = MathF.Min(1f, t / 0.05f) * MathF.Pow(1f - u, 1.5f);
            b[i] = (src * 0.35f + b1 * 0.5f + b2 * 0.3f) * env;
        }
        Synth.LowPass(b, 3200f, false);
        return Finish(b, 0.2f);
    }
}
