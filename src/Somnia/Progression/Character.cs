using Somnia.Audio;
using Somnia.Engine.Core;
using Somnia.Engine.Math;
using Somnia.Engine.Storage;

namespace Somnia.Progression;

/// <summary>
/// One playable character on its template: price, free flag and fall cry. A bought character is
/// stored as 1 under its name in upper case.
/// </summary>
public sealed class Character : Behaviour
{
    /// <summary>Position in the character manager's list; the store sets it on its clones.</summary>
    public int characterSequenceNumber;

    /// <summary>The name; upper-cased when a clone is created, and in that form the purchase key.</summary>
    public string characterName = "";

    /// <summary>Becomes the sound manager's fall cry in a game.</summary>
    public Sound playerFallSound = new();

    public int price;
    public bool isFree;

    /// <summary>The pyjamas' main colour.</summary>
    public Color color = Color.White;

    string? keyFor;
    string key = "";

    protected override void Awake() => characterName = PurchaseKey;

    /// <summary>Stored-settings key of this character's purchase (the upper-case name).</summary>
    public string PurchaseKey
    {
        get
        {
            var name = characterName ?? "";
            if (!ReferenceEquals(name, keyFor))
            {
                key = name.ToUpperInvariant();
                keyFor = name;
            }
            return key;
        }
    }

    /// <summary>Free, or bought: only a stored 1 counts as bought.</summary>
    public bool IsUnlocked => isFree || (Settings?.GetInt(PurchaseKey, 0) ?? 0) == 1;

    /// <summary>
    /// Buys the character when the balance covers the price. True when it is (now) unlocked; a
    /// character already free or bought is never charged again. The purchase and its charge reach the
    /// file in one save, so a kill at any moment leaves both or neither.
    /// </summary>
    public bool Unlock()
    {
        if (IsUnlocked) return true;
        var coins = CoinManager.Instance;
        var settings = Settings;
        if (!Alive(coins) || settings is null || coins.Coins < price) return false;
        settings.SetInt(PurchaseKey, 1);
        coins.RemoveCoins(price);
        settings.Save();
        return true;
    }

    // Templates have no runtime of their own; the store and the menus ask them too.
    StoredSettings? Settings => IsDestroyed ? null : SceneObject.IsTemplate ? Runtime.Current?.Settings : Runtime.Settings;
}
