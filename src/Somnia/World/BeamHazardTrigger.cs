using Somnia.Engine.Core;
using Somnia.Engine.Physics;

namespace Somnia.World;

/// <summary>A beam held in place until the walker reaches its trigger; from then on physics has it and it drops away.</summary>
public sealed class BeamHazardTrigger : Behaviour
{
    RigidBody? rb;

    /// <summary>True once the walker has set the beam loose.</summary>
    public bool Released => rb is not null && !rb.IsKinematic;

    protected override void Start()
    {
        rb = GetComponent<RigidBody>();
    }

    protected override void OnEnable()
    {
        // A pooled segment comes back with its beam in place but its body as it was left: hold it
        // again before the next physics step can move it.
        var body = rb ?? GetComponent<RigidBody>();
        if (body is null) return;
        body.IsKinematic = true;
        body.Velocity = default;
        body.AngularVelocity = default;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != PlayerController.PlayerTag) return;
        if (rb is not null) rb.IsKinematic = false;
    }
}
