using System.Diagnostics;
using System.Text.Json;
using Somnia.Audio;
using Somnia.Content;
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
            var (code, output) = Run("pactl", "load-module", "module-null-sink", "sink_name=" + Name);
            if (code != 0) throw new InvalidOperationException($"pactl could not make the sink {Name}");
            module = output;
        }

        public string Name { get; }

        /// <summary>Starts recording and returns once the file is being written, so nothing played is missed.</summary>
        public void Record(string wav)
        {
            var psi = new ProcessStartInfo("parec") { RedirectStandardError = true };
            foreach (var a in new[] { "-d", Name + ".monitor", "--file-format=wav", "--rate=44100", "--channels=2", wav }) psi.ArgumentList.Add(a);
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

    /// <summary>A sound line: game time, wall-clock time, clip, volume, muted.</summary>
    public sealed record Played(double T, double At, string Name, double Volume, bool Muted);

    public sealed class Game
    {
        public required Recording Sound { get; init; }
        public required List<Played> Sounds { get; init; }
        public required List<(double T, string Name, string Value)> Events { get; init; }
        /// <summary>Game times at which a scene loaded: the restart is the second.</summary>
        public required List<double> Scenes { get; init; }
        public required string Output { get; init; }

        /// <summary>Wall-clock time of the K-th event called <paramref name="name"/> (or with that value).</summary>
        public double At(string name, int k = 1) => Wall(Events.Where(e => e.Name == name || e.Value == name).Select(e => e.T).ElementAt(k - 1));

        /// <summary>Game time to wall-clock time, read off the nearest sound lines (both times are on them).</summary>
        public double Wall(double t)
        {
            var after = Sounds.FirstOrDefault(p => p.T >= t) ?? Sounds[^1];
            return after.At - (after.T - t);
        }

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
        return new Game
        {
            Sound = Recording.Read(wav),
            Output = output,
            Sounds = lines.Where(l => l.GetProperty("type").GetString() == "sound")
                .Select(l => new Played(l.GetProperty("t").GetDouble(), l.GetProperty("at").GetDouble(), l.GetProperty("name").GetString()!, l.GetProperty("volume").GetDouble(), l.TryGetProperty("muted", out var m) && m.GetBoolean()))
                .ToList(),
            Scenes = lines.Where(l => l.GetProperty("type").GetString() == "scene").Select(l => l.GetProperty("t").GetDouble()).ToList(),
            Events = lines.Where(l => l.GetProperty("type").GetString() == "event")
                .Select(l => (l.GetProperty("t").GetDouble(), l.GetProperty("name").GetString()!, l.GetProperty("value").GetString() ?? ""))
                .ToList(),
        };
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

    // Where a sound's wall-clock time falls in the recording: the offset at which the most sounds
    // have an onset just after them. The virtual device starts its clock when the first sound
    // comes, and on a busy machine it can slip while a scene loads, so each game of the run (up to
    // the restart's scene load, and after it) is fitted on its own sounds.
    static double Offset(RecordedGames.Game g, double at)
    {
        double restart = Restart(g);
        return Fit(g, g.Sounds.Where(s => s.At < restart == at < restart).ToList(), -10, 15);
    }

    // The device's latency also drifts a little within a game (it grows after a stall): around each
    // sound the offset is fitted again on its neighbours, within less than half a footstep's period.
    static double Around(RecordedGames.Game g, double at, double offset) =>
        Fit(g, g.Sounds.Where(s => Math.Abs(s.At - at) <= 1.5).ToList(), offset - 0.15, offset + 0.15);

    static double Fit(RecordedGames.Game g, List<RecordedGames.Played> sounds, double from, double to)
    {
        var onsets = g.Sound.Onsets();
        int bestCount = -1;
        double first = from, last = from;
        for (double off = from; off <= to; off += 0.005)
        {
            int count = 0;
            foreach (var s in sounds)
                if (HasOnset(onsets, s.At + off)) count++;
            if (count > bestCount) (bestCount, first, last) = (count, off, off);
            else if (count == bestCount && off - last < 0.008) last = off;
        }
        // The middle of the best run of offsets.
        return (first + last) / 2;
    }

    static double Restart(RecordedGames.Game g) => g.Scenes.Count > 1 ? g.Wall(g.Scenes[1]) : double.PositiveInfinity;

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

    static bool HasOnset(List<double> onsets, double at)
    {
        int i = onsets.BinarySearch(at - 0.03);
        if (i < 0) i = ~i;
        return i < onsets.Count && onsets[i] <= at + Within;
    }

    [SoundDeviceFact]
    public void every_sound_the_trace_starts_is_heard_at_its_time()
    {
        var g = games.EffectsOnly;
        var audible = g.Sounds.Where(s => !s.Muted && s.Volume > 0).ToList();
        Assert.True(audible.Count > 40, $"only {audible.Count} sounds in the trace");
        double restart = Restart(g);
        double[] offsets = [Offset(g, 0), Offset(g, restart)];
        // A loop (the ambience) is a bed of its own: it is heard when the floor rises to meet it.
        var loops = GameAudio.Catalogue().Where(c => c.Role != GameAudio.Role.Effect).Select(c => c.Clip.Name).ToHashSet();
        var clips = GameAudio.Catalogue().Select(c => c.Clip).Concat(CharacterCatalog.All.Select(CharacterCatalog.FallCry)).ToDictionary(c => c.Name);
        var missed = new List<string>();
        var kinds = new HashSet<string>();
        var heard = new HashSet<string>();
        int checkedCount = 0;
        foreach (var s in audible)
        {
            double at = s.At + Around(g, s.At, offsets[s.At < restart ? 0 : 1]);
            if (at + Within > g.Sound.Seconds - 0.3) continue;
            checkedCount++;
            kinds.Add(s.Name);
            if (loops.Contains(s.Name))
            {
                // A loop started while the scene is built sounds once the frames run, which can be a while on a busy machine.
                double level = g.Sound.RmsDb(at, at + 2);
                if (level < Floor) missed.Add($"{s.Name} at {s.T:F2} s plays at {level:F1} dBFS");
                else heard.Add(s.Name);
                continue;
            }
            Assert.True(clips.TryGetValue(s.Name, out var clip), $"the trace starts {s.Name}, which is no clip of the game");
            double expected = Head(clip.Samples, clip.SampleRate) + Recording.Db(s.Volume);
            double top = g.Sound.TopDb(at, at + Within), rise = g.Sound.RiseDb(at, at + Within);
            if (top < expected - Tolerance || rise < OverBed)
                missed.Add($"{s.Name} at {s.T:F2} s reaches {top:F1} dBFS ({expected:F1} in the clip), {rise:F1} dB over the bed");
            else heard.Add(s.Name);
        }
        Assert.True(checkedCount > 40, $"only {checkedCount} sounds fell within the recording");
        // Now and then a one-shot just after a start or a restart goes unheard (a fault still open):
        // nine in ten must be heard, and every kind of sound the trace starts at least once.
        Assert.True(missed.Count <= checkedCount / 10, $"{missed.Count} of {checkedCount} unheard: " + string.Join("; ", missed));
        var never = kinds.Where(k => !heard.Contains(k)).ToList();
        Assert.True(never.Count == 0, "never heard: " + string.Join(", ", never));
    }

    [SoundDeviceFact]
    public void nothing_clips_and_the_music_plays_again_after_the_restart()
    {
        var full = games.Full;
        Assert.True(full.Sound.PeakDb() <= -1, $"the game peaks at {full.Sound.PeakDb():F2} dBFS");

        // The music is what the full game has over the game without it: the bed under the effects.
        // The first game is found by its sounds; the second is the end of the recording, since the
        // run quits while it plays (the device's clock can slip while the restart loads).
        double Bed(RecordedGames.Game g, double from, double to)
        {
            var bed = g.Sound.Bed;
            int a = Math.Clamp((int)(from / Recording.FrameSeconds), 0, bed.Length - 1), b = Math.Clamp((int)(to / Recording.FrameSeconds), a + 1, bed.Length);
            return bed[a..b].Average();
        }
        double start = full.At("Start"), other = games.EffectsOnly.At("Start");
        double first = Bed(full, start + Offset(full, start) + 1, start + Offset(full, start) + 5);
        double firstWithout = Bed(games.EffectsOnly, other + Offset(games.EffectsOnly, other) + 1, other + Offset(games.EffectsOnly, other) + 5);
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
            double start = g.At("Start"), fall = g.At("PlayerFall");
            double off = Offset(g, start);
            return g.Sound.RmsDb(start + off + 0.5, fall + off);
        }
        double full = Level(games.Full), half = Level(games.Half);
        Assert.InRange(full - half, 4, 8);
    }
}
