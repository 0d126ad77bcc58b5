/*
 * Builds the demo's menu and shop in code and keeps the shop rows in step with the player's items
 * and balances. Awake lays out two sibling pages under one panel, and ShowShop swaps which one is
 * visible. BuildShop records each row's widgets in _rows; Refresh rewrites them from the item when
 * the shop opens and on the item and currency events subscribed in OnEnable. Act changes only the
 * item and leaves redrawing to those events. Start opens what openAtStart names.
 */
using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Currency.UI;
using Tarnix.Manager;
using Tarnix.Shop;
using Color = Bounce.Engine.Color;

namespace Tarnix.UI;

/// <summary>
/// The framework demo's hub: the balances, buttons that open the daily reward, the wheel and a
/// gift through the reward screen, and the shop's items with their buy, use and upgrade actions.
/// </summary>
public class MetaHub : Component
{
    /// <summary>
    /// Child positions are measured from the panel's centre, so x runs from -330 to 330 and y from
    /// -520 to 520, upwards.
    /// </summary>
    public static readonly Vector2 DesignSize = new(660f, 1040f);
    public const int GiftCoins = 25;

    private GameObject? _menu, _shop;
    private readonly List<(Item item, Text state, Button action, GameObject marker)> _rows = new();
    private Action<Item>? _onItemUpdated;
    private Action<int, int>? _onCurrencyUpdated;

    /// <summary>Builds the hub on its own canvas in the current scene.</summary>
    public static MetaHub Build(string? openAtStart = null)
    {
        var canvasObject = new GameObject("HubCanvas");
        canvasObject.AddComponent<Canvas>();
        var hub = canvasObject.AddComponent<MetaHub>();
        // Assigned only after AddComponent, so Awake must not depend on it; Start is the one place
        // that reads it.
        hub.openAtStart = openAtStart;
        return hub;
    }

    public bool shopOpen => _shop is { activeSelf: true };

    /// <summary>What the hub opens once it starts (screenshots and tries): daily, claim, wheel, spin, gift or shop.</summary>
    public static readonly string[] StartActions = { "daily", "claim", "wheel", "spin", "gift", "shop" };
    public string? openAtStart;

    protected override void Awake()
    {
        var root = MetaUi.Fill(gameObject, "Hub");
        var back = root.AddComponent<Image>();
        back.color = new Color(0.07f, 0.08f, 0.16f, 1f);
        back.raycastTarget = false;
        var panel = MetaUi.Node(root, "Panel", Vector2.Zero, DesignSize);
        panel.AddComponent<ScreenFit>().margin = 0.98f;

        CurrencyLabel.Create(panel, 0, new Vector2(-160f, 470f), new Vector2(240f, 72f));
        CurrencyLabel.Create(panel, 1, new Vector2(160f, 470f), new Vector2(240f, 72f));
        MetaUi.Label(panel, "Title", new Vector2(0f, 370f), new Vector2(620f, 90f), MetaUi.L("LOCALIZATION_KEY_DEMO_TITLE", "Tarnix demo"), 56, color: MetaUi.Gold);

        _menu = MetaUi.Node(panel, "Menu", new Vector2(0f, -60f), new Vector2(620f, 760f));
        var dailyMarker = MenuButton(_menu, 210f, MetaUi.L("LOCALIZATION_KEY_DAILY_REWARD", "Daily Reward"), MetaUi.Accent,
            () => TarnixManager.instance?.ShowDailyReward(null)).AddComponent<NotableMarkerDailyReward>();
        dailyMarker.marker = Dot(_menu, 210f);
        // The component was added before its marker was assigned, so a refresh on enabling had no
        // dot to switch; this call sets the dot's first state.
        dailyMarker.UpdateMarker();
        var wheelMarker = MenuButton(_menu, 70f, MetaUi.L("LOCALIZATION_KEY_SPIN_WHEEL", "Lucky Wheel"), new Color(0.55f, 0.35f, 0.95f, 1f),
            () => TarnixManager.instance?.ShowSpinWheel(null)).AddComponent<NotableMarkerCurrency>();
        wheelMarker.currencyIndex = 1;
        wheelMarker.marker = Dot(_menu, 70f);
        wheelMarker.UpdateMarker();
        MenuButton(_menu, -70f, MetaUi.L("LOCALIZATION_KEY_FREE_GIFT", "Free gift"), MetaUi.Positive, OpenGift);
        MenuButton(_menu, -210f, MetaUi.L("LOCALIZATION_KEY_SHOP", "Shop"), new Color(0.25f, 0.55f, 0.95f, 1f), () => ShowShop(true));
        MetaUi.Label(_menu, "Hint", new Vector2(0f, -330f), new Vector2(600f, 60f),
            MetaUi.L("LOCALIZATION_KEY_DEMO_HINT", "Enter: claim / spin / OK   Esc: close"), 24, color: MetaUi.Muted);

        _shop = MetaUi.Node(panel, "Shop", new Vector2(0f, -60f), new Vector2(620f, 800f));
        BuildShop(_shop);
        // Built while active and then hidden, so the hub starts on the menu; the rows are made
        // once and afterwards only updated.
        _shop.SetActive(false);
    }

