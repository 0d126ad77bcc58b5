namespace Tarnix.GameSave;

/// <summary>One claim of the last day's reward that gave an item.</summary>
[Serializable]
public sealed class UltraRewardClaimHistory
{
    public bool isShopItem;
    public string shopCategoryName = "";
    public string shopItemId = "";
    public int customizeItemIndex = -1;
}
