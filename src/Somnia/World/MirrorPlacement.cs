using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.World;

/// <summary>
/// Gives its object the local position and rotation of <see cref="source"/> once the source has moved
/// for the frame: what is drawn of a mover can ride in one frame (with the camera) while the mover
/// itself, with its sensor and route, keeps to another that stands still.
/// </summary>
public sealed class MirrorPlacement : Behaviour
{
    public Transform? source;

    Vector3 position;
    Quaternion rotation;
    bool copied;

    protected override void LateUpdate()
    {
        var s = source;
        if (s is null || s.SceneObject.IsDestroyed) return;
        // Compared with what was copied last, not with the own placement: setting a rotation normalises it.
        var p = s.LocalPosition;
        var r = s.LocalRotation;
        if (copied && p == position && r == rotation) return;
        position = p;
        rotation = r;
        copied = true;
        var t = Transform;
        t.LocalPosition = p;
        t.LocalRotation = r;
    }
}
