namespace Bounce.Game.Achievements;

/// <summary>A best-value achievement: it keeps the highest value offered.</summary>
public sealed class AchievementValue : AchievementWithState
{
    public AchievementValue() : base(AchievementType.Value) { }

    /// <summary>Keeps <paramref name="value"/> if it beats the best so far; true when the goal is reached.</summary>
    internal bool Offer(int value, out bool changed)
    {
        changed = value > currentState;
        if (changed) currentState = value;
        return changed && currentState >= requiredState;
    }
}
