namespace Tarnix.GameSave;

/// <summary>The stored state of one achievement.</summary>
[Serializable]
public sealed class AchievementSave
{
    public string id = "";
    public int progress;
    public int unlocks;
    public int claims;

    public AchievementSave() { }
    public AchievementSave(string id) { this.id = id; }

    /// <summary>Members another version of the game wrote: kept and written back unchanged.</summary>
    [System.Text.Json.Serialization.JsonExtensionData] public Dictionary<string, System.Text.Json.JsonElement>? otherMembers;
}
