using System.Text.Json.Serialization;
using Tarnix.Manager;

namespace Tarnix.Shop;

/// <summary>An item that is always available and upgraded level by level for a growing price.</summary>
[Serializable]
public class ItemUpgradable : Item
{
    /// <summary>No upgrade costs more than this, however high the level (the formula would overflow an int).</summary>
    public const int MaxCost = 1_000_000_000;

    public int currencyIndex;
    public int basePrice;
    public float scaleFactor;
    public int growAmount;

    [JsonIgnore] public override bool unlocked => true;
    [JsonIgnore] public override bool notable => EnoughCurrency();

    [JsonIgnore] public int level => save?.level ?? 0;

    /// <summary>(scaleFactor × L + growAmount) × L + basePrice at level L, in 32-bit floats, truncated, capped at <see cref="MaxCost"/>.</summary>
    [JsonIgnore]
    public virtual int cost
    {
        get
        {
            float l = save?.level ?? 0;
            float price = (scaleFactor * l + growAmount) * l + basePrice;
            if (float.IsNaN(price) || price >= MaxCost) return MaxCost;
            return (int)price;
        }
    }

    /// <summary>Whether the item can still gain a level (its level is a 32-bit count).</summary>
    [JsonIgnore] public bool canUpgrade => save != null && save.level < int.MaxValue;

    public bool EnoughCurrency() => Balance(currencyIndex) is int balance && balance >= cost;

    public bool Upgrade()
    {
        if (!EnoughCurrency() || !canUpgrade) return false;
        int price = cost;
        TarnixManager.instance!.UpdateCurrency(-price, currencyIndex);
        save!.level++;
        WriteSave();
        NoticeUpdate();
        return true;
    }
}
