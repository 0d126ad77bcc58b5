/*
 * Boots a runtime with the game scene, fills the pickup pools from the repository's assets and
 * gives derived tests helpers to place bodies and move time on. The constructor redirects two
 * process-wide settings, the assets root and the console flag, and Dispose puts back the values
 * saved beforehand. The order matters: the assets root is set before anything loads, and the scene
 * exists before the pools are created.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;

namespace Bounce.Game.Tests.Pickups;

/// <summary>A loaded "Game" scene with the pickup pools built from the real pickup looks.</summary>
public class PickupFixture : IDisposable
{
    public const float Frame = 0.02f;

    protected readonly Runtime rt;
    protected readonly PickupTemplates templates;
    private readonly LogCapture _log;
    private readonly bool _oldConsole;
    private readonly string _oldRoot = Assets.Root;

    protected PickupFixture()
    {
        _oldConsole = Log.ToConsole;
        Log.ToConsole = false;
        _log = Log.Capture();
        Assets.Root = FindAssets();
        rt = new Runtime { RethrowExceptions = true };
        rt.Scenes.Register(GameKeys.GameScene, (int)Scenes.Game, _ => { });
        rt.Scenes.LoadSceneImmediate(GameKeys.GameScene);
        // Seeded only once the scene has loaded, so a test's random sequence starts here and not
        // after whatever loading drew.
        GameRandom.InitState(11);
        templates = PickupTemplates.Load();
        templates.CreatePools();
    }

    protected LogCapture log => _log;

    protected static Pool Pool(string name) => PoolManager.Instance.GetPoolByName(name)!;

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
    }

    /// <summary>
    /// Advance(0.5f) runs 25 frames. Rounding keeps a quotient just under a whole number from
    /// losing a frame, and a time below half a frame runs none.
    /// </summary>
    protected void Advance(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>A body without gravity at <paramref name="at"/>, with a circle collider, tagged <paramref name="tag"/>.</summary>
    protected static Rigidbody2D Body(string tag, Vector2 at, float radius = 0.25f)
    {
        var go = new GameObject(tag) { tag = tag };
        go.transform.position = new Vector3(at, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        go.AddComponent<CircleCollider2D>().radius = radius;
        return rb;
    }

    /// <summary>
    /// Walks up from the test binaries. A folder merely named assets is passed over unless it also
    /// holds game/world.
    /// </summary>
    internal static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "game", "world"))) return candidate;
        }
        throw new DirectoryNotFoundException("The repository's assets folder was not found above " + AppContext.BaseDirectory);
    }

    public virtual void Dispose()
    {
        rt.Dispose();
        Assets.Root = _oldRoot;
        _log.Dispose();
        Log.ToConsole = _oldConsole;
    }
}
