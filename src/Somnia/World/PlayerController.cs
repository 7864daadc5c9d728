using System.Numerics;
using Somnia.Engine.Core;
using Somnia.Game;

namespace Somnia.World;

/// <summary>The sleepwalker (being filled in).</summary>
public sealed class PlayerController : Behaviour
{
    public static event Action PlayerFall = delegate { };

    public GameManager? gameManager;
    public Transform? cameraTarget;
    public bool isRunning;
    public bool playerFell;
    public Vector3 movingDirection = Vector3.UnitX;
}
