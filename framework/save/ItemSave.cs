namespace Tarnix.GameSave;

/// <summary>The stored state of one shop item.</summary>
[Serializable]
public sealed class ItemSave
{
    public string id = "";
    public bool active;
    public int level = 1;
    public bool unlocked;
    public bool notable = true;

    public ItemSave() { }
    public ItemSave(string id) { this.id = id; }

    /// <summary>Members another version of the game wrote: kept and written back unchanged.</summary>
    [System.Text.Json.Serialization.JsonExtensionData] public Dictionary<string, System.Text.Json.JsonElement>? otherMembers;
}
