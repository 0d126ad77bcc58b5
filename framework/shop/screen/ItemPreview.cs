/*
 * Fills itemRoot with a display of the active item of the category named by categoryName. Start
 * asks ShopManager for the item already in use, and Item.ItemUpdated replaces the display later,
 * while the component is enabled. Both paths end in UpdatePreviewItem.
 */
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Manager;
using Tarnix.UI;

namespace Tarnix.Shop;

/// <summary>Shows the item in use of one category: its registered template, or its picture.</summary>
public sealed class ItemPreview : Component
{
    private static UiKit ui => UiKit.Framework;

    public Transform? itemRoot;
    public string categoryName = "";

    private Action<Item>? _onItemUpdated;

    protected override void Start()
    {
        var shop = ShopManager.instance;
        if (shop == null) return;
        var active = shop.FindActiveItem(categoryName);
        if (active != null) UpdatePreviewItem(active);
    }

    protected override void OnEnable()
    {
        // Updates of inactive items are ignored, so when use passes from one item to another only
        // the newly active one redraws the display.
        _onItemUpdated ??= item => { if (item.active && item.category == categoryName) UpdatePreviewItem(item); };
        Item.ItemUpdated += _onItemUpdated;
    }

    protected override void OnDisable() => Item.ItemUpdated -= _onItemUpdated;

    public void UpdatePreviewItem(Item item)
    {
        if (itemRoot == null) return;
        // Counts down because each immediate destruction shortens the child list; counting up
        // would skip children.
        for (int i = itemRoot.childCount - 1; i >= 0; i--) itemRoot.GetChild(i).gameObject.DestroyImmediate();
        var template = ScreenTemplates.Get(item.itemTemplate);
        GameObject shown;
        // A registered template wins; without one, a stretched image of the item's sprite stands
        // in, keeping its proportions and letting presses through.
        if (template != null) shown = GameObject.Instantiate(template, itemRoot);
        else
        {
            shown = new GameObject(item.id);
            shown.transform.SetParent(itemRoot, worldPositionStays: false);
            RectTransform.Of(shown).Stretch();
            var image = shown.AddComponent<Image>();
            image.sprite = ui.SpriteOf(item.sprite);
            image.preserveAspect = true;
            image.raycastTarget = false;
        }
        shown.transform.localPosition = System.Numerics.Vector3.Zero;
    }

    protected override void OnCloned(Component original) => _onItemUpdated = null;
}
