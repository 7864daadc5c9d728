using Somnia.Engine.Core;
using Somnia.Platform.Services;

namespace Somnia.Services;

/// <summary>
/// The scene switch for the mobile services package. When on, the package starts with the game and
/// the features that need it are offered: continue by video, coin videos, leaderboard, sharing.
/// </summary>
public sealed class PremiumFeaturesManager : Behaviour
{
    static readonly InstanceSlot<PremiumFeaturesManager> instance = new();

    public static PremiumFeaturesManager? Instance => instance.Current;

    public bool enablePremiumFeatures = true;

    /// <summary>True when a live switch exists and is on; a scene without one plays without the services.</summary>
    public static bool IsEnabled => Alive(Instance) && Instance.enablePremiumFeatures;

    protected override void Awake()
    {
        if (!instance.Claim(this)) return;
        if (enablePremiumFeatures) MobileServices.Initialize();
    }

}
