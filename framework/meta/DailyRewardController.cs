/*
 * Runs the daily reward screen from opening to payout. Awake builds the panel unless a layout is
 * already assigned; Open then reads the player log and the reward table, marks the days, and
 * stores the day to pay in currentIndex and a possible shop item in ultraRewardItem. ClaimNormal
 * and ClaimEx both lead to Claim, which pays from those two fields, so Open has to run first.
 * Claim saves before closing and passes the caller's callback on to the reward screen, while
 * closing without a claim hands that callback to the modal screen's close.
 */
using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Tarnix.Bridge;
using Tarnix.Manager;
using Tarnix.Shop;
using Color = Bounce.Engine.Color;

namespace Tarnix.UI;

/// <summary>
/// The daily reward: seven days with the claimed ones ticked and today's one glowing. A claim pays
/// once (a second click does nothing), is written to the save at once and then shows the reward
/// screen. The day comes from the player log, so skipped days lose nothing.
/// </summary>
public sealed class DailyRewardController : Component, IDailyRewardScreen
{
    private static UiKit ui => UiKit.Framework;

    public const int CycleDays = 7;
    public static readonly Vector2 DesignSize = new(660f, 940f);

    /// <summary>
    /// Its length at Awake decides whether the layout is built in code; later it is also the number
    /// of days the reward table must cover.
    /// </summary>
    public DailyRewardItemController[] itemControllers = Array.Empty<DailyRewardItemController>();
    public GameObject? buttonsClaim;
    public GameObject? buttonExBackground;
    public GameObject? labelClaimed;
    public CanvasGroup? buttonNormal;
    public Button? buttonEx;
    public Button? buttonClose;
    public TweeningCanvas? tweeningCanvas;

    private Tween? buttonExTween;
    private int currentIndex;
    private Action? callback;
    private Item? ultraRewardItem;
    /// <summary>
    /// Set once Claim's checks pass and before anything is paid, so a second click or a video that
    /// ends late returns without paying.
    /// </summary>
    private bool _claimed;
    private Button? _normal;
    private ModalScreen? _screen;
    private ModalScreen screen => _screen ??= new ModalScreen(this);

