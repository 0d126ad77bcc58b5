using Bounce.Engine.UI;

namespace Tarnix.Manager;

/// <summary>The reward screen: an item or an amount of a currency.</summary>
public interface IRewardScreen
{
    void ShowReward(Sprite? itemIcon, int itemCount, Sprite? rewardPreview, Action? callback);
    void ShowReward(int currencyIndex, int count, Action? callback);
}
