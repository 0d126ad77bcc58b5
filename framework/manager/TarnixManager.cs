/*
 * Starts the framework's services, tracks the current category and level, and controls which
 * framework screens may open. Awake prepares the settings and the save salt, then Start adds the
 * services and publishes them through static properties whose values the current runtime holds.
 * Game events move the category and level, and these two numbers form the names under which level
 * results are saved and missions reported. Each kind of screen has a guard flag, set before the
 * screen is created and cleared by its answer or by ScreenDismissed. The settings must be assigned
 * before Awake runs, and balances and results can be read only after Start.
 */
using System.Globalization;
using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Engine.UI;
using Tarnix.GameSave;
using Tarnix.Utils;
using EngineLog = Bounce.Engine.Log;

namespace Tarnix.Manager;

/// <summary>
/// The framework's one persistent manager: creates the services in a fixed order, answers feature
/// switches, keeps the current category and level, keeps balances and level results in the save,
/// grants no-ads time and opens the framework's screens one kind at a time under its canvas.
/// </summary>
public sealed class TarnixManager : Singleton<TarnixManager>
{
    /// <summary>
    /// Assign before Awake. While this is null, Start creates no service, IsOn answers false and
    /// the pass-through properties below give null.
    /// </summary>
    public GameSettings? gameSettings;
    /// <summary>
    /// Parent of the opened screens; when null they are placed under the manager's own transform.
    /// </summary>
    public Canvas? UICanvas;

    /// <summary>
    /// A set flag refuses a second screen of that kind. The confirmation flag is cleared by the
    /// screen's answer, the other four by ScreenDismissed.
    /// </summary>
    public bool isTutorialShowing, isDailyRewardShowing, isSpinWheelShowing, isRewardScreenShowing, isConfirmScreenShowing;

    /// <summary>
    /// Set by the first true answer of the matching canNotify property and not reset in this class,
    /// so each reminder is given once per manager.
    /// </summary>
    private bool _hasDailyRewardNotified, _hasSpinWheelNotified, _hasRemoveAdsNotified;

    /// <summary>
    /// Seconds of ad-free time left. It lives in memory only, apart from the saved noAds flag.
    /// </summary>
    public float noAdsTimer { get; set; }
    /// <summary>
    /// Index into gameCategory. It is not checked when set; currentCategory does the range check on
    /// reading.
    /// </summary>
    public int category { get; set; }
    public int level { get; set; }

    /// <summary>
    /// Reading gives null when there is no current runtime or nothing was started. Writing goes
    /// through Here and needs a current runtime.
    /// </summary>
    public static ILocalizationService? localizationManager { get => Found?.localizationManager; private set => Here.localizationManager = value; }
    /// <summary>The shop service (present only when the settings list shop items).</summary>
    public static Component? shopManager { get => Found?.shopManager; private set => Here.shopManager = value; }
    /// <summary>The ads bridge, on the child object "AdsManager".</summary>
    public static Bridge.AdsManager? adsManager { get => Found?.adsManager; private set => Here.adsManager = value; }
    public static IAnalyticsService? analyticsManager { get => Found?.analyticsManager; private set => Here.analyticsManager = value; }
    /// <summary>
    /// Null until Start. Until then balances read 0, noAds is false and no level counts as locked.
    /// </summary>
    public static GameSaveManager? gameSaveManager { get => Found?.gameSaveManager; private set => Here.gameSaveManager = value; }
    public static WebRequest? webRequest { get => Found?.webRequest; private set => Here.webRequest = value; }
    /// <summary>The cross-promotion service (present only when the SPREAD switch is on).</summary>
    public static Component? spreadManager { get => Found?.spreadManager; private set => Here.spreadManager = value; }

    // The services the manager started, kept by the current runtime.
    private sealed class Started
    {
        public ILocalizationService? localizationManager;
        public Component? shopManager, spreadManager;
        public Bridge.AdsManager? adsManager;
        public IAnalyticsService? analyticsManager;
        public GameSaveManager? gameSaveManager;
        public WebRequest? webRequest;
    }

    /// <summary>
    /// For reading: tolerates a missing runtime, so the static properties can be asked during
    /// start-up and shutdown.
    /// </summary>
    private static Started? Found => Runtime.CurrentOrNull?.GetService<Started>();
    private static Started Here => Runtime.Current.Values<Started>();

