using Somnia.Presentation;

namespace Somnia.Desktop.Rendering;

/// <summary>
/// What a quality mode turns on in the window beside the shader level that <see cref="GameSettings"/>
/// applies: "Low" drops the anti-aliasing and the camera's image effects; every other mode keeps both.
/// </summary>
public readonly record struct QualityProfile(bool AntiAliasing, bool ImageEffects)
{
    public static QualityProfile For(GameSettings.GraphicsMode mode) => mode switch
    {
        GameSettings.GraphicsMode.LowQuality => new QualityProfile(false, false),
        _ => new QualityProfile(true, true),
    };
}
