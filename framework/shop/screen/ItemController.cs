/*
 * Binds one shop item to one button and keeps the marks in step with it. ShopController creates
 * the button, sets its controller and calls Setup; from then on Item.ItemUpdated drives
 * UpdateState. A press goes through Select to ShopController.ActivateItem, which calls Activate
 * back on the matching button, and that raises ItemSelected for the preview. The event's
 * subscribers live in a Listeners object held by the current runtime.
 */
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Audio;
using Tarnix.Manager;
using Tarnix.UI;

namespace Tarnix.Shop;

/// <summary>An item button of the shop screen: its icon, name, level and marks for in use, locked, worth a look and picked.</summary>
public sealed class ItemController : Component
{
    private static UiKit ui => UiKit.Framework;

    /// <summary>Raised when an item is picked for the preview.</summary>
    public static event Action<Item>? ItemSelected
    {
        // Subscribing needs a current runtime, while unsubscribing quietly does nothing once the
        // runtime is gone, so a late OnDisable can still run.
        add => Runtime.Current.Values<Listeners>().selected += value;
        remove { if (Runtime.CurrentOrNull?.GetService<Listeners>() is { } l) l.selected -= value; }
    }

    // The current runtime's listeners.
    private sealed class Listeners { public Action<Item>? selected; }

    public Item? item { get; private set; }
    public Image? icon;
    public GameObject? activeMark, lockedMark, notableMark;
    /// <summary>Shown while this is the previewed item.</summary>
    public GameObject? selectMark;
    public Text? levelLabel, nameLabel;
    public Button? button;
    public ShopController? shopController;

    private Action? _onClick;
    private Action<Item>? _onItemUpdated;

    protected override void Awake()
    {
        _onClick = Select;
        button?.onClick.AddListener(_onClick);
        shopController ??= GetComponentInParent<ShopController>();
    }

    protected override void OnEnable()
    {
        // The delegate is kept in a field so that OnDisable removes the same instance that was
        // added. Items are matched by id, not by reference.
        _onItemUpdated ??= updated => { if (item != null && updated.id == item.id) UpdateState(); };
        Item.ItemUpdated += _onItemUpdated;
    }

    protected override void OnDisable() => Item.ItemUpdated -= _onItemUpdated;

    public void Setup(Item item)
    {
        this.item = item;
        if (icon != null) icon.sprite = ui.SpriteOf(item.sprite);
        if (nameLabel != null) nameLabel.text = UiKit.L(item.id);
        selectMark?.SetActive(false);
        UpdateState();
    }

    public void UpdateState()
    {
        if (item == null) return;
        activeMark?.SetActive(item.active);
        lockedMark?.SetActive(!item.unlocked);
        var localization = TarnixManager.localizationManager;
        // Only upgradable items show a level: with the text "Lv. {0}", level 3 reads "Lv. 3".
        // Other items get an empty label.
        if (levelLabel != null && localization != null)
            levelLabel.text = item is ItemUpgradable u
                ? string.Format(System.Globalization.CultureInfo.CurrentCulture, UiKit.L("ITEM_LEVEL", "Lv. {0}"), u.level)
                : "";
        UpdateNotableMark();
    }

    public void UpdateNotableMark() => notableMark?.SetActive(item is { notable: true });

    public void Select()
    {
        AudioPlayer.instance?.PlaySFX(1f);
        if (item != null) shopController?.ActivateItem(item);
    }

    /// <summary>This button's item is the one previewed: marked, no longer new, announced.</summary>
    public void Activate()
    {
        if (item == null) return;
        selectMark?.SetActive(true);
        // A locked item keeps its notable flag when previewed.
        if (item.unlocked) item.SetNotable(false, false);
        RaiseSelected(item);
    }

    public void Deactivate() => selectMark?.SetActive(false);

    internal static void RaiseSelected(Item item) => Runtime.CurrentOrNull?.GetService<Listeners>()?.selected?.Invoke(item);

    protected override void OnCloned(Component original)
    {
        // A clone must build its own delegates, since the ??= in OnEnable would keep one bound to
        // the original button.
        _onClick = null;
        _onItemUpdated = null;
        item = null;
    }
}
