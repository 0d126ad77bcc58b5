namespace Bounce.Game;

/// <summary>The achievements file: one record per achievement.</summary>
public sealed class AchievementsSave
{
    public List<AchievementRecord> achievements = new();
}
