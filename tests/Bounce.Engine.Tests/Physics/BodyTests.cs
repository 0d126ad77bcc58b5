/*
 * Checks how a Rigidbody2D responds to impulses, forces, torque, gravity, time scale and moves
 * made through its transform, and how colliders join or follow what is above them. A test opens
 * its own PhysicsScene, builds objects in it, runs some steps of PhysicsScene.Dt seconds and
 * compares the result with a value worked out by hand. Impulses show at once and are checked
 * without a step, while forces, torques and transform edits are checked after one. Where contacts
 * matter, a Recorder on the object counts the callbacks it received.
 */
using System.Numerics;
using Bounce.Engine.Physics;

namespace Bounce.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The change is impulse divided by mass: in the third row, mass 2 turns an impulse of (2, 3)
    /// into (1, 1.5).
    /// </summary>
    public static TheoryData<float, float, float, float, float> Impulses => new()
    {
        // mass, impulse x, impulse y, expected Δv x, expected Δv y
        { 1f, 2f, 3f, 2f, 3f },
        { 1f, -5f, -0.5f, -5f, -0.5f },
        { 2f, 2f, 3f, 1f, 1.5f },
        { 0.5f, 1f, 0f, 2f, 0f },
    };

    [Theory]
    [MemberData(nameof(Impulses))]
    public void An_impulse_changes_the_velocity_by_impulse_over_mass_at_once(float mass, float ix, float iy, float dvx, float dvy)
    {
        using var s = new PhysicsScene();
        var ball = s.Ball();
        ball.rb.mass = mass;
        // Starting from (1, 1) instead of rest shows that the impulse adds to the velocity and
        // does not replace it.
        ball.rb.velocity = new Vector2(1f, 1f);
        ball.rb.AddForce(new Vector2(ix, iy), ForceMode2D.Impulse);
        Assert.Equal(1f + dvx, ball.rb.velocity.X, 5);
        Assert.Equal(1f + dvy, ball.rb.velocity.Y, 5);
    }

    [Fact]
    public void Mass_set_before_the_shape_is_built_still_holds_for_impulses()
    {
        using var s = new PhysicsScene();
        var go = new GameObject("Late");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        go.AddComponent<BoxCollider2D>().size = new Vector2(3f, 3f);
        s.Steps(1);
        rb.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        // An impulse of 4 giving a speed of 4 means mass 1, although the box covers 9 square
        // units; a mass taken from that area would give about 0.44.
        Assert.Equal(4f, rb.velocity.X, 5);
    }

    [Fact]
    public void A_force_acts_for_one_step_only()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball();
        ball.rb.gravityScale = 0f;
        ball.rb.AddForce(new Vector2(10f, 0f));
        s.Steps(1);
        Assert.Equal(10f * PhysicsScene.Dt, ball.rb.velocity.X, 5);
        // Gravity is off, so the velocity stays the same over three more steps only if the force
        // was cleared after the step that used it.
        s.Steps(3);
        Assert.Equal(10f * PhysicsScene.Dt, ball.rb.velocity.X, 5);
    }

    [Fact]
    public void A_torque_spins_the_body_for_one_step_and_turns_the_transform()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball();
        ball.rb.gravityScale = 0f;
        ball.rb.angularDrag = 0f;
        s.Steps(1);
        float inertia = ball.rb.inertia;
        Assert.Equal(0.5f * 1f * 0.25f, inertia, 4); // solid disc of unit mass, radius 0.5

        ball.rb.AddTorque(100f);
        s.Steps(1);
        // Torque times time over inertia gives radians per second, here 100 * Dt / 0.125 = 800 *
        // Dt; angularVelocity is in degrees, hence the conversion.
        float expected = 100f * PhysicsScene.Dt / inertia * Mathf.Rad2Deg;
        Assert.Equal(expected, ball.rb.angularVelocity, 1);
        s.Steps(2);
        Assert.Equal(expected, ball.rb.angularVelocity, 1);
        Assert.Equal(ball.rb.rotation, AngleOf(ball.go.transform), 2);
    }

    [Fact]
    public void Frozen_rotation_ignores_torque()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball();
        ball.rb.freezeRotation = true;
        ball.rb.AddTorque(100f);
        s.Steps(2);
        Assert.Equal(0f, ball.rb.angularVelocity);
        Assert.Equal(Quaternion.Identity, ball.go.transform.rotation);
    }

    private static float AngleOf(Transform t)
    {
        float deg = Mathf.ToEuler(t.rotation).Z;
        // Folds the angle into -180 to 180, so 350 becomes -10 while 180 stays. The comparison
        // with rb.rotation therefore needs the body to stay within half a turn.
        return deg > 180f ? deg - 360f : deg;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(y: 10f);
        ball.rb.gravityScale = scale;
        s.Steps(10);
        // Nothing is in the way, so the speed grows by 9.81 * scale * Dt in each of the ten steps.
        Assert.Equal(-9.81f * scale * 10 * PhysicsScene.Dt, ball.rb.velocity.Y, 3);
    }

    [Fact]
    public void Time_scale_zero_freezes_everything()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(y: 3f);
        ball.rb.velocity = new Vector2(1f, 0f);
        s.Steps(2);
        var p = ball.go.transform.position;
        Time.timeScale = 0f;
        // A whole second passes on the runtime's clock, yet the position must stay exactly equal,
        // without tolerance.
        s.Rt.Advance(1f);
        Assert.Equal(p, ball.go.transform.position);
        Assert.Empty(ball.log.Events);
        // timeScale is static, so it has to be back at 1 before the ball can be expected to move
        // again.
        Time.timeScale = 1f;
        s.Steps(1);
        Assert.NotEqual(p, ball.go.transform.position);
    }

    [Fact]
    public void A_transform_moved_by_code_moves_the_body_and_keeps_its_z()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(y: 3f);
        ball.go.transform.position = new Vector3(0f, 3f, 4f);
        s.Steps(1);
        ball.go.transform.position = new Vector3(7f, 20f, 4f);
        s.Steps(1);
        Assert.Equal(7f, ball.rb.position.X, 4);
        // The step starts from the new place and already applies gravity, so the ball ends just
        // under 20, neither at 20 nor near its old height of 3.
        Assert.True(ball.rb.position.Y is < 20f and > 19.9f);
        Assert.Equal(4f, ball.go.transform.position.Z);
    }

    [Fact]
    public void A_body_that_is_not_simulated_neither_moves_nor_touches_and_resumes_where_code_put_it()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var ball = s.Ball(y: 0.5f);
        s.Steps(2);
        Assert.Equal(1, ball.log.Count("enter"));

        // Ending the simulation of a touching body reports an exit to both sides on the next step,
        // unlike switching off an object or collider, which ends the contact silently.
        ball.rb.simulated = false;
        ball.rb.bodyType = RigidbodyType2D.Kinematic;
        s.Steps(1);
        Assert.Equal(1, ball.log.Count("exit"));
        ball.go.transform.position = new Vector3(3f, 5f, 0f);
        s.Steps(5);
        Assert.Equal(new Vector3(3f, 5f, 0f), ball.go.transform.position);
        Assert.Equal(1, floor.log.Count("exit"));

        ball.rb.bodyType = RigidbodyType2D.Dynamic;
        ball.rb.simulated = true;
        // Clears any speed left from before the pause, so the fall from (3, 5) starts at rest.
        ball.rb.velocity = Vector2.Zero;
        s.Steps(1);
        Assert.Equal(3f, ball.rb.position.X, 4);
        Assert.True(ball.rb.position.Y < 5f);
    }

    [Fact]
    public void A_kinematic_platform_moved_with_MovePosition_carries_what_stands_on_it()
    {
        using var s = new PhysicsScene();
        var platform = new GameObject("Platform");
        var prb = platform.AddComponent<Rigidbody2D>();
        prb.bodyType = RigidbodyType2D.Kinematic;
        platform.AddComponent<BoxCollider2D>().size = new Vector2(4f, 0.5f);
        var crate = new GameObject("Crate");
        // The platform's top is at 0.25, so a crate centred at 0.75 with a half height of 0.5
        // touches it from the first step.
        crate.transform.position = new Vector3(0f, 0.75f, 0f);
        crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>();
        var log = crate.AddComponent<Recorder>();
        s.Steps(10);
        Assert.Equal(1, log.Count("enter"));

        int steps = 0;
        // The target is absolute and moves 0.02 per step, so 50 steps end at x = 1. The target set
        // in a tick is reached in that same step.
        platform.AddComponent<FixedDriver>().Tick = () => { steps++; prb.MovePosition(new Vector2(steps * 0.02f, 0f)); };
        s.Steps(50);

        Assert.Equal(1f, prb.position.X, 5);
        Assert.Equal(1f, platform.transform.position.X, 5);
        // Friction drags the crate along, so it may lag behind the platform; only the platform's
        // own position is checked tightly.
        Assert.True(crate.transform.position.X > 0.7f, $"crate at {crate.transform.position.X}");
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
        // Of the 10 + 50 steps, the first reports the enter and the other 59 a stay, so one missed
        // step would break the sum.
        Assert.Equal(60, log.Count("stay") + 1);
    }

    [Fact]
    public void A_collider_joins_a_body_added_above_it_later_and_leaves_it_when_the_body_goes()
    {
        using var s = new PhysicsScene();
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(0f, 3f, 0f);
        var part = new GameObject("Part");
        part.transform.SetParent(holder.transform, false);
        var box = part.AddComponent<BoxCollider2D>();
        s.Steps(2);
        // No ancestor has a body yet, so the box counts as static; adding one to the parent must
        // take it over.
        Assert.Null(box.attachedRigidbody);

        var rb = holder.AddComponent<Rigidbody2D>();
        s.Steps(10);
        Assert.Same(rb, box.attachedRigidbody);
        Assert.True(holder.transform.position.Y < 3f, "the part's new body falls");

        Component.Destroy(rb);
        // The step after Destroy lets the removal take effect before the link is checked.
        s.Steps(1);
        Assert.Null(box.attachedRigidbody);
        float y = holder.transform.position.Y;
        s.Steps(10);
        Assert.Equal(y, holder.transform.position.Y);
    }

    /// <summary>
    /// Ways to change where the piece is in the world while its own local position, rotation and
    /// scale keep their values.
    /// </summary>
    public enum Move { Parent, Grandparent, ParentScale, Reparent }

    /// <summary>Static colliders that stood still are skipped by the step; a move anywhere above must still carry them.</summary>
    [Theory]
    [InlineData(Move.Parent)]
    [InlineData(Move.Grandparent)]
    [InlineData(Move.ParentScale)]
    [InlineData(Move.Reparent)]
    public void A_static_collider_that_stood_still_follows_a_change_above_it(Move move)
    {
        using var s = new PhysicsScene();
        var top = new GameObject("Top").transform;
        var holder = new GameObject("Holder").transform;
        holder.SetParent(top, false);
        var elsewhere = new GameObject("Elsewhere").transform;
        elsewhere.position = new Vector3(20f, 0f, 0f);
        var piece = new GameObject("Piece");
        piece.transform.SetParent(holder, false);
        var box = piece.AddComponent<BoxCollider2D>();
        box.size = new Vector2(1f, 1f);
        // Several idle steps first, so that the box counts as having stood still when the change
        // comes.
        s.Steps(5);

        switch (move)
        {
            case Move.Parent: holder.localPosition = new Vector3(20f, 0f, 0f); break;
            case Move.Grandparent: top.position = new Vector3(20f, 0f, 0f); break;
            // The unit box becomes 41 wide around x = 0, so its right edge lies at 20.5.
            case Move.ParentScale: holder.localScale = new Vector3(41f, 1f, 1f); break; // now reaches x = 20
            case Move.Reparent: piece.transform.SetParent(elsewhere, false); break;
        }
        s.Steps(1);

        // Asks the box itself and then the whole world, since a shape could be up to date while
        // the world's lookup still has it in the old place.
        Assert.True(box.OverlapPoint(new Vector2(20f, 0f)));
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(20f, 0f)));
    }
}
