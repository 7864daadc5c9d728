namespace Somnia.Tests.Audio;

/// <summary>
/// A recorded WAV file as a loudness curve: the RMS of every 10 ms, in dBFS, with the level of the
/// bed under it (music and ambience) so that an effect can be told from what plays beneath it.
/// </summary>
public sealed class Recording
{
    public const double FrameSeconds = 0.01;
    const double Silence = -120;

    Recording(float[] mono, int rate)
    {
        Rate = rate;
        Samples = mono;
        int per = (int)(rate * FrameSeconds);
        Levels = new double[mono.Length / per];
        for (int f = 0; f < Levels.Length; f++)
        {
            double sum = 0;
            for (int i = f * per; i < (f + 1) * per; i++) sum += mono[i] * (double)mono[i];
            Levels[f] = Db(Math.Sqrt(sum / per));
        }
        Bed = new double[Levels.Length];
        // The bed is a low percentile of the second around each frame: short effects stand above it.
        const int Half = 100;
        var window = new List<double>(2 * Half + 1);
        for (int f = 0; f < Levels.Length; f++)
        {
            window.Clear();
            for (int g = Math.Max(0, f - Half); g < Math.Min(Levels.Length, f + Half + 1); g++) window.Add(Levels[g]);
            window.Sort();
            Bed[f] = window[window.Count / 5];
        }
    }

    public int Rate { get; }
    public float[] Samples { get; }
    /// <summary>RMS of each 10 ms frame, dBFS.</summary>
    public double[] Levels { get; }
    /// <summary>The level of what plays under the effects around each frame, dBFS.</summary>
    public double[] Bed { get; }
    public double Seconds => Levels.Length * FrameSeconds;

    public static double Db(double amplitude) => amplitude <= 0 ? Silence : Math.Max(Silence, 20 * Math.Log10(amplitude));

    /// <summary>The loudest sample of the whole file, dBFS.</summary>
    public double PeakDb()
    {
        float peak = 0;
        foreach (var s in Samples) peak = Math.Max(peak, Math.Abs(s));
        return Db(peak);
    }

    /// <summary>RMS over a stretch of time, dBFS.</summary>
    public double RmsDb(double from, double to)
    {
        int a = Math.Clamp((int)(from * Rate), 0, Samples.Length), b = Math.Clamp((int)(to * Rate), a, Samples.Length);
        if (b == a) return Silence;
        double sum = 0;
        for (int i = a; i < b; i++) sum += Samples[i] * (double)Samples[i];
        return Db(Math.Sqrt(sum / (b - a)));
    }

    /// <summary>The loudest 10 ms within the stretch, dBFS.</summary>
    public double TopDb(double from, double to)
    {
        int a = Math.Max(0, (int)(from / FrameSeconds)), b = Math.Min(Levels.Length, (int)Math.Ceiling(to / FrameSeconds));
        double top = Silence;
        for (int f = a; f < b; f++) top = Math.Max(top, Levels[f]);
        return top;
    }

    /// <summary>How far the loudest 10 ms within the stretch stands above the bed at its start, dB.</summary>
    public double RiseDb(double from, double to)
    {
        int a = Math.Max(0, (int)(from / FrameSeconds));
        return a >= Levels.Length ? double.NegativeInfinity : TopDb(from, to) - Bed[a];
    }

    /// <summary>Reads a 16-bit PCM WAV file, mono or stereo; a header cut short by a killed recorder is fine.</summary>
    public static Recording Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || bytes[0] != 'R' || bytes[8] != 'W') throw new InvalidDataException($"{path}: not a WAV file");
        int at = 12, channels = 1, rate = 44100, bits = 16;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            uint size = BitConverter.ToUInt32(bytes, at + 4);
            at += 8;
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, at + 2);
                rate = BitConverter.ToInt32(bytes, at + 4);
                bits = BitConverter.ToInt16(bytes, at + 14);
            }
            else if (id == "data")
            {
                if (bits != 16) throw new InvalidDataException($"{path}: {bits}-bit samples");
                // A recorder stopped by a signal leaves the size unwritten: the data runs to the end.
                long end = size == 0 || size == uint.MaxValue || at + (long)size > bytes.Length ? bytes.Length : at + size;
                int frames = (int)((end - at) / (2 * channels));
                var mono = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    int sum = 0;
                    for (int c = 0; c < channels; c++) sum += BitConverter.ToInt16(bytes, at + 2 * (i * channels + c));
                    mono[i] = sum / (32768f * channels);
                }
                return new Recording(mono, rate);
            }
            at += (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }
}
