using System.Numerics;
using Bounce.Engine;
using Bounce.Game.Flow;

namespace Bounce.Game.Generation;

/// <summary>
/// The spawn settings asset and the level progression. One instance serves every run; <see cref="Init"/>
/// resets the run-time state, then each <see cref="GetNextSpawnQueue"/> hands out the next stretch.
/// </summary>
public class SpawnSettingsHandler : SpawnDesignerValues
{
    public const string PowerUpPercentageOutOfBoundsMessage = "Random percentage is out of bounds. Fix powerups spawn percentages. Outdone percentage : ";

    public static SpawnSettingsHandler? instance { get => Runtime.CurrentOrNull?.GetService<SpawnSettingsHandler>(); set => Runtime.Current.SetService(value); }
    public const int maxAllowedPlatformsOffset = 7;
    public const int minDistToNextComboPlatform = 4;
    public const int maxDistToNextComboPlatform = 7;
    public static readonly QueueElement[] revivePlatformQueue = BuildReviveQueue();
    public static readonly QueueElement[] chalangeFinishQueue = BuildChalangeFinishQueue();
    /// <summary>The location placed last in the current runtime; survives scene reloads.</summary>
    public static Location lastSpawnedLocation { get => Runtime.Current.Values<Session>().lastSpawnedLocation; set => Runtime.Current.Values<Session>().lastSpawnedLocation = value; }

    private sealed class Session { public Location lastSpawnedLocation = Location.None; }

    /// <summary>Number of power-up kinds.</summary>
    public static readonly int PowerUpsCount = Enum.GetValues<PowerUpType>().Length;

    // Designer fields (the plain ones are in the base).
    public List<LevelsHolder> levels = new();

    // Run-time fields.
    public ZoneSpawnSettings? currentZoneSettings;
    public Zone currentZone = Zone.None;
    public bool isMobPlatformAllowed;
    public int currentSettingsIndex;
    public int additionalSpaceBeforePlatform;
    public int zonePlatformsPassed;
    public int inifinitModePlatformsSpawned;
    public int platformsSpawnedAfterLastPowerUp;
    public float previousPlatformAdditionalHeight;
    public LevelPreset? currentLevel;
    public bool onLevelChanged;
    public int[] currentLevelLocationsAppearingIndexes = Array.Empty<int>();
    public int currentLevelHolderIndex;
    public int currentLevelIndex;
    public int currentLevelPlatformsSpawned;
    public int currentLevelNumber;
    public int locationsSpawned;
    /// <summary>What built the stretch handed out last.</summary>
    public StretchKind lastStretchKind = StretchKind.Start;

    public static Zone CurrentZone => instance?.currentZone ?? Zone.None;

    public static QueueElement[] ReviveSpawnQueue => revivePlatformQueue;

    public static QueueElement[] ChalangeFinishSpawnQueue => chalangeFinishQueue;

    /// <summary>Gap columns the previous stretch already owes the next one.</summary>
    public static int AdditionalSpaceBeforePlatform
    {
        get => instance?.additionalSpaceBeforePlatform ?? 0;
        set { if (instance != null) instance.additionalSpaceBeforePlatform = value; }
    }

    /// <summary>The largest number of gap columns a stretch may open with; grows with the level's speed.</summary>
    public static int MaxAllowedPlatformsOffset
    {
        get
        {
            float speed = instance?.currentLevel?.speedCoef ?? 1f;
            return (int)(((speed - 1f) * 0.7f + 1f) * maxAllowedPlatformsOffset);
        }
    }

    /// <summary>Asked once per eligible column: true when this column gets a power-up.</summary>
    public static bool SpawnPowerUp
    {
        get
        {
            var s = instance;
            if (s == null) return false;
            s.platformsSpawnedAfterLastPowerUp++;
            if (s.platformsSpawnedAfterLastPowerUp > s.minPlatformsBeforeNextPowerUp && GameRandom.value < s.powerUpsSpawnChance)
            {
                s.platformsSpawnedAfterLastPowerUp = 0;
                return true;
            }
            return false;
        }
    }

    public static PowerUpType GetPowerupType()
    {
        var s = instance;
        if (s == null || !s.powerupsSpawnChanceOverride || s.powerupsSpawnChances.Count == 0)
            return (PowerUpType)GameRandom.Range(0, PowerUpsCount);
        int r = GameRandom.Range(1, 101);
        int sum = 0;
        foreach (var entry in s.powerupsSpawnChances)
        {
            sum += entry.spawnChance;
            if (r <= sum) return entry.type;
        }
        Log.Error(PowerUpPercentageOutOfBoundsMessage + r + ".");
        return s.powerupsSpawnChances[0].type;
    }

    /// <summary>Resets the progression for a new run.</summary>
    public void Init()
    {
        instance = this;
        currentLevelNumber = 1;
        currentLevelHolderIndex = 0;
        currentLevelIndex = 0;
        currentLevelPlatformsSpawned = 0;
        additionalSpaceBeforePlatform = 0;
        platformsSpawnedAfterLastPowerUp = 0;
        // The start stretch lies at 0, so the first stretch must not.
        previousPlatformAdditionalHeight = 0f;
        onLevelChanged = false;
        lastSpawnedLocation = Location.None;
        currentZone = Zone.None;
        if (levels.Count == 0 || levels[0].levelPresets.Count == 0)
        {
            Log.Error("Spawn settings have no level presets; the course stays flat.");
            currentLevel = null;
            currentLevelLocationsAppearingIndexes = Array.Empty<int>();
            locationsSpawned = 0;
            return;
        }
        // What a level change needs is made here, not at the level border in play.
        foreach (var holder in levels)
            foreach (var preset in holder.levelPresets)
            {
                preset.LocationPlan();
                preset.Border();
            }
        GameRandom.Shuffle(levels[0].levelPresets);
        currentLevel = levels[0].levelPresets[0];
        PlanLevelLocations();
    }

