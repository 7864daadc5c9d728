using Somnia.Engine.Core;
using Somnia.Engine.Physics;

namespace Somnia.World;

/// <summary>Decor the walker passes through: once the walker has left its volume, it is gone for good.</summary>
public sealed class HideObject : Behaviour
{
    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != PlayerController.PlayerTag) return;
        SceneObject.SetActive(false);
    }
}