    /// <summary>
    /// Kept in fields so that OnDisable removes the very delegates OnEnable added; a lambda written
    /// again there could not be relied on to match.
    /// </summary>
    private Action<int>? _onCategorySelected, _onLevelSelected;
    private Action? _onLevelBegin, _onLevelComplete;
    private Action<string>? _onLevelFail;

    // ---- settings ---------------------------------------------------------------------------

    public bool noAds => gameSaveManager != null && gameSaveManager.noAds;
    public string? gameId => gameSettings?.gameId;
    public string? mainScene => gameSettings?.mainSceneName;
    public string? gameScene => gameSettings?.gameSceneName;
    public CategoryInfo[]? gameCategory => gameSettings?.gameCategory;
    public System.Text.Json.Nodes.JsonObject? adsConfig => gameSettings?.adsConfig;
    public string? adsChannel => gameSettings?.adsChannel;
    public System.Text.Json.Nodes.JsonObject? marketInfo => gameSettings?.marketInfo;
    public System.Text.Json.Nodes.JsonObject? spreadConfig => gameSettings?.spreadConfig;
    public Currency[]? currencies => gameSettings?.currencies;
    public System.Text.Json.Nodes.JsonArray? shopItems => gameSettings?.shopItems;

    /// <summary>
    /// Empty until Start has found the localisation service. With the present settings class both
    /// languages lead to the same address, makersServer followed by AdsPath.
    /// </summary>
    public string adsHostUrl =>
        localizationManager == null || gameSettings == null ? "" : localizationManager.isChinese ? gameSettings.adsHostZhUrl : gameSettings.adsHostEnUrl;

    public string spreadHostUrl =>
        localizationManager == null || gameSettings == null ? "" : localizationManager.isChinese ? gameSettings.spreadHostZhUrl : gameSettings.spreadHostEnUrl;

    /// <summary>
    /// ShowTutorial stores the 1 as soon as the tutorial opens, whatever the player answers.
    /// </summary>
    public bool hasTutorialShown => PlayerPrefs.GetInt(Constants.PREF_KEY_TUTORIAL_SHOWN, 0) == 1;
    public bool hasDailyRewardClaimed => gameSaveManager != null && gameSaveManager.GetPlayerLog().hasClaimed;
    /// <summary>
    /// Looks at the balance with index 1. The balance is cut to a whole number, so 0.5 counts as
    /// none.
    /// </summary>
    public bool hasNotifySpinWheelKeys => GetCurrency(1) > 0;

    /// <summary>
    /// Reading this changes state: the first true answer uses up the reminder, so read it only
    /// where the reminder is really shown.
    /// </summary>
    public bool canNotifyDailyReward
    {
        get
        {
            if (hasDailyRewardClaimed || _hasDailyRewardNotified) return false;
            _hasDailyRewardNotified = true;
            return true;
        }
    }

    public bool canNotifySpinWheel
    {
        get
        {
            if (GetCurrency(1) <= 0 || _hasSpinWheelNotified) return false;
            _hasSpinWheelNotified = true;
            return true;
        }
    }

    /// <summary>
    /// A refusal because of noAds or running ad-free time does not use up the reminder; it can
    /// still come once the time has run out.
    /// </summary>
    public bool canNotifyRemoveAds
    {
        get
        {
            if (noAds || noAdsTimer > 0f || _hasRemoveAdsNotified) return false;
            _hasRemoveAdsNotified = true;
            return true;
        }
    }

    // ---- lifecycle --------------------------------------------------------------------------

    protected override void Awake()
    {
        if (gameSettings == null) EngineLog.Error("Please assign TarnixSettings...");
        // isDuplicate is tested only after the base step, so a second manager leaves before it
        // makes itself persistent or touches the shared salt.
        base.Awake();
        if (isDuplicate) return;
        gameObject.DontDestroyOnLoad();
        if (gameSettings != null)
        {
            gameSettings.Init();
            // The salt must be in place before Start adds the save manager, which reads the file
            // at once. A null result leaves s_Salt as it was.
            var salt = gameSettings.GetSaveSalt();
            if (salt != null) EncryptedJsonSaver.s_Salt = salt;
        }
        category = 0;
        level = 0;
    }

