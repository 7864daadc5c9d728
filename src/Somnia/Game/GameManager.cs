using Somnia.Engine.Core;
using Somnia.World;

namespace Somnia.Game;

/// <summary>The game controller of the game scene (being filled in).</summary>
public sealed partial class GameManager : Behaviour
{
    public static event Action<GameEvent> NewGameEvent = delegate { };

    public bool gameOver;
    public PlayerController? playerController;
    public SceneObject? currentPlane;
    public SceneObject? currentMover;
    public List<SceneObject> listMovingPlane = new();
    public List<SceneObject> listPath = new();

    public void StartGame() => NewGameEvent(GameEvent.Start);
}
