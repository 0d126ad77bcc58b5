namespace Bounce.Game.Achievements;

/// <summary>One achievement as the designers define it.</summary>
public sealed class AchievementDefinition
{
    public int id;
    public AchievementType type;
    public string description = "";
    public string icon = "";
    /// <summary>Goal of counted and best-value achievements.</summary>
    public int requiredState;
}