    protected override void Start()
    {
        // A duplicate may still get its start step before its removal at the end of the frame.
        if (isDuplicate || gameSettings == null) return; // nothing can work without the settings

        // Comes before the ads and spread services because adsHostUrl and spreadHostUrl are empty
        // without it. Inactive children are searched too.
        localizationManager = GetComponentInChildren<ILocalizationService>(includeInactive: true);

        // The services, in this order; an empty slot is logged and skipped.
        if (gameSettings.shopItems is { Count: > 0 })
            shopManager = TarnixServices.Add(TarnixServiceSlot.Shop, gameObject);

        var adsObject = new GameObject(Bridge.DesktopHost.CallbackObjectName);
        adsObject.transform.SetParent(transform, worldPositionStays: false);
        // The cast gives null when the slot is empty or holds another type, so users of adsManager
        // must expect null.
        adsManager = TarnixServices.Add(TarnixServiceSlot.Ads, adsObject) as Bridge.AdsManager;

        analyticsManager = TarnixServices.Add(TarnixServiceSlot.Analytics, gameObject) as IAnalyticsService;

        gameSaveManager = gameObject.AddComponent<GameSaveManager>(); // reads the save file now

        // The limits are set before the component is published, so callers who reach it through
        // webRequest find the designers' values.
        var web = gameObject.AddComponent<WebRequest>();
        web.timeoutSeconds = gameSettings.webTimeoutSeconds;
        web.maxResponseBytes = gameSettings.webMaxResponseBytes;
        webRequest = web;

        if (gameSettings.IsSwitcherOn(SwitcherType.SPREAD))
            spreadManager = TarnixServices.Add(TarnixServiceSlot.Spread, gameObject);

        // A missing entry reads as 1: the first run reports 1 and stores 2, the second reports 2
        // and stores 3.
        int playTimes = PlayerPrefs.GetInt(Constants.PREF_KEY_PLAY_TIMES, 1);
        analyticsManager?.CustomEvent("playTimes", new Dictionary<string, string> { ["playTimes"] = playTimes.ToString(CultureInfo.InvariantCulture) });
        // Saturates: a wrapped count would turn negative.
        PlayerPrefs.SetInt(Constants.PREF_KEY_PLAY_TIMES, playTimes == int.MaxValue ? playTimes : playTimes + 1);
        PlayerPrefs.Save();

        Bridge.HostCalls.RemoveSlash(); // only when there is a host activity
    }

    protected override void OnEnable()
    {
        if (isDuplicate) return;
        // The delegates are built once and reused when the component is enabled again. They read
        // category, level and analyticsManager when the event is raised, so a mission event before
        // Start is simply not reported.
        _onCategorySelected ??= index => category = index;
        _onLevelSelected ??= index => level = index;
        _onLevelBegin ??= () => analyticsManager?.MissionBegin(GetLevelName(category, level));
        _onLevelComplete ??= () => analyticsManager?.MissionComplete(GetLevelName(category, level));
        _onLevelFail ??= reason => analyticsManager?.MissionFail(GetLevelName(category, level), reason);
        GameEvent.CategorySelected += _onCategorySelected;
        GameEvent.LevelSelected += _onLevelSelected;
        GameEvent.LevelBegin += _onLevelBegin;
        GameEvent.LevelComplete += _onLevelComplete;
        GameEvent.LevelFail += _onLevelFail;
    }

    /// <summary>
    /// For a duplicate the fields are still null, and removing a null delegate does nothing.
    /// </summary>
    protected override void OnDisable()
    {
        GameEvent.CategorySelected -= _onCategorySelected;
        GameEvent.LevelSelected -= _onLevelSelected;
        GameEvent.LevelBegin -= _onLevelBegin;
        GameEvent.LevelComplete -= _onLevelComplete;
        GameEvent.LevelFail -= _onLevelFail;
    }

    protected override void FixedUpdate()
    {
        // The last step may pass zero: 0.01 left with a step of 0.02 ends at -0.01, where the
        // countdown stops.
        if (noAdsTimer > 0f) noAdsTimer -= Time.fixedDeltaTime;
    }

