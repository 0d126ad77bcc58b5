namespace Tarnix.GameSave;

/// <summary>One claim of the last day's reward that gave an item.</summary>
[Serializable]
public sealed class UltraRewardClaimHistory
{
    public bool isShopItem;
    public string shopCategoryName = "";
    public string shopItemId = "";
    public int customizeItemIndex = -1;

    /// <summary>Members another version of the game wrote: kept and written back unchanged.</summary>
    [System.Text.Json.Serialization.JsonExtensionData] public Dictionary<string, System.Text.Json.JsonElement>? otherMembers;
}
