using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Engine.Physics;

/// <summary>A rigid body's next world pose, set after every body's pose is known.</summary>
internal struct BodyMove
{
    public Transform Transform;
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>Ancestors above the body: poses are set from the root down.</summary>
    public int Depth;
}
