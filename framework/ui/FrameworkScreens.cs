using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>
/// The one place the framework's screen templates are registered, under the names the settings
/// give them. Start-up calls it once, before the manager can open a screen; a screen kind joins by
/// adding its line here.
/// </summary>
public static class FrameworkScreens
{
    public static void Register(GameSettings settings)
    {
        Add(settings.rewardScreenTemplate, RewardScreenController.CreateTemplate);
        Add(settings.dailyRewardScreenTemplate, DailyRewardController.CreateTemplate);
        Add(settings.spinWheelScreenTemplate, SpinWheelController.CreateTemplate);
    }

    private static void Add(string name, Func<string, Bounce.Engine.GameObject> create)
    {
        if (!string.IsNullOrEmpty(name)) ScreenTemplates.Register(name, create(name));
    }
}