    protected override void OnDestroy()
    {
        // Read before the base step so that the answer does not depend on what that step does to
        // instance. A duplicate must not clear the services of the living manager.
        bool wasInstance = ReferenceEquals(instance, this);
        base.OnDestroy();
        if (!wasInstance) return;
        localizationManager = null;
        shopManager = spreadManager = null;
        adsManager = null;
        analyticsManager = null;
        gameSaveManager = null;
        webRequest = null;
    }

    // ---- switches, levels, currencies -------------------------------------------------------

    public bool IsOn(SwitcherType type)
    {
        var s = gameSettings;
        if (s == null) return false;
        switch (type)
        {
            // A switch alone is not enough for these three features: with DAILY_REWARD on but no
            // reward currencies, the answer is false. The shop condition matches the one under
            // which Start adds the service.
            case SwitcherType.SHOP:
                return s.IsSwitcherOn(type) && s.shopItems is { Count: > 0 };
            case SwitcherType.DAILY_REWARD:
                return s.IsSwitcherOn(type) && s.dailyRewardSetting?.rewardCurrencies is { Length: > 0 };
            case SwitcherType.SPIN_WHEEL:
                return s.IsSwitcherOn(type) && s.spinWheelSetting?.rewardCurrencies is { Length: > 0 };
            default:
                return s.IsSwitcherOn(type);
        }
    }

    /// <summary>
    /// The name is both a save key and a mission id. Changing the format, or formatting by device
    /// culture, would cut players off from their stored results.
    /// </summary>
    public string GetLevelName(int category, int level) =>
        string.Format(CultureInfo.InvariantCulture, Constants.SAVE_FORMAT_LEVEL, category, level);

    public string GetCurrentLevelName() => GetLevelName(category, level);

    /// <summary>
    /// The index counts within the current category. The default of -1 lies below 0, so even a
    /// first result of 0 is an improvement for CompleteLevel.
    /// </summary>
    public UserPref? GetLevelSave(int index) => gameSaveManager?.GetUserPref(GetLevelName(category, index), -1f);

    public UserPref? GetCurrentLevelSave() => GetLevelSave(level);

    /// <summary>Raises the current level's result; the save is written only when it improves.</summary>
    public void CompleteLevel(int value)
    {
        var save = GetLevelSave(level);
        if (save == null || !(save.value < value) || gameSaveManager == null) return;
        save.value = value;
        gameSaveManager.SaveData();
    }

    /// <summary>
    /// Number of level groups unlocked in the current category; ConfirmUnlockLevel adds one for
    /// each confirmed answer.
    /// </summary>
    private UserPref? GetUnlockProgress() =>
        gameSaveManager?.GetUserPref(string.Format(CultureInfo.InvariantCulture, Constants.SAVE_FORMAT_CATEGORY_UNLOCK_PROGRESS, category), 0f);

    /// <summary>
    /// Null when the index is out of range; IsLevelLocked then sees no gates and HasNextLevel
    /// answers false.
    /// </summary>
    private CategoryInfo? currentCategory
    {
        get
        {
            var cats = gameCategory;
            return cats != null && category >= 0 && category < cats.Length ? cats[category] : null;
        }
    }

    /// <summary>Levels at positive multiples of the category's step are gates, locked until enough groups are unlocked.</summary>
    public bool IsLevelLocked(int level)
    {
        var counter = GetUnlockProgress();
        if (counter == null) return false;
        int step = currentCategory?.levelUnlockStep ?? 0;
        // Level 0 is open in all cases. Refusing a step of zero here also keeps the remainder
        // below from dividing by zero.
        if (level == 0 || step <= 0) return false;
        if (level % step != 0) return false;
        // With a step of 5 and one group unlocked, level 5 is open (1 < 1 fails) and level 10 is
        // locked (1 < 2). Level 11 is not a gate and reports unlocked by itself.
        return counter.value < level / step;
    }

    /// <summary>Moves to the first level whose result is not exactly 1.</summary>
    public void FindNextLevel()
    {
        var cats = gameCategory;
        if (cats == null) return;
        for (int c = 0; c < cats.Length; c++)
        {
            // The field itself has to move, because GetLevelSave builds its key from it. When all
            // results are 1, category and level stay where the scan ended.
            category = c;
            int count = cats[c]?.levelObjects?.Length ?? 0;
            for (int l = 0; l < count; l++)
            {
                level = l;
                var save = GetLevelSave(l);
                // Without a save manager the search stops at the first level it meets.
                if (save == null || save.value != 1f) return;
            }
        }
    }

