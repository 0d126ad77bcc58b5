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
}
