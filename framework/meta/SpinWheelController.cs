/*
 * Builds the prize-wheel screen, draws a winning row of the reward table, plays the turn and pays
 * the prize. Open checks the table and lets SetupWheel fill the sectors; Spin and DoSpin then draw
 * an index first and hand it to Turn, whose tween ends in EndTurn. The animation only shows a
 * result that is already decided. An index means the same thing throughout: a position in items, a
 * row of the table and an angle on the wheel. The _spinning flag is raised by Turn and lowered by
 * EndTurn, and it blocks spinning and closing in between.
 */
using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Tarnix.Bridge;
using Tarnix.Currency.UI;
using Tarnix.Manager;
using Tarnix.Shop;
using Color = Bounce.Engine.Color;

namespace Tarnix.UI;

/// <summary>
/// The prize wheel: eight sectors drawn by the table's weights, a 5.5 s turn that brings the drawn
/// sector to the pointer, then its reward. A spin costs a ticket or a rewarded video; while the
/// wheel turns neither spin nor close reacts.
/// </summary>
public sealed class SpinWheelController : Component, ISpinWheelScreen
{
    private static UiKit ui => UiKit.Framework;

    /// <summary>
    /// Used only to build the built-in layout; later checks go by items.Length. The 45 degree step
    /// in Awake and RestAngle is 360 / 8, so changing this count means changing those angles too.
    /// </summary>
    public const int Sectors = 8;
    public const float SpinSeconds = 5.5f;
    /// <summary>Where the wheel is put as a turn begins; sector k then rests at 157.5 − 45k degrees.</summary>
    public const float StartAngle = 157.5f;
    public static readonly Vector2 DesignSize = new(660f, 1000f);

    public Transform? wheelRoot;
    /// <summary>
    /// Order matters: element k shows table row k and has to sit 45k − 67.5 degrees round the
    /// wheel, or the pointer will stop on a different sector from the one paid.
    /// </summary>
    public GameObject[] items = Array.Empty<GameObject>();
    public Button? ButtonWithVideo;
    public Button? ButtonWithTicket;
    public Button? buttonClose;
    public int ticketCurrencyIndex = 1;
    public TweeningCanvas? tweeningCanvas;
    /// <summary>Played as a turn begins (none in the built-in layout).</summary>
    public Bounce.Engine.Audio.AudioClip? spinWheelClip;

    private Action? callback;
    /// <summary>
    /// The shop item offered on the last sector, chosen by SetupWheel and handed out by EndTurn.
    /// While it is null, the last sector pays its table row like the others.
    /// </summary>
    private Item? ultraRewardItem;
    private bool _spinning;
    /// <summary>
    /// Kept in a field so that OnDisable removes the very delegate OnEnable added; a fresh lambda
    /// would not match and the subscription would stay.
    /// </summary>
    private Action<int, int>? _onCurrencyUpdated;
    private ModalScreen? _screen;
    /// <summary>
    /// Created on first use, because a field initializer cannot refer to this.
    /// </summary>
    private ModalScreen screen => _screen ??= new ModalScreen(this);

    /// <summary>Draws 0 ≤ r &lt; max; tests replace it.</summary>
    internal Func<long, long> nextRandom = static max => Random.Shared.NextInt64(max);

    /// <summary>The wheel's angle in degrees, full turns kept.</summary>
    public float wheelAngle { get; private set; } = StartAngle;
    public bool isSpinning => _spinning;
    internal Item? ultraItem => ultraRewardItem;

