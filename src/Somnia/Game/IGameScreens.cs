namespace Somnia.Game;

/// <summary>
/// What the game controller needs from the game scene's screens: the title's start, which the
/// screens may still be refusing, and the one continue of a game after a fall (a coins button, a
/// video button or both, and a countdown that ends the game when nothing is chosen).
/// </summary>
public interface IGameScreens
{
    /// <summary>True once the title takes a start.</summary>
    bool CanStartGame { get; }

    /// <summary>Starts the game as the title's tap does; nothing while <see cref="CanStartGame"/> is false.</summary>
    void StartGame();

    void ShowContinueLostGameUI(bool canUseCoins, bool canWatchAd);
}
