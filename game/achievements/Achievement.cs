namespace Bounce.Game.Achievements;

/// <summary>
/// Base record of every achievement: id, a word key describing it, an icon, its kind and whether it
/// is unlocked. The manager changes the state; callers only read it.
/// </summary>
public abstract class Achievement
{
    public int id;
    /// <summary>Word key of the description in the word table.</summary>
    public string description = "";
    /// <summary>Picture file of the achievement (may be empty).</summary>
    public string icon = "";
    protected AchievementType type;
    protected bool unlocked;

    protected Achievement(AchievementType type) { this.type = type; }

    public int ID => id;
    public AchievementType Type => type;
    public bool IsUnlocked => unlocked;

    public virtual bool Check() => false;
    public virtual bool Check(int value) => false;
    public virtual float ProgressValue() => 0f;
    public virtual void GetReward() { }

    /// <summary>Locks the achievement again.</summary>
    public virtual void Forget() => unlocked = false;

    /// <summary>False when it was already unlocked.</summary>
    internal bool Unlock()
    {
        if (unlocked) return false;
        unlocked = true;
        return true;
    }

    public AchievementRecord SaveObject()
    {
        var record = new AchievementRecord();
        SaveInto(record);
        return record;
    }

    /// <summary>Writes what the file keeps of this achievement into <paramref name="record"/>.</summary>
    internal virtual void SaveInto(AchievementRecord record)
    {
        record.id = id;
        record.unlocked = unlocked;
        record.currentState = 0;
    }

    /// <summary>Takes the stored state back; a missing record leaves the achievement as it is.</summary>
    public virtual void LoadObject(AchievementRecord? record)
    {
        if (record == null) return;
        unlocked = record.unlocked;
    }
}
