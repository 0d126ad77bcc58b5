using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.UI;
using Tarnix.Audio;
using Tarnix.Currency.UI;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>
/// The in-level canvas: pause, win and lose panels, the amounts collected in the level turned into
/// awards on a win, and the way forward: the daily reward, the wheel, now and then an interstitial
/// followed by the remove-ads offer, then the next level.
/// </summary>
public class GameCanvasController : Component
{
    private static UiKit ui => UiKit.Framework;

    /// <summary>Real seconds a forward move waits for an interstitial's answer before it moves on anyway.</summary>
    public const float AdvertAnswerSeconds = 60f;

    public string inGameCanvas = "InGame", pauseCanvas = "Pause", winCanvas = "Win", loseCanvas = "Lose";
    public Text[] levelLabels = Array.Empty<Text>();
    public Transform? winningAwardRoot;
    public GameObject? gameAwardPanelTemplate;
    public GameObject? dailyRewardButton, spinWheelButton;
    public int ExtraBonusRate = 2;
    public AudioClip? winningClip, losingClip;
    public TweeningCanvasController? tweeningCanvasController;
    public int[] currencyCollected = Array.Empty<int>();
    /// <summary>Draws whether a forward move tries an interstitial; never the course's generator. Tests seed it.</summary>
    public Random random = new();

    private Action? _onComplete, _onNoAds;
    private Action<string>? _onFail;
    private Action<int, int>? _onCollected;

    protected override void Awake()
    {
        tweeningCanvasController ??= GetComponent<TweeningCanvasController>();
        if (TarnixManager.instance?.currencies is { } list) currencyCollected = new int[list.Length];
    }

    protected override void Start()
    {
        var manager = TarnixManager.instance;
        if (manager == null) return;
        // Either the noAds flag or a positive noAdsTimer is enough to keep the banner from being
        // requested.
        if (!manager.noAds && manager.noAdsTimer <= 0f) TarnixManager.adsManager?.ShowBannerAd(0);
        foreach (var label in levelLabels) LevelLabel.Apply(label);
    }

    protected override void OnEnable()
    {
        // The delegates are kept in fields so that OnDisable removes the same ones that were
        // added, and enabling again creates no new ones.
        _onComplete ??= OnLevelComplete;
        _onFail ??= OnLevelFail;
        _onCollected ??= OnCurrencyCollected;
        _onNoAds ??= OnNoAds;
        GameEvent.LevelComplete += _onComplete;
        GameEvent.LevelFail += _onFail;
        GameEvent.CurrencyCollected += _onCollected;
        GameEvent.NoAdsWithVideo += _onNoAds;
    }

    protected override void OnDisable()
    {
        GameEvent.LevelComplete -= _onComplete;
        GameEvent.LevelFail -= _onFail;
        GameEvent.CurrencyCollected -= _onCollected;
        GameEvent.NoAdsWithVideo -= _onNoAds;
    }

    private static void Click() => AudioPlayer.instance?.PlaySFX(1f);
    private static void SoftClick() => AudioPlayer.instance?.PlaySFX(0.6f, 0.8f);

    // ---- events ---------------------------------------------------------------------------------

    public virtual void OnCurrencyCollected(int count, int index)
    {
        // Overwrites instead of adding: reports of 3 and then 5 for one currency leave 5, not 8.
        // An index outside the array is dropped.
        if (index >= 0 && index < currencyCollected.Length) currencyCollected[index] = count;
    }

    public virtual void OnLevelComplete()
    {
        AudioPlayer.instance?.PlaySFX(winningClip, 1f, false);
        var manager = TarnixManager.instance;
        if (manager != null)
        {
            for (int i = 0; i < currencyCollected.Length; i++)
            {
                int amount = currencyCollected[i];
                if (amount <= 0) continue;
                manager.UpdateCurrency(amount, i);
                if (winningAwardRoot != null && gameAwardPanelTemplate != null)
                {
                    var panel = GameObject.Instantiate(gameAwardPanelTemplate, winningAwardRoot);
                    panel.GetComponent<GameAwardPanel>()?.Setup(amount, ui.CurrencyIcon(i));
                }
            }
            TarnixManager.gameSaveManager?.SaveData(); // the awards are kept even if the player quits now
        }
        SetupButtons();
        tweeningCanvasController?.PopupCanvas(winCanvas);
    }

    public virtual void OnLevelFail(string reason)
    {
        AudioPlayer.instance?.PlaySFX(losingClip, 1f, false);
        SetupButtons();
        tweeningCanvasController?.PopupCanvas(loseCanvas);
    }

    /// <summary>
    /// Decides afresh, each time a level ends, which extra buttons are shown. Without a manager
    /// both are hidden.
    /// </summary>
    private void SetupButtons()
    {
        var manager = TarnixManager.instance;
        dailyRewardButton?.SetActive(manager != null && manager.IsOn(SwitcherType.DAILY_REWARD) && !manager.hasDailyRewardClaimed);
        spinWheelButton?.SetActive(manager != null && manager.IsOn(SwitcherType.SPIN_WHEEL) && manager.GetCurrency(1) >= 1);
    }

    public virtual void OnNoAds() => TarnixManager.adsManager?.HideBannerAd();

    // ---- buttons --------------------------------------------------------------------------------

