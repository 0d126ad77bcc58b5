namespace Tarnix.Manager;

/// <summary>The daily reward cycle: one entry per day, in day order.</summary>
[Serializable]
public sealed class DailyReward
{
    public RewardCurrency[] rewardCurrencies = Array.Empty<RewardCurrency>();
    public bool ultraRewardFromShopItems;
    public SpecialItem[] specialItems = Array.Empty<SpecialItem>();
}