    /// <summary>
    /// The caption doubles as the object's name; the returned object lets the caller attach a
    /// marker component to the button.
    /// </summary>
    private static GameObject MenuButton(GameObject parent, float y, string caption, Color color, Action onClick) =>
        MetaUi.Button(parent, caption, new Vector2(0f, y), new Vector2(440f, 108f), caption, color, onClick, 42).gameObject;

    /// <summary>A small red dot at the right end of a menu button.</summary>
    private static GameObject Dot(GameObject parent, float y)
    {
        // The button's right edge is at 220, so a dot centred at 205 with a radius of 15 just
        // reaches it. The dot is a sibling of the button and needs the same y.
        var dot = MetaUi.Box(parent, "Marker", new Vector2(205f, y + 40f), new Vector2(30f, 30f), new Color(0.95f, 0.2f, 0.25f, 1f), 15f);
        return dot.gameObject;
    }

    private static void OpenGift()
    {
        var manager = TarnixManager.instance;
        // Returns before any coins are granted, so pressing again while a reward is showing pays
        // nothing.
        if (manager == null || manager.isRewardScreenShowing) return;
        manager.UpdateCurrency(GiftCoins, 0);
        // Saved before the reward is shown, so the gift does not hinge on how that screen is
        // closed. ShowRewardScreen takes the currency index first, UpdateCurrency the amount
        // first.
        TarnixManager.gameSaveManager?.SaveData();
        manager.ShowRewardScreen(0, GiftCoins, null);
    }

    private void BuildShop(GameObject shop)
    {
        // Without a shop manager the page holds just its Back button. The list is read once, so
        // the manager must be ready before the hub wakes.
        var categories = ShopManager.instance?.shopItems ?? Array.Empty<ItemCategory>();
        // The centre of the next element. A first category with two items has its heading at 360
        // and rows at 308 and 220; the next heading is at 124. Nothing scrolls, so the catalogue
        // has to end above the Back button at -360.
        float y = 360f;
        foreach (var category in categories)
        {
            MetaUi.Label(shop, category.name, new Vector2(0f, y), new Vector2(600f, 44f), MetaUi.L(category.name, category.name), 30, TextAnchor.MiddleLeft, MetaUi.Gold);
            y -= 52f;
            foreach (var item in category.items)
            {
                Row(shop, item, y);
                y -= 88f;
            }
            y -= 8f;
        }
        MetaUi.Button(shop, "Back", new Vector2(0f, -360f), new Vector2(260f, 80f), MetaUi.L("LOCALIZATION_KEY_BACK", "Back"), MetaUi.Muted, () => ShowShop(false), 34);
        Refresh();
    }

    private void Row(GameObject shop, Item item, float y)
    {
        var row = MetaUi.Node(shop, item.id, new Vector2(0f, y), new Vector2(600f, 80f));
        var back = row.AddComponent<Image>();
        back.color = MetaUi.CellColor;
        back.cornerRadius = 18f;
        back.raycastTarget = false;
        MetaUi.Picture(row, "Icon", new Vector2(-255f, 0f), new Vector2(64f, 64f), MetaUi.SpriteOf(item.sprite));
        MetaUi.Label(row, "Name", new Vector2(-95f, 12f), new Vector2(240f, 40f), MetaUi.L(item.id, item.id), 28, TextAnchor.MiddleLeft);
        var state = MetaUi.Label(row, "State", new Vector2(-95f, -18f), new Vector2(240f, 32f), "", 22, TextAnchor.MiddleLeft, MetaUi.Muted);
        var action = MetaUi.Button(row, "Action", new Vector2(185f, 0f), new Vector2(210f, 62f), "", MetaUi.Positive, () => Act(item), 26);
        var marker = MetaUi.Box(row, "Marker", new Vector2(292f, 30f), new Vector2(18f, 18f), new Color(0.95f, 0.2f, 0.25f, 1f), 9f).gameObject;
        _rows.Add((item, state, action, marker));
    }