    public void PauseLevel()
    {
        Click();
        GameEvent.LevelPaused?.Invoke();
        tweeningCanvasController?.PopupCanvas(pauseCanvas);
    }

    public void ResumeLevel()
    {
        SoftClick();
        GameEvent.LevelResumed?.Invoke();
        tweeningCanvasController?.CloseCanvas(pauseCanvas);
    }

    public void RestartLevel()
    {
        Click();
        GameEvent.RestartLevel?.Invoke();
    }

    public void QuitLevel()
    {
        SoftClick();
        MoveToMainScene();
    }

    public void ForwardLevel()
    {
        Click();
        MoveForward();
    }

    public void ClaimAwardNormal()
    {
        Click();
        MoveForward();
    }

    public void SkipLevel()
    {
        // A skip goes straight to MoveToNextLevel, so it passes no daily reward, wheel or
        // interstitial.
        TarnixManager.instance?.CompleteLevel(1);
        MoveToNextLevel();
    }

    public void ClaimAwardEx()
    {
        var manager = TarnixManager.instance;
        if (manager != null)
        {
            int rate = ExtraBonusRate;
            for (int i = 0; i < currencyCollected.Length; i++)
                if (currencyCollected[i] > 0) manager.UpdateCurrency(currencyCollected[i] * rate, i);
            TarnixManager.gameSaveManager?.SaveData();
        }
        MoveToNextLevel();
    }

    public void ContinueGameWithCoin() { }

    public void ContinueGameWithVideo() { }

    public void ShowDailyReward()
    {
        Click();
        TarnixManager.instance?.ShowDailyReward(null);
    }

    public void ShowSpinWheel()
    {
        Click();
        TarnixManager.instance?.ShowSpinWheel(null);
    }

    // ---- the way forward --------------------------------------------------------------------------

    /// <summary>The first that applies: the daily reward, the wheel, an interstitial now and then, else the next level.</summary>
    public virtual void MoveForward()
    {
        var manager = TarnixManager.instance;
        if (manager == null)
        {
            MoveToNextLevel();
            return;
        }
        // Each step waits for its screen's callback; a screen that does not open (one of its kind is
        // still showing, its template is missing) must not leave the player on the win panel.
        if (manager.IsOn(SwitcherType.DAILY_REWARD) && manager.canNotifyDailyReward)
        {
            if (!manager.ShowDailyReward(MoveToNextLevel)) MoveOnWithout("daily reward");
            return;
        }
        if (manager.IsOn(SwitcherType.SPIN_WHEEL) && manager.canNotifySpinWheel)
        {
            bool asked = manager.ConfirmSpinWheel(yes =>
            {
                if (!yes) MoveToNextLevel();
                else if (!manager.ShowSpinWheel(MoveToNextLevel)) MoveOnWithout("spin wheel");
            });
            if (!asked) MoveOnWithout("spin wheel confirmation");
            return;
        }
        var ads = TarnixManager.adsManager;
        // The draw comes first so that every move from level 2 on uses one number, ready or not.
        if (manager.level < 2 || random.Next(3) != 0 || ads == null || !ads.IsInterstitialAdReady(0))
        {
            MoveToNextLevel();
            return;
        }
        bool answered = false;
        Action<bool> afterAdvert = _ =>
        {
            if (answered) return;
            answered = true;
            if (manager.noAds || manager.noAdsTimer > 0f || !manager.canNotifyRemoveAds) MoveToNextLevel();
            else if (!manager.ConfirmRemoveAds(_ => MoveToNextLevel())) MoveOnWithout("remove-ads confirmation");
        };
        ads.ShowInterstitialAd(afterAdvert, 0);
        if (answered) return;
        // An advert that was not taken, or never answers, must not leave the player on the win panel.
        if (!ReferenceEquals(ads.callback, afterAdvert)) afterAdvert(false);
        else StartCoroutine(AdvertWatchdog(() =>
        {
            if (answered) return;
            ads.StopHoldingPage(); // the next screen must hear the player
            afterAdvert(false);
        }));
    }

    private void MoveOnWithout(string screen)
    {
        Log.Warning($"The {screen} screen did not open; moving on to the next level without it.");
        MoveToNextLevel();
    }

    private static System.Collections.IEnumerator AdvertWatchdog(Action giveUp)
    {
        // Waits in real time, so a time scale of zero does not hold the watchdog up.
        yield return new WaitForSecondsRealtime(AdvertAnswerSeconds);
        giveUp();
    }

    public virtual void MoveToNextLevel()
    {
        var manager = TarnixManager.instance;
        // Without a manager this falls through to MoveToMainScene, which then has no scene name
        // and does nothing.
        if (manager != null && manager.HasNextLevel()) GameEvent.ForwardLevel?.Invoke();
        else MoveToMainScene();
    }

    public virtual void MoveToMainScene()
    {
        var main = TarnixManager.instance?.mainScene;
        if (!string.IsNullOrEmpty(main)) Runtime.Current.Scenes.LoadScene(main);
    }

    protected override void OnCloned(Component original)
    {
        _onComplete = _onNoAds = null;
        _onFail = null;
        _onCollected = null;
        // The copy gets its own array, so amounts reported to one canvas do not show up in the
        // other.
        currencyCollected = (int[])currencyCollected.Clone();
        random = new Random();
    }
}
