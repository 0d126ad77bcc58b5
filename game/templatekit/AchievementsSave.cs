using Bounce.Game.Achievements;

namespace Bounce.Game.TemplateKit;

/// <summary>The achievements file: one record per achievement.</summary>
public sealed class AchievementsSave
{
    public List<AchievementRecord> achievements = new();
    /// <summary>Members another version of the game wrote: kept and written back unchanged.</summary>
    [System.Text.Json.Serialization.JsonExtensionData] public Dictionary<string, System.Text.Json.JsonElement>? otherMembers;

    /// <summary>What makes a read file other than one the manager wrote, or null.</summary>
    public static string? Problem(AchievementsSave save)
    {
        var seen = new HashSet<int>();
        foreach (var r in save.achievements)
            if (!seen.Add(r.id)) return $"achievement {r.id} is recorded twice";
        return null;
    }
}