    public static GameObject CreateTemplate(string name)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<SpinWheelController>();
        return t;
    }

    /// <summary>The rest angle of a turn that draws sector <paramref name="index"/>: six full turns plus 45 degrees a sector.</summary>
    public static float RestAngle(int index) => -2002.5f - 45f * index;

    protected override void Awake()
    {
        if (wheelRoot != null) return; // a designer-made layout
        var panel = ui.Frame(gameObject, DesignSize, "screen", out var canvas);
        tweeningCanvas = canvas;
        ui.Text(panel, "Title", At.Centre(new Vector2(0f, 430f), new Vector2(560f, 80f)), UiKit.L("LOCALIZATION_KEY_SPIN_WHEEL", "Lucky Wheel"), 50, "gold");
        buttonClose = ui.Button(panel, "Close", At.Centre(new Vector2(270f, 430f), new Vector2(80f, 80f)), (ui.ButtonStyle("screen") with { face = "muted", fontSize = 40 }), "X", CloseSpinWheel);

        var centre = new Vector2(0f, 90f);
        UiKit.Box(panel, "Rim", At.Centre(centre, new Vector2(560f, 560f)), ui.Colour("gold"), 280f);
        UiKit.Box(panel, "Disc", At.Centre(centre, new Vector2(536f, 536f)), new Color(0.2f, 0.12f, 0.32f, 1f), 268f);
        var wheel = UiKit.Node(panel, "Wheel", At.Centre(centre, new Vector2(10f, 10f)));
        wheelRoot = wheel.transform;
        var sectors = new GameObject[Sectors];
        for (int k = 0; k < Sectors; k++)
        {
            // Sector k sits where a rest angle of 157.5 − 45k brings it under the pointer at the top.
            float angle = (45f * k - 67.5f) * Mathf.Deg2Rad;
            // Sector 0 lies at −67.5 degrees, about (71, −171) from the centre; turning the wheel
            // by 157.5 brings it to 90 degrees, which is (0, 185), straight under the pointer.
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 185f;
            var sector = UiKit.Node(wheel, "Sector" + k.ToString(CultureInfo.InvariantCulture), At.Centre(at, new Vector2(130f, 130f)));
            var back = sector.AddComponent<Image>();
            back.color = k % 2 == 0 ? new Color(0.95f, 0.42f, 0.45f, 1f) : new Color(0.35f, 0.55f, 0.95f, 1f);
            back.cornerRadius = 65f;
            back.raycastTarget = false;
            UiKit.Picture(sector, "Icon", At.Centre(new Vector2(0f, 16f), new Vector2(64f, 64f)), null);
            ui.Text(sector, "Count", At.Centre(new Vector2(0f, -36f), new Vector2(120f, 40f)), "", 30);
            sectors[k] = sector;
        }
        items = sectors;
        // Has to follow the assignment of items and wheelRoot, since SetWheel turns the wheel
        // through one and keeps the sectors upright through the other.
        SetWheel(StartAngle);
        // Hub, label and pointer are children of the panel, not of the wheel node, so they stay
        // still while the sectors go round.
        UiKit.Box(panel, "Hub", At.Centre(centre, new Vector2(110f, 110f)), ui.Colour("gold"), 55f);
        UiKit.Tint(ui.Text(panel, "HubText", At.Centre(centre, new Vector2(110f, 60f)), UiKit.L("LOCALIZATION_KEY_SPIN", "SPIN"), 28, "text"), new Color(0.3f, 0.15f, 0.05f, 1f));
        UiKit.Box(panel, "Pointer", At.Centre(centre + new Vector2(0f, 285f), new Vector2(36f, 70f)), new Color(1f, 1f, 1f, 1f), 12f);

        // Both spin buttons occupy the same place; UpdateSpinButton keeps exactly one of them
        // active.
        ButtonWithTicket = ui.Button(panel, "SpinTicket", At.Centre(new Vector2(0f, -290f), new Vector2(400f, 96f)), (ui.ButtonStyle("screen") with { fontSize = 36 }), UiKit.L("LOCALIZATION_KEY_SPIN_TICKET", "Spin (1 key)"), Spin);
        ButtonWithVideo = ui.Button(panel, "SpinVideo", At.Centre(new Vector2(0f, -290f), new Vector2(400f, 96f)), (ui.ButtonStyle("screen") with { face = "positive", fontSize = 36 }), UiKit.L("LOCALIZATION_KEY_SPIN_VIDEO", "Spin (watch video)"), SpinWithVideo);
        CurrencyLabel.Build(panel, ticketCurrencyIndex, new Vector2(0f, -400f), new Vector2(220f, 70f));
    }

    protected override void OnEnable()
    {
        _onCurrencyUpdated ??= (_, index) => { if (index == ticketCurrencyIndex) UpdateSpinButton(); };
        GameEvent.CurrencyUpdated += _onCurrencyUpdated;
        UpdateSpinButton();
    }

    protected override void OnDisable() => GameEvent.CurrencyUpdated -= _onCurrencyUpdated;

    protected override void Update()
    {
        if (_spinning) return;
        if (screen.Take(KeyCode.Escape)) CloseSpinWheel();
        else if (screen.Take(KeyCode.Enter))
        {
            // The active button decides what Enter does, so the key follows the same
            // ticket-or-video choice as the screen shows.
            if (ButtonWithTicket is { isActiveAndEnabled: true } && ButtonWithTicket.IsInteractable()) Spin();
            else if (ButtonWithVideo is { isActiveAndEnabled: true } && ButtonWithVideo.IsInteractable()) SpinWithVideo();
        }
    }

    private static SpinWheel? table => TarnixManager.instance?.gameSettings?.spinWheelSetting;

    /// <summary>Whether the table has a sector for every sector of the wheel.</summary>
    private bool TableFits() => table?.rewardCurrencies is { } r && r.Length >= items.Length && items.Length > 0;

    public void Open(Action? callback)
    {
        // Stored before the table check, so that the early CloseScreen below still passes the
        // opener's callback on. A table of 6 rows for 8 sectors takes that path.
        this.callback = callback;
        screen.Open();
        if (!TableFits())
        {
            Log.Error($"Spin wheel: the reward table has {table?.rewardCurrencies?.Length ?? 0} sectors but the wheel has {items.Length}; the wheel closes.");
            CloseScreen();
            return;
        }
        SetupWheel();
        tweeningCanvas?.Open();
    }

    public void SetupWheel()
    {
        var manager = TarnixManager.instance;
        var t = table;
        if (manager == null || t == null || !TableFits()) return;
        // Cleared first so that an item picked by an earlier setup cannot be awarded again when no
        // locked item is found this time.
        ultraRewardItem = null;
        for (int i = 0; i < items.Length; i++)
        {
            // The sector's own background is an Image as well, so the search skips it and takes
            // the first one on a descendant.
            var icon = items[i].GetComponentsInChildren<Image>(includeInactive: true).FirstOrDefault(x => x.gameObject != items[i]);
            var text = items[i].GetComponentInChildren<Text>(includeInactive: true);
            if (t.ultraRewardFromShopItems && i == items.Length - 1 && ShopManager.instance is { } shop)
            {
                // With no locked item left, control falls through and the last sector shows its
                // ordinary table row.
                ultraRewardItem = shop.FindFirstLockedItem();
                if (ultraRewardItem != null)
                {
                    if (icon != null) icon.sprite = ui.SpriteOf(ultraRewardItem.sprite);
                    if (text != null) text.text = "1";
                    continue;
                }
            }
            var entry = t.rewardCurrencies[i];
            if (icon != null) icon.sprite = ui.CurrencyIcon(entry.currencyIndex);
            if (text != null) text.text = entry.count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The drawn sector: entry k wins with weight(k) / total; -1 when the weights add up to nothing.</summary>
    public int FindItemByWeight()
    {
        var entries = table?.rewardCurrencies;
        // With weights 10, 0 and 30 the total is 40: r from 0 to 9 gives row 0, r from 10 to 39
        // gives row 2, and row 1 cannot win.
        return entries == null ? -1 : WheelDraw.Pick(entries, nextRandom);
    }

    /// <summary>Spins for one ticket; nothing is spent when there is no ticket or nothing can be drawn.</summary>
    public void Spin()
    {
        var manager = TarnixManager.instance;
        if (_spinning || screen.closing || manager == null || !TableFits()) return;
        if (manager.GetCurrency(ticketCurrencyIndex) <= 0) return;
        // Drawn before the ticket is taken, so a table without usable weights returns while the
        // balance is still untouched.
        int index = FindItemByWeight();
        if (index < 0) { RefuseSpin(); return; }
        UiKit.ClickSound();
        manager.UpdateCurrency(-1, ticketCurrencyIndex);
        Turn(index);
    }

    /// <summary>Spins without paying (the video button's reward).</summary>
    public void DoSpin()
    {
        // The checks are repeated here because the video's answer arrives through a callback, by
        // which time the screen may be closing or another turn may be running.
        if (_spinning || screen.closing || TarnixManager.instance == null || !TableFits()) return;
        int index = FindItemByWeight();
        if (index < 0) { RefuseSpin(); return; }
        Turn(index);
    }

    private static void RefuseSpin() =>
        Log.Error("Spin wheel: the weights of the reward table add up to 0; nothing can be drawn.");

    private void SpinWithVideo()
    {
        if (_spinning) return;
        screen.WatchVideo(earned => { if (earned) DoSpin(); });
    }

    private void Turn(int index)
    {
        _spinning = true;
        Tarnix.Audio.AudioPlayer.instance?.PlaySFX(spinWheelClip, 1f, false);
        DisableButtons();
        SetWheel(StartAngle);
        // RestAngle(0) is 157.5 − 2160 and RestAngle(3) is −2137.5, equivalent to 22.5, which
        // lifts sector 3 from 67.5 to 90 degrees. EndTurn is reached only through this completion,
        // so anything that stops the tween early would leave the prize unpaid and the buttons
        // disabled.
        Tweens.Float(StartAngle, RestAngle(index), SpinSeconds, SetWheel).SetEase(Ease.OutQuart).SetUpdate(true).SetTarget(this)
            .OnComplete(() => EndTurn(index));
    }

    private void SetWheel(float angle)
    {
        wheelAngle = angle;
        if (wheelRoot == null) return;
        wheelRoot.localEulerAngles = new Vector3(0f, 0f, angle);
        // The sectors ride round upright: pictures and numbers are drawn unrotated.
        foreach (var sector in items)
            if (sector != null && sector.transform.parent == wheelRoot) sector.transform.localEulerAngles = new Vector3(0f, 0f, -angle);
    }

    private void EndTurn(int index)
    {
        _spinning = false;
        var manager = TarnixManager.instance;
        var t = table;
        if (manager != null && t != null)
        {
            manager.Log($"Spin wheel: sector {index} won.");
            // Mirrors the choice made in SetupWheel, so the prize given is the one the last sector
            // displayed.
            if (index == items.Length - 1 && t.ultraRewardFromShopItems && ultraRewardItem != null)
            {
                var item = ultraRewardItem;
                item.SetEnable(true, false);
                // SetupWheel goes along as the callback because the item just won must give way to
                // the next locked one, or to the table row.
                manager.ShowRewardScreen(ui.SpriteOf(item.sprite), 1, SetupWheel);
            }
            else
            {
                var entry = t.rewardCurrencies[index];
                manager.ShowRewardScreen(entry.currencyIndex, entry.count, null);
                manager.UpdateCurrency(entry.count, entry.currencyIndex);
            }
            // The spent ticket and the prize reach the file together, whatever happens next.
            TarnixManager.gameSaveManager?.SaveData();
        }
        EnableButtons();
    }

    public void UpdateSpinButton()
    {
        // Without a manager this counts as no tickets, so the video button is shown.
        bool tickets = TarnixManager.instance is { } m && m.GetCurrency(ticketCurrencyIndex) > 0;
        ButtonWithTicket?.gameObject.SetActive(tickets);
        ButtonWithVideo?.gameObject.SetActive(!tickets);
    }

    public void EnableButtons() => SetButtons(true);
    public void DisableButtons() => SetButtons(false);

    private void SetButtons(bool on)
    {
        // Both spin buttons are switched, the hidden one included: spending the last ticket can
        // swap which is shown during a turn, and the newcomer must not be clickable either.
        if (ButtonWithTicket != null) ButtonWithTicket.interactable = on;
        if (ButtonWithVideo != null) ButtonWithVideo.interactable = on;
        if (buttonClose != null) buttonClose.interactable = on;
    }

    /// <summary>Closes the screen; not while the wheel turns, so a spin always pays out.</summary>
    public void CloseSpinWheel()
    {
        if (_spinning || screen.closing) return;
        UiKit.CloseSound();
        CloseScreen();
    }

    /// <summary>The panel's closing animation, "ScreenDismissed", the screen's removal, then the opener's callback.</summary>
    private void CloseScreen()
    {
        // Taken out of the field before closing, so one opener's callback is passed on once and
        // cannot leak into a later closing.
        var c = callback;
        callback = null;
        screen.Close(tweeningCanvas, c);
    }

    protected override void OnDestroy() => screen.Release();
}
