/*
 * Builds a menu and a shop list in code on one canvas and keeps the list in step with item and
 * currency changes. Build creates the canvas and attaches the component, Awake lays out the two
 * panels, and Start then opens whatever openAtStart names. ShowShop swaps the panels, so one of
 * them is visible at a time. Row records the widgets of a shop line in _rows, and Refresh walks
 * that list to rewrite texts, buttons and markers. Act leaves the redraw to the two static events
 * that OnEnable subscribes to and OnDisable lets go.
 */
using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix;
using Tarnix.UI;
using Tarnix.Currency.UI;
using Tarnix.Manager;
using Tarnix.Shop;
using Color = Bounce.Engine.Color;

namespace Bounce.App.FrameworkDemo;

/// <summary>
/// The framework demo's hub: the balances, buttons that open the daily reward, the wheel and a
/// gift through the reward screen, and the shop's items with their buy, use and upgrade actions.
/// </summary>
public class MetaHub : Component
{
    private static UiKit ui => UiKit.Framework;

    public static readonly Vector2 DesignSize = new(660f, 1040f);
    public const int GiftCoins = 25;

    /// <summary>
    /// Null until Awake has built the panels; ShowShop and shopOpen allow for that.
    /// </summary>
    private GameObject? _menu, _shop;
    /// <summary>
    /// Filled by Row while the shop is built and not rebuilt later, so an item added to the shop
    /// afterwards gets no line.
    /// </summary>
    private readonly List<(Item item, Text state, Button action, GameObject marker)> _rows = new();
    /// <summary>
    /// Kept in fields because removing a handler needs an equal delegate: a lambda written anew in
    /// OnDisable would not match the one added in OnEnable.
    /// </summary>
    private Action<Item>? _onItemUpdated;
    private Action<int, int>? _onCurrencyUpdated;

    /// <summary>Builds the hub on its own canvas in the current scene.</summary>
    public static MetaHub Build(string? openAtStart = null)
    {
        var canvasObject = new GameObject("HubCanvas");
        canvasObject.AddComponent<Canvas>();
        var hub = canvasObject.AddComponent<MetaHub>();
        // Start reads this, not Awake, so setting it after AddComponent is early enough.
        hub.openAtStart = openAtStart;
        return hub;
    }

    /// <summary>
    /// False as well before Awake, when _shop is still null.
    /// </summary>
    public bool shopOpen => _shop is { activeSelf: true };

    /// <summary>What the hub opens once it starts (screenshots and tries): daily, claim, wheel, spin, gift or shop.</summary>
    public static readonly string[] StartActions = { "daily", "claim", "wheel", "spin", "gift", "shop" };
    /// <summary>
    /// Null, or a word that Start has no case for, leaves the hub on its menu.
    /// </summary>
    public string? openAtStart;

    protected override void Awake()
    {
        var root = UiKit.Fill(gameObject, "Hub");
        UiKit.Paint(root, new Color(0.07f, 0.08f, 0.16f, 1f), takesPointer: false);
        var panel = UiKit.Node(root, "Panel", At.Centre(Vector2.Zero, DesignSize));
        var fit = panel.AddComponent<ScreenFit>();
        fit.designSize = DesignSize;
        fit.margin = 0.98f;

        // The labels are 240 wide and centred at -160 and 160, so they cover -280 to -40 and 40 to
        // 280: a gap of 80 between them, inside the panel's 330 to either side.
        CurrencyLabel.Build(panel, 0, new Vector2(-160f, 470f), new Vector2(240f, 72f));
        CurrencyLabel.Build(panel, 1, new Vector2(160f, 470f), new Vector2(240f, 72f));
        ui.Text(panel, "Title", At.Centre(new Vector2(0f, 370f), new Vector2(620f, 90f)), UiKit.L("LOCALIZATION_KEY_DEMO_TITLE", "Tarnix demo"), 56, "gold");

        _menu = UiKit.Node(panel, "Menu", At.Centre(new Vector2(0f, -60f), new Vector2(620f, 760f)));
        var dailyMarker = MenuButton(_menu, 210f, UiKit.L("LOCALIZATION_KEY_DAILY_REWARD", "Daily Reward"), "accent",
            () => TarnixManager.instance?.ShowDailyReward(null)).AddComponent<NotableMarkerDailyReward>();
        // The component is added before it has its dot, so UpdateMarker is called by hand once the
        // field is set. The wheel's marker below needs its currencyIndex set before that call too.
        dailyMarker.marker = Dot(_menu, 210f);
        dailyMarker.UpdateMarker();
        var wheelMarker = MenuButton(_menu, 70f, UiKit.L("LOCALIZATION_KEY_SPIN_WHEEL", "Lucky Wheel"), "violet",
            () => TarnixManager.instance?.ShowSpinWheel(null)).AddComponent<NotableMarkerCurrency>();
        wheelMarker.currencyIndex = 1;
        wheelMarker.marker = Dot(_menu, 70f);
        wheelMarker.UpdateMarker();
        MenuButton(_menu, -70f, UiKit.L("LOCALIZATION_KEY_FREE_GIFT", "Free gift"), "positive", OpenGift);
        MenuButton(_menu, -210f, UiKit.L("LOCALIZATION_KEY_SHOP", "Shop"), "sky", () => ShowShop(true));
        ui.Text(_menu, "Hint", At.Centre(new Vector2(0f, -330f), new Vector2(600f, 60f)), UiKit.L("LOCALIZATION_KEY_DEMO_HINT", "Enter: claim / spin / OK   Esc: close"), 27, "muted");

        _shop = UiKit.Node(panel, "Shop", At.Centre(new Vector2(0f, -60f), new Vector2(620f, 800f)));
        BuildShop(_shop);
        // Hidden after it is built, so the hub starts on the menu.
        _shop.SetActive(false);
    }

