using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Somnia.Content;

/// <summary>
/// The small kit every procedural sound is built from: wavetable oscillators, envelopes, a seeded
/// noise source, simple filters and the finishing steps. Everything is deterministic and writes
/// into float buffers; a loop renders with wrap-around so tails spill into its start.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    const int TableBits = 12;
    const int TableSize = 1 << TableBits;
    const int TableShift = 32 - TableBits;
    const float PhaseToIndex = 1f / (1 << TableShift);

    /// <summary>Pure sine.</summary>
    public static readonly float[] Sine = Table(static x => MathF.Sin(x));

    /// <summary>A sine with a little of the next two harmonics: warm, never buzzy.</summary>
    public static readonly float[] Soft = Table(static x => (MathF.Sin(x) + 0.25f * MathF.Sin(2 * x) + 0.08f * MathF.Sin(3 * x)) / 1.2f);

    /// <summary>Harmonics falling off with their square: a hummed, voice-like source.</summary>
    public static readonly float[] Voice = Table(static x =>
    {
        float s = 0f;
        for (int k = 1; k <= 10; k++) s += MathF.Sin(k * x) / (k * k);
        return s / 1.3f;
    });

    static float[] Table(Func<float, float> f)
    {
        // One extra entry so the interpolation never wraps.
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = f(2f * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>Phase step per sample for a frequency, in 2^32 units per cycle.</summary>
    public static uint Step(float hz, int rate = Rate) => (uint)(long)(hz / rate * 4294967296.0);

    /// <summary>The table's value at a phase, linearly interpolated.</summary>
    public static float Read(float[] table, uint phase)
    {
        // Every phase maps inside the table (it has one spare entry), so the bounds checks can go.
        ref float t0 = ref MemoryMarshal.GetArrayDataReference(table);
        uint i = phase >> TableShift;
        float frac = (phase & ((1u << TableShift) - 1)) * PhaseToIndex;
        float a = Unsafe.Add(ref t0, (int)i);
        return a + (Unsafe.Add(ref t0, (int)i + 1) - a) * frac;
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static int Samples(float seconds, int rate = Rate) => (int)MathF.Round(seconds * rate);

    /// <summary>
    /// Raises a buffer rendered at a fraction of the rate to the full rate by linear interpolation;
    /// fine for pads and bass, which hold nothing high enough to miss the lost octaves.
    /// </summary>
    public static float[] Upsample(float[] low, int factor, bool wrap)
    {
        var high = new float[low.Length * factor];
        float inv = 1f / factor;
        for (int i = 0; i < low.Length; i++)
        {
            float a = low[i];
            float b = i + 1 < low.Length ? low[i + 1] : wrap ? low[0] : 0f;
            int o = i * factor;
            for (int k = 0; k < factor; k++) high[o + k] = a + (b - a) * (k * inv);
        }
        return high;
    }

    /// <summary>
    /// Adds a note: <paramref name="table"/> at <paramref name="hz"/> with a linear attack, a hold
    /// and an exponential release of time constant <paramref name="decay"/>. Writes wrap around the
    /// buffer when <paramref name="wrap"/> is set, so a loop stays seamless. A <paramref name="detune"/>
    /// above 0 adds two more voices that far above and below: a slow chorus under one envelope.
    /// </summary>
    public static void Note(float[] buf, float[] table, int start, float hz, float amp, float attack, float hold, float decay,
        bool wrap, float length = -1f, float vibratoHz = 0f, float vibratoDepth = 0f, float detune = 0f, int rate = Rate)
    {
        int a = Math.Max(1, Samples(attack, rate));
        int h = Samples(hold, rate);
        // About -43 dB at the end of the tail: lost under the room and the music.
        if (length < 0f) length = attack + hold + decay * 5f;
        int n = Samples(length, rate);
        int size = buf.Length;
        int j;
        if (wrap)
        {
            j = start % size;
            if (j < 0) j += size;
        }
        else
        {
            if (start < 0 || start >= size) return;
            j = start;
            n = Math.Min(n, size - start);
        }
        float fall = MathF.Exp(-1f / (MathF.Max(decay, 1e-4f) * rate));
        uint phase = 0, step = Step(hz, rate);
        uint up = 0x55555555u, upStep = Step(hz * (1f + detune), rate);
        uint down = 0xAAAAAAAAu, downStep = Step(hz * (1f - detune), rate);
        bool chorus = detune > 0f;
        uint vibPhase = 0, vibStep = Step(vibratoHz, rate);
        float env = amp, inv = 1f / a;
        for (int i = 0; i < n; i++)
        {
            float level;
            if (i < a) level = amp * i * inv;
            else if (i < a + h) level = amp;
            else { env *= fall; level = env; }
            float v = Read(table, phase);
            if (chorus)
            {
                v = (v + Read(table, up) + Read(table, down)) * (1f / 3f);
                up += upStep;
                down += downStep;
            }
            buf[j] += v * level;
            if (++j == size) j = 0;
            if (vibratoDepth > 0f)
            {
                phase += (uint)(step * (1f + vibratoDepth * Read(Sine, vibPhase)));
                vibPhase += vibStep;
            }
            else phase += step;
        }
    }

    /// <summary>A small seeded generator; the same seed gives the same sound on every run.</summary>
    public struct Noise
    {
        uint state;
        public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

        /// <summary>White noise in [-1, 1].</summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / 16777215f) - 1f;
        }

        /// <summary>A value in [0, 1].</summary>
        public float Unit() => (Next() + 1f) * 0.5f;
    }

    /// <summary>A state-variable filter: low-pass and band-pass outputs of one resonant stage.</summary>
    public struct Svf
    {
        float low, band;

        /// <summary>Runs one sample; <paramref name="cutoff"/> in Hz, <paramref name="q"/> above 0.5.</summary>
        public void Run(float input, float cutoff, float q, out float lowOut, out float bandOut)
        {
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff, Rate / 6f) / Rate);
            float damp = 1f / q;
            low += f * band;
            float high = input - low - damp * band;
            band += f * high;
            lowOut = low;
            bandOut = band;
        }
    }

    /// <summary>A one-pole low-pass, for taking the edge off.</summary>
    public static void LowPass(float[] buf, float cutoff, bool wrap)
    {
        float k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
        float y = 0f;
        // A loop is filtered twice round so its start already carries the state of its end.
        int passes = wrap ? 2 : 1;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < buf.Length; i++)
            {
                y += k * (buf[i] - y);
                if (p == passes - 1) buf[i] = y;
            }
    }

    /// <summary>
    /// A soft room: four damped feedback combs mixed back into the buffer. On a loop the combs run
    /// a full lap first, so the tail of the end carries over into the start.
    /// </summary>
    public static void Room(float[] buf, float mix, float feedback, bool wrap)
    {
        var c0 = new Comb(1557, feedback);
        var c1 = new Comb(1617, feedback);
        var c2 = new Comb(1491, feedback);
        var c3 = new Comb(1422, feedback);
        if (wrap)
            for (int i = 0; i < buf.Length; i++)
            {
                float x = buf[i];
                c0.Run(x); c1.Run(x); c2.Run(x); c3.Run(x);
            }
        float k = mix * 0.25f;
        for (int i = 0; i < buf.Length; i++)
        {
            float x = buf[i];
            buf[i] = x + (c0.Run(x) + c1.Run(x) + c2.Run(x) + c3.Run(x)) * k;
        }
    }

    sealed class Comb
    {
        readonly float[] line;
        readonly float feedback;
        int index;
        float damped;

        public Comb(int length, float feedback)
        {
            line = new float[length];
            this.feedback = feedback;
        }

        public float Run(float x)
        {
            float output = line[index];
            damped = output * 0.7f + damped * 0.3f;
            line[index] = x + damped * feedback;
            if (++index == line.Length) index = 0;
            return output;
        }
    }

    /// <summary>Echoes at fixed spacings, each quieter; wrap-around keeps a loop seamless.</summary>
    public static void Echo(float[] buf, int spacing, int taps, float gain, bool wrap)
    {
        var dry = (float[])buf.Clone();
        float g = gain;
        for (int t = 1; t <= taps; t++, g *= gain)
        {
            int off = spacing * t;
            for (int i = 0; i < dry.Length; i++)
            {
                int j = i + off;
                if (j >= buf.Length)
                {
                    if (!wrap) break;
                    j %= buf.Length;
                }
                buf[j] += dry[i] * g;
            }
        }
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float a = MathF.Abs(buf[i]);
            if (a > max) max = a;
        }
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>
    /// Scales a one-shot so its loudest <see cref="ClipLevels.WindowSeconds"/> sits at
    /// <paramref name="loudnessDb"/> dBFS, but never lets its peak pass <paramref name="ceiling"/>:
    /// effects balanced by how loud they sound, not by their highest sample.
    /// </summary>
    public static void NormalizeLoudness(float[] buf, double loudnessDb, float ceiling)
    {
        var levels = ClipLevels.Of(buf, Rate);
        if (double.IsNegativeInfinity(levels.LoudnessDb)) return;
        float k = (float)Math.Pow(10, (loudnessDb - levels.LoudnessDb) / 20);
        float peak = (float)Math.Pow(10, levels.PeakDb / 20);
        k = MathF.Min(k, ceiling / peak);
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>
    /// Renders a loop with <paramref name="fade"/> samples more than its length, and blends that tail
    /// into the head: the loop point becomes a blend, not a cut.
    /// </summary>
    public static float[] CrossFadeLoop(float[] raw, int fade)
    {
        int n = raw.Length - fade;
        var buf = new float[n];
        Array.Copy(raw, buf, n);
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            buf[i] = raw[i] * w + raw[n + i] * (1f - w);
        }
        return buf;
    }

    /// <summary>
    /// Turns a seamless loop so it starts where it crosses zero, within its first few milliseconds:
    /// its first play starts from silence instead of a click, and the wrap is still a pair of
    /// neighbouring samples.
    /// </summary>
    public static void StartAtZero(float[] loop, float within = 0.02f)
    {
        int best = 0;
        float quietest = MathF.Abs(loop[0]);
        for (int i = 1; i < Math.Min(loop.Length, Samples(within)); i++)
        {
            float a = MathF.Abs(loop[i]);
            if (a < quietest) { quietest = a; best = i; }
        }
        if (best == 0) return;
        var head = loop[..best];
        Array.Copy(loop, best, loop, 0, loop.Length - best);
        Array.Copy(head, 0, loop, loop.Length - best, best);
    }

    /// <summary>Short ramps at both ends so a one-shot never clicks.</summary>
    public static void FadeEdges(float[] buf, float fadeIn = 0.002f, float fadeOut = 0.02f)
    {
        int a = Math.Min(buf.Length, Samples(fadeIn));
        for (int i = 0; i < a; i++) buf[i] *= (float)i / a;
        int b = Math.Min(buf.Length, Samples(fadeOut));
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= (float)i / b;
    }
}
