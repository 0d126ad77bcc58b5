/*
 * Redraws the whole preview panel from the current item each time one is picked or updated.
 * ItemController.ItemSelected sets the item, Item.ItemUpdated refreshes it, and both run
 * ResetPreview, which rebuilds the attribute rows and gives the button one action to match the
 * item's kind and state. That action is Upgrade, Unlock or Activate; the first two charge through
 * the item and redraw, while Activate hands over to the ShopController above this panel when there
 * is one.
 */
using System.Globalization;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.UI;
using Tarnix.Audio;
using Tarnix.Manager;
using Tarnix.UI;
using Tarnix.Utils;
using Color = Bounce.Engine.Color;

namespace Tarnix.Shop;

/// <summary>
/// The shop's preview of the picked item: its attribute rows, its price and one action button
/// (unlock for the price, upgrade for the next level's price, activate, or "ACTIVATED").
/// </summary>
public sealed class PreviewController : Component
{
    private static UiKit ui => UiKit.Framework;

    public const float RowHeight = 72f;

    public Transform? iconRoot, labelRoot, valueRoot;
    public GameObject? iconTemplate, nameLabelTemplate, levelLabelTemplate, valueFillBarTemplate;
    public CanvasGroup? costGroup;
    public Text? costLabel;
    public Button? button;
    public Text? buttonLabel;
    /// <summary>The picked item's picture and name, when the layout has them.</summary>
    public Image? itemIcon;
    public Text? itemName;
    public AudioClip? clipUpgrade, clipUnlock, clipActivate;
    public Item? item;

    private Action<Item>? _onSelected;
    private Action<Item>? _onItemUpdated;

    protected override void OnEnable()
    {
        // Both handlers are stored so that OnDisable can remove the same instances. An update to
        // another item is ignored, because only the shown item's id matters.
        _onSelected ??= selected => { item = selected; ResetPreview(); };
        _onItemUpdated ??= updated => { if (item != null && updated.id == item.id) ResetPreview(); };
        ItemController.ItemSelected += _onSelected;
        Item.ItemUpdated += _onItemUpdated;
        // The shop picks its first item while it is enabled, before this panel listens.
        if (GetComponentInParent<ShopController>()?.selectedItem is { } picked) item = picked;
        ResetPreview();
    }

    protected override void OnDisable()
    {
        ItemController.ItemSelected -= _onSelected;
        Item.ItemUpdated -= _onItemUpdated;
    }

    public void ResetPreview()
    {
        // The price starts hidden and empty; only ShowPrice brings it back, so items without a
        // price need no clean-up of their own.
        if (costGroup != null) costGroup.alpha = 0f;
        if (costLabel != null) costLabel.text = "";
        if (itemIcon != null)
        {
            itemIcon.sprite = ui.SpriteOf(item?.sprite);
            // An item without a sprite, or no item at all, switches the picture off.
            itemIcon.enabled = itemIcon.sprite != null;
        }
        if (itemName != null) itemName.text = item == null ? "" : UiKit.L(item.id);
        BuildRows();
        if (button == null) return;
        // ResetPreview runs many times on the same button, so old listeners go first; otherwise
        // one press would run several actions.
        button.onClick.RemoveAllListeners();
        button.interactable = false;
        string key = "";
        switch (item)
        {
            case null:
                break;
            // This case comes before the purchasable one so that an upgradable item is offered its
            // next level whatever its unlocked state.
            case ItemUpgradable u:
                ShowPrice(u.cost, u.EnoughCurrency());
                button.onClick.AddListener(Upgrade);
                button.interactable = u.canUpgrade;
                key = "UPGRADE";
                break;
            case ItemPurchasable p when !p.unlocked:
                ShowPrice(p.cost, p.EnoughCurrency());
                button.onClick.AddListener(Unlock);
                // The button stays pressable even when the coins fall short: the price turns red,
                // and the press reaches Unlock, which shows the toast.
                button.interactable = true;
                key = "UNLOCK";
                break;
            default:
                // A locked item that is not purchasable matches neither branch, so its button
                // stays disabled with an empty caption.
                if (item.unlocked && item.active) key = "ACTIVATED";
                else if (item.unlocked)
                {
                    button.onClick.AddListener(Activate);
                    button.interactable = true;
                    key = "ACTIVATE";
                }
                break;
        }
        if (buttonLabel != null && TarnixManager.localizationManager != null) buttonLabel.text = key.Length == 0 ? "" : UiKit.L(key);
    }

    private void ShowPrice(int cost, bool affordable)
    {
        if (costGroup != null) costGroup.alpha = 1f;
        if (costLabel == null) return;
        // Digits are grouped by the player's culture: 1500 reads "1,500" in US English.
        costLabel.text = string.Format(CultureInfo.CurrentCulture, "{0:N0}", cost);
        costLabel.color = affordable ? Color.White : new Color(1f, 0.3f, 0.3f, 1f);
    }

