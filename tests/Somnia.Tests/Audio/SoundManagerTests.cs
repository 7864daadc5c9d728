/*
 * Checks how the sound manager turns requests into audio calls, and how its mute and music
 * switches are stored and applied. Each test builds its own runtime, has Manager start a sound
 * manager in it, and then compares the recorded audio calls, the manager's state and the stored
 * settings with what it expects. Time is moved on by stepping the runtime, which lets a test pin a
 * release or a delayed call to a frame. Stored settings go in when the runtime is made, before the
 * manager starts, because its starting state depends on them. The count of running copies sits on
 * the record itself, so tests make fresh records.
 */
using Somnia.Audio;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.Progression;
using Somnia.Tests.Progression;

namespace Somnia.Tests.Audio;

public class SoundManagerTests
{
    /// <summary>A started sound manager with its own audio source, as the scenes build it.</summary>
    static SoundManager Manager(HeadlessRuntime rt)
    {
        var o = rt.Create("SoundManager");
        var sm = o.AddComponent<SoundManager>();
        o.AddComponent<AudioSource>();
        // The step comes after both components are added, so the manager starts with a source
        // beside it; the tests read its audioSource straight away.
        rt.Step();
        return sm;
    }

    /// <summary>A silent clip of the given length.</summary>
    static Sound Record(string name, float seconds = 1f) => new(new AudioClip(name, new float[(int)(seconds * 44100)]));

    /// <summary>
    /// Returns a copy in recorded order, so a list taken earlier does not grow with later plays and
    /// the calls must be fetched again. A null clip matches any clip.
    /// </summary>
    static List<AudioCall> Calls(HeadlessRuntime rt, AudioCallKind kind, string? clip = null) =>
        rt.Recorder.Calls.Where(c => c.Kind == kind && (clip is null || c.Clip == clip)).ToList();

    [Fact]
    public void eight_quick_requests_play_seven_ever_quieter_copies_released_after_seventy_percent()
    {
        using var rt = Fixture.Runtime();
        var sm = Manager(rt);
        var beep = Record("beep");

        for (int i = 0; i < 8; i++) sm.PlaySound(beep);

        var plays = Calls(rt, AudioCallKind.PlayOneShot, "beep");
        // The eighth request is dropped outright: it is neither recorded nor counted.
        Assert.Equal(7, plays.Count);
        // Copy number n plays at 1/n of full volume: 1, 0.5, 0.333 and so on down to 0.143 for the
        // seventh.
        for (int i = 0; i < 7; i++) Assert.Equal(1f / (i + 1), plays[i].Volume, 5);
        Assert.Equal(7, beep.simultaneousPlayCount);

        // Seventy percent of the one-second clip is 0.7 s, which is 42 steps at 60 a second: after
        // 41 all seven copies still count, and one more step frees them together.
        rt.Step(41);
        Assert.Equal(7, beep.simultaneousPlayCount);
        rt.Step();
        Assert.Equal(0, beep.simultaneousPlayCount);

        sm.PlaySound(beep);
        // With the count back at 0 the next copy is the first again, so it gets 1/1 and not 1/8.
        Assert.Equal(1f, Calls(rt, AudioCallKind.PlayOneShot, "beep")[^1].Volume, 5);
    }

    [Fact]
    public void the_limit_counts_each_record_apart_and_the_scale_can_be_capped_or_kept()
    {
        using var rt = Fixture.Runtime();
        var sm = Manager(rt);
        var a = Record("a");
        var b = Record("b");
        for (int i = 0; i < 7; i++) sm.PlaySound(a);

        // The first copy's share would be 1, so the cap of 0.5 decides. The second copy's share
        // would be 1/2, but with scaling off the given 0.8 is used as it stands.
        sm.PlaySound(b, autoScaleVolume: true, maxVolumeScale: 0.5f);
        sm.PlaySound(b, autoScaleVolume: false, maxVolumeScale: 0.8f);
        // Started by the caller on the manager: the same limited play.
        sm.StartRoutine(sm.CRPlaySound(a));

        var bs = Calls(rt, AudioCallKind.PlayOneShot, "b");
        Assert.Equal(new[] { 0.5f, 0.8f }, bs.Select(c => c.Volume));
        // Still seven: the routine started directly meets the same full count as PlaySound. Record
        // b played meanwhile, so a's full count does not hold it back.
        Assert.Equal(7, Calls(rt, AudioCallKind.PlayOneShot, "a").Count);
        Assert.Equal(2, b.simultaneousPlayCount);
    }

    [Fact]
    public void pitch_and_volume_set_around_a_request_apply_to_that_play_only()
    {
        using var rt = Fixture.Runtime();
        var sm = Manager(rt);
        var step = Record("step");

        sm.audioSource!.Pitch = 1.1f;
        sm.audioSource.Volume = 0.5f;
        sm.PlaySound(step);
        sm.audioSource.Pitch = 1f;
        sm.audioSource.Volume = 1f;
        sm.PlaySound(step);

        var plays = Calls(rt, AudioCallKind.PlayOneShot, "step");
        Assert.Equal((1.1f, 0.5f), (plays[0].Pitch, plays[0].Volume));
        // Both volumes are 0.5 for different reasons: the first play is 0.5 source volume times a
        // share of 1, the second is full source volume times the 1/2 share of a second running
        // copy. Only the pitch goes back to 1.
        Assert.Equal((1f, 0.5f), (plays[1].Pitch, plays[1].Volume));
    }

