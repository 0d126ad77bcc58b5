using Bounce.Game.Replays;
using System.Collections;
using System.Globalization;
using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Engine.UI;
using Bounce.Game.Flow;
using Bounce.Game.TemplateKit;
using Bounce.Game.World;

namespace Bounce.Game.Ui;

/// <summary>
/// The run's screens: the in-run score panel, the game-over panel with its one revive offer and
/// countdown ring, the results with the best score, and the privacy agreement on first start. It
/// owns no rules: the game flow controller decides when a run ends and whether a revive is offered.
/// </summary>
public sealed class UIControllerGame : Component
{
    /// <summary>Preference that records the accepted privacy agreement (1).</summary>
    public const string PrivKey = "priv";
    /// <summary>Scaled seconds the revive offer waits before its countdown starts.</summary>
    public const float ReviveDelay = 1.5f;

    public static UIControllerGame? instance { get => Runtime.CurrentOrNull?.GetService<UIControllerGame>(); private set => Runtime.Current.SetService(value); }

    public float reviveWaitTime;
    public GameObject? gamePanel;
    public GameObject? gameOverPanel;
    public Button? reviveForVideoButton;
    public Image? reviveFillImage;
    public UiAnimator? gameOverPanelAnimator;
    public ScoreAnimationController? scoreAnimation;
    public Text? highScoreText;
    public Text? finalScoreText;
    /// <summary>Counts the results' score up and celebrates a new best.</summary>
    public ResultsScoreCounter? resultsScore;
    /// <summary>Caption above the best score; its word key is chosen here.</summary>
    public WordLabel? highscoreMultilanguageTextProp;
    public GameController? gameController;
    public GameObject? priv;

    public bool reviveAvailable;
    public bool reviveSkiped;

    private Routine? _countdown;

    public bool IsPrivacyShown => priv != null && priv.activeSelf;

    protected override void Awake()
    {
        instance = this;
        gameController ??= ReferenceController.instance?.gameController ?? GameController.instance;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => ShowPriv();

    public void ShowGameUI()
    {
        gamePanel?.SetActive(true);
        scoreAnimation?.ShowScoreText();
    }

    public void UpdateScoreText(int newScore, int addedPoints) => scoreAnimation?.UpdateScore(newScore, addedPoints);

    public void ShowScoreText() => scoreAnimation?.ShowScoreText();
    public void HideScoreText() => scoreAnimation?.HideScoreText();

    public void ShowGameOverPanel(int finalScore, int highScore, bool newHighScore, bool enableRevive)
    {
        gameController?.EnableLowpassMusicEffect();
        DisplayGameOverPanel(finalScore, highScore, newHighScore, enableRevive);
    }

    private void DisplayGameOverPanel(int finalScore, int highScore, bool newHighScore, bool enableRevive)
    {
        if (highscoreMultilanguageTextProp != null)
            highscoreMultilanguageTextProp.Key = newHighScore ? "gameplay.highscore.new" : "gameplay.highscore";
        if (highScoreText != null) highScoreText.text = highScore.ToString(CultureInfo.InvariantCulture);
        if (resultsScore != null) resultsScore.Show(finalScore, newHighScore);
        else if (finalScoreText != null) finalScoreText.text = finalScore.ToString(CultureInfo.InvariantCulture);
        // The running score leaves with the run; a revive brings it back.
        HideScoreText();
        gamePanel?.SetActive(false);
        gameOverPanel?.SetActive(true);
        ScreenAdverts.ShowNativeOrInterstitial();
        bool ready = IsRewardBasedVideoReady();
        if (reviveForVideoButton != null) reviveForVideoButton.interactable = ready;
        bool offer = enableRevive && ready;
        if (offer)
        {
            gameOverPanelAnimator?.SetTrigger(GameOverPanelAnimator.OpenRevivePanel);
            if (reviveFillImage != null) reviveFillImage.fillAmount = 1f;
            if (_countdown != null) StopCoroutine(_countdown);
            _countdown = StartCoroutine(RevivePanelAnimation());
        }
        else
        {
            gameOverPanelAnimator?.SetTrigger(GameOverPanelAnimator.OpenGameOverPanel);
            gameController?.OnGameCompleted();
        }
    }

    /// <summary>Whether the advertising facade has a rewarded video loaded.</summary>
    public static bool IsRewardBasedVideoReady() =>
        Runtime.CurrentOrNull?.GetService<IAdvertisingFacade>()?.IsRewardedVideoReady() ?? false;

    private IEnumerator RevivePanelAnimation()
    {
        yield return new WaitForSeconds(ReviveDelay);
        float timer = reviveWaitTime;
        reviveAvailable = true;
        reviveSkiped = false;
        while (reviveAvailable && !reviveSkiped && timer > 0f)
        {
            if (reviveFillImage != null) reviveFillImage.fillAmount = timer / reviveWaitTime;
            timer -= Time.deltaTime;
            yield return null;
        }
        if (reviveAvailable)
        {
            reviveAvailable = false;
            reviveSkiped = true;
            gameController?.OnGameCompleted();
        }
        else if (reviveSkiped) gameController?.OnGameCompleted();
        gameOverPanelAnimator?.SetTrigger(GameOverPanelAnimator.OnReviveSkiped);
        _countdown = null;
    }

    /// <summary>True while the countdown runs and the revive may be taken.</summary>
    public bool IsReviveOfferOpen => reviveAvailable && !reviveSkiped;

    public void ReviveForVideo()
    {
        if (reviveAvailable) RevivePlayer();
    }

    public void SkipRevive() => reviveSkiped = true;

    private void RevivePlayer()
    {
        reviveAvailable = false;
        HideAdvert();
        gameController?.RevivePlayer();
        gameOverPanel?.SetActive(false);
        gamePanel?.SetActive(true);
        gameController?.DisableLowpassMusicEffect();
    }

    public void HomeButton()
    {
        HideAdvert();
        GameController.RestartGame(true);
    }

    /// <summary>Plays the run that just ended again, in a scene of its own.</summary>
    public void WatchReplayButton()
    {
        var last = ReplayRecorder.Current?.LastFinished;
        var player = ReplayPlayer.Current;
        if (last == null || player == null) return;
        HideAdvert();
        player.Arm(last);
        GameController.RestartGame(false);
    }

    public void ReplayButton()
    {
        HideAdvert();
        GameController.RestartGame(false);
    }

    // The panel's native advert goes with the panel; left up it would cover the next screen's buttons.
    private static void HideAdvert() => Tarnix.Manager.TarnixManager.adsManager?.HideNativeAd(0);

    public void ShareButton()
    {
        var share = Runtime.CurrentOrNull?.GetService<IShareFacade>();
        if (share != null) share.ShareGame();
        else Log.Info("No share service; the game is not shared.");
    }

    public void Agree()
    {
        priv?.SetActive(false);
        PlayerPrefs.SetInt(PrivKey, 1);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Refusing the agreement on first launch quits. Once it was accepted, the panel is only being
    /// read again (from the settings): refusing then closes it and goes back.
    /// </summary>
    public void Waitoff()
    {
        if (PlayerPrefs.GetInt(PrivKey, 0) == 1) priv?.SetActive(false);
        else Application.Quit();
    }

    public void ShowPriv() => priv?.SetActive(PlayerPrefs.GetInt(PrivKey, 0) == 0);
}
