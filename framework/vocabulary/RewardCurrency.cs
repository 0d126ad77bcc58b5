namespace Tarnix.Manager;

/// <summary>An amount of one currency given as a reward.</summary>
[Serializable]
public class RewardCurrency
{
    public int currencyIndex;
    public int count;
}
