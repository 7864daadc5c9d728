using Somnia.Engine.Core;
using Somnia.Engine.Physics;

namespace Somnia.World;

/// <summary>
/// The walker's forward trigger: it reports each moving plane the walker is about to meet to the
/// game controller, once, in the order met.
/// </summary>
public sealed class PlatformDetector : Behaviour
{
    public const string MoverName = "Bridge_Mover";

    /// <summary>The walker; found on this object or its parents a second after creation when not set.</summary>
    public PlayerController? pc;

    protected override void Awake() => CallLater(nameof(GetParentRef), 1f);

    public void GetParentRef()
    {
        if (pc is null) pc = SceneObject.GetComponentInParent<PlayerController>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.Tag != PathController.BridgeTag || o.Name != MoverName) return;
        var plane = o.GetComponent<PlaneController>();
        if (plane is null || plane.triggered) return;
        if (Alive(pc))
        {
            pc.currentPlatform = o;
            var gm = pc.gameManager;
            if (gm is not null)
            {
                gm.currentPlane = o;
                gm.DetectMovingPlatform();
            }
        }
        plane.triggered = true;
    }
}