    public bool HasNextLevel()
    {
        var cat = currentCategory;
        if (cat == null) return false;
        // With 10 level objects, level 8 has a next one (9 < 10) and level 9 has none, unless the
        // category is unlimited.
        return cat.unlimitLevel || level + 1 < (cat.levelObjects?.Length ?? 0);
    }

    /// <summary>
    /// Checks neither the end of the category nor locks; ask HasNextLevel and IsLevelLocked for
    /// those.
    /// </summary>
    public void ForwardLevel() => level++;

    public UserPref? GetCurrencySave(int index) =>
        gameSaveManager?.GetUserPref(string.Format(CultureInfo.InvariantCulture, Constants.SAVE_FORMAT_CURRENCY, index), 0f);

    public int GetCurrency(int index)
    {
        var save = GetCurrencySave(index);
        // Cuts off the fraction: 2.9 reads as 2.
        return save == null ? 0 : (int)save.value;
    }

    /// <summary>Changes a balance in the live save (the file is written at the next save moment).</summary>
    public void UpdateCurrency(int delta, int index)
    {
        var save = GetCurrencySave(index);
        if (save == null) return;
        // The sum is not clamped: 3 with a cost of 5 gives -2, so whether the player can afford it
        // is for the caller to check.
        save.value += delta;
        // Listeners get the new balance, not the change, followed by the currency index.
        GameEvent.CurrencyUpdated?.Invoke((int)save.value, index);
    }

    public void ConsumeCurrency(int cost, int index) => UpdateCurrency(-cost, index);

    // ---- screens ----------------------------------------------------------------------------

    // The Show… and Confirm… operations answer whether a screen opened, so that a caller waiting
    // for its callback (the forward rules) can move on instead of waiting for one that never comes.

    public bool ConfirmSpinWheel(Action<bool>? callback) =>
        OpenConfirmation(gameSettings?.confirmSpinWheelScreenTemplate, null, callback);

    /// <summary>
    /// The counter is looked up when the answer arrives, so the category current at that moment
    /// gains the group. It changes before the caller's callback, which can therefore ask
    /// IsLevelLocked at once.
    /// </summary>
    public bool ConfirmUnlockLevel(Action<bool>? callback) =>
        OpenConfirmation(gameSettings?.confirmUnlockLevelScreenTemplate, confirmed =>
        {
            var counter = GetUnlockProgress();
            if (confirmed && counter != null) counter.value += 1f;
        }, callback);

    public bool ConfirmRemoveAds(Action<bool>? callback) =>
        OpenConfirmation(gameSettings?.confirmRemoveAdsScreenTemplate, confirmed =>
        {
            if (!confirmed) return;
            // Lifts the small overshoot left by the countdown, so the full duration is granted.
            // Time still running is extended, not replaced.
            if (noAdsTimer < 0f) noAdsTimer = 0f;
            noAdsTimer += Constants.NoAdsWithVideoDuration;
        }, callback);

    /// <summary>
    /// Shared path of the three confirmations: onAnswer applies the manager's own effect, then
    /// callback tells the caller.
    /// </summary>
    private bool OpenConfirmation(string? template, Action<bool>? onAnswer, Action<bool>? callback)
    {
        if (isConfirmScreenShowing) return false;
        isConfirmScreenShowing = true;
        var screen = CreateScreen<IConfirmScreen>(template);
        if (screen == null) return false;
        screen.Setup(confirmed =>
        {
            onAnswer?.Invoke(confirmed);
            callback?.Invoke(confirmed);
            // Cleared last, so a callback that asks for another confirmation straight away gets
            // false.
            isConfirmScreenShowing = false;
        });
        return true;
    }

    public void ShowTutorial(Action<bool>? callback)
    {
        if (isTutorialShowing) return;
        isTutorialShowing = true;
        var screen = CreateScreen<ITutorialScreen>(gameSettings?.tutorialScreenTemplate);
        if (screen == null) return;
        // The screen is always given a callable delegate, even when the caller passes null.
        screen.Setup(callback ?? (static _ => { }));
        // Reached only when the screen was created, so a failed opening does not count as shown.
        PlayerPrefs.SetInt(Constants.PREF_KEY_TUTORIAL_SHOWN, 1);
    }

