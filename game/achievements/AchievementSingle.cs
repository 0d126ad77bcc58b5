namespace Bounce.Game.Achievements;

/// <summary>An achievement that is simply unlocked once.</summary>
public sealed class AchievementSingle : Achievement
{
    public AchievementSingle() : base(AchievementType.Single) { }
}
