/*
 * Measures what one runtime tick costs under a fixed synthetic load. Run registers a scene built
 * by Build, loads it, ticks it unmeasured for the warm-up, then has FrameStats time the remaining
 * ticks and prints the figures through Report. The nested components supply the load: one moves
 * its transform, one counts fixed steps, one keeps the balls bouncing.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;

namespace Bounce.Bench;

/// <summary>
/// Engine overhead: 1,000 active components with per-frame and per-step work and 300 physics bodies
/// bouncing on a floor, stepped headless at 60 frames per second.
/// </summary>
internal static class EngineBenchmark
{
    private sealed class Spinner : Component
    {
        private float _angle;
        protected override void Update() { _angle += Time.deltaTime; transform.localPosition = new Vector3(MathF.Sin(_angle), 0f, 0f); }
    }

    private sealed class Stepper : Component
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    private sealed class Kicker : Component
    {
        private Rigidbody2D? _body;
        protected override void Awake() => _body = GetComponent<Rigidbody2D>();
        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            // Resetting the upward speed at each new contact keeps the balls from settling, so
            // contacts go on through the run; the sideways speed is kept.
            if (_body != null) _body.velocity = new Vector2(_body.velocity.X, 6f);
        }
    }

    public static void Run(int warmupFrames, int frames, bool physics = true, bool comps = true)
    {
        using var rt = new Runtime();
        Log.ToConsole = false;
        rt.Scenes.Register("Bench", 0, s => Build(s, physics, comps));
        rt.Scenes.LoadSceneImmediate("Bench");
        const float dt = 1f / 60f;
        for (int i = 0; i < warmupFrames; i++) rt.Tick(dt);
        var stats = FrameStats.Measure(frames, () => rt.Tick(dt));
        Report.Line("engine", "components", 1000);
        Report.Line("engine", "bodies", 300);
        Report.Line("engine", "frame p50 (us)", stats.Percentile(50));
        Report.Line("engine", "frame p99 (us)", stats.Percentile(99));
        Report.Line("engine", "allocated bytes per frame", stats.BytesPerFrame);
        // Above 1 is faster than real time: 600 frames are 10 simulated seconds, so 0.5 s of wall
        // time gives 20.
        Report.Line("engine", "simulated s per wall s", frames * dt / stats.WallSeconds);
        Log.ToConsole = true;
    }

    private static void Build(Scene scene, bool physics, bool comps)
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -1f, 0f);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(400f, 1f);
        for (int i = 0; i < (physics ? 300 : 0); i++)
        {
            var ball = new GameObject("Ball" + i);
            // Centres 1.2 apart with radius 0.4 leave a 0.4 gap between neighbours, and x runs
            // from -180 to 178.8, inside the floor's -200 to 200.
            ball.transform.position = new Vector3(i * 1.2f - 180f, 2f + (i % 7) * 0.5f, 0f);
            var body = ball.AddComponent<Rigidbody2D>();
            body.freezeRotation = true;
            ball.AddComponent<CircleCollider2D>().radius = 0.4f;
            ball.AddComponent<Kicker>();
        }
        for (int i = 0; i < (comps ? 700 : 0); i++)
        {
            var go = new GameObject("Spinner" + i);
            go.AddComponent<Spinner>();
            // Indices 0, 7, ... 693 match, which gives 100 steppers among the 700 spinners.
            if (i % 7 == 0) go.AddComponent<Stepper>();
        }
    }
}
