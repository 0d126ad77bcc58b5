using Bounce.Engine;
using Tarnix.Bridge;
using Tarnix.Manager;
using Tarnix.Utils;

namespace Tarnix.Shop;

/// <summary>
/// The shop screen: a category button per shop category, the items of one category, random unlocks
/// and coins for a video. Picking an item previews it and, when it is unlocked, makes it the one in
/// use; a locked item is only bought through the preview's price.
/// </summary>
public sealed class ShopController : Component
{
    public Transform? categoryRoot;
    public GameObject? categoryControllerTemplate;
    public Transform? listRoot;
    public GameObject? itemControllerTemplate;
    public int unlockRandomPrice = 200;
    public int watchVideoAward = 100;
    /// <summary>Buttons wired when the screen wakes (a copied button starts without listeners).</summary>
    public Bounce.Engine.UI.Button? unlockRandomButton, watchVideoButton;

    public List<CategoryController> categoryControllers = new();
    public List<ItemController> itemControllers = new();
    public CategoryController? currentCategoryController;
    /// <summary>The listed category's item in use.</summary>
    public Item? currentItem;
    /// <summary>The item shown in the preview (may be locked).</summary>
    public Item? selectedItem;
    public ItemCategory? currentItemCategory;
    /// <summary>Draws the random unlock; tests seed it.</summary>
    public Random random = new();

    private Action<Item>? _onItemUpdated;

    protected override void Awake()
    {
        unlockRandomButton?.onClick.AddListener(UnlockRandom);
        watchVideoButton?.onClick.AddListener(() => WatchVideo(0));
    }

    protected override void OnEnable()
    {
        _onItemUpdated ??= OnItemUpdated;
        Item.ItemUpdated += _onItemUpdated;
        var shop = ShopManager.instance;

        if (categoryRoot != null && categoryControllerTemplate != null)
        {
            Clear(categoryRoot);
            categoryControllers.Clear();
            currentCategoryController = null;
            if (shop != null)
            {
                foreach (var category in shop.shopItems)
                {
                    var c = Create<CategoryController>(categoryControllerTemplate, categoryRoot);
                    if (c == null) continue;
                    c.shopController = this;
                    c.Setup(category);
                    categoryControllers.Add(c);
                }
            }
            // The category listed before stays; on the first opening, the first one worth a look.
            currentCategoryController = categoryControllers.Find(c => ReferenceEquals(c.category, currentItemCategory))
                ?? categoryControllers.Find(static c => c.category is { notable: true })
                ?? (categoryControllers.Count > 0 ? categoryControllers[0] : null);
            if (currentCategoryController != null)
            {
                currentItemCategory = currentCategoryController.category;
                SelectCategory(currentCategoryController);
            }
        }

        if (currentItemCategory == null)
        {
            if (shop == null || shop.shopItems.Length == 0) return;
            currentItemCategory = shop.shopItems[0];
        }
        UpdateList(currentItemCategory);
    }

    protected override void OnDisable() => Item.ItemUpdated -= _onItemUpdated;

    public void SelectCategory(CategoryController c)
    {
        if (currentCategoryController != null && !ReferenceEquals(currentCategoryController, c)) currentCategoryController.SetUnselected();
        currentCategoryController = c;
        c.SetSelected();
    }

    public void UpdateList(ItemCategory? category)
    {
        if (category == null) return;
        currentItemCategory = category;
        if (listRoot != null) Clear(listRoot);
        itemControllers.Clear();
        Item? firstActive = null;
        foreach (var item in category.items)
        {
            if (listRoot != null && itemControllerTemplate != null && Create<ItemController>(itemControllerTemplate, listRoot) is { } c)
            {
                c.shopController = this;
                c.Setup(item);
                itemControllers.Add(c);
            }
            if (firstActive == null && item.active) firstActive = item;
        }
        currentItem = firstActive;
        var show = firstActive ?? (category.items.Length > 0 ? category.items[0] : null);
        if (show != null) ActivateItem(show);
    }

    /// <summary>
    /// Previews <paramref name="item"/>; an unlocked one (not an upgrade) also becomes the item in use. Picking never
    /// unlocks: a locked item stays locked until its price is paid.
    /// </summary>
    public void ActivateItem(Item item)
    {
        selectedItem = item;
        // An upgradable item is levelled, never put in use.
        if (item.unlocked && item is not ItemUpgradable)
        {
            if (currentItem != null && !ReferenceEquals(currentItem, item)) currentItem.SetActive(false, false);
            currentItem = item;
            item.SetActive(true, true);
        }
        var controller = itemControllers.Find(c => ReferenceEquals(c.item, item));
        foreach (var c in itemControllers) if (!ReferenceEquals(c, controller)) c.Deactivate();
        if (controller != null) controller.Activate();
        else ItemController.RaiseSelected(item);
    }

    /// <summary>Buys a random locked item of the listed category for <see cref="unlockRandomPrice"/> coins.</summary>
    public void UnlockRandom()
    {
        // Only items that a purchase unlocks: those that unlock on a condition would take the coins and stay locked.
        var candidates = currentItemCategory?.items.Where(static i => !i.unlocked && i is not ItemUnlockable and not ItemUpgradable).ToList() ?? new List<Item>();
        if (candidates.Count == 0)
        {
            PopToast(Constants.LOCALIZATION_KEY_ALL_ITEM_UNLOCKED);
            return;
        }
        var manager = TarnixManager.instance;
        if (manager == null || manager.GetCurrency(0) < unlockRandomPrice)
        {
            PopToast(Constants.LOCALIZATION_KEY_NOT_ENOUGH_COIN);
            return;
        }
        var drawn = candidates[random.Next(candidates.Count)];
        manager.UpdateCurrency(-unlockRandomPrice, 0);
        drawn.SetEnable(true, true);
    }

    public void WatchVideo(int index)
    {
        RewardedVideo.Show(earned =>
        {
            if (!earned) return;
            var manager = TarnixManager.instance;
            if (manager == null) return;
            manager.UpdateCurrency(watchVideoAward, index);
            TarnixManager.gameSaveManager?.SaveData(); // a watched video is not lost to a crash
        }, 0);
    }

    public void PopToast(string key) => Toast(key);

    /// <summary>Raises the toast event with the text of <paramref name="key"/> when someone listens and there are texts.</summary>
    public static void Toast(string key) => RewardedVideo.Toast(key);

    private void OnItemUpdated(Item item)
    {
        // A purchase or an activation elsewhere (the preview) moves the item in use.
        if (currentItemCategory == null || item.category != currentItemCategory.name || !item.active) return;
        currentItem = item;
    }

    private static T? Create<T>(GameObject template, Transform parent) where T : Component
    {
        var go = GameObject.Instantiate(template, parent);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        return go.GetComponent<T>();
    }

    /// <summary>Removes the built buttons at once, so a rebuild in the same frame never counts the old ones.</summary>
    private static void Clear(Transform root)
    {
        for (int i = root.childCount - 1; i >= 0; i--) root.GetChild(i).gameObject.DestroyImmediate();
    }

    protected override void OnCloned(Component original)
    {
        _onItemUpdated = null;
        categoryControllers = new List<CategoryController>();
        itemControllers = new List<ItemController>();
        currentCategoryController = null;
        currentItem = selectedItem = null;
        currentItemCategory = null;
        random = new Random();
    }
}