    /// <summary>
    /// The caption doubles as the node's name. The style is changed through "with", which makes a
    /// copy and leaves the shared "screen" style as it was.
    /// </summary>
    private static GameObject MenuButton(GameObject parent, float y, string caption, string face, Action onClick) =>
        ui.Button(parent, caption, At.Centre(new Vector2(0f, y), new Vector2(440f, 108f)), ui.ButtonStyle("screen") with { face = face, fontSize = 42 }, caption, onClick).gameObject;

    /// <summary>A small red dot at the right end of a menu button.</summary>
    private static GameObject Dot(GameObject parent, float y)
    {
        // The dot belongs to the menu, not to the button, so its place is worked out from the
        // button's: a button 440 wide ends at 220, and a dot 30 wide centred at 205 ends there
        // too. Move or resize the buttons and this has to follow.
        var dot = UiKit.Box(parent, "Marker", At.Centre(new Vector2(205f, y + 40f), new Vector2(30f, 30f)), new Color(0.95f, 0.2f, 0.25f, 1f), 15f);
        return dot.gameObject;
    }

    private static void OpenGift()
    {
        var manager = TarnixManager.instance;
        // While a reward screen is up a further tap does nothing, so the coins are not granted
        // again behind it.
        if (manager == null || manager.isRewardScreenShowing) return;
        // The balance is changed and SaveData called before the screen opens, so the gift does not
        // depend on the player closing that screen.
        manager.UpdateCurrency(GiftCoins, 0);
        TarnixManager.gameSaveManager?.SaveData();
        manager.ShowRewardScreen(0, GiftCoins, null);
    }

    private void BuildShop(GameObject shop)
    {
        // Without a shop manager or items the panel holds just the Back button.
        var categories = ShopManager.instance?.shopItems ?? Array.Empty<ItemCategory>();
        // Running centre of the next line. A category with two items puts its heading at 360 and
        // its rows at 308 and 220; the next heading comes at 124. The Back button covers -400 to
        // -320, so a row 80 high needs its centre at -280 or above to stay clear of it.
        float y = 360f;
        foreach (var category in categories)
        {
            ui.Text(shop, category.name, At.Centre(new Vector2(0f, y), new Vector2(600f, 44f)), UiKit.L(category.name, category.name), 30, "gold", TextAnchor.MiddleLeft);
            y -= 52f;
            foreach (var item in category.items)
            {
                Row(shop, item, y);
                y -= 88f;
            }
            y -= 8f;
        }
        ui.Button(shop, "Back", At.Centre(new Vector2(0f, -360f), new Vector2(260f, 80f)), (ui.ButtonStyle("screen") with { face = "muted" }), UiKit.L("LOCALIZATION_KEY_BACK", "Back"), () => ShowShop(false));
        // Rows are created with empty state and button texts; this first pass fills them in.
        Refresh();
    }

    private void Row(GameObject shop, Item item, float y)
    {
        var row = UiKit.Node(shop, item.id, At.Centre(new Vector2(0f, y), new Vector2(600f, 80f)));
        UiKit.Paint(row, ui.Colour("screenCell"), 18f, takesPointer: false);
        UiKit.Picture(row, "Icon", At.Centre(new Vector2(-255f, 0f), new Vector2(64f, 64f)), ui.SpriteOf(item.sprite));
        ui.Text(row, "Name", At.Centre(new Vector2(-95f, 12f), new Vector2(240f, 40f)), UiKit.L(item.id, item.id), 28, "text", TextAnchor.MiddleLeft);
        var state = ui.Text(row, "State", At.Centre(new Vector2(-95f, -20f), new Vector2(240f, 36f)), "", 27, "muted", TextAnchor.MiddleLeft);
        // The click handler captures this row's item, so Act needs no lookup in _rows.
        var action = ui.Button(row, "Action", At.Centre(new Vector2(185f, 0f), new Vector2(210f, 62f)), (ui.ButtonStyle("screen") with { face = "positive", fontSize = 27 }), "", () => Act(item));
        var marker = UiKit.Box(row, "Marker", At.Centre(new Vector2(292f, 30f), new Vector2(18f, 18f)), new Color(0.95f, 0.2f, 0.25f, 1f), 9f).gameObject;
        _rows.Add((item, state, action, marker));
    }

