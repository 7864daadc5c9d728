using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;

namespace Somnia.Progression;

/// <summary>
/// The stored coin balance and the coins picked up in the current game. Its object also holds the
/// pool of inactive coins, so nothing else may be parented under it. Lives across scene loads; a
/// second one removes its own object.
/// </summary>
public sealed class CoinManager : Behaviour
{
    public const string COINS = "COINS";

    static readonly InstanceSlot<CoinManager> instance = new();

    public static CoinManager? Instance => instance.Current;

    /// <summary>Raised with the new balance after every change.</summary>
    public static event Action<int>? CoinsUpdated
    {
        add => coinsUpdatedHandlers.Add(value);
        remove => coinsUpdatedHandlers.Remove(value);
    }

    static readonly RuntimeEvent<Action<int>> coinsUpdatedHandlers = new();

    /// <summary>Balance of a player with nothing stored yet.</summary>
    public int INITIAL_COINS = 100;

    /// <summary>Coins picked up since the current game began; never stored.</summary>
    public int coinsCollectedTotal;

    public int Coins { get; private set; }

    bool warnedNegative;

    protected override void Awake()
    {
        if (!instance.Claim(this)) return;
        // Screens that start before this manager already see the stored balance.
        Coins = StoredBalance();
    }

    protected override void Start()
    {
        if (ReferenceEquals(instance.Of(Runtime), this)) Reset();
    }


    /// <summary>Reads the balance from storage; a negative one counts as 0. Raises nothing.</summary>
    public void Reset() => Coins = StoredBalance();

    /// <summary>Adds coins; a balance at the top of the counter stays there rather than wrapping.</summary>
    public void AddCoins(int amount) => SetCoins(Clamped((long)Coins + amount));

    /// <summary>Spends coins; the flows that spend offer it only when the balance covers the amount. Never below 0.</summary>
    public void RemoveCoins(int amount) => SetCoins(Clamped((long)Coins - amount));

    static int Clamped(long balance) => (int)System.Math.Clamp(balance, 0, int.MaxValue);

    int StoredBalance()
    {
        int stored = Runtime.Settings.GetInt(COINS, INITIAL_COINS);
        if (stored >= 0) return stored;
        if (!warnedNegative) Log.Warning($"The stored coin balance is negative ({NumberText.Of(stored)}); it counts as 0.");
        warnedNegative = true;
        return 0;
    }

    /// <summary>Counts one more coin picked up in this game.</summary>
    public void CoinCollected() => coinsCollectedTotal++;

    void SetCoins(int value)
    {
        Coins = value;
        Runtime.Settings.SetInt(COINS, Coins);
        Runtime.Trace.Event("CoinsUpdated", NumberText.Of(Coins));
        coinsUpdatedHandlers.Of(Runtime)?.Invoke(Coins);
    }
}
