/*
 * Runs each launch twice, once through FlightSimulator over a CourseModel and once through a
 * Runtime with a real rigid body and colliders, and compares where and when the ball first touches
 * a platform. The theory method builds both worlds from the same numbers, so each platform goes in
 * twice and the launch is given to both balls. ContactRecorder sits on the engine's ball and notes
 * the step and position of its first collision while the test ticks the runtime.
 */
using System.Numerics;
using Bounce.App.Bot;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Game.Flow;

namespace Bounce.App.Tests.Bot;

/// <summary>The predicted flight against the engine's physics: same launch, same platforms, same first contact.</summary>
public sealed class FlightPredictionTests : IDisposable
{
    /// <summary>
    /// Both sides take these values: the step is the simulator's step and the length of each tick,
    /// so the two step counts can be compared.
    /// </summary>
    private const float Radius = 0.25f, Step = 0.02f;
    private readonly Runtime _rt;

    public FlightPredictionTests()
    {
        _rt = new Runtime { RethrowExceptions = true };
        _rt.Scenes.Register("Flight", 0, _ => { });
        _rt.Scenes.LoadSceneImmediate("Flight");
    }

    public void Dispose() => _rt.Dispose();

    // Launch (x, y, vx, vy), gravity scale, drag, and the platforms as (left column x, top, width).
    public static TheoryData<float, float, float, float, float, float, float[]> Launches => new()
    {
        // A normal bounce onto the next run.
        { 0f, 0.3f, 3f, 7f, 1f, 0f, new[] { 4f, 0f, 3f } },
        // Down onto a lower run.
        { 0f, 1.3f, 4.5f, 9.1f, 1f, 0f, new[] { 6f, -1f, 4f } },
        // Up onto a higher one, heavier gravity.
        { 0f, 0.3f, 3.5f, 8f, 2f, 0f, new[] { 2f, 1f, 2f } },
        // A dive straight down.
        { 0.2f, 2.5f, 3f, -12f, 1f, 0f, new[] { -1f, 0f, 3f } },
        // With drag.
        { 0f, 0.3f, 4f, 7f, 1f, 0.5f, new[] { 3f, 0f, 4f } },
        // Over a gap onto the second of two runs.
        { 0f, 0.3f, 6f, 13f, 1f, 0f, new[] { 3f, 0f, 2f, 14f, 0.5f, 3f } },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void The_predicted_first_contact_matches_the_engine(float x, float y, float vx, float vy, float gravityScale, float drag, float[] platforms)
    {
        var course = new CourseModel();
        // The array holds triples, so its length must be a multiple of 3. The last launch has 6
        // values and gives two platforms.
        for (int i = 0; i < platforms.Length; i += 3)
        {
            float left = platforms[i], top = platforms[i + 1];
            int width = (int)platforms[i + 2];
            AddPlatform(left, top, width);
            // Columns are centred on whole numbers, so the edges lie half a unit out: left 4 and
            // width 3 span 3.5 to 6.5, as the collider in AddPlatform does.
            course.AddBox(left - 0.5f, left + width - 0.5f, top, PlatformType.Normal);
        }
        var ball = AddBall(new Vector2(x, y), gravityScale, drag);
        ball.body.velocity = new Vector2(vx, vy);

        // The rules take gravity already scaled, while the engine's body gets the bare scale and
        // applies it itself. With scale 2 the simulator is given twice Physics2D.gravity.
        var rules = new BallRules
        {
            gravity = Physics2D.gravity * gravityScale, drag = drag, radius = Radius, step = Step,
            hitForce = new Vector2(3f, 7f), jumpForce = new Vector2(6f, 13f), tapForceY = 12f, coefX = 1.5f, coefY = 1.3f,
            speed = 1f, minJumpDelay = 0.1f, comboToSmash = 10,
        };
        var start = new BallState
        {
            position = new Vector2(x, y), velocity = new Vector2(vx, vy), inertia = 1f, updatesAfterHit = 1,
            combo = 1, sinceContact = float.PositiveInfinity,
        };
        // A tap step of -1 means no tap, and 400 is the same limit on steps as the engine's loop
        // below has.
        var predicted = new FlightSimulator().Fly(course, rules, start, -1, 0f, 400);
        Assert.Equal(FlightEnd.Landed, predicted.end);

        int steps = 0;
        while (ball.recorder.contactStep < 0 && steps < 400)
        {
            _rt.Tick(Step);
            steps++;
        }
        Assert.True(ball.recorder.contactStep >= 0, "the engine's ball met nothing");
        // The contact may differ by one step either way, so the position has a tolerance too,
        // wider in height than along the course.
        Assert.InRange(predicted.steps - ball.recorder.contactStep, -1, 1);
        Assert.InRange(predicted.contact.X, ball.recorder.contact.X - 0.05f, ball.recorder.contact.X + 0.05f);
        Assert.InRange(predicted.contact.Y, ball.recorder.contact.Y - 0.1f, ball.recorder.contact.Y + 0.1f);
    }

    private static void AddPlatform(float left, float top, int width)
    {
        var go = new GameObject("Platform");
        go.transform.position = new Vector3(left, top, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.size = new Vector2(width, 2f);
        // The object stands at the centre of its first column and the collider is shifted from
        // there: width 3 gives an offset of 1. The box is 2 high and centred 1 below the object,
        // which puts its upper edge exactly at top.
        box.offset = new Vector2(width * 0.5f - 0.5f, -1f);
    }

    private (Rigidbody2D body, ContactRecorder recorder) AddBall(Vector2 at, float gravityScale, float drag)
    {
        var go = new GameObject("Ball");
        go.transform.position = new Vector3(at.X, at.Y, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = gravityScale;
        rb.drag = drag;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.radius = Radius;
        circle.sharedMaterial = new PhysicsMaterial2D("Ball") { friction = 0f, bounciness = 0f };
        var recorder = go.AddComponent<ContactRecorder>();
        // Must be set before the first tick, because both callbacks of the recorder read the clock
        // through it.
        recorder.runtime = _rt;
        return (rb, recorder);
    }

    private sealed class ContactRecorder : Component
    {
        public Runtime? runtime;
        public long firstStep = -1;
        public int contactStep = -1;
        public Vector2 contact;

        protected override void FixedUpdate()
        {
            // Remembers the clock's count at the ball's first physics step, so that the contact is
            // counted from the launch and not from the runtime's start.
            if (firstStep < 0) firstStep = runtime!.Clock.fixedStepCount;
        }

        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            // Later collisions are ignored, since the prediction is of the first contact only.
            if (contactStep >= 0) return;
            // The first step counts as 1: with firstStep 5, a contact at count 5 gives 1 and one
            // at count 44 gives 40.
            contactStep = (int)(runtime!.Clock.fixedStepCount - firstStep + 1);
            var p = transform.position;
            contact = new Vector2(p.X, p.Y);
        }
    }
}
