using Somnia.Engine.Animation;
using Somnia.Engine.Core;

namespace Somnia.World;

/// <summary>Marks a ragdolled body; it only remembers its object's animation controller.</summary>
public sealed class RagdollController : Behaviour
{
    AnimationController? anim;

    public AnimationController? Animation => anim;

    protected override void Start()
    {
        anim = GetComponent<AnimationController>();
    }
}
