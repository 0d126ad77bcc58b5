using Bounce.Engine;
using Bounce.Engine.UI;

namespace Bounce.Game.Ui;

/// <summary>
/// The game scene's menus as built: every screen and button by name, for the scene's own wiring,
/// the tests and the autopilot (which looks where a button is and clicks there).
/// </summary>
public sealed class MenuScreen : Component
{
    public static MenuScreen? instance { get => Runtime.CurrentOrNull?.GetService<MenuScreen>(); private set => Runtime.Current.SetService(value); }

    public Canvas? canvas;
    public PageController? pageController;
    public PageMain? mainPage;
    public PageStore? storePage;
    public UIControllerGame? ui;
    public PausePanel? pausePanel;
    public DoubleBackQuitController? quit;
    public GameOverPanelAnimator? gameOverAnimator;
    public SettingsButton? settingsButton;

    public Button? playButton, storeButton, tapToPlayZone, dailyButton;
    public Button? backButton;
    public Button? musicButton, soundButton, privacyButton;
    public Slider? musicSlider, soundSlider;
    public Button? reviveButton, skipReviveButton, replayButton, homeButton, shareButton, watchReplayButton;
    public Button? resumeButton, pauseHomeButton, pauseButton;
    public Button? agreeButton, refuseButton;
    public GameObject? pauseRoot, privacyRoot, gameOverRoot, resultsGroup, reviveGroup;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Whether a button is on screen and can be pressed.</summary>
    public static bool IsPressable(Button? b) => b != null && !b.IsDestroyed && b.IsInteractable() && b.gameObject.activeInHierarchy;
}
