using System.Runtime.CompilerServices;
using Bounce.Engine;
using Tarnix.Manager;
using Tarnix.Utils;

namespace Tarnix.Shop;

/// <summary>
/// Links every shop item to its save at start-up, switches on each category's default item when
/// none is in use, and answers the screens' questions about the items.
/// </summary>
public sealed class ShopManager : Singleton<ShopManager>
{
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255", Justification = "Services register themselves when the framework loads.")]
    internal static void RegisterService() => TarnixServices.Register<ShopManager>(TarnixServiceSlot.Shop);

    public Dictionary<string, List<Item>>? groupDictionary;

    private ItemCategory[] _categories = Array.Empty<ItemCategory>();

    /// <summary>The shop's categories in order (empty before start-up or when the settings cannot be read).</summary>
    public ItemCategory[] shopItems => _categories;

    public bool notable => _categories.Any(static c => c.notable);

    protected override void Start()
    {
        if (isDuplicate) return;
        if (!ShopCatalog.TryLoad(TarnixManager.instance?.shopItems, out var categories, out var error))
        {
            Log.Error(error);
            categories = Array.Empty<ItemCategory>();
        }
        Link(categories);
    }

    /// <summary>Attaches the saves and activates default items (start-up; tests call it with their own catalogue).</summary>
    public void Link(ItemCategory[] categories)
    {
        _categories = categories;
        groupDictionary = new Dictionary<string, List<Item>>(StringComparer.Ordinal);
        foreach (var category in categories)
        {
            var list = new List<Item>(category.items.Length);
            Item? defaultItem = null;
            bool anyActive = false;
            foreach (var item in category.items)
            {
                item.category = category.name;
                item.LoadSave();
                list.Add(item);
                if (item.defaultItem) defaultItem = item;
                anyActive |= item.active;
            }
            if (!anyActive) defaultItem?.SetActive(true, true);
            groupDictionary.Add(category.name, list);
        }
    }

    public ItemCategory? GetCategoryByName(string name) => _categories.FirstOrDefault(c => c.name == name);

    public Item? FindActiveItem(string category) =>
        groupDictionary != null && groupDictionary.TryGetValue(category, out var items) ? items.FirstOrDefault(static i => i.active) : null;

    public Item? FindFirstLockedItem()
    {
        foreach (var category in _categories)
            foreach (var item in category.items)
                if (!item.unlocked) return item;
        return null;
    }

    /// <summary>An item by id over every category, or null.</summary>
    public Item? FindItem(string category, string id) =>
        groupDictionary != null && groupDictionary.TryGetValue(category, out var items) ? items.FirstOrDefault(i => i.id == id) : null;
}
