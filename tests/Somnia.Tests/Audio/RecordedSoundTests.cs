using System.Diagnostics;
using System.Text.Json;
using Somnia.Audio;
using Somnia.Content;
using Somnia.Engine.Audio;
using Somnia.Progression;
using Somnia.Tests.Desktop;

namespace Somnia.Tests.Audio;

/// <summary>
/// A fact that needs the game heard: a display for the window and a PulseAudio server with
/// <c>parec</c> to record it (the virtual sound device that <c>.ci/run</c> starts).
/// </summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    public SoundDeviceFactAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay()) Skip = "no display to open a window on (run under xvfb-run)";
        else if (!SoundDevice.Available) Skip = "no sound server to record from (start a virtual one as .ci/run does)";
    }
}

/// <summary>The PulseAudio server the tests record from, through sinks of their own.</summary>
static class SoundDevice
{
    static readonly Lazy<bool> available = new(() => Run("pactl", "info").Code == 0 && Run("parec", "--version").Code == 0);

    public static bool Available => available.Value;

    /// <summary>Frames a second of every sink the tests make, and of their recordings.</summary>
    public const int Rate = 44100;

    public static (int Code, string Output) Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output.Trim());
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (-1, "");
        }
    }

    /// <summary>A null sink of its own, recorded to a WAV file while a game plays into it.</summary>
    public sealed class Sink : IDisposable
    {
        readonly string module;
        Process? recorder;

        public Sink()
        {
            Name = "somnia_test_" + Guid.NewGuid().ToString("N")[..12];
            // At the rate it is recorded at: the game's device takes the sink's, and the frames the trace counts are at it.
            var (code, output) = Run("pactl", "load-module", "module-null-sink", "sink_name=" + Name, "rate=" + Rate, "channels=2");
            if (code != 0) throw new InvalidOperationException($"pactl could not make the sink {Name}");
            module = output;
        }

        public string Name { get; }

        /// <summary>Starts recording and returns once the file is being written, so nothing played is missed.</summary>
        public void Record(string wav)
        {
            var psi = new ProcessStartInfo("parec") { RedirectStandardError = true };
            foreach (var a in new[] { "-d", Name + ".monitor", "--file-format=wav", "--rate=" + Rate, "--channels=2", wav }) psi.ArgumentList.Add(a);
            recorder = Process.Start(psi)!;
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && (!File.Exists(wav) || new FileInfo(wav).Length < 44 + 4410)) Thread.Sleep(20);
        }

        public void Stop()
        {
            if (recorder is null) return;
            // A moment for the last sound to come through the sink.
            Thread.Sleep(300);
            recorder.Kill();
            recorder.WaitForExit();
            recorder.Dispose();
            recorder = null;
        }

        public void Dispose()
        {
            Stop();
            Run("pactl", "unload-module", module);
        }
    }
}

/// <summary>
/// The same scripted play (a game to the fall, no continue, a restart, a second game) recorded four
/// times side by side, each into a sink of its own: sound and music on; music off, so every effect
/// stands over the ambience alone; both switched off; and both at half volume.
/// </summary>
public sealed class RecordedGames : IDisposable
{
    public const string Script = """
        2.5 click tapToStart
        2.6 autopilot on
        12 autopilot off
        @PreGameOver+2 click endGameBtn
        @GameOver+2 click restartGameBtn
        @GameOver+5 start
        @GameOver+5.1 autopilot on
        @GameOver+11 quit
        """;

    /// <summary>A sound line: game time, wall-clock time, the device frame it begins at, clip, volume, muted.</summary>
    public sealed record Played(double T, double At, long Frame, string Name, double Volume, bool Muted)
    {
        /// <summary>Seconds of the device's output before it.</summary>
        public double Device => Frame / (double)SoundDevice.Rate;
    }

    public sealed class Game
    {
        public required Recording Sound { get; init; }
        public required List<Played> Sounds { get; init; }
        public required List<(double T, string Name, string Value)> Events { get; init; }
        public required string Output { get; init; }

        /// <summary>Where the device's first frame is in the recording, seconds.</summary>
        public double Offset { get; set; }

        /// <summary>Where a sound begins in the recording.</summary>
        public double Heard(Played s) => Offset + s.Device + Stall(s);

        /// <summary>Where the K-th event called <paramref name="name"/> (or with that value) falls in the recording.</summary>
        public double Time(string name, int k = 1)
        {
            double t = Events.Where(e => e.Name == name || e.Value == name).Select(e => e.T).ElementAt(k - 1);
            // Read off the next sound line: from one sound line to the next, game time and the output run together.
            var after = Sounds.FirstOrDefault(p => p.T >= t) ?? Sounds[^1];
            return Heard(after) - (after.T - t);
        }

