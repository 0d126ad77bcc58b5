using Bounce.Engine;
using Bounce.Engine.Data;

namespace Bounce.Game.Generation;

/// <summary>The spawn settings' plain designer values, read from the file and kept by the handler alike.</summary>
public abstract class SpawnDesignerValues
{
    public int spawnStartPointX = -8;
    public float maxPlatformsHeightOffset;
    public float powerUpsSpawnChance;
    public int minPlatformsBeforeNextPowerUp;
    public bool powerupsSpawnChanceOverride;
    public List<PowerupSpawnChance> powerupsSpawnChances = new();
    public int backgroundDepth = 3;
    public int backgroundOffset = 2;
    public float minBgHeight = -1f;
    public float maxBgHeight = 2f;
    public float landSmooth;

    /// <summary>Copies these values onto <paramref name="to"/>; the power-up chance list is shared, not copied.</summary>
    public void CopyDesignerValuesTo(SpawnDesignerValues to)
    {
        to.spawnStartPointX = spawnStartPointX;
        to.maxPlatformsHeightOffset = maxPlatformsHeightOffset;
        to.powerUpsSpawnChance = powerUpsSpawnChance;
        to.minPlatformsBeforeNextPowerUp = minPlatformsBeforeNextPowerUp;
        to.powerupsSpawnChanceOverride = powerupsSpawnChanceOverride;
        to.powerupsSpawnChances = powerupsSpawnChances;
        to.backgroundDepth = backgroundDepth;
        to.backgroundOffset = backgroundOffset;
        to.minBgHeight = minBgHeight;
        to.maxBgHeight = maxBgHeight;
        to.landSmooth = landSmooth;
    }
}

/// <summary>
/// The spawn settings file as designers write it: the handler's designer fields, with each holder's
/// presets named by their file under the levels folder, so one preset may serve several holders.
/// </summary>
public sealed class SpawnSettingsAsset : SpawnDesignerValues
{
    public const string DefaultPath = "game/generation/spawn_settings.json";
    public const string LevelsFolder = "game/generation/levels/";

    public sealed class Holder
    {
        public int maxLevel;
        /// <summary>Preset file names without folder and extension.</summary>
        public List<string> levelPresets = new();
    }

    public List<Holder> levels = new();

    /// <summary>
    /// Loads the settings and every preset they name. Structural faults (no holders, an empty holder,
    /// a missing preset, a preset without stretch kinds) throw an <see cref="AssetException"/> with one
    /// line; doubtful values are logged as warnings and kept.
    /// </summary>
    public static SpawnSettingsHandler Load(string path = DefaultPath)
    {
        var asset = Assets.Load<SpawnSettingsAsset>(path);
        return asset.ToHandler(path, name => Assets.Load<LevelPreset>(LevelsFolder + name + ".json"));
    }

    public SpawnSettingsHandler ToHandler(string path, Func<string, LevelPreset> loadPreset)
    {
        var handler = new SpawnSettingsHandler();
        CopyDesignerValuesTo(handler);
        if (levels.Count == 0) throw new AssetException(path, $"Asset {path} has no level holders.");
        if (maxPlatformsHeightOffset <= 0f)
            Log.Warning($"Asset {path}: maxPlatformsHeightOffset should be above 0; every stretch will lie at height 0.");
        if (backgroundDepth < 0) throw new AssetException(path, $"Asset {path}: backgroundDepth must not be negative.");
        if (powerupsSpawnChanceOverride && SumOf(powerupsSpawnChances) < 100)
            Log.Warning($"Asset {path}: powerupsSpawnChances sum below 100; the first kind fills the rest.");

        var loaded = new Dictionary<string, LevelPreset>(StringComparer.Ordinal);
        for (int h = 0; h < levels.Count; h++)
        {
            var holder = levels[h];
            if (holder.levelPresets.Count == 0) throw new AssetException(path, $"Asset {path}: level holder {h} has no level presets.");
            var built = new LevelsHolder { maxLevel = holder.maxLevel };
            foreach (var name in holder.levelPresets)
            {
                if (!loaded.TryGetValue(name, out var preset))
                {
                    preset = loadPreset(name);
                    Validate(name, preset);
                    loaded[name] = preset;
                }
                built.levelPresets.Add(preset);
            }
            handler.levels.Add(built);
        }
        return handler;
    }

    private static void Validate(string name, LevelPreset preset)
    {
        var kinds = preset.platformsSpawnSettings.platfromsSpawnSettings;
        if (kinds.Count == 0) throw new AssetException(name, $"Level preset {name} has no platform spawn settings.");
        if (preset.platformsAmount <= 0) Log.Warning($"Level preset {name}: platformsAmount should be above 0.");
        int sum = 0;
        foreach (var k in kinds)
        {
            sum += k.platformSpawnPercentage;
            if (k.minPlatformsAmount < 1 || k.maxPlatformsAmount < k.minPlatformsAmount)
                Log.Warning($"Level preset {name}: {k.basicPlatformType} block length range {k.minPlatformsAmount}..{k.maxPlatformsAmount} is invalid.");
            if (k.minExtraPlatformsAmount < 0 || k.maxExtraPlatformsAmount < k.minExtraPlatformsAmount)
                Log.Warning($"Level preset {name}: {k.basicPlatformType} extra range {k.minExtraPlatformsAmount}..{k.maxExtraPlatformsAmount} is invalid.");
        }
        if (sum < 100) Log.Warning($"Level preset {name}: platform spawn percentages sum to {sum}; the first kind fills the rest.");
        int n = preset.locationsSpawnSettings.Count;
        if (n > 0 && preset.locationsSpawnChance > 0f && (int)(preset.platformsAmount / n * 0.9f) < 2)
            Log.Warning($"Level preset {name}: too few stretches ({preset.platformsAmount}) for {n} locations.");
    }

    private static int SumOf(List<PowerupSpawnChance> list)
    {
        int sum = 0;
        foreach (var e in list) sum += e.spawnChance;
        return sum;
    }
}
