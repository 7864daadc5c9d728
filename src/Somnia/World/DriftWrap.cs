using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.World;

/// <summary>
/// A prop that drifts along <see cref="axis"/> at <see cref="speed"/> and comes round again: once it is
/// more than <see cref="range"/> from its parent's origin along the axis, it re-enters from the other
/// side. Axis and range are in the parent's space, and nothing here reads a world placement, so a
/// drifting cloud costs a few sums however its parent moves.
/// </summary>
public sealed class DriftWrap : Behaviour
{
    /// <summary>Unit direction of the drift, in the parent's axes.</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>Units per second along <see cref="axis"/>.</summary>
    public float speed;

    public float range = 30f;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        if (speed != 0f) p += axis * (speed * DeltaTime);
        if (range > 0f)
        {
            float along = Vector3.Dot(p, axis);
            if (along > range) p -= axis * (2f * range);
            else if (along < -range) p += axis * (2f * range);
        }
        Transform.LocalPosition = p;
    }
}
