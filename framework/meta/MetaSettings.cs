using Tarnix.Manager;
using Tarnix.Shop;

namespace Tarnix.UI;

/// <summary>Checks the meta-game parts of the settings before a start-up relies on them.</summary>
public static class MetaSettings
{
    /// <summary>The first fault of the shop, daily reward or wheel tables of switched-on features, as one line; null when sound.</summary>
    public static string? Problem(GameSettings settings)
    {
        if (settings.shopItems is { Count: > 0 } && !ShopCatalog.TryLoad(settings.shopItems, out _, out var shopError))
            return shopError;
        var daily = settings.dailyRewardSetting?.rewardCurrencies;
        if (settings.IsSwitcherOn(SwitcherType.DAILY_REWARD) && daily is { Length: > 0 } && daily.Length < DailyRewardController.CycleDays)
            return $"Daily reward: the reward table has {daily.Length} days; the cycle needs {DailyRewardController.CycleDays}.";
        var wheel = settings.spinWheelSetting?.rewardCurrencies;
        if (settings.IsSwitcherOn(SwitcherType.SPIN_WHEEL) && wheel is { Length: > 0 })
        {
            if (wheel.Length < SpinWheelController.Sectors)
                return $"Spin wheel: the reward table has {wheel.Length} sectors; the wheel needs {SpinWheelController.Sectors}.";
            if (wheel.Sum(static e => (long)Math.Max(0, e.weight)) <= 0)
                return "Spin wheel: the weights of the reward table add up to 0.";
        }
        return null;
    }
}
