namespace Bounce.Game.Achievements;

/// <summary>A counted achievement: advances add up until the goal is reached.</summary>
public sealed class AchievementProgress : AchievementWithState
{
    public AchievementProgress() : base(AchievementType.Progress) { }

    /// <summary>Adds <paramref name="amount"/>; true when the goal is reached.</summary>
    internal bool Advance(int amount)
    {
        // Saturate rather than wrap: a lifetime counter must never turn negative.
        currentState = (int)Math.Min((long)currentState + amount, int.MaxValue);
        return currentState >= requiredState;
    }
}
