using System.Numerics;
using Bounce.Game.Flow;
using Bounce.Game.World;

namespace Bounce.Game.Generation;

/// <summary>One level: how many stretches it lasts, its stretch kinds, its planned special locations and its colours.</summary>
public class LevelPreset
{
    /// <summary>Number of stretches the level lasts.</summary>
    public int platformsAmount;
    /// <summary>Widens the largest allowed gap.</summary>
    public float speedCoef = 1f;
    public PlatformsSettingsContainer platformsSpawnSettings = new();
    /// <summary>Chance, 0..1, that each planned location is placed.</summary>
    public float locationsSpawnChance;
    public List<Location> locationsSpawnSettings = new();
    /// <summary>Name of the colour preset the level border of this level carries.</summary>
    public string? preferedPreset;

    /// <summary>The built-in location templates: 0 jump canyon, 1 energy-field canyon, 2 portal. Never changed.</summary>
    public static readonly IReadOnlyList<QueueElement[]> locationsSpawnQueues = new[]
    {
        BuildJumpCanyon(),
        BuildEnergyFieldCanyon(),
        BuildPortal(),
    };

    public QueueElement[] GetRandomSpawnQueue(float platformHeight) => platformsSpawnSettings.GetRandomPlatformSpawnQueue(platformHeight);

    public PlatformType AppendRandomSpawnQueue(List<QueueElement> into, float platformHeight) => platformsSpawnSettings.AppendRandomPlatformSpawnQueue(into, platformHeight);

    public QueueElement[] GetLocationQueue(Location location, float locationHeight) => GetLocationSpawnQueue(LocationID(location), locationHeight);

    public void AppendLocationQueue(List<QueueElement> into, Location location, float locationHeight) => AppendLocationSpawnQueue(into, LocationID(location), locationHeight);

    private static int LocationID(Location location) => location switch
    {
        Location.JumpCanyon => 0,
        Location.EnergyFieldCanyon => 1,
        _ => 2,
    };

    /// <summary>A copy of a template raised by <paramref name="platformHeight"/>; payloads stay shared, combo marks come only from jump columns.</summary>
    public QueueElement[] GetLocationSpawnQueue(int locationID, float platformHeight)
    {
        var queue = new List<QueueElement>(locationsSpawnQueues[locationID].Length);
        AppendLocationSpawnQueue(queue, locationID, platformHeight);
        return queue.ToArray();
    }

    public void AppendLocationSpawnQueue(List<QueueElement> into, int locationID, float platformHeight)
    {
        var template = locationsSpawnQueues[locationID];
        for (int i = 0; i < template.Length; i++)
        {
            var t = template[i];
            into.Add(new QueueElement((PlatformType)t.platformID, t.platformHeight + platformHeight, t.specialSpawnItem, false));
        }
    }

    private int[]? _locationPlan;

    /// <summary>The level's cleared plan of location slots, one array per level reused each time it comes round.</summary>
    internal int[] LocationPlan()
    {
        int n = locationsSpawnSettings.Count;
        if (n == 0) return Array.Empty<int>();
        if (_locationPlan == null || _locationPlan.Length != n) _locationPlan = new int[n];
        else Array.Clear(_locationPlan);
        return _locationPlan;
    }

    // The border a new level opens with, made once per level and rebuilt only if its colours are changed.
    private LevelBorderSpawnSettings? _border;

    internal LevelBorderSpawnSettings Border()
    {
        if (_border == null || _border.preferedPreset != preferedPreset) _border = new LevelBorderSpawnSettings(preferedPreset, Vector3.Zero);
        return _border;
    }

    private static QueueElement N() => new(PlatformType.Normal, 0f);
    private static QueueElement N(SpecialSpawnItem item, bool combo = false) => new(PlatformType.Normal, 0f, item, combo);
    private static QueueElement J() => new(PlatformType.Jump, 0f);
    private static ObjectSpawnSettings Obj(ObjectSpawnSettings.ObjectType type, float x, float y, float z) => new(type, new Vector3(x, y, z));

    private static void Air(List<QueueElement> q, int count)
    {
        for (int i = 0; i < count; i++) q.Add(QueueElement.Air);
    }

    // Shared opening of every location: a short landing with a warning sign, then a small gap.
    private static List<QueueElement> Entrance()
    {
        var q = new List<QueueElement>();
        Air(q, 2);
        q.Add(N());
        q.Add(N(Obj(ObjectSpawnSettings.ObjectType.WarningSign, 0f, 0f, 0.5f)));
        q.Add(N());
        Air(q, 2);
        return q;
    }

    // A landing after the canyon with the trigger that reports it passed on its third column.
    private static void Exit(List<QueueElement> q, int columns)
    {
        for (int i = 0; i < columns; i++)
            q.Add(i == 2 ? N(Obj(ObjectSpawnSettings.ObjectType.CanyonPassedTrigger, 0f, 0f, 0f)) : N());
        Air(q, 1);
    }

    // The far side begins where the shortest pad bounce lands (either pad, no dive, speed factor 1:
    // about 17 units) and reaches past where a dive cuts the longest one short.
    private static QueueElement[] BuildJumpCanyon()
    {
        var q = Entrance();
        q.Add(J());
        q.Add(J());
        Air(q, 14);
        Exit(q, 9);
        return q.ToArray();
    }

    // The far side begins where the field's lowest push lands (from a landing under the field at
    // speed factor 1: about 14.5 units).
    private static QueueElement[] BuildEnergyFieldCanyon()
    {
        var q = Entrance();
        q.Add(N());
        q.Add(N(new PowerUpSpawnSettings(PowerUpType.EnergyField, new Vector3(0f, 2f, 0f))));
        Air(q, 13);
        Exit(q, 6);
        return q.ToArray();
    }

    private static QueueElement[] BuildPortal()
    {
        var q = Entrance();
        q.Add(N());
        q.Add(N(Obj(ObjectSpawnSettings.ObjectType.PortalIn, 0f, 0.5f, 0f)));
        q.Add(N());
        Air(q, 13);
        q.Add(N());
        q.Add(N(Obj(ObjectSpawnSettings.ObjectType.PortalOut, 0f, 4f, 0f), combo: true));
        q.Add(N());
        Air(q, 2);
        q.Add(N());
        q.Add(N());
        q.Add(N());
        Air(q, 1);
        return q.ToArray();
    }
}
