/*
 * Adds a goal and a current number to the base achievement and carries that number through saving,
 * loading and forgetting. Subclasses decide how it grows.
 */
namespace Bounce.Game.Achievements;

/// <summary>An achievement with a number that moves toward <see cref="RequiredState"/>.</summary>
public abstract class AchievementWithState : Achievement
{
    public int requiredState = 1;
    public int currentState;

    protected AchievementWithState(AchievementType type) : base(type) { }

    public int RequiredState => requiredState;
    public int CurrentState { get => currentState; set => currentState = value; }

    public override bool Check(int value) => true;

    /// <summary>
    /// The cast avoids integer division: 3 of 10 gives 0.3. Nothing caps it, so 15 of 10 gives 1.5.
    /// </summary>
    public override float ProgressValue() => (float)currentState / requiredState;

    public override void Forget()
    {
        base.Forget();
        currentState = 0;
    }

    internal override void SaveInto(AchievementRecord record)
    {
        base.SaveInto(record);
        // Must follow the base call, which writes 0 here.
        record.currentState = currentState;
    }

    public override void LoadObject(AchievementRecord? record)
    {
        if (record == null) return;
        base.LoadObject(record);
        currentState = record.currentState;
    }
}
