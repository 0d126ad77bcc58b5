namespace Bounce.Game.Achievements;

/// <summary>What the achievements file keeps of one achievement.</summary>
public sealed class AchievementRecord
{
    public int id;
    public bool unlocked;
    public int currentState;

    public AchievementRecord() { }

    public AchievementRecord(int id, bool unlocked, int currentState)
    {
        this.id = id;
        this.unlocked = unlocked;
        this.currentState = currentState;
    }
}
