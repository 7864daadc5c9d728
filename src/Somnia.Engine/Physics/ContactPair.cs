namespace Somnia.Engine.Physics;

/// <summary>Two colliders in trigger contact, with the rigid bodies that were told when it began.</summary>
internal struct ContactPair
{
    public Collider A, B;
    public RigidBody? BodyA, BodyB;
    public long Key;

    /// <summary>The last step that saw the pair overlap.</summary>
    public int Stamp;
}
