/*
 * Turns the settings' JSON array into the category objects that ShopManager links to their saves.
 * TryLoad walks the array once, reading each category and then its items by hand, because
 * ItemCategory.items is excluded from JSON. The first bad entry ends the load with a reason, so a
 * caller gets the whole shop or none of it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;
using Bounce.Engine.Data;

namespace Tarnix.Shop;

/// <summary>
/// Reads the settings' shop contents: categories with their items, each item of the kind its
/// "kind" names ("purchasable", "unlockable", "upgradable"; a plain item without it).
/// </summary>
public static class ShopCatalog
{
    /// <summary>
    /// Keys match by exact case: "Purchasable" is an unknown kind and fails the load.
    /// </summary>
    private static readonly Dictionary<string, System.Type> Kinds = new(StringComparer.Ordinal)
    {
        ["item"] = typeof(Item),
        ["purchasable"] = typeof(ItemPurchasable),
        ["unlockable"] = typeof(ItemUnlockable),
        ["upgradable"] = typeof(ItemUpgradable),
    };

    /// <summary>The categories in order, or false and a one-line reason (a repeated category name is named).</summary>
    public static bool TryLoad(JsonArray? shopItems, [NotNullWhen(true)] out ItemCategory[]? categories, [NotNullWhen(false)] out string? error)
    {
        categories = null;
        var list = new List<ItemCategory>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            // A null array runs no pass and succeeds with zero categories.
            for (int c = 0; c < (shopItems?.Count ?? 0); c++)
            {
                if (shopItems![c] is not JsonObject node) { error = $"Shop: category {c} is not an object."; return false; }
                var category = node.Deserialize(Json.Info<ItemCategory>(Json.ReadOptions)) ?? new ItemCategory();
                category.name ??= "";
                // ShopManager.Link adds each name as a dictionary key, which would throw on a
                // repeat. A missing name counts as "", so two unnamed categories also collide.
                if (!names.Add(category.name)) { error = $"Shop: the category \"{category.name}\" is listed twice."; return false; }
                var items = new List<Item>();
                if (node["items"] is JsonArray itemNodes)
                {
                    for (int i = 0; i < itemNodes.Count; i++)
                    {
                        if (itemNodes[i] is not JsonObject itemNode) { error = $"Shop: item {i} of \"{category.name}\" is not an object."; return false; }
                        // A kind that is absent or not a string, such as 3, falls back to a plain
                        // item.
                        string kind = itemNode["kind"] is JsonValue k && k.TryGetValue<string>(out var s) ? s : "item";
                        if (!Kinds.TryGetValue(kind, out var type)) { error = $"Shop: item {i} of \"{category.name}\" has the unknown kind \"{kind}\"."; return false; }
                        var info = Json.ReadOptions.GetTypeInfo(type);
                        var item = (Item)(itemNode.Deserialize(info) ?? info.CreateObject!());
                        // The id is the key under which Item.LoadSave finds the item's state.
                        if (string.IsNullOrEmpty(item.id)) { error = $"Shop: item {i} of \"{category.name}\" has no id."; return false; }
                        items.Add(item);
                    }
                }
                category.items = items.ToArray();
                list.Add(category);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            error = $"Shop: the shop items cannot be read ({e.Message}).";
            return false;
        }
        // Assigned only once everything has been read, so a failed load leaves categories null.
        categories = list.ToArray();
        error = null;
        return true;
    }
}
