using System.Numerics;
using System.Text.Json;
using Bounce.Engine;
using Bounce.Engine.Pooling;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Generation;

/// <summary>One line of the course dump.</summary>
internal sealed record DumpLine(int x, int platformID, float height, bool combo, JsonElement payload, float[]? collider, int levelNumber, bool stretchStart)
{
    public string? PayloadType => payload.ValueKind == JsonValueKind.Object ? payload.GetProperty("type").GetString() : null;
}

/// <summary>
/// A "Game" scene with the world's real piece pools, bare objects for the pools nobody builds yet,
/// and a spawn controller whose placing marker the test moves. Nothing recycles (the disabler is far behind).
/// </summary>
internal sealed class CourseFixture : GameSceneFixture
{
    private readonly StringWriter _text = new();

    public readonly SpawnController controller;

    public CourseFixture(SpawnSettingsHandler settings, float rightX = 6.5f, bool dump = true)
    {
        PlatformTemplates.Load().CreatePools();
        CreateComboPools();
        var missing = SpawnControllerFactory.CreateMissingPools(new SpawnControllerSettings(), PlainTemplate);
        Assert.Empty(missing);
        controller = SpawnControllerFactory.Create(settings, new SpawnControllerSettings { rightSpawnOffsetX = rightX, disablerOffsetX = -1000f });
        SpawnController.courseDump = dump ? new CourseDump(_text, ownsWriter: false) : null;
    }

    public void Launch(int seed = 1)
    {
        GameRandom.InitState(seed);
        controller.LaunchOnInfiniteMode();
    }

    /// <summary>Moves the placing marker so that one frame places every column up to and including x.</summary>
    public void PlaceThrough(int x)
    {
        controller.rightSpawnOriginTransform!.position = new Vector3(x - 1, 0f, 0f);
        rt.Tick(1f / 60f);
    }

    public string DumpText => _text.ToString();

    public List<DumpLine> Lines => DumpText.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToList();

    public DumpLine At(int x) => Lines.Single(l => l.x == x);

    private static DumpLine Parse(string line)
    {
        var root = JsonDocument.Parse(line).RootElement;
        var c = root.GetProperty("collider");
        return new DumpLine(root.GetProperty("x").GetInt32(), root.GetProperty("platformID").GetInt32(), root.GetProperty("height").GetSingle(),
            root.GetProperty("combo").GetBoolean(), root.GetProperty("payload").Clone(),
            c.ValueKind == JsonValueKind.Null ? null : c.EnumerateArray().Select(v => v.GetSingle()).ToArray(),
            root.GetProperty("levelNumber").GetInt32(), root.GetProperty("stretchStart").GetBoolean());
    }

    // Bare objects for the pools the course pieces do not fill; portals carry their link.
    private static GameObject PlainTemplate(string name)
    {
        var t = GameObject.CreateTemplate(name);
        if (name is PoolNames.PortalIn or PoolNames.PortalOut) t.AddComponent<Portal>();
        return t;
    }

    public static Pool Pool(string name) => Runtime.Current.Pools.GetPoolByName(name)!;

    /// <summary>The active objects of a pool.</summary>
    public static List<GameObject> Active(string pool) =>
        Pool(pool).container.children.Select(t => t.gameObject).Where(g => g.activeSelf).ToList();

    public static List<GameObject> Active(PlatformType type) => Active(PoolNames.ForPlatform(type));

    /// <summary>The active object of a pool at a world x.</summary>
    public static GameObject ActiveAt(string pool, float x) => Active(pool).Single(g => MathF.Abs(g.transform.position.X - x) < 0.01f);

    public override void Dispose()
    {
        base.Dispose();
    }
}
