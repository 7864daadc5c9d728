using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.World;

/// <summary>
/// Brings a drifting prop back round: once it is more than <see cref="range"/> from
/// <see cref="around"/> along <see cref="axis"/>, it re-enters from the other side.
/// </summary>
public sealed class DriftWrap : Behaviour
{
    public Transform? around;
    public Vector3 axis = Vector3.UnitX;
    public float range = 30f;

    protected override void LateUpdate()
    {
        if (around is null || !(range > 0f)) return;
        var p = Transform.Position;
        float along = Vector3.Dot(p - around.Position, axis);
        if (along > range) Transform.Position = p - axis * (2f * range);
        else if (along < -range) Transform.Position = p + axis * (2f * range);
    }
}
