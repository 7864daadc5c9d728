using Somnia.Audio;
using Somnia.Content;
using Somnia.Engine.Core;
using Somnia.Progression;

namespace Somnia.World;

/// <summary>
/// Plays a footstep when the walk animation puts a foot down (its clip events call
/// <see cref="Footstep"/>), a little softer and with a slightly different pitch each time. The store's
/// showroom stays silent.
/// </summary>
public sealed class Footsteps : Behaviour
{
    public void Footstep()
    {
        var characters = CharacterManager.Instance;
        if (Alive(characters) && characters.inStore) return;
        var sounds = SoundManager.Instance;
        if (!Alive(sounds)) return;
        var source = sounds.audioSource;
        if (!Alive(source)) return;
        source.Pitch = Runtime.Random.Range(0.9f, 1.1f);
        source.Volume = GameAudio.FootstepVolume;
        sounds.PlaySound(sounds.GetRandomSound(), true, 1f);
        source.Pitch = 1f;
        source.Volume = 1f;
    }
}
