using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using Bounce.Game.World;

namespace Bounce.Game.Tests.World;

/// <summary>A loaded "Game" scene with the pickup pools built from the real pickup looks.</summary>
public class PickupFixture : GameSceneFixture
{
    public const float Frame = 0.02f;

    protected readonly PickupTemplates templates;

    protected PickupFixture()
    {
        GameRandom.InitState(11);
        templates = PickupTemplates.Load();
        templates.CreatePools();
    }

    protected static Pool Pool(string name) => Runtime.Current.Pools.GetPoolByName(name)!;

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
    }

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

}
