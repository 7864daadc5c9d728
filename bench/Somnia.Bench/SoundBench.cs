/*
 * Run walks the game's audio catalogue once, and for each clip measures levels, writes a WAV
 * through WriteWav and prints a table row. The clip's volume goes into both the measurement and
 * the file, so the two agree. Loudness gathered on the way feeds the closing summary, which
 * compares the effects with the music.
 */
using Somnia.Content;

namespace Somnia.Bench;

/// <summary>
/// Renders every sound and the music to WAV files and prints each one's peak and loudness as the
/// game plays it, and its edges: first and last samples, and the jump at a loop's seam.
/// </summary>
sealed class SoundBench : IBenchmark
{
    public string Name => "sound";

    public void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "somnia-sounds");
        Directory.CreateDirectory(folder);
        var all = GameAudio.Catalogue();
        var effects = new List<double>();
        // Stays at negative infinity unless a clip named "background" turns up.
        double music = double.NegativeInfinity;
        Console.WriteLine($"files in {folder}; levels in dBFS as played (volume applied); loudness = RMS of the loudest {ClipLevels.WindowSeconds} s");
        Console.WriteLine($"{"clip",-22} {"role",-9} {"volume",6} {"peak",7} {"loud",7} {"first",8} {"last",8} {"seam",8}");
        foreach (var (clip, volume, role) in all)
        {
            var levels = ClipLevels.Of(clip.Samples, clip.SampleRate).At(volume);
            WriteWav(Path.Combine(folder, clip.Name + ".wav"), clip.Samples, clip.SampleRate, volume);
            string seam = role == GameAudio.Role.Effect ? "" : $"{levels.LoopJump:F4}";
            Console.WriteLine($"{clip.Name,-22} {role,-9} {volume,6:F2} {levels.PeakDb,7:F1} {levels.LoudnessDb,7:F1} {levels.First,8:F4} {levels.Last,8:F4} {seam,8}");
            if (role == GameAudio.Role.Effect) effects.Add(levels.LoudnessDb);
            if (clip.Name == "background") music = levels.LoudnessDb;
        }
        effects.Sort();
        // Needs the sorted list; an even count takes the upper middle, so four effects give the
        // third quietest.
        double median = effects[effects.Count / 2];
        Console.WriteLine($"effects' loudness: min {effects[0]:F1}, median {median:F1}, max {effects[^1]:F1} dBFS (spread {effects[^1] - effects[0]:F1} dB); music {music:F1} dBFS, effects' median {median - music:+0.0;-0.0} dB against it");
    }

    static void WriteWav(string path, float[] samples, int rate, float volume)
    {
        using var w = new BinaryWriter(File.Create(path));
        // The u8 literals go out as bare bytes; a string would get a length prefix and break the
        // header.
        w.Write("RIFF"u8);
        // The 44-byte header less its first 8 bytes, plus two bytes per mono sample: 1000 samples
        // give 2036.
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        // Clamping keeps the cast within 16 bits; 0.5 at volume 0.5 becomes 8191, the fraction
        // dropped.
        foreach (var s in samples) w.Write((short)(Math.Clamp(s * volume, -1f, 1f) * 32767f));
    }
}
