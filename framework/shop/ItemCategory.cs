using System.Text.Json.Serialization;

namespace Tarnix.Shop;

/// <summary>A named group of shop items in display order; exactly one of them is meant to be in use.</summary>
[Serializable]
public sealed class ItemCategory
{
    /// <summary>Unique within the shop; also the text key shown for it.</summary>
    public string name = "";
    /// <summary>Asset path of the category's icon.</summary>
    public string sprite = "";
    [JsonIgnore] public Item[] items = Array.Empty<Item>();

    [JsonIgnore] public bool active => items.Any(static i => i.active);
    [JsonIgnore] public bool notable => items.Any(static i => i.notable);
}
