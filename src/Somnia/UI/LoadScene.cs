using Somnia.Engine.Animation;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Scenes;

namespace Somnia.UI;

/// <summary>
/// Drives the splash: fades the logo in and shows the vanish effect when the ghost animation says
/// so, and when told to leave fades the splash out while the next scene loads in the background.
/// </summary>
public sealed class LoadScene : Behaviour
{
    public const string FadeOutParameter = "FadeOut";
    public const string FadeInParameter = "FadeIn";

    public AnimationController? anim;
    public string sceneToLoad = "";
    public AnimationController? spriteAnim;
    public SceneObject? FX;

    /// <summary>The load started last, if any.</summary>
    public SceneLoadOperation? Operation { get; private set; }

    /// <summary>Fades the splash out and loads <see cref="sceneToLoad"/>; nothing waits for it.</summary>
    public void Load()
    {
        // A name the game does not have would leave the splash faded out for good: it stays as it is.
        if (!Runtime.Scenes.Has(sceneToLoad))
        {
            Runtime.Log.Write(LogLevel.Error, $"The splash cannot load the scene \"{sceneToLoad}\": the game has no scene of that name.");
            return;
        }
        anim?.SetBool(FadeOutParameter, true);
        Operation = Runtime.Scenes.LoadAsync(sceneToLoad);
    }

    public void LogoFadeIn() => spriteAnim?.SetBool(FadeInParameter, true);

    public void VanishFX() => FX?.SetActive(true);
}
