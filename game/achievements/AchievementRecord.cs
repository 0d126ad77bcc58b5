namespace Bounce.Game.Achievements;

/// <summary>What the achievements file keeps of one achievement.</summary>
public sealed class AchievementRecord
{
    public int id;
    public bool unlocked;
    public int currentState;
    /// <summary>Members another version of the game wrote: kept and written back unchanged.</summary>
    [System.Text.Json.Serialization.JsonExtensionData] public Dictionary<string, System.Text.Json.JsonElement>? otherMembers;

    public AchievementRecord() { }

    public AchievementRecord(int id, bool unlocked, int currentState)
    {
        this.id = id;
        this.unlocked = unlocked;
        this.currentState = currentState;
    }
}
