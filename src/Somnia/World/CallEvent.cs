using Somnia.Engine.Animation;
using Somnia.Engine.Audio;
using Somnia.Engine.Core;
using Somnia.UI;

namespace Somnia.World;

/// <summary>
/// Receives the events of the splash's ghost animation: the ghost's own sound, its stops and
/// starts, its morph, and the two moments the splash answers (vanish effect, logo fade-in).
/// </summary>
public sealed class CallEvent : Behaviour
{
    public const string MoveParameter = "Move";
    public const string MorphParameter = "Morph";

    public LoadScene? ls;
    public AnimationController? ghostAnim;
    AudioSource? audioSrc;

    protected override void Start()
    {
        audioSrc = GetComponent<AudioSource>();
    }

    public void GhostVanish() => ls?.LogoFadeIn();

    public void GhostVanishFX() => ls?.VanishFX();

    public void ActivateSound()
    {
        // An event may come before Start on the very first frame.
        audioSrc ??= GetComponent<AudioSource>();
        if (audioSrc is not null) audioSrc.Enabled = true;
    }

    /// <summary>"Move" true is the ghost standing still.</summary>
    public void MoveStop() => ghostAnim?.SetBool(MoveParameter, true);

    public void MoveGo() => ghostAnim?.SetBool(MoveParameter, false);

    public void Morph()
    {
        if (ghostAnim is null) return;
        ghostAnim.SetBool(MoveParameter, false);
        ghostAnim.SetBool(MorphParameter, true);
    }
}
