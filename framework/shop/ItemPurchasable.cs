using System.Text.Json.Serialization;
using Tarnix.Manager;

namespace Tarnix.Shop;

/// <summary>An item bought once with a currency.</summary>
[Serializable]
public sealed class ItemPurchasable : Item
{
    public int currencyIndex;
    public int cost;

    /// <summary>Unlocked: its own mark; still locked: marked exactly while it is affordable.</summary>
    [JsonIgnore] public override bool notable => save != null && (save.unlocked ? save.notable : EnoughCurrency());

    public bool EnoughCurrency() => Balance(currencyIndex) is int balance && balance >= cost;

    public bool Purchase()
    {
        if (save == null || !EnoughCurrency()) return false;
        TarnixManager.instance!.UpdateCurrency(-cost, currencyIndex);
        SetEnable(true, true);
        return true;
    }
}
