/*
 * Times the engine's physics step against the bare library on two worlds that hold the same
 * bodies. BuildAdapter makes them as scene objects through the engine's components, BuildRaw makes
 * them by hand in a library world, and both take their heights from Height, so a change to one
 * layout has to be made in the other too. Run then steps both worlds once per loop turn, keeps one
 * time per step for each, and reports means, percentiles and their ratio. A Counter on the
 * adapter's ball counts the contacts it is told of.
 */
using System.Diagnostics;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Bounce.Bench;

/// <summary>
/// The physics adapter against the library it wraps, on the same bodies: a course-like row of 114
/// static boxes, 25 static triggers above it and one bouncing ball that runs along the row and is put
/// back at its start when it reaches the end. The adapter's step (syncing, trigger pass, contact
/// delivery) is timed against the library's own <c>World.Step</c>, interleaved in one run.
/// </summary>
internal static class PhysicsBenchmark
{
    private const float Dt = 0.02f;
    /// <summary>
    /// Triggers stand 4.5 apart from x = 1, so the last of the 25 is at 109, still above the row,
    /// whose last box is at 113.
    /// </summary>
    private const int Boxes = 114, Triggers = 25;

    private sealed class Counter : Component
    {
        public int contacts, triggers;
        protected override void OnCollisionEnter2D(Collision2D collision) => contacts++;
        protected override void OnTriggerEnter2D(Collider2D other) => triggers++;
    }

    /// <summary>
    /// Needs steps above zero, since the mean and the percentile indexes have no value on empty
    /// arrays.
    /// </summary>
    public static void Run(int warmupSteps, int steps)
    {
        Log.ToConsole = false;
        // Runtime.Current is read on the next line and again in BuildAdapter, so a runtime has to
        // exist first.
        using var rt = new Runtime();
        var world = Runtime.Current.Physics;
        var ball = BuildAdapter();
        var (raw, rawBall) = BuildRaw();

        var adapter = new double[steps];
        var library = new double[steps];
        var sw = new Stopwatch();
        long allocated = 0;
        // Negative turns are the warm-up: with 500 and 20000, i runs from -500 to 19999 and the
        // first 500 turns store nothing.
        for (int i = -warmupSteps; i < steps; i++)
        {
            // Each ball is put back on its own position, past x = 110, and outside the timed part.
            // Velocity is left as it is.
            if (ball.transform.position.X > Boxes - 4) ball.transform.position = new Vector3(2f, 3f, 0f);
            if (rawBall.Position.X > Boxes - 4) rawBall.Position = new AVector2(2f, 3f);
            // Read before the watch starts and again after it stops, so the counter's own cost
            // stays out of the time. It covers this thread's allocations.
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            world.Step(Dt);
            sw.Stop();
            if (i >= 0) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Taken before the watch restarts for the library, which would wipe it.
            double a = sw.Elapsed.TotalMicroseconds;
            sw.Restart();
            raw.Step(Dt);
            sw.Stop();
            if (i < 0) continue;
            adapter[i] = a;
            library[i] = sw.Elapsed.TotalMicroseconds;
        }
        double meanA = adapter.Average(), meanL = library.Average();
        // Sorting turns the arrays into percentile tables: with 20000 steps p50 is index 10000 and
        // p99 index 19800.
        Array.Sort(adapter);
        Array.Sort(library);
        var counter = ball.GetComponent<Counter>()!;
        Report.Line("physics", "adapter step mean (us)", meanA);
        Report.Line("physics", "adapter step p50 (us)", adapter[steps / 2]);
        Report.Line("physics", "adapter step p99 (us)", adapter[(int)(steps * 0.99)]);
        Report.Line("physics", "library World.Step mean (us)", meanL);
        Report.Line("physics", "library World.Step p50 (us)", library[steps / 2]);
        Report.Line("physics", "library World.Step p99 (us)", library[(int)(steps * 0.99)]);
        Report.Line("physics", "ratio adapter / library (mean)", meanA / meanL);
        Report.Line("physics", "adapter bytes per step", (double)allocated / steps);
        // The counter is not reset after the warm-up, so these two counts cover the warm-up steps
        // as well.
        Report.Line("physics", "ball contacts begun", counter.contacts);
        Report.Line("physics", "ball trigger entries", counter.triggers);
        Log.ToConsole = true;
    }

    /// <summary>
    /// Integer division makes stairs of six boxes: 0–5 at 0, 6–11 at 0.5, 12–17 at 1, then 18
    /// starts at 0 again.
    /// </summary>
    private static float Height(int i) => (i / 6 % 3) * 0.5f;

    private static GameObject BuildAdapter()
    {
        var scene = Runtime.Current.Scenes;
        scene.Register("Physics", 0, _ =>
        {
            var row = new GameObject("Row");
            for (int i = 0; i < Boxes; i++)
            {
                var box = new GameObject("Box" + i);
                box.transform.SetParent(row.transform, false);
                box.transform.localPosition = new Vector3(i, Height(i), 0f);
                box.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
            }
            for (int i = 0; i < Triggers; i++)
            {
                var t = new GameObject("Trigger" + i);
                t.transform.SetParent(row.transform, false);
                t.transform.localPosition = new Vector3(i * 4.5f + 1f, 2.5f, 0f);
                var c = t.AddComponent<BoxCollider2D>();
                c.size = new Vector2(0.6f, 2f);
                c.isTrigger = true;
            }
            var ball = new GameObject("Ball");
            ball.transform.position = new Vector3(2f, 3f, 0f);
            var rb = ball.AddComponent<Rigidbody2D>();
            rb.freezeRotation = true;
            var circle = ball.AddComponent<CircleCollider2D>();
            circle.radius = 0.25f;
            circle.sharedMaterial = new PhysicsMaterial2D { friction = 0f, bounciness = 1f };
            rb.velocity = new Vector2(3f, 0f);
            ball.AddComponent<Counter>();
        });
        // Loading at once runs the builder above, so the ball is there for Find to return.
        scene.LoadSceneImmediate("Physics");
        return GameObject.Find("Ball")!;
    }

    private static (World, Body) BuildRaw()
    {
        var world = new World(new AVector2(0f, -9.81f));
        var cm = world.ContactManager;
        // Thresholds no count can exceed keep the library's solver and collision work on the
        // calling thread, so the times don't depend on the thread pool.
        cm.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        cm.PositionConstraintsMultithreadThreshold = int.MaxValue;
        cm.CollideMultithreadThreshold = int.MaxValue;
        for (int i = 0; i < Boxes; i++)
        {
            var body = world.CreateBody(new AVector2(i, Height(i)), 0f, BodyType.Static);
            // CreateRectangle takes half sizes: 0.5 by 0.5 is the adapter's 1 by 1 box, and 0.3 by
            // 1 below its 0.6 by 2 trigger.
            var f = body.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f), 1f));
            f.Friction = 0.4f;
        }
        for (int i = 0; i < Triggers; i++)
        {
            var body = world.CreateBody(new AVector2(i * 4.5f + 1f, 2.5f), 0f, BodyType.Static);
            body.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(0.3f, 1f), 1f)).IsSensor = true;
        }
        var ball = world.CreateBody(new AVector2(2f, 3f), 0f, BodyType.Dynamic);
        ball.FixedRotation = true;
        // A sleeping ball would drop out of the solver and make later steps look cheaper than they
        // are.
        ball.SleepingAllowed = false;
        var bf = ball.CreateFixture(new CircleShape(0.25f, 1f));
        bf.Friction = 0f;
        bf.Restitution = 1f;
        ball.LinearVelocity = new AVector2(3f, 0f);
        return (world, ball);
    }
}
