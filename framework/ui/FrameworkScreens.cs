using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>
/// The one place the framework's screen templates are registered, under the names the settings
/// give them. Start-up calls it once, before the manager can open a screen; a screen kind joins by
/// adding its line here. A template already registered under a name (a game's own screen, a
/// test's stand-in) is kept.
/// </summary>
public static class FrameworkScreens
{
    private static readonly string[] TutorialPages = { "TARNIX_TUTORIAL_PAGE_1", "TARNIX_TUTORIAL_PAGE_2", "TARNIX_TUTORIAL_PAGE_3" };

    public const string MessageScreen = "MessageScreen";
    public const string ToastScreen = "ToastScreen";

    public static void Register(GameSettings settings)
    {
        Add(settings.rewardScreenTemplate, RewardScreenController.CreateTemplate);
        Add(settings.dailyRewardScreenTemplate, DailyRewardController.CreateTemplate);
        Add(settings.spinWheelScreenTemplate, SpinWheelController.CreateTemplate);
        Confirm(settings.confirmUnlockLevelScreenTemplate, "TARNIX_CONFIRM_UNLOCK_LEVEL", "TARNIX_BUTTON_WATCH");
        Confirm(settings.confirmRemoveAdsScreenTemplate, "TARNIX_CONFIRM_REMOVE_ADS", "TARNIX_BUTTON_WATCH");
        Confirm(settings.confirmSpinWheelScreenTemplate, "TARNIX_CONFIRM_SPIN_WHEEL", "TARNIX_BUTTON_CONFIRM");
        Add(settings.tutorialScreenTemplate, name => TutorialController.CreateTemplate(name,
            "TARNIX_TUTORIAL_TITLE", TutorialPages,
            "TARNIX_BUTTON_PREV", "TARNIX_BUTTON_NEXT", "TARNIX_BUTTON_DONE"));
        Add(settings.spreadViewScreenTemplate, Tarnix.Spread.SpreadViewController.CreateTemplate);
        Add(MessageScreen, name => MessageCanvasController.CreateTemplate(name, "TARNIX_BUTTON_CONFIRM"));
        Add(ToastScreen, ToastCanvasController.CreateTemplate);
    }

    /// <summary>
    /// Puts the message box and the toast, which live for the whole run, on a canvas of their own
    /// just above the screens' canvas (so they neither count as open screens nor hide under one);
    /// they hear their events from then on. Called after <see cref="Register"/>.
    /// </summary>
    public static Canvas CreateOverlays(Canvas screensCanvas)
    {
        var go = new GameObject("OverlayCanvas");
        go.transform.SetParent(screensCanvas.transform.parent, worldPositionStays: false);
        var overlay = go.AddComponent<Canvas>();
        overlay.sortingOrder = screensCanvas.sortingOrder + OverlayOrderAbove;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<FitCanvasScaler>();
        foreach (var name in new[] { MessageScreen, ToastScreen })
        {
            var template = ScreenTemplates.Get(name);
            if (template != null) GameObject.Instantiate(template, go.transform);
        }
        return overlay;
    }

    public const int OverlayOrderAbove = 10;

    private static void Confirm(string? templateName, string textKey, string confirmKey) =>
        Add(templateName, name => ConfirmCanvasController.CreateTemplate(name, textKey + "_TITLE", textKey + "_INFO", confirmKey, "TARNIX_BUTTON_CANCEL"));

    private static void Add(string? name, Func<string, GameObject> create)
    {
        if (string.IsNullOrEmpty(name) || ScreenTemplates.Get(name) != null) return;
        ScreenTemplates.Register(name, create(name));
    }
}
