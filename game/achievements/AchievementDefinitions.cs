/*
 * Turns the designers' list into the achievement objects the game works with. Load reads the asset
 * and hands it to Build, which checks each entry, picks the class for its type and copies the
 * texts and goal across. A bad entry costs only itself, whereas an AssetException costs the whole
 * list.
 */
using Bounce.Engine;
using Bounce.Engine.Data;

namespace Bounce.Game.Achievements;

/// <summary>The designers' achievement list ("game/achievements/achievements.json").</summary>
public sealed class AchievementDefinitions
{
    public const string AssetPath = "game/achievements/achievements.json";

    public List<AchievementDefinition> achievements = new();

    /// <summary>The defined achievements; a missing or bad file is logged and gives none.</summary>
    public static List<Achievement> Load(string path = AssetPath)
    {
        try { return Assets.Load<AchievementDefinitions>(path).Build(path); }
        catch (AssetException e)
        {
            Log.Error(e.Message + " No achievements are defined.");
            return new List<Achievement>();
        }
    }

    /// <summary>Records for the definitions; bad entries are logged and left out.</summary>
    public List<Achievement> Build(string source)
    {
        var result = new List<Achievement>(achievements.Count);
        var seen = new HashSet<int>();
        foreach (var d in achievements)
        {
            if (d == null) continue;
            // The id counts as seen before the type and goal checks, so a rejected entry still
            // blocks a later valid one with the same id.
            if (!seen.Add(d.id)) { Log.Error($"{source}: achievement {d.id} is defined twice; the later one is ignored."); continue; }
            Achievement? a = d.type switch
            {
                AchievementType.Single => new AchievementSingle(),
                AchievementType.Progress => new AchievementProgress { requiredState = d.requiredState },
                AchievementType.Value => new AchievementValue { requiredState = d.requiredState },
                _ => null,
            };
            if (a == null) { Log.Error($"{source}: achievement {d.id} has an unknown type {(int)d.type}; it is ignored."); continue; }
            // Single achievements have no goal and skip this check. For the others, ProgressValue
            // divides by requiredState, so zero must not get through.
            if (a is AchievementWithState && d.requiredState < 1)
            {
                Log.Error($"{source}: achievement {d.id} needs a requiredState of at least 1 (is {d.requiredState}); it is ignored.");
                continue;
            }
            a.id = d.id;
            // The file may hold an explicit null, which would replace the field's empty default.
            a.description = d.description ?? "";
            a.icon = d.icon ?? "";
            result.Add(a);
        }
        return result;
    }
}
