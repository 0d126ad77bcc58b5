using Bounce.Engine;
using Bounce.Game.Flow;

namespace Bounce.Game.Ui;

/// <summary>
/// The keyboard beside the mouse: Enter (or Space on the main page) takes the screen's main
/// action, P pauses and resumes a run. Escape is the back key (<see cref="DoubleBackQuitController"/>).
/// They are the pages' keys: a framework screen or an advert open above the pages has them.
/// </summary>
public sealed class MenuKeys : Component
{
    public UIControllerGame? ui;
    public PageController? pages;
    public PausePanel? pausePanel;
    public GameObject? resultsGroup;

    protected override void Update()
    {
        // The pages' keys: none reach them while a screen or an advert above them is open.
        var keys = Runtime.Current.Keys.Root;
        bool enter = keys.Pressed(KeyCode.Enter);
        if (ui != null && ui.IsPrivacyShown)
        {
            if (enter) ui.Agree();
            return;
        }
        if (keys.Pressed(KeyCode.P) && (GameController.IsGameActive || PauseManager.PauseState))
        {
            PauseManager.TogglePause();
            return;
        }
        if (!enter && !keys.Pressed(KeyCode.Space)) return;
        if (PauseManager.PauseState)
        {
            if (enter) pausePanel?.ResumeButton();
            return;
        }
        if (pages != null && pages.isActiveAndEnabled)
        {
            if (pages.CurrentPage == PageType.Main && !pages.IsBusy) pages.DisableMenu(false);
            return;
        }
        if (!enter || ui == null || ui.gameOverPanel is not { activeSelf: true }) return;
        if (ui.IsReviveOfferOpen) ui.ReviveForVideo();
        else if (resultsGroup is { activeSelf: true }) ui.ReplayButton();
    }
}
