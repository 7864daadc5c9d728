namespace Somnia.Game;

/// <summary>What the game controller announces on <see cref="GameManager.NewGameEvent"/>.</summary>
public enum GameEvent
{
    Start = 0,
    Paused = 1,
    PreGameOver = 2,
    Resumed = 3,
    GameOver = 4,
}