    public bool ShowDailyReward(Action? callback)
    {
        if (isDailyRewardShowing) return false;
        isDailyRewardShowing = true;
        var screen = CreateScreen<IDailyRewardScreen>(gameSettings?.dailyRewardScreenTemplate);
        screen?.Open(callback);
        return screen != null;
    }

    public bool ShowSpinWheel(Action? callback)
    {
        if (isSpinWheelShowing) return false;
        isSpinWheelShowing = true;
        var screen = CreateScreen<ISpinWheelScreen>(gameSettings?.spinWheelScreenTemplate);
        screen?.Open(callback);
        return screen != null;
    }

    public void ShowRewardScreen(Sprite? awardIcon, int awardCount, Action? callback)
    {
        if (isRewardScreenShowing) return;
        isRewardScreenShowing = true;
        // The same sprite serves as icon and as preview. Nothing is returned, so a caller is not
        // told when the request was refused.
        CreateScreen<IRewardScreen>(gameSettings?.rewardScreenTemplate)?.ShowReward(awardIcon, awardCount, awardIcon, callback);
    }

    public void ShowRewardScreen(int currencyIndex, int count, Action? callback)
    {
        if (isRewardScreenShowing) return;
        isRewardScreenShowing = true;
        CreateScreen<IRewardScreen>(gameSettings?.rewardScreenTemplate)?.ShowReward(currencyIndex, count, callback);
    }

    /// <summary>
    /// Creates the named template under the canvas. A missing template leaves the screen's guard set
    /// (that kind of screen stays closed for the run), so it is reported as an error.
    /// </summary>
    private T? CreateScreen<T>(string? templateName) where T : class
    {
        // Get answers null for an empty name, an unregistered one and a destroyed template alike,
        // and all three end in the error below.
        var template = ScreenTemplates.Get(templateName);
        if (template == null)
        {
            EngineLog.Error($"The screen template \"{templateName}\" is not registered; that screen cannot open.");
            return null;
        }
        var parent = UICanvas != null ? UICanvas.transform : transform;
        var screenObject = GameObject.Instantiate(template, parent);
        // The screen component may sit on a child or on an inactive object of the template.
        var screen = screenObject.GetComponentInChildren<T>(includeInactive: true);
        if (screen == null) EngineLog.Error($"The screen template \"{templateName}\" has no {typeof(T).Name}.");
        return screen;
    }

    /// <summary>Message sent up the hierarchy by a closing screen, with the screen as its argument.</summary>
    public void ScreenDismissed(object? screen)
    {
        // Takes either the screen's object or the component itself. The tests are independent, so
        // a screen implementing two interfaces clears both flags.
        switch (screen)
        {
            case null: return;
            // Only components on this very object are examined, so the sender must pass the object
            // that carries the screen component.
            case GameObject go:
                if (go.GetComponent<IDailyRewardScreen>() != null) isDailyRewardShowing = false;
                if (go.GetComponent<IRewardScreen>() != null) isRewardScreenShowing = false;
                if (go.GetComponent<ISpinWheelScreen>() != null) isSpinWheelShowing = false;
                if (go.GetComponent<ITutorialScreen>() != null) isTutorialShowing = false;
                return;
            default:
                if (screen is IDailyRewardScreen) isDailyRewardShowing = false;
                if (screen is IRewardScreen) isRewardScreenShowing = false;
                if (screen is ISpinWheelScreen) isSpinWheelShowing = false;
                if (screen is ITutorialScreen) isTutorialShowing = false;
                return;
        }
    }

    // ---- log --------------------------------------------------------------------------------

    /// <summary>Framework log lines, shown only with the DEBUG switch on.</summary>
    public void Log(string text)
    {
        if (gameSettings != null && gameSettings.IsSwitcherOn(SwitcherType.DEBUG)) EngineLog.Info(text);
    }

    /// <summary>
    /// Written whatever the DEBUG switch says. The alias EngineLog is needed because the plain name
    /// Log means the method above inside this class.
    /// </summary>
    public void LogError(string text) => EngineLog.Error(text);
}