    private void BuildRows()
    {
        // Rows are cleared by component type, so each root loses only children of the types that
        // Row puts there.
        if (iconRoot != null) UITools.RemoveChildrenByType(iconRoot, typeof(Image));
        if (labelRoot != null) UITools.RemoveChildrenByType(labelRoot, typeof(Text));
        if (valueRoot != null)
        {
            UITools.RemoveChildrenByType(valueRoot, typeof(Text));
            UITools.RemoveChildrenByType(valueRoot, typeof(FillBar));
        }
        if (item == null) return;
        if (item is ItemUpgradable u)
        {
            // An upgradable item has a single row that shows its level as a percentage: level 5
            // gives "+5%". Its attributes are not listed.
            Row(0, item.sprite, UiKit.L(item.id), string.Format(CultureInfo.InvariantCulture, "+{0:D}%", u.level), null);
            return;
        }
        for (int i = 0; i < item.attributes.Length; i++)
        {
            var a = item.attributes[i];
            // A null attribute is skipped but keeps its index, which leaves a gap of one row.
            if (a != null) Row(i, a.sprite, UiKit.L(a.label), null, a.value);
        }
    }

    private void Row(int index, string sprite, string name, string? level, float? value)
    {
        // Rows run downwards from the top of each root: index 2 gives y = -144, and Place
        // subtracts half a row more, putting the centre at -180. The same y in all three roots
        // keeps icon, name and value level.
        var y = -index * RowHeight;
        if (iconRoot != null && Place(iconTemplate, iconRoot, y) is { } icon && icon.GetComponent<Image>() is { } image)
            image.sprite = ui.SpriteOf(sprite);
        if (labelRoot != null && Place(nameLabelTemplate, labelRoot, y) is { } label && label.GetComponent<Text>() is { } text)
            text.text = name;
        if (valueRoot == null) return;
        // A level text takes precedence over the bar; a null value without a level fills the bar
        // to 0.
        if (level != null)
        {
            if (Place(levelLabelTemplate, valueRoot, y) is { } go && go.GetComponent<Text>() is { } t) t.text = level;
        }
        else if (Place(valueFillBarTemplate, valueRoot, y) is { } bar) bar.GetComponent<FillBar>()?.SetValue(value ?? 0f);
    }

    private static GameObject? Place(GameObject? template, Transform root, float y)
    {
        if (template == null) return null;
        var go = GameObject.Instantiate(template, root);
        // The copy is switched on here, so the template itself can stay inactive. Anchoring to the
        // top centre makes y independent of the root's height.
        go.SetActive(true);
        go.transform.localRotation = Quaternion.Identity;
        var rt = RectTransform.Of(go);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0f, y - RowHeight / 2f);
        return go;
    }

    public void Activate()
    {
        if (item == null) return;
        AudioPlayer.instance?.PlaySFX(clipActivate, 1f, false);
        var shop = GetComponentInParent<ShopController>();
        // Going through the shop also switches off the item used before and moves the button
        // marks; item.Activate is the route for a preview outside a shop.
        if (shop != null) shop.ActivateItem(item);
        else item.Activate();
    }

    /// <summary>Buys the previewed item for its price; short of coins, says so and charges nothing.</summary>
    public void Unlock()
    {
        if (item is not ItemPurchasable p || p.unlocked) return;
        // Purchase is tried only once the coins suffice, and a refusal from either check ends in
        // the same toast, without sound or redraw.
        if (!p.EnoughCurrency() || !p.Purchase())
        {
            ShopController.Toast(Constants.LOCALIZATION_KEY_NOT_ENOUGH_COIN);
            return;
        }
        AudioPlayer.instance?.PlaySFX(clipUnlock, 1f, false);
        ResetPreview();
    }

    /// <summary>Raises the previewed item one level for the price of that level; short of coins, says so.</summary>
    public void Upgrade()
    {
        // Checks the type again because the item may have changed since the button was wired.
        if (item is not ItemUpgradable u) return;
        if (!u.EnoughCurrency() || !u.Upgrade())
        {
            ShopController.Toast(Constants.LOCALIZATION_KEY_NOT_ENOUGH_COIN);
            return;
        }
        AudioPlayer.instance?.PlaySFX(clipUpgrade, 1f, false);
        ResetPreview();
    }

    protected override void OnCloned(Component original)
    {
        // Cleared so that the clone's OnEnable creates handlers that write to the clone's own
        // item, not to the original's.
        _onSelected = null;
        _onItemUpdated = null;
        item = null;
    }
}