    private static void Act(Item item)
    {
        // An upgradable item goes to Upgrade whatever its unlocked flag says. A purchasable one
        // that is already owned fails the guard and reaches default, where it is activated unless
        // in use; an item still locked ends there with no effect.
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
            var caption = MetaUi.CaptionOf(action);
            bool canAct;
            // Cases are tried in order and pair with those in Act, so the caption names what a
            // press will do: a locked purchase costing 50 reads "Buy 50" and, once unlocked, drops
            // to default as "Use". Change both switches together.
            switch (item)
            {
                case ItemUpgradable up:
                    state.text = string.Format(CultureInfo.InvariantCulture, MetaUi.L("LOCALIZATION_KEY_LEVEL", "Level {0}"), up.level);
                    caption.text = string.Format(CultureInfo.InvariantCulture, MetaUi.L("LOCALIZATION_KEY_UPGRADE", "Upgrade {0}"), up.cost);
                    canAct = up.EnoughCurrency() && up.canUpgrade;
                    break;
                case ItemPurchasable buy when !buy.unlocked:
                    state.text = MetaUi.L("LOCALIZATION_KEY_LOCKED", "Locked");
                    caption.text = string.Format(CultureInfo.InvariantCulture, MetaUi.L("LOCALIZATION_KEY_BUY", "Buy {0}"), buy.cost);
                    canAct = buy.EnoughCurrency();
                    break;
                case ItemUnlockable locked when !locked.unlocked:
                    state.text = locked.type == ItemUnlockable.Type.LOGINS
                        ? string.Format(CultureInfo.InvariantCulture, MetaUi.L("LOCALIZATION_KEY_SIGN_IN_DAYS", "Sign in on {0} days"), locked.threshold)
                        : MetaUi.L("LOCALIZATION_KEY_LOCKED", "Locked");
                    caption.text = MetaUi.L("LOCALIZATION_KEY_LOCKED", "Locked");
                    canAct = false;
                    break;
                default:
                    state.text = item.active ? MetaUi.L("LOCALIZATION_KEY_IN_USE", "In use") : MetaUi.L("LOCALIZATION_KEY_OWNED", "Owned");
                    caption.text = item.active ? MetaUi.L("LOCALIZATION_KEY_IN_USE", "In use") : MetaUi.L("LOCALIZATION_KEY_USE", "Use");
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
        if (open) Refresh();
    }

    protected override void OnEnable()
    {
        // Each delegate is created once and kept, because -= removes only a handler equal to the
        // one added; a fresh lambda in OnDisable would match nothing.
        _onItemUpdated ??= _ => Refresh();
        _onCurrencyUpdated ??= (_, _) => Refresh();
        Item.ItemUpdated += _onItemUpdated;
        GameEvent.CurrencyUpdated += _onCurrencyUpdated;
    }

    protected override void OnDisable()
    {
        Item.ItemUpdated -= _onItemUpdated;
        GameEvent.CurrencyUpdated -= _onCurrencyUpdated;
    }

    protected override void Start()
    {
        var manager = TarnixManager.instance;
        if (manager == null) return;
        switch (openAtStart)
        {
            case "daily": manager.ShowDailyReward(null); break;
            case "claim":
                manager.ShowDailyReward(null);
                // Needs the dialog to be under the UI canvas by the time ShowDailyReward returns;
                // if it is not found, the claim is skipped.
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
        // The open check comes first so that Escape is taken only when the shop will use it;
        // otherwise the press is left for others.
        if (shopOpen && Runtime.Current.Keys.Root.Take(KeyCode.Escape)) ShowShop(false);
    }
}
