namespace Tarnix.GameSave;

/// <summary>One named numeric value of the save game.</summary>
[Serializable]
public sealed class UserPref
{
    public string key = "";
    public float value;

    public UserPref() { }
    public UserPref(string key, float value) { this.key = key; this.value = value; }

    /// <summary>Members another version of the game wrote: kept and written back unchanged.</summary>
    [System.Text.Json.Serialization.JsonExtensionData] public Dictionary<string, System.Text.Json.JsonElement>? otherMembers;
}
