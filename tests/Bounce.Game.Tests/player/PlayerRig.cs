using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using Bounce.Engine.UI;
using Tarnix.Localization;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.TemplateKit;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Player;

/// <summary>
/// A game scene with the registry, one player and the game flow controller, and helpers to put
/// platforms and triggers next to the player. Forces are fixed here, not read from the designers'
/// file, so the expected numbers stay put when the designers retune.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    public static readonly Vector2 HitForce = new(3f, 8f);
    public static readonly Vector2 JumpForce = new(6f, 13f);
    public const float TapForce = 12f, CoefX = 1.5f, CoefY = 1.3f;

    private readonly string _dataDir;
    public readonly Runtime rt;
    public PlayerController player = null!;
    public GameController game = null!;
    public ReferenceController registry = null!;
    public int builds;
    public ComboSceneObjects combo = null!;
    private readonly Action<PlayerRig>? _extra;
    private readonly float _gravityScale;
    private readonly Vector3 _start;

    public PlayerRig(float gravityScale = 0f, Vector3? start = null, Action<PlayerRig>? extra = null, int seed = 1)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "bounce-player-tests-" + Guid.NewGuid().ToString("N"));
        rt = new Runtime { RethrowExceptions = true, DataDirectory = _dataDir };
        // The texts the tests expect are the Chinese ones, whatever this machine's language.
        WordTable.language = Language.CHINESE;
        using (RepoAssets.Use()) WordTable.Load();
        GameRandom.InitState(seed);
        _gravityScale = gravityScale;
        _start = start ?? new Vector3(0f, 3f, 0f);
        _extra = extra;
        rt.Scenes.Register(GameKeys.GameScene, (int)Scenes.Game, _ => Build());
        rt.Scenes.LoadSceneImmediate(GameKeys.GameScene);
    }

    public static PlayerSettings Settings(float gravityScale) => new()
    {
        platformHitForce = HitForce,
        jumpPlatfromForce = JumpForce,
        tapForceY = TapForce,
        axcelHitCoefX = CoefX,
        axcelHitCoefY = CoefY,
        body = new PlayerBodySettings { mass = 1f, gravityScale = gravityScale, radius = 0.25f },
        look = new PlayerLookSettings { diameter = 0.5f, trailTime = 0.3f, trailStartWidth = 0.3f },
    };

    public static ComboSettings ComboSettingsForTests() => new()
    {
        normalStateTextColor = "#FFFFFF", breakStateTextColor = "#808080",
        basicStateTextColor = "#0000FF", middleStateTextColor = "#00FF00", ultraStateTextColor = "#FF0000",
        floatingText = new FloatingTextSettings { normalLook = new TextLookSettings { fontSize = 40, vertMoveCoef = 1f } },
        trigger = new ComboTriggerSettings { size = new Vector2(1f, 1.4f), highlightScale = Vector3.One, warmUpCount = 2 },
    };

    private void Build()
    {
        builds++;
        // Empty effect pools so pool lookups succeed quietly.
        var pools = Runtime.Current.Pools;
        pools.CreatePool(PoolNames.SpikesBreakParticle, GameObject.CreateTemplate("SpikesBreak"), 1);
        var scene = GameSceneComposer.Compose(GameSceneParts.PlayerOnly(Settings(_gravityScale), ComboSettingsForTests(), _start));
        registry = scene.registry;
        player = scene.player;
        combo = scene.combo;
        game = scene.game;
        _extra?.Invoke(this);
    }

    public Rigidbody2D Body => player.rigidbodyRef!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) rt.Tick(Time.fixedDeltaTime);
    }

    /// <summary>Runs the first frame and starts the run the way the first tap does.</summary>
    public void StartRun()
    {
        Step();
        GameController.StartGame();
    }

    public void Tap()
    {
        rt.Input.PressMouse(0);
        Step();
        rt.Input.EndFrame();
        rt.Input.ReleaseMouse(0);
        rt.Input.EndFrame();
    }

    /// <summary>A platform piece of <paramref name="type"/> whose top is at <paramref name="top"/>, spanning <paramref name="width"/> units from its x.</summary>
    /// <remarks>A piece that is not <paramref name="solid"/> keeps its collider (and its bounds) out of the physics, for contact handling called by hand.</remarks>
    public Platform AddPlatform(float x, float top, PlatformType type = PlatformType.Normal, int width = 1, bool solid = true)
    {
        var go = new GameObject(type + "Platform");
        go.SetActive(false);
        go.tag = GameTags.Platform;
        go.transform.position = new Vector3(x, top, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width, 2f);
        box.offset = new Vector2(width * 0.5f - 0.5f, -1f);
        box.enabled = solid;
        var platform = go.AddComponent<Platform>();
        platform.type = type;
        platform.skipFirstOnEnable = false;
        go.SetActive(true);
        return platform;
    }

    /// <summary>A tagged trigger object at <paramref name="position"/>.</summary>
    public GameObject AddTrigger(string tag, Vector3 position, float size = 0.5f)
    {
        var go = new GameObject(tag);
        go.tag = tag;
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(size, size);
        return go;
    }

    public void Dispose()
    {
        rt.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