    [Fact]
    public void records_without_a_clip_and_an_empty_footstep_list_play_nothing()
    {
        using var rt = Fixture.Runtime();
        var sm = Manager(rt);
        var empty = new Sound();

        sm.PlaySound(empty);
        sm.PlaySound(null);
        sm.PlaySound(sm.GetRandomSound());
        sm.PlayMusic(empty);

        Assert.Empty(rt.Recorder.Calls);
        Assert.Equal(0, empty.simultaneousPlayCount);
        Assert.Equal(PlayingState.Stopped, sm.musicState);
    }

    [Fact]
    public void footsteps_are_drawn_from_every_record()
    {
        using var rt = Fixture.Runtime();
        var sm = Manager(rt);
        sm.footstepSounds = new[] { Record("s1"), Record("s2"), Record("s3"), Record("s4") };
        var seen = new HashSet<Sound>();

        // With even draws, the chance that 200 of them miss one of the four records is about 4 in
        // 10^25, so a failure here points to the drawing and not to bad luck.
        for (int i = 0; i < 200; i++) seen.Add(sm.GetRandomSound()!);

        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void a_manager_torn_down_mid_play_leaves_no_count_on_a_record_that_outlives_it()
    {
        // Made outside the using block so that it outlives the runtime. No step runs after the two
        // plays, so only the teardown can bring the count back to 0.
        var cry = Record("cry");
        using (var rt = Fixture.Runtime())
        {
            var sm = Manager(rt);
            sm.PlaySound(cry);
            sm.PlaySound(cry);
            Assert.Equal(2, cry.simultaneousPlayCount);
        }
        Assert.Equal(0, cry.simultaneousPlayCount);
    }

    /// <summary>
    /// Columns are the stored mute value, the stored music value, then whether the manager should
    /// be muted and whether its music should be off. The two keys run opposite ways: 1 mutes, but 0
    /// turns the music off. Any other value, such as 2, acts like a missing key.
    /// </summary>
    public static TheoryData<int?, int?, bool, bool> StoredSwitches => new()
    {
        { null, null, false, false },
        { 1, 0, true, true },
        { 0, 1, false, false },
        { 2, 2, false, false },
    };

    [Theory]
    [MemberData(nameof(StoredSwitches))]
    public void only_a_stored_1_mutes_and_only_a_stored_0_silences_the_music(int? mute, int? music, bool muted, bool musicOff)
    {
        var stored = new List<(string, int)>();
        // A null leaves the key out instead of storing 0, which matters for the music key, where 0
        // means off.
        if (mute is int m) stored.Add((SoundManager.MUTE_PREF_KEY, m));
        if (music is int n) stored.Add((SoundManager.MUSIC_PREF_KEY, n));
        using var rt = Fixture.Runtime(Stored.Ints(stored.ToArray()));

        var sm = Manager(rt);

        Assert.Equal(muted, sm.IsMuted());
        Assert.Equal(musicOff, sm.IsMusicOff());
        Assert.Equal(muted, sm.audioSource!.Mute);
    }

    [Fact]
    public void with_music_off_at_launch_the_tune_waits_for_the_next_play_after_switching_on()
    {
        using var rt = Fixture.Runtime(Stored.Ints((SoundManager.MUSIC_PREF_KEY, 0)));
        var sm = Manager(rt);
        var tune = Record("tune", 20f);
        // The event is static and so not tied to this runtime; the second delegate is there to
        // take the handler off again.
        using var heard = Heard.On<bool>(h => SoundManager.MusicStatusChanged += h, h => SoundManager.MusicStatusChanged -= h);
        sm.PlayMusic(tune);
        Assert.Equal(PlayingState.Stopped, sm.musicState);

        sm.ToggleMusic();
        Assert.Equal(SoundManager.MUSIC_ON, rt.Settings.GetInt(SoundManager.MUSIC_PREF_KEY));
        Assert.Equal(PlayingState.Stopped, sm.musicState);
        // The request made while the music was off was not kept: switching on starts nothing, and
        // the tune has to be asked for again.
        Assert.Empty(rt.Recorder.Calls);

        sm.PlayMusic(tune);
        Assert.Equal(PlayingState.Playing, sm.musicState);
        var play = Assert.Single(rt.Recorder.Calls);
        Assert.Equal((AudioCallKind.Play, "tune"), (play.Kind, play.Clip));
        Assert.True(sm.audioSource!.Loop);
        // The event carries true for music on, whereas IsMusicOff reports the opposite sense.
        Assert.Equal(new[] { true }, heard.Values);
    }

    [Fact]
    public void the_music_switch_pauses_and_resumes_a_playing_tune_and_never_starts_a_stopped_one()
    {
        using var rt = Fixture.Runtime();
        var sm = Manager(rt);
        sm.PlayMusic(Record("tune", 20f), loop: false);
        Assert.False(sm.audioSource!.Loop);

        sm.ToggleMusic();
        Assert.Equal(PlayingState.Paused, sm.musicState);
        Assert.Equal(SoundManager.MUSIC_OFF, rt.Settings.GetInt(SoundManager.MUSIC_PREF_KEY));
        // A pause or resume by hand changes nothing while the switch says otherwise.
        sm.PauseMusic();
        sm.ToggleMusic();
        Assert.Equal(PlayingState.Playing, sm.musicState);
        Assert.Equal(new[] { AudioCallKind.Play, AudioCallKind.Pause, AudioCallKind.UnPause }, rt.Recorder.Calls.Select(c => c.Kind));

        sm.StopMusic();
        sm.ToggleMusic();
        sm.ToggleMusic();
        Assert.Equal(PlayingState.Stopped, sm.musicState);
        // Stop is still the last call, so neither the off nor the on switch touched the source
        // once the tune had stopped.
        Assert.Equal(AudioCallKind.Stop, rt.Recorder.Calls[^1].Kind);
        Assert.True(rt.Settings.IsDirty);
    }

    [Fact]
    public void the_mute_switch_is_stored_announced_and_mutes_the_player_too()
    {
        using var rt = Fixture.Runtime();
        var sm = Manager(rt);
        var root = rt.Create("Pelvis root");
        // The object's name differs from its tag on purpose for the check below: the source is
        // found although nothing is named Root.
        root.Tag = "Root";
        var playerSource = root.AddComponent<AudioSource>();
        rt.Step();
        Assert.Same(playerSource, sm.playerAudioSource);
        using var heard = Heard.On<bool>(h => SoundManager.MuteStatusChanged += h, h => SoundManager.MuteStatusChanged -= h);
        sm.ToggleMute();
        Assert.True(sm.IsMuted());
        Assert.Equal((true, true), (sm.audioSource!.Mute, playerSource.Mute));
        Assert.Equal(SoundManager.MUTED, rt.Settings.GetInt(SoundManager.MUTE_PREF_KEY));

        sm.ToggleMute();
        Assert.Equal((false, false), (sm.audioSource.Mute, playerSource.Mute));
        Assert.Equal(SoundManager.UN_MUTED, rt.Settings.GetInt(SoundManager.MUTE_PREF_KEY));
        Assert.Equal(new[] { true, false }, heard.Values);
        Assert.True(rt.Settings.IsDirty);

        // SetMute follows the call, not the store.
        sm.SetMute(true);
        // IsMuted still answers from the stored value, left at UN_MUTED by the second toggle,
        // while the sources themselves are muted.
        Assert.False(sm.IsMuted());
        Assert.True(playerSource.Mute);
    }

    [Fact]
    public void a_player_source_found_later_is_looked_up_again_after_its_scene_and_keeps_quiet_when_muted()
    {
        using var rt = Fixture.Runtime(Stored.Ints((SoundManager.MUTE_PREF_KEY, 1)));
        var sm = Manager(rt);
        Assert.Null(sm.playerAudioSource);
        rt.Scenes.Register("Main", b =>
        {
            var root = b.Create("Root");
            root.Tag = "Root";
            root.AddComponent<AudioSource>();
        });
        rt.Scenes.LoadNow("Main");
        rt.Step();
        var first = sm.playerAudioSource;
        Assert.NotNull(first);
        // This source did not exist when the manager started muted, so the mute has to be applied
        // when the source is found.
        Assert.True(first!.Mute);

        // Loading the same scene again replaces its objects, so the source found first is gone and
        // holding on to it would leave the manager with a destroyed one.
        rt.Scenes.Load("Main");
        rt.Step(2);

        Assert.NotSame(first, sm.playerAudioSource);
        Assert.False(sm.playerAudioSource!.IsDestroyed);
        Assert.True(sm.playerAudioSource.Mute);
    }

    [Fact]
    public void half_a_second_after_the_player_starts_the_fall_cry_is_the_characters()
    {
        using var rt = Fixture.Runtime();
        var sm = Manager(rt);
        var scenery = sm.playerFall = Record("scenery cry");
        // With no character present yet, the call must leave the cry that was already set.
        sm.FindCharacterClassAndSetSound();
        Assert.Same(scenery, sm.playerFall);

        var template = CharacterCatalog.CreateTemplate(CharacterCatalog.All[1]);
        var character = rt.Clone(template).GetComponent<Character>()!;
        // The method is called by its name as text, so renaming it would not break the build, only
        // this call.
        sm.CallLater("FindCharacterClassAndSetSound", 0.5f);
        rt.StepSeconds(0.5f);

        Assert.Same(character, sm.playerChar);
        Assert.Same(character.playerFallSound, sm.playerFall);
        Assert.Equal(0, rt.Faults.Total);
    }
}