        /// <summary>
        /// How much later than its frame a sound is heard because the device fell silent before it.
        /// A device starved of the processor leaves a gap in the output and then goes on from the
        /// frame it stopped at, so from there on its frames fall behind the wall clock by the gap; a
        /// lag that later sounds all keep is such a gap (the odd late frame is not).
        /// </summary>
        public double Stall(Played s)
        {
            double lag = double.PositiveInfinity, first = double.PositiveInfinity;
            // Sounds started before the device ran all begin at its first frame: they say nothing of gaps.
            foreach (var p in Sounds)
            {
                if (p.Frame == 0) continue;
                double l = p.At - p.Device;
                first = Math.Min(first, l);
                if (p.At >= s.At) lag = Math.Min(lag, l);
            }
            double stall = lag - first;
            return stall > StallNoise ? stall : 0;
        }

        // How much a sound's frame and its wall-clock time disagree without a gap: a piece of output or two.
        const double StallNoise = 0.05;
    }

    readonly string folder = Path.Combine(Path.GetTempPath(), "somnia-sound-" + Guid.NewGuid().ToString("N"));

    public RecordedGames()
    {
        if (!DisplayFactAttribute.HasDisplay() || !SoundDevice.Available) return;
        Directory.CreateDirectory(folder);
        var runs = new[]
        {
            Task.Run(() => Play("full", [])),
            Task.Run(() => Play("effects", [(SoundManager.MUSIC_PREF_KEY, SoundManager.MUSIC_OFF)])),
            Task.Run(() => Play("silent", [(SoundManager.MUTE_PREF_KEY, SoundManager.MUTED), (SoundManager.MUSIC_PREF_KEY, SoundManager.MUSIC_OFF)])),
            Task.Run(() => Play("half", [(SoundManager.SOUND_VOLUME_KEY, 50), (SoundManager.MUSIC_VOLUME_KEY, 50)])),
        };
        Task.WaitAll(runs);
        (Full, EffectsOnly, Silent, Half) = (runs[0].Result, runs[1].Result, runs[2].Result, runs[3].Result);
    }

    public Game Full { get; } = null!;
    public Game EffectsOnly { get; } = null!;
    public Game Silent { get; } = null!;
    public Game Half { get; } = null!;

