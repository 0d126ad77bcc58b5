/*
 * Turns menu presses into panel switches and game events. The route runs from main to categories
 * to the level list to the game, and the manager's CATEGORY and LIST switches decide which stops
 * are skipped. Panels are addressed by name through TweeningCanvasController, so the name fields
 * must match the names it knows.
 */
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Audio;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>
/// The main menu of a level-based game: the main panel, categories, the level list, the shop and
/// the settings, one panel at a time; starting a level goes through <see cref="GameEvent.GameStarted"/>.
/// </summary>
public sealed class MainCanvasController : Component
{
    public TweeningCanvasController? tweeningCanvasController;
    public string mainCanvasName = "Main", settingCanvasName = "Setting", categoryCanvasName = "Category", listCanvasName = "List", shopCanvasName = "Shop";
    public Text? levelLabel;

    protected override void Awake()
    {
        tweeningCanvasController ??= GetComponent<TweeningCanvasController>();
        // Done in Awake because Start's caption reads the manager's category and level.
        TarnixManager.instance?.FindNextLevel();
    }

    protected override void Start()
    {
        LevelLabel.Apply(levelLabel);
        TarnixManager.adsManager?.HideBannerAd();
    }

    private static void Click() => AudioPlayer.instance?.PlaySFX(1f);
    private static void SoftClick() => AudioPlayer.instance?.PlaySFX(0.6f, 0.8f);
    private void Switch(string key) => tweeningCanvasController?.SwitchCanvas(key);

    public void StartGame()
    {
        Click();
        GameEvent.GameStarted?.Invoke();
    }

    public void OpenCategory()
    {
        Click();
        var manager = TarnixManager.instance;
        if (manager == null) return;
        // Both switches on opens the categories, LIST alone opens the list, and neither starts the
        // game at once.
        if (manager.IsOn(SwitcherType.CATEGORY)) Switch(categoryCanvasName);
        else if (manager.IsOn(SwitcherType.LIST)) Switch(listCanvasName);
        else GameEvent.GameStarted?.Invoke();
    }

    public void CloseCategory()
    {
        SoftClick();
        Switch(mainCanvasName);
    }

    public void SelectCategory(int index)
    {
        Click();
        // Raised before the switch because ListController reads manager.category when enabled;
        // handlers must have applied the choice by then.
        GameEvent.CategorySelected?.Invoke(index);
        if (TarnixManager.instance is { } m && m.IsOn(SwitcherType.LIST)) Switch(listCanvasName);
        else GameEvent.GameStarted?.Invoke();
    }

    public void CloseList()
    {
        SoftClick();
        // Mirrors the way in: back to the categories if that stop is on, otherwise to the main
        // panel.
        Switch(TarnixManager.instance is { } m && m.IsOn(SwitcherType.CATEGORY) ? categoryCanvasName : mainCanvasName);
    }

    public void SelectLevel(int index)
    {
        Click();
        // The selection goes out first, so GameStarted handlers run after the level's handlers
        // have finished.
        GameEvent.LevelSelected?.Invoke(index);
        GameEvent.GameStarted?.Invoke();
    }

    public void OpenShop()
    {
        Click();
        Switch(shopCanvasName);
    }

    /// <summary>Back from the shop or the settings.</summary>
    public void BackToMain()
    {
        SoftClick();
        Switch(mainCanvasName);
    }

    public void OpenSetting()
    {
        Click();
        Switch(settingCanvasName);
    }

    public void NoAds()
    {
        Click();
        var manager = TarnixManager.instance;
        if (manager == null) return;
        // The toast replaces the purchase prompt only when something listens for it; otherwise
        // ConfirmRemoveAds is called even with noAds set.
        if (manager.noAds && GameEvent.ToastPoped != null)
        {
            GameEvent.ToastPoped.Invoke(UiKit.L(Constants.LOCALIZATION_KEY_ALREADY_NO_ADS));
            return;
        }
        manager.ConfirmRemoveAds(null);
    }

    public void RateUs() => Click();

    public void ShowTutorial()
    {
        Click();
        if (tweeningCanvasController == null) return;
        // The tutorial is handed over as the close callback, and the manager is looked up only
        // when that callback runs.
        tweeningCanvasController.CloseCanvas(settingCanvasName, () => TarnixManager.instance?.ShowTutorial(null));
    }
}
