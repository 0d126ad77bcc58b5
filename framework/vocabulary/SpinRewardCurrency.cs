namespace Tarnix.Manager;

/// <summary>A wheel sector's reward with its relative chance.</summary>
[Serializable]
public sealed class SpinRewardCurrency : RewardCurrency
{
    public int weight;
}
