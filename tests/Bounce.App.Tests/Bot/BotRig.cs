using System.Numerics;
using Bounce.App.Bot;
using Bounce.Engine;
using Bounce.Engine.Pooling;
using Bounce.Engine.Physics;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Ui;
using Bounce.Game.World;

namespace Bounce.App.Tests.Bot;

/// <summary>
/// A small game scene: the registry, a player with fixed forces under unit gravity, the game flow
/// controller and platforms placed by hand, driven frame by frame the way the host loop does.
/// </summary>
internal sealed class BotRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public static readonly Vector2 HitForce = new(3f, 7f), JumpForce = new(6.5f, 13f);
    public const float TapForce = 12f, CoefX = 1.5f, CoefY = 1.3f;

    public readonly Runtime rt;
    public PlayerController player = null!;
    public GameController game = null!;
    public MenuScreen menus = null!;
    private readonly string _dataDir;
    private readonly Action<BotRig>? _course;
    private readonly Vector3 _start;

    public BotRig(Action<BotRig>? course = null, Vector3? start = null)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "bounce-bot-tests-" + Guid.NewGuid().ToString("N"));
        rt = new Runtime { RethrowExceptions = true, DataDirectory = _dataDir };
        _course = course;
        _start = start ?? new Vector3(0f, 2f, 0f);
        rt.Scenes.Register(GameKeys.GameScene, (int)Scenes.Game, _ => Build());
        rt.Scenes.LoadSceneImmediate(GameKeys.GameScene);
    }

    public static PlayerSettings Settings() => new()
    {
        platformHitForce = HitForce,
        jumpPlatfromForce = JumpForce,
        tapForceY = TapForce,
        axcelHitCoefX = CoefX,
        axcelHitCoefY = CoefY,
        body = new PlayerBodySettings { mass = 1f, gravityScale = 1f, radius = 0.25f },
        look = new PlayerLookSettings { diameter = 0.5f, trailTime = 0.3f, trailStartWidth = 0.3f },
    };

    private static ComboSettings ComboSettings() => new()
    {
        trigger = new ComboTriggerSettings { size = new Vector2(1f, 1.4f), highlightScale = Vector3.One, warmUpCount = 1 },
    };

    private void Build()
    {
        var pools = Runtime.Current.Pools;
        pools.CreatePool(PoolNames.SpikesBreakParticle, GameObject.CreateTemplate("SpikesBreak"), 1);
        var parts = GameSceneParts.PlayerOnly(Settings(), ComboSettings(), _start);
        parts.menus = true;
        parts.menuSettings = new MenuSettings();
        var scene = GameSceneComposer.Compose(parts);
        player = scene.player;
        game = scene.game;
        menus = scene.menus!;
        _course?.Invoke(this);
    }

    /// <summary>A run of <paramref name="width"/> pieces from column <paramref name="x"/> with one collider, as the spawn controller sizes it.</summary>
    public Platform AddPlatform(int x, float top, int width = 1, PlatformType type = PlatformType.Normal)
    {
        var go = new GameObject(type + "Platform");
        go.SetActive(false);
        go.tag = GameTags.Platform;
        go.transform.position = new Vector3(x, top, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width, 2f);
        box.offset = new Vector2(width * 0.5f - 0.5f, -1f);
        var platform = go.AddComponent<Platform>();
        platform.type = type;
        platform.skipFirstOnEnable = false;
        go.SetActive(true);
        return platform;
    }

    /// <summary>
    /// A run of one piece per kind from column <paramref name="x"/>, under one collider on its first
    /// piece, the pieces listed on it as the spawn controller does.
    /// </summary>
    public Platform AddRun(int x, float top, params PlatformType[] kinds)
    {
        var head = AddPlatform(x, top, kinds.Length, kinds[0]);
        head.AddPlatformPart(head, false);
        for (int i = 1; i < kinds.Length; i++)
        {
            var go = new GameObject(kinds[i] + "Platform");
            go.SetActive(false);
            go.tag = GameTags.Platform;
            go.transform.position = new Vector3(x + i, top, 0f);
            var piece = go.AddComponent<Platform>();
            piece.type = kinds[i];
            piece.skipFirstOnEnable = false;
            go.SetActive(true);
            head.AddPlatformPart(piece, true);
        }
        return head;
    }

    public Rigidbody2D Body => player.rigidbodyRef!;

    /// <summary>Runs the first frame, starts the run and sets the ball flying from <paramref name="position"/>; the starting tap's dive is dropped.</summary>
    public void StartInFlight(Vector2 position, Vector2 velocity)
    {
        Frames(1);
        GameController.StartGame();
        player.taped = false;
        Body.position = position;
        Body.velocity = velocity;
    }

    /// <summary>Frames as the host runs them: the autopilot (if any), the tick, the recorder, the input edges cleared.</summary>
    public void Frames(int count, Autopilot? bot = null, RunRecorder? recorder = null)
    {
        for (int i = 0; i < count; i++)
        {
            bot?.BeforeFrame(rt);
            rt.Tick(Frame);
            recorder?.AfterFrame(rt);
            rt.Input.EndFrame();
        }
    }

    public void Dispose()
    {
        rt.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
