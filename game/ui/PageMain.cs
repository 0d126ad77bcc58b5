/*
 * Drives the menu's main page, which PageController steps through Init, Open, OnOpened and Close.
 * Open brings back the store and settings buttons, while the tap zone and its pulsing hint wait
 * for OnOpened, when the opening has been reported or timed out. Close cancels the delayed and
 * looping work, so a quick switch of pages leaves nothing running. Play goes through DisableMenu,
 * whereas the daily run sets a day on the recorder and restarts the game.
 */
using Bounce.Game.Replays;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Bounce.Game.Flow;

namespace Bounce.Game.Ui;

/// <summary>The main page over the bouncing ball: play, the skin store, settings and the best score.</summary>
public sealed class PageMain : Page
{
    public PageController? pageController;
    public GameObject? settingsButton;
    /// <summary>The pulsing "tap to play" hint.</summary>
    public CanvasGroup? topToPlayAnimator;
    public GameObject? tapToPlayZone;
    public GameObject? worldMenuCanvas;
    public RectTransform? storeButtonTransform;
    public Text? bestScoreText;

    private Tween? _hint, _store;
    private Routine? _settingsLater;

    public override void Init()
    {
        if (bestScoreText != null) bestScoreText.text = GameController.HighScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Open()
    {
        if (_settingsLater != null) StopCoroutine(_settingsLater);
        // The routine is kept so Close can cancel it; otherwise a page closed within 0.4 seconds
        // would still switch the settings button on afterwards.
        _settingsLater = Invoke(() => settingsButton?.SetActive(true), 0.4f);
        if (storeButtonTransform != null)
        {
            var t = storeButtonTransform.transform;
            t.gameObject.SetActive(true);
            _store?.Kill();
            // Starting from the current height avoids a jump: reopened while closing at 0.4, the
            // button grows from 0.4 to 1.
            _store = Tweens.Float(t.localScale.Y, 1f, 0.2f, y => t.localScale = new Vector3(1f, y, 1f)).SetEase(Ease.InCubic).SetUpdate(true);
        }
        worldMenuCanvas?.SetActive(true);
    }

    public override void Close(bool immediately)
    {
        if (_settingsLater != null) { StopCoroutine(_settingsLater); _settingsLater = null; }
        settingsButton?.SetActive(false);
        _hint?.Kill();
        topToPlayAnimator?.gameObject.SetActive(false);
        tapToPlayZone?.SetActive(false);
        if (storeButtonTransform != null)
        {
            var t = storeButtonTransform.transform;
            _store?.Kill();
            // An immediate close deactivates the button; an animated one leaves it active at
            // height 0. Open handles both by activating it and scaling up.
            if (immediately) t.gameObject.SetActive(false);
            else _store = Tweens.Float(t.localScale.Y, 0f, 0.2f, y => t.localScale = new Vector3(1f, y, 1f)).SetEase(Ease.InCubic).SetUpdate(true);
        }
        worldMenuCanvas?.SetActive(true);
    }

    public override void OnOpened()
    {
        tapToPlayZone?.SetActive(true);
        var hint = topToPlayAnimator;
        if (hint == null) return;
        hint.gameObject.SetActive(true);
        _hint?.Kill();
        hint.alpha = 1f;
        // Fades from 1 to 0.35 and back, 1.6 seconds a cycle, without end, so it runs until
        // killed.
        _hint = Tweens.Float(1f, 0.35f, 0.8f, a => hint.alpha = a).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad).SetUpdate(true);
    }

    public override void OnClosed() => Log.Info("OnClosed");

    public void StoreButton() => PageController.Open(PageType.Store);

    /// <summary>The play button and the tap-to-play zone: the menu goes and the run starts.</summary>
    public void PlayButton() => pageController?.DisableMenu(false);

    /// <summary>The daily button: the day's run, straight from a fresh scene built on the day's seed.</summary>
    public void DailyButton()
    {
        var recorder = ReplayRecorder.Current;
        if (recorder == null) return;
        // Must be set before the restart; without a daily service the day comes from the UTC date.
        recorder.nextDay = DailyService.Current?.Today ?? DailyChallenge.DayNumber(DailyChallenge.Today(DateTime.UtcNow));
        GameController.RestartGame(false);
    }

    protected override void OnDestroy()
    {
        _hint?.Kill();
        _store?.Kill();
    }
}
