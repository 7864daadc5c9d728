namespace Somnia.UI;

/// <summary>
/// What the game-over screen needs from the sharing side: whether sharing is turned off, and handing
/// the share screen this game's still picture and recorded clip right before it shows.
/// </summary>
public interface IShareScreen
{
    /// <summary>True when sharing is turned off; the share screen then never shows.</summary>
    bool SharingDisabled { get; }

    /// <summary>Gives the share screen the sharer's captured picture and recorded clip.</summary>
    void TakeMaterial();
}
