/*
 * Follows a volume level from the settings store or the settings screen to the audio calls it
 * should shape. Two tests build a bare runtime with one object that holds a SoundManager and an
 * AudioSource, step it once, and read back the last recorded call of the wanted kind. The other
 * two go through ScreensFixture and reach the manager as SoundManager.Instance; they step the
 * runtime after each change, before they read the labels.
 */
using System.Numerics;
using Somnia.Audio;
using Somnia.Engine.Audio;
using Somnia.Engine.Input;
using Somnia.Engine.UI;
using Somnia.Tests.Progression;
using Somnia.Tests.UI;

namespace Somnia.Tests.Audio;

public sealed class VolumeLevelTests
{
    /// <summary>
    /// The samples are all zero: the tests look at the volume and mute flag of a call, not at the
    /// signal.
    /// </summary>
    static Sound Record(string name) => new(new AudioClip(name, new float[44100]));

    /// <summary>
    /// Null leaves the key unset, which must give full level. Stored percentages snap to the
    /// nearest ten, so 44 plays at 0.4 and 46 at 0.5, and values outside the range are held to its
    /// ends: -20 gives 0 and 1000 gives 1.
    /// </summary>
    [Theory]
    // stored sound, stored music -> level of a one-shot, level of the music
    [InlineData(null, null, 1f, 1f)]
    [InlineData(50, 30, 0.5f, 0.3f)]
    [InlineData(0, 100, 0f, 1f)]
    [InlineData(44, 46, 0.4f, 0.5f)]
    [InlineData(-20, 1000, 0f, 1f)]
    public void effects_and_music_play_at_their_stored_levels_snapped_to_steps(int? sound, int? music, float effectLevel, float musicLevel)
    {
        using var rt = Fixture.Runtime();
        // The levels are stored before the manager exists, so they are already there when it
        // starts.
        if (sound is int s) rt.Settings.SetInt(SoundManager.SOUND_VOLUME_KEY, s);
        if (music is int m) rt.Settings.SetInt(SoundManager.MUSIC_VOLUME_KEY, m);
        var o = rt.Create("SoundManager");
        var sm = o.AddComponent<SoundManager>();
        o.AddComponent<AudioSource>();
        rt.Step();

        sm.PlaySound(Record("beep"));
        sm.PlayMusic(Record("tune"));
        var shot = rt.Recorder.Calls.Last(c => c.Kind == AudioCallKind.PlayOneShot);
        var tune = rt.Recorder.Calls.Last(c => c.Kind == AudioCallKind.Play);
        Assert.Equal((effectLevel, musicLevel), (shot.Volume, tune.Volume));
        Assert.Equal(((int)MathF.Round(effectLevel * 100), (int)MathF.Round(musicLevel * 100)), (sm.GetSoundVolume(), sm.GetMusicVolume()));
    }

    [Fact]
    public void a_level_set_while_the_music_plays_reaches_the_music_and_the_next_effects_and_is_stored()
    {
        using var rt = Fixture.Runtime();
        var o = rt.Create("SoundManager");
        var sm = o.AddComponent<SoundManager>();
        var source = o.AddComponent<AudioSource>();
        rt.Step();
        sm.PlayMusic(Record("tune"));

        sm.SetMusicVolume(50);
        sm.SetSoundVolume(20);
        sm.PlaySound(Record("beep"));

        // The tune is already playing, so its new level is read from the source and not from
        // another Play call.
        Assert.Equal(0.5f, source.ClipVolume);
        Assert.Equal(0.2f, rt.Recorder.Calls.Last(c => c.Kind == AudioCallKind.PlayOneShot).Volume, 5);
        Assert.Equal((20, 50), (rt.Settings.GetInt(SoundManager.SOUND_VOLUME_KEY), rt.Settings.GetInt(SoundManager.MUSIC_VOLUME_KEY)));
        // The switches keep their meaning beside the levels.
        Assert.False(sm.IsMuted());
        // A muted effect is still sent, with its flag set. If it were dropped, Last would find the
        // earlier beep, played before the switch, and the check would fail.
        sm.ToggleMute();
        sm.PlaySound(Record("beep"));
        Assert.True(rt.Recorder.Calls.Last(c => c.Kind == AudioCallKind.PlayOneShot).Muted);
    }

    [Fact]
    public void the_settings_sliders_follow_a_drag_and_the_arrow_keys_in_steps_of_ten()
    {
        using var f = new ScreensFixture();
        f.Ui.ShowSettingsUI();
        f.Settle();
        var sound = f.Rt.FindByName("soundVolumeSlider")!.GetComponent<Slider>()!;
        var text = f.Rt.FindByName("soundVolumeText")!.GetComponent<TextLabel>()!;
        Assert.Equal((10f, "100%"), (sound.Value, text.Text));

        // Drag the handle from the right end to just past the middle of the track.
        var rect = sound.SceneObject.GetComponent<RectTransform>()!.GetRect();
        var input = f.Rt.ScriptedInput;
        input.Press(new Vector2(rect.XMax - 2f, rect.Center.Y));
        f.Rt.Step();
        // The slider runs from 0 to 10, so 52% of the track is 5.2, which snaps to 5 and reads as
        // 50%.
        input.Move(new Vector2(rect.XMin + rect.Width * 0.52f, rect.Center.Y));
        f.Rt.Step();
        input.Release();
        f.Rt.Step(2);
        Assert.Equal(50, SoundManager.Instance!.GetSoundVolume());
        Assert.Equal("50%", text.Text);

        input.TapKey(Key.Left);
        f.Rt.Step();
        // The key goes to this slider by a direct call, so the test does not rest on which control
        // has the focus. One press takes 50 to 40.
        sound.Keys(f.Rt.Input);
        f.Rt.Step();
        Assert.Equal((40, "40%"), (SoundManager.Instance.GetSoundVolume(), text.Text));

        var music = f.Rt.FindByName("musicVolumeSlider")!.GetComponent<Slider>()!;
        // Ten steps empty a full slider; the two extra ones check that it stops at 0.
        for (int i = 0; i < 12; i++) music.Step(-1);
        f.Rt.Step();
        Assert.Equal(0, SoundManager.Instance.GetMusicVolume());
        Assert.Equal(0f, f.Rt.AudioMix.Music);
    }

    [Theory]
    [InlineData("en", "70%")]
    [InlineData("fr", "70 %")]
    [InlineData("de", "70 %")]
    [InlineData("es", "70 %")]
    public void the_level_reads_in_the_chosen_language(string language, string shown)
    {
        using var f = new ScreensFixture();
        Somnia.Platform.Localisation.Localiser.SetLanguage(language);
        SoundManager.Instance!.SetMusicVolume(70);
        f.Ui.ShowSettingsUI();
        f.Rt.Step();
        Assert.Equal(shown, f.Rt.FindByName("musicVolumeText")!.GetComponent<TextLabel>()!.Text);
    }
}