    /// <summary>The next stretch of the course.</summary>
    public QueueElement[] GetNextSpawnQueue()
    {
        var stretch = new List<QueueElement>();
        AppendNextSpawnQueue(stretch);
        return stretch.ToArray();
    }

    /// <summary>Appends the next stretch of the course to <paramref name="into"/>; returns how many columns it has.</summary>
    public int AppendNextSpawnQueue(List<QueueElement> into)
    {
        int start = into.Count;
        if (currentLevel == null)
        {
            into.AddRange(chalangeFinishQueue);
            lastStretchKind = StretchKind.Finish;
            return chalangeFinishQueue.Length;
        }
        AdvanceLevel();
        currentLevelPlatformsSpawned++;

        var slots = currentLevelLocationsAppearingIndexes;
        while (locationsSpawned < slots.Length && slots[locationsSpawned] == -1) locationsSpawned++;

        if (locationsSpawned < slots.Length && slots[locationsSpawned] == currentLevelPlatformsSpawned)
        {
            float h = GetRandomPlatformHeightOffset();
            var location = currentLevel.locationsSpawnSettings[locationsSpawned];
            currentLevel.AppendLocationQueue(into, location, h);
            lastStretchKind = location switch
            {
                Location.JumpCanyon => StretchKind.JumpCanyon,
                Location.EnergyFieldCanyon => StretchKind.EnergyFieldCanyon,
                _ => StretchKind.Portal,
            };
            locationsSpawned++;
        }
        else
        {
            float h = GetRandomPlatformHeightOffset();
            lastStretchKind = currentLevel.AppendRandomSpawnQueue(into, h) switch
            {
                PlatformType.Jump => StretchKind.Jump,
                PlatformType.Spiked => StretchKind.Spiked,
                PlatformType.Mob => StretchKind.Mob,
                PlatformType.Moving => StretchKind.Moving,
                PlatformType.Invisible => StretchKind.Invisible,
                _ => StretchKind.Plain,
            };
        }

        // An empty stretch cannot carry the border; the next one will.
        if (onLevelChanged && into.Count > start)
        {
            onLevelChanged = false;
            var first = into[start];
            first.specialSpawnItem = currentLevel.Border();
            into[start] = first;
        }
        return into.Count - start;
    }

    /// <summary>Columns until the next combo platform.</summary>
    public int GetNextComboSpacing() => GameRandom.Range(minDistToNextComboPlatform, MaxAllowedPlatformsOffset);

    private void AdvanceLevel()
    {
        if (currentLevelPlatformsSpawned < currentLevel!.platformsAmount) return;
        onLevelChanged = true;
        currentLevelNumber++;
        var holder = levels[currentLevelHolderIndex];
        if (currentLevelNumber > holder.maxLevel && currentLevelHolderIndex + 1 < levels.Count)
        {
            currentLevelHolderIndex++;
            currentLevelIndex = 0;
            holder = levels[currentLevelHolderIndex];
            GameRandom.Shuffle(holder.levelPresets);
        }
        else
        {
            // Within a holder, and for ever in the last one, the shuffled order repeats.
            currentLevelIndex = (currentLevelIndex + 1) % holder.levelPresets.Count;
        }
        currentLevel = holder.levelPresets[currentLevelIndex];
        PlanLevelLocations();
        currentLevelPlatformsSpawned = 0;
    }

    /// <summary>Slot i falls in the i-th of n equal segments of the first 90 % of the level, or is -1 when its draw fails.</summary>
    private void PlanLevelLocations()
    {
        var level = currentLevel!;
        locationsSpawned = 0;
        int n = level.locationsSpawnSettings.Count;
        currentLevelLocationsAppearingIndexes = level.LocationPlan();
        if (n == 0 || level.locationsSpawnChance == 0f) return;
        int step = (int)(level.platformsAmount / n * 0.9f);
        for (int i = 0; i < n; i++)
        {
            float r = GameRandom.value;
            // A level too short for its locations (empty segments) gets none.
            if (r < level.locationsSpawnChance && step > 0)
                currentLevelLocationsAppearingIndexes[i] = GameRandom.Range(i * step + 1, (i + 1) * step);
            else
                currentLevelLocationsAppearingIndexes[i] = -1;
        }
    }

    /// <summary>A height in [-max, +max] that differs from the previous stretch's.</summary>
    internal float GetRandomPlatformHeightOffset()
    {
        // With no height range every draw would equal the previous one.
        if (maxPlatformsHeightOffset <= 0f)
        {
            previousPlatformAdditionalHeight = 0f;
            return 0f;
        }
        float r;
        do r = GameRandom.Range(-maxPlatformsHeightOffset, maxPlatformsHeightOffset);
        while (r == previousPlatformAdditionalHeight);
        previousPlatformAdditionalHeight = r;
        return r;
    }

    private static QueueElement[] BuildReviveQueue()
    {
        var q = new QueueElement[15];
        for (int i = 0; i < q.Length; i++)
            q[i] = i is <= 1 or 9 or 10 ? QueueElement.Air : new QueueElement(PlatformType.Normal, 0f);
        return q;
    }

    private static QueueElement[] BuildChalangeFinishQueue()
    {
        var q = new QueueElement[21];
        for (int i = 0; i < q.Length; i++) q[i] = new QueueElement(PlatformType.Normal, 0f);
        return q;
    }
}
