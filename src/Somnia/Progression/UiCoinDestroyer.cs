using System.Collections;
using Somnia.Audio;
using Somnia.Engine.Core;

namespace Somnia.Progression;

/// <summary>A coin icon of the shower: removes itself <see cref="delay"/> seconds after it starts, with a tick.</summary>
public sealed class UiCoinDestroyer : Behaviour
{
    public float delay = 5f;

    protected override void Start() => StartRoutine(CRDestroyLater());

    IEnumerator CRDestroyLater()
    {
        yield return new WaitSeconds(delay);
        var sm = SoundManager.Instance;
        // Started on the sound manager, so the tick outlives the icon.
        if (Alive(sm) && sm.tick is not null) sm.StartRoutine(sm.CRPlaySound(sm.tick));
        Runtime.Destroy(SceneObject);
    }
}
