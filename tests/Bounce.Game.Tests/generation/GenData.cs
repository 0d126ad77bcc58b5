/*
 * Builds small spawn settings in code, so that a planning test spells out only the values it
 * depends on. Kinds go into a container, the container into a preset, presets into a holder and
 * holders into a handler; Current runs the last steps and also seeds and initialises the result.
 * The other two helpers serve the assertions: one searches for a seed that forces a chosen draw,
 * the other turns a queue into a string with one character per column.
 */
using Bounce.Engine;
using Bounce.Game.Flow;
using Bounce.Game.Generation;

namespace Bounce.Game.Tests.Generation;

/// <summary>Small hand-made settings for the planning tests.</summary>
internal static class GenData
{
    public static PlatformSpawnSettings Kind(PlatformType type, int percentage = 100, int min = 1, int max = 1, int extraMin = 0, int extraMax = 0) => new()
    {
        basicPlatformType = type,
        platformSpawnPercentage = percentage,
        minPlatformsAmount = min,
        maxPlatformsAmount = max,
        minExtraPlatformsAmount = extraMin,
        maxExtraPlatformsAmount = extraMax,
    };

    public static PlatformsSettingsContainer Container(float minRatio, float maxRatio, params PlatformSpawnSettings[] kinds) => new()
    {
        minDistanceRatio = minRatio,
        maxDistanceRatio = maxRatio,
        platfromsSpawnSettings = kinds.ToList(),
    };

    /// <summary>
    /// Without stretches given, runs are 2 to 4 plain columns; the 0.2 and 0.4 are shares of the
    /// largest allowed gap, not column counts.
    /// </summary>
    public static LevelPreset Preset(int platformsAmount, PlatformsSettingsContainer? stretches = null, float speedCoef = 1f,
        float locationsChance = 0f, string? colours = null, params Location[] locations) => new()
    {
        platformsAmount = platformsAmount,
        speedCoef = speedCoef,
        platformsSpawnSettings = stretches ?? Container(0.2f, 0.4f, Kind(PlatformType.Normal, 100, 2, 4)),
        locationsSpawnChance = locationsChance,
        locationsSpawnSettings = locations.ToList(),
        preferedPreset = colours,
    };

    public static LevelsHolder Holder(int maxLevel, params LevelPreset[] presets) => new() { maxLevel = maxLevel, levelPresets = presets.ToList() };

    public static SpawnSettingsHandler Handler(params LevelsHolder[] holders) => new()
    {
        maxPlatformsHeightOffset = 1f,
        levels = holders.ToList(),
    };

    /// <summary>A handler whose only level uses <paramref name="preset"/>, initialised and current.</summary>
    public static SpawnSettingsHandler Current(LevelPreset preset, int seed = 1)
    {
        // Seeded before Init, so that any draw made during Init already follows the seed.
        GameRandom.InitState(seed);
        var handler = Handler(Holder(1000, preset));
        handler.Init();
        return handler;
    }

    /// <summary>A seed whose first integer draw in [min, max) is <paramref name="wanted"/>.</summary>
    public static int SeedDrawing(int wanted, int min, int max)
    {
        // The search leaves the generator one draw past the seed it found, so the caller must seed
        // again with the result.
        for (int seed = 0; seed < 100000; seed++)
        {
            GameRandom.InitState(seed);
            if (GameRandom.Range(min, max) == wanted) return seed;
        }
        // Reached when wanted lies outside the range, for example when it equals max, which is
        // exclusive.
        throw new InvalidOperationException("no seed found");
    }

    public static string Layout(QueueElement[] q) => string.Concat(q.Select(e => e.platformID switch
    {
        5 => '_',
        0 => 'N',
        1 => 'J',
        2 => 'S',
        3 => 'M',
        4 => 'V',
        6 => 'I',
        _ => '?',
    }));
}
