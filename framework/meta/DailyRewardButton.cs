using Bounce.Engine;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>A menu button that opens the daily reward.</summary>
public sealed class DailyRewardButton : Component
{
    public void ShowDailyReward()
    {
        UiKit.ClickSound();
        TarnixManager.instance?.ShowDailyReward(null);
    }
}