    public static GameObject CreateTemplate(string name)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<DailyRewardController>();
        return t;
    }

    /// <summary>The day a claim now gives (tests).</summary>
    internal int claimIndex => currentIndex;
    internal Item? ultraItem => ultraRewardItem;
    /// <summary>Whether the normal claim button takes clicks yet.</summary>
    public bool normalClaimReady => _normal != null && _normal.IsInteractable();

    protected override void Awake()
    {
        if (itemControllers.Length > 0) return; // a designer-made layout
        var panel = ui.Frame(gameObject, DesignSize, "screen", out var canvas);
        tweeningCanvas = canvas;
        ui.Text(panel, "Title", At.Centre(new Vector2(0f, 400f), new Vector2(560f, 80f)), UiKit.L("LOCALIZATION_KEY_DAILY_REWARD", "Daily Reward"), 50, "gold");
        buttonClose = ui.Button(panel, "Close", At.Centre(new Vector2(270f, 400f), new Vector2(80f, 80f)), (ui.ButtonStyle("screen") with { face = "muted", fontSize = 40 }), "X", CloseDailyReward);

        var cells = new DailyRewardItemController[CycleDays];
        for (int i = 0; i < CycleDays; i++)
        {
            bool last = i == CycleDays - 1;
            // Days 1 to 4 fill the top row at x -225, -75, 75 and 225. Days 5 and 6 take the first
            // two columns below, and day 7, 290 wide at x 150, spans 5 to 295, the width of the
            // last two columns.
            var at = i < 4 ? new Vector2(-225f + 150f * i, 210f) : last ? new Vector2(150f, 0f) : new Vector2(-225f + 150f * (i - 4), 0f);
            cells[i] = Cell(panel, i, at, last ? new Vector2(290f, 190f) : new Vector2(140f, 190f));
        }
        itemControllers = cells;

        labelClaimed = ui.Text(panel, "Claimed", At.Centre(new Vector2(0f, -220f), new Vector2(600f, 120f)), UiKit.L("LOCALIZATION_KEY_DAILY_CLAIMED", "Claimed today.\nCome back tomorrow!"), 38, "positive").gameObject;

        buttonsClaim = UiKit.Node(panel, "Claim", At.Centre(new Vector2(0f, -250f), new Vector2(600f, 300f)));
        buttonEx = ui.Button(buttonsClaim, "ClaimEx", At.Centre(new Vector2(0f, 60f), new Vector2(380f, 96f)), (ui.ButtonStyle("screen") with { fontSize = 36 }), UiKit.L("LOCALIZATION_KEY_CLAIM_DOUBLE", "Claim x2 (video)"), ClaimExWithVideo);
        buttonExBackground = buttonEx.gameObject;
        _normal = ui.Button(buttonsClaim, "ClaimNormal", At.Centre(new Vector2(0f, -70f), new Vector2(300f, 84f)), (ui.ButtonStyle("screen") with { face = "positive" }), UiKit.L("LOCALIZATION_KEY_CLAIM", "Claim"), ClaimNormal);
        buttonNormal = _normal.gameObject.AddComponent<CanvasGroup>();
    }

    private static DailyRewardItemController Cell(GameObject panel, int day, Vector2 at, Vector2 size)
    {
        var go = UiKit.Node(panel, "Day" + (day + 1).ToString(CultureInfo.InvariantCulture), At.Centre(at, size));
        var back = go.AddComponent<Image>();
        back.color = ui.Colour("screenCell");
        back.cornerRadius = 20f;
        back.raycastTarget = false;
        var glow = UiKit.Picture(go, "Glow", At.Centre(new Vector2(0f, 5f), new Vector2(150f, 150f)), ui.Glow(), new Color(1f, 0.85f, 0.35f, 0.9f));
        ui.Text(go, "Day", At.Centre(new Vector2(0f, size.Y * 0.5f - 24f), new Vector2(size.X, 40f)), string.Format(CultureInfo.InvariantCulture, UiKit.L("LOCALIZATION_KEY_DAY", "Day {0}"), day + 1), 28);
        var icon = UiKit.Picture(go, "Icon", At.Centre(new Vector2(0f, 0f), new Vector2(78f, 78f)), null);
        var count = ui.Text(go, "Count", At.Centre(new Vector2(0f, -size.Y * 0.5f + 28f), new Vector2(size.X, 44f)), "", 32);
        var tick = UiKit.Node(go, "Tick", At.Centre(Vector2.Zero, size));
        var shade = tick.AddComponent<Image>();
        shade.color = new Color(0f, 0f, 0f, 0.45f);
        shade.cornerRadius = 20f;
        shade.raycastTarget = false;
        ui.Text(tick, "Mark", At.Centre(new Vector2(0f, 0f), new Vector2(size.X, 60f)), UiKit.L("LOCALIZATION_KEY_DAY_CLAIMED", "OK"), 44, "positive");
        var cell = go.AddComponent<DailyRewardItemController>();
        cell.itemIcon = icon;
        cell.itemCount = count;
        cell.radient = glow.gameObject;
        cell.claimMark = tick;
        return cell;
    }

    protected override void Update()
    {
        // Enter claims only once the normal button has become interactable, so the keyboard gets
        // no head start on the fade-in; buttonsClaim is inactive when Open has found today
        // claimed.
        if (screen.Take(KeyCode.Escape)) CloseDailyReward();
        else if (buttonsClaim is { activeSelf: true } && normalClaimReady && screen.Take(KeyCode.Enter)) ClaimNormal();
    }

    private static DailyReward? table => TarnixManager.instance?.gameSettings?.dailyRewardSetting;

    /// <summary>Fills the days from the player log and opens the screen.</summary>
    public void Open(Action? callback)
    {
        this.callback = callback;
        screen.Open();
        var manager = TarnixManager.instance;
        var log = TarnixManager.gameSaveManager?.GetPlayerLog();
        int cells = itemControllers.Length;
        var rewards = table?.rewardCurrencies;
        // The table may be longer than the screen but not shorter, since every cell reads
        // rewards[i]. On failure the callback still goes to the close, so the caller's
        // continuation is not dropped.
        if (manager == null || log == null || rewards == null || rewards.Length < cells || cells == 0)
        {
            Log.Error($"Daily reward: the reward table has {rewards?.Length ?? 0} days but the screen shows {cells}; the screen closes.");
            CloseScreen(callback);
            return;
        }

        bool claimed = log.hasClaimed;
        int n = log.claimTimes;
        // With 9 claims and today unclaimed, 9 % 7 = 2: days 1 and 2 are ticked and index 2, shown
        // as Day 3, glows. With 7 claims and today claimed, today is -1 and all 7 are ticked.
        var (today, ticked) = DailyClaimRule.Days(claimed, n, CycleDays);
        if (today >= 0) currentIndex = today;
        // Cleared first so that an item found by an earlier Open cannot be paid out; UltraCell
        // fills it again when one applies.
        ultraRewardItem = null;
        for (int i = 0; i < cells; i++)
        {
            bool tick = i < ticked, glow = i == today;
            var icon = ui.CurrencyIcon(rewards[i].currencyIndex);
            int count = rewards[i].count;
            if (i == cells - 1 && table!.ultraRewardFromShopItems) UltraCell(log, claimed, n, cells, ref icon, ref count);
            itemControllers[i].Setup(icon, count, glow, tick);
        }

        buttonsClaim?.SetActive(!claimed);
        labelClaimed?.SetActive(claimed);
        if (!claimed)
        {
            if (buttonNormal != null)
            {
                var group = buttonNormal;
                group.alpha = 0f;
                group.interactable = false;
                // The fade starts after 1.5 seconds and lasts 1, so the button takes clicks about
                // 2.5 seconds after opening.
                Tweens.Alpha(0f, 1f, 1f, a => group.alpha = a).SetDelay(1.5f).SetEase(Ease.Linear).SetUpdate(true).SetTarget(this)
                    .OnComplete(() => group.interactable = true);
            }
            if (buttonExBackground != null)
            {
                buttonExBackground.transform.localScale = Vector3.One;
                buttonExTween = Tweens.Scale(buttonExBackground.transform, 1.05f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetTarget(this);
            }
        }
        tweeningCanvas?.Open();
    }

    /// <summary>
    /// Replaces the last day's currency icon and count with a shop item through the ref values;
    /// returning early leaves the currency shown. After a completed cycle it shows the item just
    /// given, otherwise the first locked item, which it keeps in ultraRewardItem for Claim.
    /// </summary>
    private void UltraCell(Tarnix.GameSave.PlayerLog log, bool claimed, int n, int cells, ref Sprite? icon, ref int count)
    {
        var shop = ShopManager.instance;
        if (DailyClaimRule.CycleJustCompleted(claimed, n, cells))
        {
            var history = log.ultraRewardClaimHistories;
            // The newest entry is taken as this cycle's item when there is one entry per completed
            // cycle: 14 claims need 2. With any other count it cannot be tied to this cycle.
            if (history.Count != n / cells) return; // the last day's currency
            var last = history[^1];
            icon = ui.SpriteOf(shop?.FindItem(last.shopCategoryName, last.shopItemId)?.sprite);
            count = 1;
            return;
        }
        ultraRewardItem = shop?.FindFirstLockedItem();
        if (ultraRewardItem == null) return;
        icon = ui.SpriteOf(ultraRewardItem.sprite);
        count = 1;
    }

    public void ClaimNormal()
    {
        if (_claimed || screen.closing) return;
        UiKit.ClickSound();
        Claim(doubled: false);
    }

    /// <summary>
    /// Pays double without asking for a video itself; ClaimExWithVideo calls it once the video has
    /// been earned.
    /// </summary>
    public void ClaimEx() => Claim(doubled: true);

    /// <summary>The doubled claim's button: a rewarded video first.</summary>
    private void ClaimExWithVideo()
    {
        if (_claimed) return;
        screen.WatchVideo(earned => { if (earned) ClaimEx(); });
    }

    private void Claim(bool doubled)
    {
        var manager = TarnixManager.instance;
        var saves = TarnixManager.gameSaveManager;
        var rewards = table?.rewardCurrencies;
        // Checked here as well as in the buttons' methods, because the state can change while a
        // video plays and ClaimEx can be called directly. The index test keeps rewards[day] in
        // range.
        if (_claimed || screen.closing || manager == null || saves == null || rewards == null || currentIndex >= rewards.Length) return;
        var log = saves.GetPlayerLog();
        if (log.hasClaimed) return;
        _claimed = true;
        int day = currentIndex;
        var done = callback;

        // The shop item replaces the currency on the last day, so doubled has no effect in this
        // branch: one item is given either way.
        if (DailyClaimRule.GivesShopItem(day, itemControllers.Length, table!.ultraRewardFromShopItems, ultraRewardItem != null) && ultraRewardItem is { } item)
        {
            item.SetEnable(true, false);
            log.ClaimUltraRewardFromShop(item.category, item.id);
            saves.SaveData(); // a claim must not be lost to a crash or a quit during the animation
            CloseScreen(() => manager.ShowRewardScreen(ui.SpriteOf(item.sprite), 1, done));
        }
        else
        {
            var entry = rewards[day];
            int amount = DailyClaimRule.Amount(entry.count, doubled);
            // Balance and log both change before the single save, so one write covers them; a
            // count of 50 pays 100 when doubled. The reward screen opens from the close's
            // continuation and receives done in turn.
            manager.UpdateCurrency(amount, entry.currencyIndex);
            log.Claim();
            saves.SaveData();
            CloseScreen(() => manager.ShowRewardScreen(entry.currencyIndex, amount, done));
        }
        manager.Log($"Daily reward: day {day + 1} claimed.");
        // Listeners get the zero-based day, whereas the log line above counts from 1.
        GameEvent.DailyRewardClaimed?.Invoke(day);
    }

    public void CloseDailyReward()
    {
        if (screen.closing) return;
        UiKit.CloseSound();
        CloseScreen(callback);
    }

    private void CloseScreen(Action? then) => screen.Close(tweeningCanvas, then);

    protected override void OnDestroy() => screen.Release();

    protected override void OnDisable()
    {
        // The pulse loops without end (-1), so it has to be killed here; it would not finish by
        // itself.
        buttonExTween?.Kill();
        buttonExTween = null;
    }
}
