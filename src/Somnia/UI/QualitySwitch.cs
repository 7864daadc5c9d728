using Somnia.Engine.Core;
using Somnia.Presentation;

namespace Somnia.UI;

/// <summary>
/// The settings row of the graphics quality: each press moves to the next mode (Auto, High, Medium,
/// Low, then Auto again), stores it and applies it at once; the button's caption names the mode.
/// </summary>
public sealed class QualitySwitch : Behaviour
{
    /// <summary>The button's caption, keyed by the mode shown.</summary>
    public LocalisedText? caption;

    protected override void OnEnable() => Show();

    /// <summary>Chooses the next mode.</summary>
    public void Next()
    {
        var next = (GameSettings.GraphicsMode)(((int)GameSettings.graphicsQuality + 1) % 4);
        GameSettings.Choose(Runtime, next);
        Show();
    }

    void Show()
    {
        if (!Alive(caption)) return;
        caption!.key = KeyFor(GameSettings.graphicsQuality);
        caption.Refresh();
    }

    public static string KeyFor(GameSettings.GraphicsMode mode) => mode switch
    {
        GameSettings.GraphicsMode.HighQuality => LabelKeys.QualityHigh,
        GameSettings.GraphicsMode.MediumQuality => LabelKeys.QualityMedium,
        GameSettings.GraphicsMode.LowQuality => LabelKeys.QualityLow,
        _ => LabelKeys.QualityAuto,
    };
}
