namespace Somnia.Services;

/// <summary>What a rewarded video was asked for.</summary>
public enum RewardedAdPurpose
{
    RecoverLostGame,
    EarnCoins,
}
