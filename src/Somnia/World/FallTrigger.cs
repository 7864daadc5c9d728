using Somnia.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Physics;

namespace Somnia.World;

/// <summary>
/// A volume below the path: when the fallen walker's pelvis drops through it, the game-over sting
/// and the fall cry sound, in that order. The walking pelvis passing through it is ignored.
/// </summary>
public sealed class FallTrigger : Behaviour
{
    PlayerController? pc;

    /// <summary>The walker it listens for (found when it starts).</summary>
    public PlayerController? Player => pc;

    protected override void Start()
    {
        pc = Runtime.FindWithTag(PlayerController.PlayerTag)?.GetComponent<PlayerController>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != PlayerController.PelvisTag) return;
        if (!Alive(pc) || !pc.playerFell) return;
        var sounds = SoundManager.Instance;
        if (sounds is null) return;
        sounds.PlaySound(sounds.gameOver, true, 1f);
        sounds.PlaySound(sounds.playerFall, true, 1f);
    }
}
