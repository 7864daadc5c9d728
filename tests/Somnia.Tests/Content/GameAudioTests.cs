/*
 * Holds the game's clips to limits on level, length, loop seams and loudness, and checks how they
 * are cached and handed to a SoundManager. The helpers list the clips in two groups, because a
 * one-shot effect must fade to nothing at both ends while a loop must run on from its last sample
 * into its first. The remaining tests compare the effects with each other and with the music, and
 * check that rendering repeats exactly.
 */
using Somnia.Audio;
using Somnia.Content;
using Somnia.Engine.Audio;
using Somnia.Progression;
using Somnia.Tests.Progression;

namespace Somnia.Tests.Content;

public class GameAudioTests
{
    /// <summary>
    /// The list is kept by hand, apart from the footsteps and the characters' cries: a new effect
    /// is covered by the range and click checks only once it is added here.
    /// </summary>
    static IEnumerable<AudioClip> Effects()
    {
        yield return GameAudio.ButtonClick;
        yield return GameAudio.RotateBridge;
        yield return GameAudio.StopBridge;
        yield return GameAudio.GiftStretch;
        yield return GameAudio.GiftBurst;
        yield return GameAudio.EarnCoin;
        yield return GameAudio.GameOver;
        yield return GameAudio.PlayerFall;
        yield return GameAudio.PlayerFall2;
        yield return GameAudio.Tick;
        yield return GameAudio.Rewarded;
        yield return GameAudio.Rewarded2;
        yield return GameAudio.Rewarded3;
        foreach (var c in GameAudio.Footsteps) yield return c;
        foreach (var d in CharacterCatalog.All) yield return CharacterCatalog.FallCry(d);
    }

    static IEnumerable<AudioClip> Loops()
    {
        yield return GameAudio.Background;
        yield return GameAudio.ShopMusic;
        yield return GameAudio.Wind;
        yield return Ambience.NightClip;
    }