    private static void Act(Item item)
    {
        // The cases run in the same order as in Refresh, so a tap does what the button's caption
        // says. An upgradable item goes to Upgrade whatever its other state; a purchasable one is
        // bought while locked and falls through to Activate once owned.
        switch (item)
        {
            case ItemUpgradable up: up.Upgrade(); break;
            case ItemPurchasable buy when !buy.unlocked: buy.Purchase(); break;
            default: if (item.unlocked && !item.active) item.Activate(); break;
        }
    }

    private void Refresh()
    {
        foreach (var (item, state, action, marker) in _rows)
        {
            var caption = UiKit.CaptionOf(action);
            bool canAct;
            switch (item)
            {
                case ItemUpgradable up:
                    state.text = string.Format(CultureInfo.InvariantCulture, UiKit.L("LOCALIZATION_KEY_LEVEL", "Level {0}"), up.level);
                    caption.text = string.Format(CultureInfo.InvariantCulture, UiKit.L("LOCALIZATION_KEY_UPGRADE", "Upgrade {0}"), up.cost);
                    // The button needs both the money and a further level to go to.
                    canAct = up.EnoughCurrency() && up.canUpgrade;
                    break;
                case ItemPurchasable buy when !buy.unlocked:
                    state.text = UiKit.L("LOCALIZATION_KEY_LOCKED", "Locked");
                    caption.text = string.Format(CultureInfo.InvariantCulture, UiKit.L("LOCALIZATION_KEY_BUY", "Buy {0}"), buy.cost);
                    canAct = buy.EnoughCurrency();
                    break;
                // Locked items that cannot be bought here: the button stays off. For the LOGINS
                // type a threshold of 7 reads "Sign in on 7 days" in the default text.
                case ItemUnlockable locked when !locked.unlocked:
                    state.text = locked.type == ItemUnlockable.Type.LOGINS
                        ? string.Format(CultureInfo.InvariantCulture, UiKit.L("LOCALIZATION_KEY_SIGN_IN_DAYS", "Sign in on {0} days"), locked.threshold)
                        : UiKit.L("LOCALIZATION_KEY_LOCKED", "Locked");
                    caption.text = UiKit.L("LOCALIZATION_KEY_LOCKED", "Locked");
                    canAct = false;
                    break;
                default:
                    state.text = item.active ? UiKit.L("LOCALIZATION_KEY_IN_USE", "In use") : UiKit.L("LOCALIZATION_KEY_OWNED", "Owned");
                    caption.text = item.active ? UiKit.L("LOCALIZATION_KEY_IN_USE", "In use") : UiKit.L("LOCALIZATION_KEY_USE", "Use");
                    // The item in use has its button switched off, so what is left to tap is an
                    // owned item that is not active.
                    canAct = !item.active;
                    break;
            }
            action.interactable = canAct;
            marker.SetActive(item.notable);
        }
    }

    public void ShowShop(bool open)
    {
        _menu?.SetActive(!open);
        _shop?.SetActive(open);
        // Redrawn on opening, so the list is current even if something changed without raising
        // either event.
        if (open) Refresh();
    }

    protected override void OnEnable()
    {
        // Created on the first enable and reused on later ones.
        _onItemUpdated ??= _ => Refresh();
        _onCurrencyUpdated ??= (_, _) => Refresh();
        Item.ItemUpdated += _onItemUpdated;
        GameEvent.CurrencyUpdated += _onCurrencyUpdated;
    }

    protected override void OnDisable()
    {
        // The events are static and would otherwise hold on to this hub and go on calling Refresh
        // after it is gone.
        Item.ItemUpdated -= _onItemUpdated;
        GameEvent.CurrencyUpdated -= _onCurrencyUpdated;
    }

    protected override void Start()
    {
        var manager = TarnixManager.instance;
        // Without the manager no start action runs, not even "shop", which does not use it.
        if (manager == null) return;
        switch (openAtStart)
        {
            case "daily": manager.ShowDailyReward(null); break;
            case "claim":
                manager.ShowDailyReward(null);
                // The controller is looked up directly after the screen is shown; if it is not
                // found under the canvas, the claim is skipped and the screen just stays open.
                manager.UICanvas?.gameObject.GetComponentInChildren<DailyRewardController>()?.ClaimNormal();
                break;
            case "wheel": manager.ShowSpinWheel(null); break;
            case "spin":
                manager.ShowSpinWheel(null);
                manager.UICanvas?.gameObject.GetComponentInChildren<SpinWheelController>()?.DoSpin(); // as a watched video would
                break;
            case "gift": OpenGift(); break;
            case "shop": ShowShop(true); break;
        }
    }

    protected override void Update()
    {
        // shopOpen is tested first, so Escape is taken from the key queue only while the shop is
        // open and is otherwise left for other screens.
        if (shopOpen && Runtime.Current.Keys.Root.Take(KeyCode.Escape)) ShowShop(false);
    }
}
