using Somnia.Engine.UI;

namespace Somnia.Progression;

/// <summary>
/// What the gift presentation needs from the game scene's screen controller: the double-coins flag,
/// the collected-coins label of the game-over screen, and the coin shower.
/// </summary>
public interface IRewardScreens
{
    /// <summary>Set when a double-coins video completed; the presentation doubles its count and clears it at the end.</summary>
    bool DoubleCoins { get; set; }

    /// <summary>The game-over screen's count of coins collected in this game, or null.</summary>
    TextLabel? CoinsCollectedText { get; }

    /// <summary>Starts the shower of coin icons over the screen.</summary>
    void SpawnScreenUICoins();

    /// <summary>Ends the shower and takes its icons off the screen: the presentation they belong to has closed.</summary>
    void ClearScreenUICoins() { }
}
