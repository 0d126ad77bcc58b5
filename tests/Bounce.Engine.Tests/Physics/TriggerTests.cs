/*
 * Checks which trigger callbacks reach two overlapping colliders, and how often. A test builds a
 * PhysicsScene, places zones and bodies in it, runs a set number of fixed steps and compares the
 * Recorder logs as exact lists, so an extra or repeated event fails as surely as a missing one. An
 * entry names the other object, so "tenter:Zone" in the ball's log pairs with "tenter:Ball" in the
 * zone's.
 */
using System.Numerics;
using Bounce.Engine.Physics;

namespace Bounce.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>What the moving object is and what the zone it passes is.</summary>
    public enum Mover { DynamicBall, KinematicBall }
    public enum Zone { StaticTrigger, KinematicTrigger }

    public static TheoryData<Mover, Zone> Pairs => new()
    {
        { Mover.DynamicBall, Zone.StaticTrigger },
        { Mover.DynamicBall, Zone.KinematicTrigger },
        { Mover.KinematicBall, Zone.StaticTrigger },
        { Mover.KinematicBall, Zone.KinematicTrigger },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Passing_through_a_trigger_enters_once_and_exits_once(Mover mover, Zone zone)
    {
        using var s = new PhysicsScene();
        var z = MakeZone(zone);
        var ball = s.Ball(x: -3f, y: 0f);
        ball.rb.gravityScale = 0f;
        if (mover == Mover.KinematicBall) ball.rb.bodyType = RigidbodyType2D.Kinematic;
        ball.rb.velocity = new Vector2(5f, 0f);

        // 60 steps of 0.02 s at speed 5 carry the ball 6 units, from x = -3 to 3. It touches the
        // zone between x = -1 and 1 (half width 0.5 plus radius 0.5), so entry and exit both fall
        // inside the run.
        s.Steps(60);
        Assert.Equal(new[] { "tenter:Zone", "texit:Zone" }, ball.log.Events);
        Assert.Equal(new[] { "tenter:Ball", "texit:Ball" }, z.log.Events);
        Assert.Equal(5f, ball.rb.velocity.X, 4); // a trigger never pushes
    }

    [Fact]
    public void A_kinematic_trigger_moved_over_static_colliders_reports_them()
    {
        using var s = new PhysicsScene();
        var coin = new GameObject("Coin");
        coin.transform.position = new Vector3(3f, 0f, 0f);
        coin.AddComponent<CircleCollider2D>().isTrigger = true;
        var piece = s.Floor(x: 6f, top: 0.5f, width: 1f, name: "Piece");

        var sweeper = new GameObject("Sweeper");
        var rb = sweeper.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        var box = sweeper.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        var log = sweeper.AddComponent<Recorder>();
        float x = 0f;
        // Deactivates the other object from inside the callback, while contacts are being
        // reported. The expected lists hold no "texit", so switching an object off this way must
        // not produce an exit.
        log.TriggerEntered = other => other.gameObject.SetActive(false);
        sweeper.AddComponent<FixedDriver>().Tick = () => { x += 0.1f; rb.MovePosition(new Vector2(x, 0f)); };

        // 80 steps of 0.1 take the sweeper to x = 8, past the coin at 3 and the piece at 6.
        s.Steps(80);
        Assert.Equal(new[] { "tenter:Coin", "tenter:Piece" }, log.Events);
        Assert.False(coin.activeSelf);
        Assert.False(piece.go.activeSelf);
        // The piece was created before the sweeper, so its side of the pair was told first.
        Assert.Equal(new[] { "tenter:Sweeper" }, piece.log.Events);
    }

    [Fact]
    public void Static_colliders_never_report_each_other()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        // The zone is centred on the origin and the floor spans y = -1 to 0, so they do overlap
        // and the empty logs are not due to distance.
        var zone = MakeZone(Zone.StaticTrigger);
        s.Steps(5);
        Assert.Empty(floor.log.Events);
        Assert.Empty(zone.log.Events);
    }

    [Fact]
    public void Two_triggers_on_bodies_report_one_pair()
    {
        using var s = new PhysicsScene();
        var zone = MakeZone(Zone.KinematicTrigger);
        var ball = s.Ball(x: 0f, y: 0f);
        ball.circle.isTrigger = true;
        ball.rb.gravityScale = 0f;
        s.Steps(3);
        Assert.Equal(new[] { "tenter:Zone" }, ball.log.Events);
        Assert.Equal(new[] { "tenter:Ball" }, zone.log.Events);
    }

    private static (GameObject go, Recorder log) MakeZone(Zone kind)
    {
        var go = new GameObject("Zone");
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1f, 3f);
        box.isTrigger = true;
        if (kind == Zone.KinematicTrigger) go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        return (go, go.AddComponent<Recorder>());
    }
}