    /// <summary>
    /// The largest jump between neighbouring samples is the yardstick for a loop's seam: a wrap no
    /// bigger than a jump the clip already makes does not stand out.
    /// </summary>
    static float LargestStep(float[] s)
    {
        float max = 0f;
        for (int i = 1; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i] - s[i - 1]));
        return max;
    }

    [Fact]
    public void every_sound_is_audible_in_range_and_starts_and_ends_without_a_click()
    {
        foreach (var clip in Effects().Concat(Loops()))
        {
            Assert.Equal(44100, clip.SampleRate);
            float peak = 0f;
            foreach (float x in clip.Samples)
            {
                Assert.True(float.IsFinite(x), $"{clip.Name} holds a sample that is not a number");
                peak = MathF.Max(peak, MathF.Abs(x));
            }
            // The floor keeps a clip audible, and the ceiling leaves about 2 dB below full scale
            // (20 * log10(0.8) is -1.9).
            Assert.InRange(peak, 0.2f, 0.8f);
        }
        // Loops are left out here, since their last sample need not be near zero; it only has to
        // lead into the first.
        foreach (var clip in Effects())
        {
            Assert.InRange(clip.Length, 0.03f, 2f);
            Assert.True(MathF.Abs(clip.Samples[0]) < 1e-3f && MathF.Abs(clip.Samples[^1]) < 1e-3f, $"{clip.Name} clicks at an end");
        }
    }

    [Fact]
    public void the_loops_join_end_to_start_like_any_two_neighbouring_samples()
    {
        foreach (var clip in Loops())
        {
            var s = clip.Samples;
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= LargestStep(s), $"{clip.Name} jumps by {seam} where it wraps");
            // Its first play starts from the top: from silence, not a click.
            Assert.True(MathF.Abs(s[0]) < 1e-3f, $"{clip.Name} starts at {s[0]}");
        }
        Assert.True(GameAudio.Background.Length >= 20f);
    }

    [Fact]
    public void the_effects_as_played_sit_within_a_few_db_of_each_other_and_under_the_music()
    {
        // Catalogue effects are measured at the volume they are played at, the fall cries at their
        // own level, because they come without a catalogue volume here.
        var played = GameAudio.Catalogue().Where(c => c.Role == GameAudio.Role.Effect)
            .Select(c => (c.Clip.Name, Loudness: ClipLevels.Of(c.Clip.Samples, c.Clip.SampleRate).At(c.Volume).LoudnessDb))
            .Concat(CharacterCatalog.All.Select(d => CharacterCatalog.FallCry(d)).Select(c => (c.Name, Loudness: ClipLevels.Of(c.Samples, c.SampleRate).LoudnessDb)))
            .ToList();
        // With an even count this takes the upper of the two middle values: of 20 loudnesses it is
        // the eleventh in order.
        double median = played.Select(p => p.Loudness).Order().ElementAt(played.Count / 2);
        foreach (var (name, loudness) in played)
            Assert.True(Math.Abs(loudness - median) <= 5, $"{name} sounds at {loudness:F1} dBFS, the effects at {median:F1}");
        double music = ClipLevels.Of(GameAudio.Background.Samples, Synth.Rate).LoudnessDb;
        Assert.InRange(music - median, 1, 8);
    }

    [Fact]
    public void the_tune_keeps_an_even_loudness_from_second_to_second()
    {
        var s = GameAudio.Background.Samples;
        var rms = new List<double>();
        // Only whole seconds are measured; a shorter remainder at the end is skipped, as its RMS
        // would cover less time than the others.
        for (int start = 0; start + 44100 <= s.Length; start += 44100)
        {
            double sum = 0;
            for (int i = start; i < start + 44100; i++) sum += s[i] * s[i];
            rms.Add(Math.Sqrt(sum / 44100));
        }
        Assert.True(rms.Min() > 0.02, "a silent hole in the tune");
        // A ratio of 4 in RMS is about 12 dB between the loudest and the quietest second.
        Assert.True(rms.Max() / rms.Min() < 4, "the tune swells and drops too much to loop calmly");
    }

    [Fact]
    public void clips_are_rendered_once_and_the_same_voice_always_sounds_the_same()
    {
        Assert.Same(GameAudio.Background, GameAudio.Background);
        var voice = new FallVoice(300f, 500f, 950f);
        Assert.Same(GameAudio.FallCry(voice), GameAudio.FallCry(voice));
        // Assert.Same above asks for one cached object, while Assert.Equal here compares contents:
        // two renderings must agree sample for sample, so nothing random may differ between calls.
        // The last check changes the pitch alone, to show that the voice does shape the result.
        Assert.Equal(SoundEffects.FallCry(voice), SoundEffects.FallCry(voice));
        Assert.Equal(SoundEffects.GiftBurst(), SoundEffects.GiftBurst());
        Assert.NotEqual(SoundEffects.FallCry(voice), SoundEffects.FallCry(voice with { PitchHz = 420f }));
    }

    [Fact]
    public void a_sound_manager_gets_a_fresh_record_with_a_clip_for_every_sound()
    {
        using var rt = Fixture.Runtime();
        var a = rt.Create("A").AddComponent<SoundManager>();
        // This manager belongs to no object, so AssignTo has to work without a runtime behind it.
        var b = new SoundManager();
        GameAudio.AssignTo(a);
        GameAudio.AssignTo(b);

        // The fifteen named sounds come first and the footsteps last, in the same order for both
        // managers, so that equal indices can be compared.
        Sound[] Records(SoundManager m) => new[]
        {
            m.background, m.shopMusic, m.buttonClick, m.rotateBridge, m.stopBridge, m.giftStretch, m.giftBurst, m.earnCoin,
            m.gameOver, m.playerFall, m.playerFall2, m.tick, m.rewarded, m.rewarded2, m.rewarded3,
        }.Concat(m.footstepSounds).ToArray();

        var ra = Records(a);
        var rb = Records(b);
        Assert.Equal(15 + GameAudio.FootstepCount, ra.Length);
        for (int i = 0; i < ra.Length; i++)
        {
            Assert.NotNull(ra[i].clip);
            Assert.Same(ra[i].clip, rb[i].clip);
            // The clips are shared but the records around them are not, so a change to one
            // manager's record cannot reach the other.
            Assert.NotSame(ra[i], rb[i]);
        }
        // Within one manager no clip may appear twice, which catches a field filled with another
        // sound's clip.
        Assert.Equal(ra.Length, ra.Select(r => r.clip).Distinct().Count());
    }
}
