/*
 * Opens the settings screen and clicks the sound and music switches by name, stepping frames
 * before the icons are read. Both Image components are looked up once, so the later checks read
 * the same two icons as their sprites change.
 */
using Somnia.Audio;
using Somnia.Engine.UI;
using Somnia.UI;

namespace Somnia.Tests.UI;

public sealed class SettingsIconTests
{
    [Fact]
    public void the_sound_and_music_rows_show_their_switch_state_in_their_icons()
    {
        using var f = new ScreensFixture();
        f.Ui.ShowSettingsUI();
        f.Rt.Step();
        var sound = f.Rt.FindByName("soundRow")!.Transform.Find("icon")!.SceneObject.GetComponent<Image>()!;
        var music = f.Rt.FindByName("musicRow")!.Transform.Find("icon")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal((Icons.SoundOn, Icons.MusicOn), (sound.Sprite, music.Sprite));

        Assert.True(f.Click("soundOnBtn"));
        Assert.True(f.Click("musicOnBtn"));
        f.Rt.Step(2);
        Assert.True(SoundManager.Instance!.IsMuted());
        Assert.Equal((Icons.SoundOff, Icons.MusicOff), (sound.Sprite, music.Sprite));

        // Only the sound goes back on, so only its icon is read again.
        Assert.True(f.Click("soundOffBtn"));
        f.Rt.Step(2);
        Assert.Equal(Icons.SoundOn, sound.Sprite);
    }
}
