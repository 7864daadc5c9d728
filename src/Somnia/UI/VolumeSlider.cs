using Somnia.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.UI;
using Somnia.Platform.Localisation;

namespace Somnia.UI;

/// <summary>
/// A settings slider for the sound or the music volume, 0 to 100 % in steps of 10: it shows the
/// stored level and stores what the player sets, by drag, by the arrow keys or by the d-pad.
/// </summary>
public sealed class VolumeSlider : Behaviour
{
    public Slider? slider;
    public TextLabel? valueText;

    /// <summary>True for the music's level, false for the sound's.</summary>
    public bool music;

    const int Steps = SoundManager.FULL_VOLUME / SoundManager.VOLUME_STEP;

    // One text a step, made again only when the language (and so the format) changes.
    readonly string[] texts = new string[Steps + 1];
    string? format;
    int shown = -1;
    bool bound;

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    void Changed(float step)
    {
        var sound = SoundManager.Instance;
        if (sound is null) return;
        int percent = (int)step * SoundManager.VOLUME_STEP;
        if (music) sound.SetMusicVolume(percent);
        else sound.SetSoundVolume(percent);
        Show();
    }

    void Show()
    {
        var sound = SoundManager.Instance;
        if (sound is null || !Alive(slider)) return;
        if (!bound)
        {
            // Bound on first show: the builder sets the fields after the component is made.
            bound = true;
            slider.MinValue = 0f;
            slider.MaxValue = Steps;
            slider.WholeNumbers = true;
            slider.onValueChanged.AddListener(Changed);
        }
        int step = (music ? sound.GetMusicVolume() : sound.GetSoundVolume()) / SoundManager.VOLUME_STEP;
        string f = Localiser.Get(LabelKeys.VolumePercent);
        if (step == shown && ReferenceEquals(f, format)) return;
        if (!ReferenceEquals(f, format))
        {
            format = f;
            Array.Clear(texts);
        }
        shown = step;
        slider.SetValueWithoutNotify(step);
        if (Alive(valueText)) valueText.Text = texts[step] ??= string.Format(f, step * SoundManager.VOLUME_STEP);
    }
}