    Game Play(string name, (string Key, int Value)[] stored)
    {
        string data = Path.Combine(folder, name);
        string script = Path.Combine(data, "script.txt"), trace = Path.Combine(data, "trace.jsonl"), wav = Path.Combine(data, "sound.wav");
        var (code, output) = (0, "");
        // A busy X server now and then refuses a window that opens beside three others: that one
        // game is played again, from a fresh folder.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            Directory.CreateDirectory(data);
            var entries = stored.Select(s => new { key = s.Key, type = "int", value = s.Value });
            File.WriteAllText(Path.Combine(data, "settings.json"), JsonSerializer.Serialize(new { version = 1, entries }));
            File.WriteAllText(script, Script);
            using var sink = new SoundDevice.Sink();
            sink.Record(wav);
            // Small plain windows on two drawing threads each: four games side by side must not starve
            // the sound of the processor it needs.
            (code, output) = WindowSmokeTests.Launch(psi =>
            {
                psi.Environment["PULSE_SINK"] = sink.Name;
                psi.Environment["LP_NUM_THREADS"] = "2";
            }, "--scene", "Main", "--seed", "7", "--size", "270x480", "--quality", "low", "--data-dir", data, "--script", script, "--trace", trace);
            sink.Stop();
            if (!(code == 1 && output.Contains("no X server answers", StringComparison.Ordinal))) break;
        }
        if (code != 0) throw new InvalidOperationException($"the {name} game ended with {code}: {output}");

        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Only a game with a sound device says where its sounds begin in the output.
        if (lines.Any(l => l.GetProperty("type").GetString() == "sound" && !l.TryGetProperty("played", out _)))
            throw new InvalidOperationException($"the {name} game played without a sound device: {output}");
        var game = new Game
        {
            Sound = Recording.Read(wav),
            Output = output,
            Sounds = lines.Where(l => l.GetProperty("type").GetString() == "sound")
                .Select(l => new Played(l.GetProperty("t").GetDouble(), l.GetProperty("at").GetDouble(), l.GetProperty("played").GetInt64(), l.GetProperty("name").GetString()!, l.GetProperty("volume").GetDouble(), l.TryGetProperty("muted", out var m) && m.GetBoolean()))
                .ToList(),
            Events = lines.Where(l => l.GetProperty("type").GetString() == "event")
                .Select(l => (l.GetProperty("t").GetDouble(), l.GetProperty("name").GetString()!, l.GetProperty("value").GetString() ?? ""))
                .ToList(),
        };
        game.Offset = Align(game);
        return game;
    }

    /// <summary>Every clip the game can start, by name.</summary>
    public static readonly Dictionary<string, AudioClip> Clips = GameAudio.Catalogue().Select(c => c.Clip)
        .Concat(CharacterCatalog.All.Select(CharacterCatalog.FallCry)).ToDictionary(c => c.Name);

    /// <summary>The loops: each a bed of its own rather than a sound with a start.</summary>
    public static readonly HashSet<string> Loops = GameAudio.Catalogue().Where(c => c.Role != GameAudio.Role.Effect).Select(c => c.Clip.Name).ToHashSet();

    // The loudness curves are matched at about 2 ms: a whole number of frames of the sink's.
    const int StepFrames = 88;
    const double Step = StepFrames / (double)SoundDevice.Rate;

    // Where the device's first frame falls in the recording: the offset at which the effects the
    // trace starts, each drawn as its clip's loudness from its own frame, best match what the
    // recording has over its bed. One offset for the whole game and every effect takes part, so a
    // few missing ones cannot move it; the footsteps alone repeat, the other effects tell their
    // period apart.
    static double Align(Game g)
    {
        var effects = g.Sounds.Where(s => !s.Muted && s.Volume > 0 && !Loops.Contains(s.Name)).ToList();
        if (effects.Count == 0) return 0;
        var expected = new Dictionary<int, double>();
        foreach (var s in effects)
        {
            var shape = Shape(Clips[s.Name]);
            int at = (int)Math.Round((s.Device + g.Stall(s)) / Step);
            for (int i = 0; i < shape.Length; i++) expected[at + i] = expected.GetValueOrDefault(at + i) + s.Volume * shape[i];
        }
        var rec = g.Sound;
        int frames = rec.Samples.Length / StepFrames;
        var over = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            double bed = Math.Pow(10, rec.Bed[Math.Min(rec.Bed.Length - 1, (int)(f * Step / Recording.FrameSeconds))] / 20);
            over[f] = Math.Max(0, Rms(rec.Samples, f * StepFrames, StepFrames) - bed);
        }
        var points = expected.OrderBy(e => e.Key).ToArray();
        int bestShift = 0;
        double best = double.NegativeInfinity;
        for (int shift = -points[0].Key; shift + points[^1].Key < frames; shift++)
        {
            double score = 0;
            foreach (var (k, v) in points) score += v * over[k + shift];
            if (score > best) (best, bestShift) = (score, shift);
        }
        return bestShift * Step;
    }

    static readonly Dictionary<string, double[]> shapes = new();

    // A clip's loudness, every Step seconds.
    static double[] Shape(AudioClip clip)
    {
        lock (shapes)
        {
            if (shapes.TryGetValue(clip.Name, out var shape)) return shape;
            int per = (int)Math.Round(clip.SampleRate * Step);
            shape = new double[clip.Samples.Length / per];
            for (int i = 0; i < shape.Length; i++) shape[i] = Rms(clip.Samples, i * per, per);
            return shapes[clip.Name] = shape;
        }
    }

    static double Rms(float[] samples, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / count);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}

[Collection(WindowCollection.Name)]
public sealed class RecordedSoundTests(RecordedGames games) : IClassFixture<RecordedGames>
{
    // An effect is heard when its loudest 10 ms in the window come within this much of what the clip
    // itself holds there (a slow swell is quiet at first) and stand over the bed.
    const double Tolerance = 12;
    const double OverBed = 4;
    const double Within = 0.15;
    // Anything quieter than this is silence: a muted game records digital zero.
    const double Floor = -60;

    // The loudest 10 ms of a clip's first moments, dBFS: what a recording just after its start can hold.
    static double Head(float[] samples, int rate)
    {
        int frame = (int)(rate * Recording.FrameSeconds), end = Math.Min(samples.Length, (int)(rate * Within));
        double top = double.NegativeInfinity;
        for (int f = 0; f + frame <= end; f += frame)
        {
            double sum = 0;
            for (int i = f; i < f + frame; i++) sum += samples[i] * (double)samples[i];
            top = Math.Max(top, Recording.Db(Math.Sqrt(sum / frame)));
        }
        return top;
    }

