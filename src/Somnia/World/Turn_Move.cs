using System.Numerics;
using Somnia.Engine.Core;

namespace Somnia.World;

/// <summary>A constant spinner and drifter: degrees and units per second, about and along its own axes or the world's.</summary>
public sealed class Turn_Move : Behaviour
{
    public float TurnX, TurnY, TurnZ;
    public float MoveX, MoveY, MoveZ;
    public bool World;

    protected override void Update()
    {
        float dt = DeltaTime;
        var space = World ? Space.World : Space.Self;
        // A mover that only spins (or only drifts) leaves the other half alone: a zero step would
        // change nothing but still mark the subtree for recomputing.
        var turn = new Vector3(TurnX * dt, TurnY * dt, TurnZ * dt);
        if (turn != Vector3.Zero) Transform.Rotate(turn, space);
        var move = new Vector3(MoveX * dt, MoveY * dt, MoveZ * dt);
        if (move != Vector3.Zero) Transform.Translate(move, space);
    }
}
