using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Engine.Physics;

/// <summary>A collision shape on a scene object, oriented and scaled by its transform.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports contacts instead of blocking; queries skip triggers unless asked.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>The rigid body on this object or an ancestor, if any.</summary>
    public RigidBody? AttachedRigidBody => SceneObject.GetComponentInParent<RigidBody>();

    internal override void EngineEnable() => Runtime.Physics.Add(this);
    internal override void EngineDisable() => owner?.RuntimeOrNull?.Physics.Remove(this);
}

/// <summary>An oriented box; <see cref="Size"/> is in local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}

/// <summary>A sphere; the radius scales with the largest axis of the transform.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

/// <summary>Axis of a capsule in local space.</summary>
public enum CapsuleAxis { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule along a local axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public CapsuleAxis Direction = CapsuleAxis.Y;
}
