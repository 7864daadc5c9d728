namespace Somnia.Game;

/// <summary>
/// The screen that offers the one continue of a game after a fall: a coins button, a video
/// button or both, and a countdown that ends the game when nothing is chosen.
/// </summary>
public interface IContinueOfferScreen
{
    void ShowContinueLostGameUI(bool canUseCoins, bool canWatchAd);
}