    [SoundDeviceFact]
    public void every_sound_the_trace_starts_is_heard_at_its_time()
    {
        var g = games.EffectsOnly;
        var audible = g.Sounds.Where(s => !s.Muted && s.Volume > 0).ToList();
        Assert.True(audible.Count > 40, $"only {audible.Count} sounds in the trace");
        // The frames are counted at the sink's rate: a device at another would misplace every sound.
        var (first, last) = (audible.First(s => s.Frame > 0), audible[^1]);
        double rate = (last.Frame - first.Frame) / (last.At - first.At);
        Assert.True(Math.Abs(rate / SoundDevice.Rate - 1) < 0.04, $"the device played {rate:F0} frames a second, the sink takes {SoundDevice.Rate}");
        var missed = new List<string>();
        int checkedCount = 0;
        foreach (var s in audible)
        {
            double at = g.Heard(s);
            if (at + Within > g.Sound.Seconds - 0.3) continue;
            checkedCount++;
            if (RecordedGames.Loops.Contains(s.Name))
            {
                // A loop started while the scene is built sounds once the frames run, which can be a while on a busy machine.
                double level = g.Sound.RmsDb(at, at + 2);
                if (level < Floor) missed.Add($"{s.Name} at {s.T:F2} s plays at {level:F1} dBFS");
                continue;
            }
            Assert.True(RecordedGames.Clips.TryGetValue(s.Name, out var clip), $"the trace starts {s.Name}, which is no clip of the game");
            double expected = Head(clip.Samples, clip.SampleRate) + Recording.Db(s.Volume);
            double top = g.Sound.TopDb(at, at + Within), rise = g.Sound.RiseDb(at, at + Within);
            if (top < expected - Tolerance || rise < OverBed)
                missed.Add($"{s.Name} at {s.T:F2} s (recording {at:F2} s) reaches {top:F1} dBFS ({expected:F1} in the clip), {rise:F1} dB over the bed");
        }
        Assert.True(checkedCount > 40, $"only {checkedCount} sounds fell within the recording");
        Assert.True(missed.Count == 0, $"{missed.Count} of {checkedCount} unheard: " + string.Join("; ", missed));
    }

    [SoundDeviceFact]
    public void nothing_clips_and_the_music_plays_again_after_the_restart()
    {
        var full = games.Full;
        Assert.True(full.Sound.PeakDb() <= -1, $"the game peaks at {full.Sound.PeakDb():F2} dBFS");

        // The music is what the full game has over the game without it: the bed under the effects.
        // The first game is found by its sounds; the second is the end of the recording, since the
        // run quits while it plays.
        double Bed(RecordedGames.Game g, double from, double to)
        {
            var bed = g.Sound.Bed;
            int a = Math.Clamp((int)(from / Recording.FrameSeconds), 0, bed.Length - 1), b = Math.Clamp((int)(to / Recording.FrameSeconds), a + 1, bed.Length);
            return bed[a..b].Average();
        }
        double start = full.Time("Start"), other = games.EffectsOnly.Time("Start");
        double first = Bed(full, start + 1, start + 5);
        double firstWithout = Bed(games.EffectsOnly, other + 1, other + 5);
        Assert.True(first - firstWithout >= 6, $"game 1: the bed is {first:F1} dBFS with music, {firstWithout:F1} without");
        double second = Bed(full, full.Sound.Seconds - 4.5, full.Sound.Seconds - 1);
        double secondWithout = Bed(games.EffectsOnly, games.EffectsOnly.Sound.Seconds - 4.5, games.EffectsOnly.Sound.Seconds - 1);
        Assert.True(second - secondWithout >= 6, $"after the restart the bed is {second:F1} dBFS with music, {secondWithout:F1} without");
        Assert.Equal(2, full.Sounds.Count(s => s.Name == "background"));
    }

    [SoundDeviceFact]
    public void with_sound_and_music_switched_off_the_game_is_silent()
    {
        var g = games.Silent;
        Assert.True(g.Sounds.Count > 40 && g.Sounds.All(s => s.Muted || s.Volume == 0), "the silent game should start its sounds, muted");
        Assert.True(g.Sound.PeakDb() < Floor, $"the muted game peaks at {g.Sound.PeakDb():F1} dBFS");
    }

    [SoundDeviceFact]
    public void at_half_volume_the_game_sounds_about_six_db_lower()
    {
        double Level(RecordedGames.Game g)
        {
            return g.Sound.RmsDb(g.Time("Start") + 0.5, g.Time("PlayerFall"));
        }
        double full = Level(games.Full), half = Level(games.Half);
        Assert.InRange(full - half, 4, 8);
    }
}
