namespace Tarnix.Manager;

/// <summary>The spin wheel table: one entry per sector, in sector order.</summary>
[Serializable]
public sealed class SpinWheel
{
    public SpinRewardCurrency[] rewardCurrencies = Array.Empty<SpinRewardCurrency>();
    public bool ultraRewardFromShopItems;
    public SpecialItem[] specialItems = Array.Empty<SpecialItem>();
}
