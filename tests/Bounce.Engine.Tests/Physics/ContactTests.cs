/*
 * Runs small physics scenes and checks the collision callbacks that components get: how often, in
 * what order, with what data, and what a handler may change. PhysicsScene's Floor and Ball build
 * objects with a Recorder, whose Events hold entries such as "enter:Floor" and whose Entered hook
 * runs a test's own code inside the callback. Steps and StepUntil move the simulation on. Tests
 * that need other shapes build their objects by hand, and those that measure memory call
 * World.Step directly and do without a Recorder.
 */
using System.Numerics;
using Bounce.Engine.Physics;

namespace Bounce.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Landing_enters_once_stays_every_step_and_exits_once_on_leaving()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var ball = s.Ball(y: 1.5f);

        // Stops at the step that brings the first event, so the lists hold the enter alone. The
        // step of the enter gives no stay, which is why ten more steps give exactly ten.
        s.StepUntil(() => ball.log.Events.Count > 0);
        Assert.Equal(new[] { "enter:Floor" }, ball.log.Events);
        Assert.Equal(new[] { "enter:Ball" }, floor.log.Events);

        s.Steps(10);
        Assert.Equal(1, ball.log.Count("enter"));
        Assert.Equal(10, ball.log.Count("stay"));
        Assert.Equal(10, floor.log.Count("stay"));
        // Resting means exactly zero vertical speed: the player's resting kick tests for it.
        Assert.Equal(0f, ball.rb.velocity.Y);

        // Lifted far enough that three steps of falling cannot bring it back to the floor. The
        // stay count must remain at ten: the step that reports the exit reports no stay.
        ball.go.transform.position = new Vector3(0f, 5f, 0f);
        s.Steps(3);
        Assert.Equal(1, ball.log.Count("exit"));
        Assert.Equal(1, floor.log.Count("exit"));
        Assert.Equal(10, ball.log.Count("stay"));
    }

    [Fact]
    public void Each_side_sees_the_other_collider_and_a_normal_pointing_at_itself()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var ball = s.Ball(y: 1.5f);
        Collision2D? seenByBall = null;
        Vector2 ballNormal = default, floorNormal = default, ballRelative = default;
        // Seen from the ball, collider and rigidbody belong to the other side and the "other"
        // members to the ball itself. The floor has no body, hence the null.
        ball.log.Entered = c => { seenByBall = c; ballNormal = c.GetContact(0).normal; ballRelative = c.relativeVelocity; Assert.Same(floor.box, c.collider); Assert.Same(ball.circle, c.otherCollider); Assert.Null(c.rigidbody); Assert.Same(ball.rb, c.otherRigidbody); };
        floor.log.Entered = c => { floorNormal = c.GetContact(0).normal; Assert.Same(ball.circle, c.collider); Assert.Same(ball.rb, c.rigidbody); Assert.Same(ball.go, c.gameObject); };

        s.StepUntil(() => seenByBall != null);
        // Each normal points towards the side that is told: up for the ball lying above, down for
        // the floor.
        Assert.True(ballNormal.Y > 0.99f, $"ball normal {ballNormal}");
        Assert.True(floorNormal.Y < -0.99f, $"floor normal {floorNormal}");
        // The relative velocity is the other side's minus one's own: for a ball falling at 4 it is
        // 0 - (-4) = 4, upwards.
        Assert.True(ballRelative.Y > 1f, $"relative velocity {ballRelative}: the floor approaches the falling ball");
    }

    [Fact]
    public void Handlers_run_after_the_step_and_see_the_post_step_state()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(y: 1.5f);
        Vector2 seenVelocity = default; float seenY = 0f; long seenStep = -1;
        ball.log.Entered = _ => { seenVelocity = ball.rb.velocity; seenY = ball.go.transform.position.Y; seenStep = s.StepIndex; };

        s.StepUntil(() => seenStep >= 0);
        // Compared once the step is over: equality means that nothing in the step moved the body
        // after the handler had run.
        Assert.Equal(ball.rb.velocity, seenVelocity);
        Assert.Equal(ball.rb.position.Y, seenY);
        // The impact has already been resolved: the body no longer moves into the floor.
        Assert.True(MathF.Abs(seenVelocity.Y) < 0.5f, $"velocity {seenVelocity}");
    }

    public static TheoryData<string> Replacements => new() { "velocity", "impulse" };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void A_landing_handler_replaces_the_velocity_for_the_next_step(string how)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(y: 1.5f);
        var target = new Vector2(3f, 7f);
        ball.log.Entered = _ =>
        {
            // The impulse target - v lands exactly on target only for a body of mass 1. Either way
            // the new velocity must be readable at once, inside the handler.
            if (how == "velocity") ball.rb.velocity = target;
            else { var v = ball.rb.velocity; ball.rb.AddForce(target - v, ForceMode2D.Impulse); }
            Assert.Equal(target, ball.rb.velocity);
        };

        s.StepUntil(() => ball.log.Count("enter") > 0);
        float y0 = ball.rb.position.Y, x0 = ball.rb.position.X;
        s.Steps(1);
        var v1 = ball.rb.velocity;
        Assert.Equal(3f, v1.X, 3);
        // Only one step of gravity may come off the upward speed and nothing off the sideways
        // speed, so the contact must not damp what the handler set. The last argument is the
        // number of decimals compared.
        Assert.Equal(7f - 9.81f * PhysicsScene.Dt, v1.Y, 3);
        Assert.True(ball.rb.position.Y > y0 && ball.rb.position.X > x0);
        s.Steps(2);
        Assert.Equal(1, ball.log.Count("exit"));
    }

    [Fact]
    public void Contacts_are_delivered_in_creation_order_of_the_colliders()
    {
        using var s = new PhysicsScene();
        var order = new List<string>();
        // Floors are created right to left so that the library's own order differs from creation order.
        var floors = new List<(GameObject go, BoxCollider2D box, Recorder log)>();
        // F0 stands at x = 6 and F3 at x = 0. All floors are made before any ball, so the floor is
        // the first-created collider of each pair.
        for (int i = 0; i < 4; i++) floors.Add(s.Floor(x: 6f - 2f * i, width: 1f, name: "F" + i));
        var balls = new List<(GameObject go, Rigidbody2D rb, CircleCollider2D circle, Recorder log)>();
        // Balls are made in the opposite order, B3 first, so that sorting by the ball instead of
        // the floor would show.
        for (int i = 3; i >= 0; i--) balls.Add(s.Ball(x: 6f - 2f * i, y: 1.2f, name: "B" + i));
        foreach (var f in floors) { var name = f.go.name; f.log.Entered = c => order.Add(name + "<" + c.collider.name); }
        foreach (var b in balls) { var name = b.go.name; b.log.Entered = c => order.Add(name + "<" + c.collider.name); }

        // Equal heights make all four land in the same step: four pairs, each told to both sides,
        // give eight entries.
        s.StepUntil(() => order.Count == 8);
        // Pairs sorted by their first-created collider (the floors), each delivered to its first collider first.
        Assert.Equal(new[] { "F0<B0", "B0<F0", "F1<B1", "B1<F1", "F2<B2", "B2<F2", "F3<B3", "B3<F3" }, order);
    }

    [Fact]
    public void Callbacks_reach_the_collider_object_and_the_body_object()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var root = new GameObject("Player");
        root.transform.position = new Vector3(0f, 1.5f, 0f);
        root.AddComponent<Rigidbody2D>();
        var rootLog = root.AddComponent<Recorder>();
        var child = new GameObject("Model");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0f, 0.25f, 0f);
        var circle = child.AddComponent<CircleCollider2D>();
        var childLog = child.AddComponent<Recorder>();

        // A collider without a body of its own belongs to the body on its parent, and so the
        // parent's components hear of its contacts too.
        Assert.Same(root.GetComponent<Rigidbody2D>(), circle.attachedRigidbody);
        s.StepUntil(() => rootLog.Events.Count > 0);
        Assert.Equal(new[] { "enter:Floor" }, rootLog.Events);
        Assert.Equal(new[] { "enter:Floor" }, childLog.Events);
        // The child collider sits 0.25 above the body's origin: the body rests with its shape on the floor.
        s.Steps(20);
        // The circle's centre comes to rest at 0.5 and the root lies 0.25 below it.
        Assert.InRange(root.transform.position.Y, 0.24f, 0.26f);
    }

    /// <summary>
    /// What is altered on each tick while the ball rests: the floor's size, its offset, or the
    /// rotation of the child that carries the collider.
    /// </summary>
    public enum Change { WidenFloor, ShiftFloorOffset, SpinCircleModel, SpinBoxModel }

    [Theory]
    [InlineData(Change.WidenFloor)]
    [InlineData(Change.ShiftFloorOffset)]
    [InlineData(Change.SpinCircleModel)]
    [InlineData(Change.SpinBoxModel)]
    public void Reshaping_while_resting_keeps_one_unbroken_contact(Change change)
    {
        using var s = new PhysicsScene();
        var floor = s.Floor(width: 2f);
        var root = new GameObject("Ball");
        root.transform.position = new Vector3(0f, 0.55f, 0f);
        root.AddComponent<Rigidbody2D>().freezeRotation = true;
        var log = root.AddComponent<Recorder>();
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        if (change == Change.SpinBoxModel) model.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.6f);
        else model.AddComponent<CircleCollider2D>();
        // Gives the ball time to drop the last bit and settle, so that the single enter lies
        // behind it before anything is reshaped.
        s.Steps(20);
        Assert.Equal(1, log.Count("enter"));
        int staysBefore = log.Count("stay");

        int step = 0;
        // Removing a fixture ends its contacts in the physics library, so a reshaping that swapped
        // the fixture would tend to show as an extra exit and enter.
        root.AddComponent<FixedDriver>().Tick = () =>
        {
            step++;
            switch (change)
            {
                // The changes are small but come each tick: after 30 of them the floor is 2.3 wide
                // instead of 2, or shifted by 0.03.
                case Change.WidenFloor: floor.box.size = new Vector2(2f + step * 0.01f, 1f); break;
                case Change.ShiftFloorOffset: floor.box.offset = new Vector2(step * 0.001f, 0f); break;
                case Change.SpinCircleModel: model.transform.localRotation = Mathf.Euler(step * 3f, step * 7f, step * 11f); break;
                // Turning about y keeps the box's height, so the ball really stays put on it.
                default: model.transform.localRotation = Mathf.Euler(0f, 30f * MathF.Sin(step * 0.5f), 0f); break;
            }
        };
        s.Steps(30);
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
        // One stay for each of the 30 steps: none skipped and none told twice.
        Assert.Equal(staysBefore + 30, log.Count("stay"));
    }

    [Fact]
    public void Stepping_in_steady_state_allocates_nothing()
    {
        using var s = new PhysicsScene();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(10f, 1f);
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0f, 0.6f, 0f);
        ball.AddComponent<CircleCollider2D>();
        ball.AddComponent<Rigidbody2D>();
        var counter = ball.AddComponent<StayCounter>();
        var trigger = new GameObject("Zone");
        var zone = trigger.AddComponent<BoxCollider2D>();
        zone.isTrigger = true;
        zone.size = new Vector2(4f, 4f);
        var world = s.World;
        // The warm-up lets the ball land and gets first-call costs and buffer growth out of the
        // way before bytes are counted.
        for (int i = 0; i < 50; i++) world.Step(PhysicsScene.Dt);
        // Only the stays start again from zero. The trigger count is kept, so the 1 expected below
        // covers the whole run: one enter in the warm-up and no second one later.
        counter.stays = 0;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) world.Step(PhysicsScene.Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(100, counter.stays);
        Assert.Equal(1, counter.triggers);
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 100 steps");
    }

    [Fact]
    public void A_body_meeting_more_shapes_at_once_than_ever_before_allocates_nothing()
    {
        using var s = new PhysicsScene();
        // Thirty columns side by side, and a slab built far above them.
        for (int i = 0; i < 30; i++)
        {
            var column = new GameObject("Column");
            column.transform.position = new Vector3(i, -0.5f, 0f);
            column.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 1f);
        }
        var slab = new GameObject("Slab");
        // At 31 wide and centred on 14.5 it spans -1 to 30, over all the columns at 0 to 29.
        // Gravity is switched off below so that it stays where it is put.
        slab.transform.position = new Vector3(14.5f, 50f, 0f);
        slab.AddComponent<BoxCollider2D>().size = new Vector2(31f, 0.5f);
        slab.AddComponent<Rigidbody2D>().gravityScale = 0f;
        var world = s.World;
        // Warms up the step while the slab touches nothing, so the world has not yet met thirty
        // contacts when the measuring starts.
        for (int i = 0; i < 5; i++) world.Step(PhysicsScene.Dt);

        // Moved onto the row, the slab meets all thirty in one step: thirty contacts at once.
        slab.transform.position = new Vector3(14.5f, 0.2f, 0f);
        // At 0.2 with a half height of 0.25 the slab reaches down to -0.05, into columns whose
        // tops are at 0. The move is made before counting starts, so only the stepping is
        // measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) world.Step(PhysicsScene.Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes allocated in the steps that met the row");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pooled_piece_is_built_in_the_warm_up_and_its_first_use_keeps_that_shape(bool colliderOnInTemplate)
    {
        using var s = new PhysicsScene();
        var ball = new GameObject("Ball");
        // The ball's lowest point is at 0.4 and the resized piece's top at 0.5, so they overlap
        // and a single step is enough for the enter.
        ball.transform.position = new Vector3(0f, 0.9f, 0f);
        ball.AddComponent<CircleCollider2D>().radius = 0.5f;
        ball.AddComponent<Rigidbody2D>().gravityScale = 0f;
        var counter = ball.AddComponent<StayCounter>();
        var template = GameObject.CreateTemplate("Piece");
        template.AddComponent<BoxCollider2D>().enabled = colliderOnInTemplate;
        var pool = Bounce.Engine.Runtime.Current.Pools.CreatePool("Pieces", template, 2);

        // Placed, resized and switched on as the spawner does, right under the ball.
        var piece = pool.GetPooledObject(new Vector3(0f, 0f, 0f));
        var collider = piece.GetComponent<BoxCollider2D>()!;
        // Read before the size and the enabled flag are touched, so a fixture found here was built
        // before first use, even when the template's collider is off.
        var warmedUp = collider.binding.fixture;
        Assert.NotNull(warmedUp);
        collider.size = new Vector2(3f, 1f);
        collider.enabled = true;
        s.World.Step(PhysicsScene.Dt);

        // The same object, not an equal one: resizing and enabling must work on the existing
        // fixture.
        Assert.Same(warmedUp, collider.binding.fixture);
        Assert.Equal(1, counter.enters);
    }

    [Fact]
    public void A_copy_of_a_live_static_collider_shares_nothing_with_its_original()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var first = s.Ball(y: 1.5f, name: "First");
        s.StepUntil(() => first.log.Count("enter") > 0);

        // The copy starts out in the original's place and is moved away before any step runs, so
        // the first ball never meets it.
        var copy = GameObject.Instantiate(floor.go);
        copy.name = "Copy";
        copy.transform.position = new Vector3(20f, -0.5f, 0f);
        var second = s.Ball(x: 20f, y: 1.5f, name: "Second");
        s.StepUntil(() => second.log.Count("enter") > 0);
        Assert.Equal("enter:Copy", second.log.Events[0]);

        // Pooling the copy away parks its own body; the original's must stay in play.
        copy.SetActive(false);
        s.Steps(5);
        // If the two shared a body, switching the copy off would drop the first ball as well; it
        // must still rest with no exit and no speed.
        Assert.Equal(0, first.log.Count("exit"));
        Assert.Equal(0f, first.rb.velocity.Y);
        Assert.True(second.rb.velocity.Y < 0f, "the ball on the copy falls once the copy is gone");
    }

    /// <summary>
    /// Keeps plain counters, so that its callbacks allocate nothing while bytes are being counted.
    /// </summary>
    private sealed class StayCounter : Component
    {
        public int stays, triggers, enters;
        protected internal override void OnCollisionEnter2D(Collision2D c) => enters++;
        /// <summary>
        /// A stay without a contact point adds nothing, so 100 stays in 100 steps means that each
        /// one carried at least one.
        /// </summary>
        protected internal override void OnCollisionStay2D(Collision2D c) => stays += c.contactCount > 0 ? 1 : 0;
        protected internal override void OnTriggerEnter2D(Collider2D other) => triggers++;
    }

    [Fact]
    public void The_same_inputs_give_the_same_run()
    {
        static (Vector2, float) Run()
        {
            using var s = new PhysicsScene();
            s.Floor();
            var ball = s.Ball(x: 0.3f, y: 3f);
            ball.rb.velocity = new Vector2(1.7f, 0f);
            // Each landing throws the ball up again, so a small difference in one bounce would
            // carry into the later ones.
            ball.log.Entered = _ => ball.rb.velocity = new Vector2(ball.rb.velocity.X, 4f);
            s.Steps(300);
            return (ball.rb.position, ball.rb.rotation);
        }
        // Each run has a scene of its own, and the results are compared exactly, without a
        // tolerance.
        Assert.Equal(Run(), Run());
    }
}
