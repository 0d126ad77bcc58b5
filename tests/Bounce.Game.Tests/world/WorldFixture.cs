using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Pooling;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.World;

namespace Bounce.Game.Tests.World;

/// <summary>
/// A loaded "Game" scene with the course pools built from the real piece looks, a disabler marker
/// far behind and a stand-in player position the pieces read.
/// </summary>
public class WorldFixture : GameSceneFixture
{
    public const float Frame = 1f / 60f;

    protected readonly Transform disabler;
    protected readonly PlatformTemplates templates;
    private readonly PlayerController _player;

    protected WorldFixture()
    {
        GameRandom.InitState(7);

        disabler = new GameObject("Disabler").transform;
        disabler.position = new Vector3(-100f, 0f, 0f);
        var spawn = GameObject.CreateTemplate("Spawn").AddComponent<SpawnController>();
        spawn.disablerTransform = disabler;
        SpawnController.instance = spawn;

        // A player that runs no lifecycle: only its position is read.
        _player = GameObject.CreateTemplate("Player").AddComponent<PlayerController>();
        _player.transformRef = _player.transform;
        SetPlayerInstance(_player);

        templates = PlatformTemplates.Load();
        templates.CreatePools();
        CreateComboPools();
    }

    protected static Pool Pool(string name) => Runtime.Current.Pools.GetPoolByName(name)!;

    protected static Pool Pool(PlatformType type) => Pool(PoolNames.ForPlatform(type));

    protected void SetPlayerX(float x) => _player.transform.position = new Vector3(x, 1f, 0f);

    /// <summary>Takes pieces of <paramref name="types"/> at x, x+1… (height 0) and adds them to the first one as the spawn controller does.</summary>
    protected List<Platform> PlaceRun(float x, params PlatformType[] types)
    {
        var run = new List<Platform>();
        bool spiked = false;
        for (int i = 0; i < types.Length; i++)
        {
            var go = Pool(types[i]).GetPooledObject(new Vector3(x + i, 0f, 0f), true);
            var p = go.GetComponent<Platform>()!;
            if (types[i] == PlatformType.Spiked) spiked = true;
            run.Add(p);
            run[0].AddPlatformPart(go, spiked);
        }
        var c = run[0].boxCollider;
        if (c != null)
        {
            c.size = new Vector2(types.Length, 2f);
            c.offset = new Vector2(types.Length * 0.5f - 0.5f, -1f);
            c.enabled = true;
        }
        return run;
    }

    protected void Advance(float seconds) => rt.Advance(seconds, Frame);

    protected void Step() => rt.Tick(Frame);

    public override void Dispose()
    {
        SpawnController.instance = null;
        SetPlayerInstance(null);
        MovingPlatformBehaviour.currentlySpawningMovingPlatform.Clear();
        base.Dispose();
    }
}
