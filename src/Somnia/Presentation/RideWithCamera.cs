using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.Presentation;

/// <summary>
/// Keeps its object at <see cref="offset"/> from <see cref="followed"/> (the main camera, which never
/// turns) as the camera moves. Hung under the camera instead, every collider below would move with
/// each step of it; riding this way, only what is drawn comes along. Built after the camera, so its
/// LateUpdate comes after the camera's follow.
/// </summary>
public sealed class RideWithCamera : Behaviour
{
    public Transform? followed;

    /// <summary>World offset from the followed transform.</summary>
    public Vector3 offset;

    Vector3 last;
    bool placed;

    protected override void LateUpdate()
    {
        var f = followed;
        if (f is null || f.SceneObject.IsDestroyed) return;
        var p = f.Position;
        if (placed && p == last) return;
        last = p;
        placed = true;
        Transform.Position = p + offset;
    }
}
