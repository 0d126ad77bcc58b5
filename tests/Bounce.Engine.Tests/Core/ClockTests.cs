/*
 * Feeds the runtime chosen frame lengths and checks what follows from them: the number of fixed
 * steps, scaled and real time, time since the scene loaded, and coroutine waits. No real time
 * passes, so the clock results are exact enough to compare with worked-out values. A second class
 * covers the shared random generator and the noise function by drawing many samples and checking
 * bounds, spread and repeatability. Both classes take their runtime from EngineFixture.
 */
using System.Collections;

namespace Bounce.Engine.Tests.Core;

public class ClockTests : EngineFixture
{
    private sealed class Stepper : Component
    {
        public int steps;
        public float lastDelta;
        /// <summary>
        /// Keeps the delta seen inside the fixed step, which must be the fixed 0.02 s whatever the
        /// frame's length.
        /// </summary>
        protected internal override void FixedUpdate() { steps++; lastDelta = Time.deltaTime; }
    }

    /// <summary>
    /// Time left over is carried on: 0.05 s gives 2 steps and leaves 0.01 s, and 0.03 s more makes
    /// 0.04 s, another 2 steps. A frame of 0.5 s counts as 0.1 s, hence 5.
    /// </summary>
    public static TheoryData<float[], int> Frames => new()
    {
        // frame lengths, fixed steps expected in total (fixed step 0.02)
        { new[] { 0.01f, 0.01f }, 1 },
        { new[] { 0.05f }, 2 },
        { new[] { 0.05f, 0.03f }, 4 },
        { new[] { 0.5f }, 5 },                 // long frames are capped at the longest catch-up
        { new[] { 0.5f, 0.02f }, 6 },          // and the backlog is dropped, not carried on
        { new[] { 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f }, 5 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Fixed_steps_accumulate_frame_time_and_cap_the_catch_up(float[] frames, int expected)
    {
        var s = new GameObject("s").AddComponent<Stepper>();
        foreach (var f in frames) rt.Tick(f);
        Assert.Equal(expected, s.steps);
        Assert.Equal(0.02f, s.lastDelta);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_fixed_steps_but_not_real_time()
    {
        var s = new GameObject("s").AddComponent<Stepper>();
        rt.Clock.timeScale = 0f;
        rt.Advance(1f);
        Assert.Equal(0, s.steps);
        Assert.Equal(0f, Time.time);
        Assert.Equal(1f, Time.unscaledTime, 3);
        Assert.Equal(0f, Time.deltaTime);
    }

    [Fact]
    public void Time_since_level_load_restarts_with_each_scene()
    {
        rt.Advance(0.5f);
        rt.Scenes.LoadSceneImmediate("Other");
        rt.Advance(0.25f);
        // Only the 0.25 s after the load count here, while the total time runs on to 0.75 s.
        Assert.Equal(0.25f, Time.timeSinceLevelLoad, 2);
        Assert.Equal(0.75f, Time.time, 2);
    }
    private sealed class Waiter : Component
    {
        public readonly List<string> ended = new();
        /// <summary>
        /// Records the name when the wait is over, so the list shows both which waits ended and in
        /// what order.
        /// </summary>
        public IEnumerator Wait(string name, object wait) { yield return wait; ended.Add(name); }
    }

    [Fact]
    public void Time_keeps_moving_after_six_days_of_play()
    {
        // Jump the totals past 2^19 s, where a float total no longer takes a 60 fps frame.
        rt.Clock.maximumDeltaTime = 1e6f;
        // The limit on a frame's length is raised first, otherwise this jump would be cut to 0.1
        // s. It is put back before normal frames run.
        rt.Clock.BeginFrame(600_000f);
        rt.Clock.maximumDeltaTime = 0.1f;
        // Loading a scene after the jump starts the level time at zero, so 60 frames must bring it
        // to 1 s.
        rt.Scenes.LoadSceneImmediate("Other");
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Wait("seconds", new WaitForSeconds(0.5f)));
        w.StartCoroutine(w.Wait("realtime", new WaitForSecondsRealtime(0.5f)));
        // Floats near 600,000 lie 0.0625 apart, so adding 1/60 s to a float total would be rounded
        // away. A whole second is large enough to show in these float readings if the total is
        // kept more finely.
        float time = Time.time, real = Time.unscaledTime;

        for (int i = 0; i < 60; i++) rt.Tick(1f / 60f);

        Assert.Equal(1f, Time.timeSinceLevelLoad, 3);
        Assert.True(Time.time > time && Time.unscaledTime > real, "the clock stood still");
        Assert.Equal(600_001.0, rt.Clock.timeAsDouble, 3);
        Assert.Equal(new[] { "seconds", "realtime" }, w.ended);
    }
}

/// <summary>
/// The generator is shared static state, so tests that look at a run of values seed it first to get
/// the same draws every time.
/// </summary>
public class GameRandomTests : EngineFixture
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Int_ranges_exclude_the_upper_bound_and_reach_every_value_of_small_ranges(int min, int max)
    {
        GameRandom.InitState(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = GameRandom.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The subtraction is done in long because the widest range overflows int: it would come
        // out as -1 and wrongly count as small. For 5 to 6 the span is 1, so only the value 5 may
        // appear.
        if ((long)max - min <= 8) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void An_empty_int_range_returns_its_lower_bound() => Assert.Equal(4, GameRandom.Range(4, 4));

    [Fact]
    public void Float_ranges_stay_within_both_ends_and_value_spans_zero_to_one()
    {
        GameRandom.InitState(7);
        // The limits start at the wrong ends, so the first draw replaces them.
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 5000; i++)
        {
            float r = GameRandom.Range(-1f, 1f);
            Assert.InRange(r, -1f, 1f);
            float v = GameRandom.value;
            Assert.InRange(v, 0f, 1f);
            lo = MathF.Min(lo, v); hi = MathF.Max(hi, v);
        }
        Assert.True(lo < 0.01f && hi > 0.99f);
        Assert.Equal(2.5f, GameRandom.Range(2.5f, 2.5f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        // Mixes whole numbers, floats and a shuffle, so all three must draw from the seeded
        // sequence for two runs to agree.
        static List<float> Run(int seed)
        {
            GameRandom.InitState(seed);
            var list = new List<float>();
            for (int i = 0; i < 20; i++) { list.Add(GameRandom.Range(0, 100)); list.Add(GameRandom.value); }
            var shuffled = new List<int> { 1, 2, 3, 4, 5, 6 };
            GameRandom.Shuffle(shuffled);
            list.AddRange(shuffled.Select(x => (float)x));
            return list;
        }
        Assert.Equal(Run(123), Run(123));
        Assert.NotEqual(Run(123), Run(124));
    }

    [Fact]
    public void Perlin_noise_stays_in_zero_to_one_and_is_smooth()
    {
        float lo = 1f, hi = 0f;
        // Starts below zero on both axes, so negative coordinates are covered too.
        for (float x = -20f; x < 20f; x += 0.37f)
            for (float y = -5f; y < 5f; y += 0.41f)
            {
                float n = Noise.Perlin(x, y);
                Assert.InRange(n, 0f, 1f);
                // A step of 0.001 may change the value by less than 0.01, which rules out jumps at
                // cell borders.
                Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, y) - n) < 0.01f);
                lo = MathF.Min(lo, n); hi = MathF.Max(hi, n);
            }
        // Guards against a function that passes the other checks by returning nearly the same
        // value everywhere.
        Assert.True(hi - lo > 0.4f, "noise hardly varies");
        Assert.Equal(Noise.Perlin(3.3f, 1.7f), Noise.Perlin(3.3f, 1.7f));
    }
}
