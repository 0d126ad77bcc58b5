/*
 * Checks the easing curves on their own and then the single tweens that use them. EasingTests
 * samples Easing.Evaluate directly, and its AllEases list also feeds a TweenTests theory.
 * TweenTests starts tweens through the Tweens factory, steps the fixture's clock with rt.Advance
 * and reads the result from a transform, a local variable or the shared _value field. Advances add
 * up within a test, so expected values follow from the total time less any delay or pause. One
 * test calls the tween manager's OnUpdate directly to measure allocation.
 */
using System.Numerics;
using Bounce.Engine.Tests.Core;
using Bounce.Engine.Tweening;

namespace Bounce.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// MemberData needs a public static member, and TweenTests names this one through MemberType.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Default is an alias of OutQuad: list each curve once.
        foreach (var e in Enum.GetValues<Ease>().Distinct()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_is_continuous(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        float prev = 0f;
        // Steps of 0.005 leave room for the steepest curve: InCirc climbs about 0.0999 over its
        // last step, from 0.995 to 1, just under the 0.12 limit. A real jump in a curve would
        // exceed it.
        for (int i = 1; i <= 200; i++)
        {
            float v = Easing.Evaluate(ease, i / 200f);
            Assert.True(MathF.Abs(v - prev) < 0.12f, // circular eases are steep at their ends
                 $"{ease} jumps at {i / 200f}: {prev} -> {v}");
            prev = v;
        }
    }

    /// <summary>
    /// The values come from the formulas at 0.5: InQuad is 0.5 squared, InCirc is 1 - sqrt(0.75) =
    /// 0.13397 and InSine is 1 - cos(45°) = 0.29289. An Out curve mirrors its In twin, so the two
    /// add up to 1. The Back pair shows that a curve may leave the range 0 to 1: -0.0877 and
    /// 1.0877.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InCirc, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.86603f)]
    [InlineData(Ease.InBack, -0.08770f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    public void Eases_have_their_shape_at_the_middle(Ease ease, float atHalf) =>
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);

    /// <summary>
    /// Both names hold the same enum value, which is why AllEases has to remove duplicates.
    /// </summary>
    [Fact]
    public void The_default_ease_is_out_quad() => Assert.Equal(Ease.OutQuad, Ease.Default);
}

public class TweenTests : EngineFixture
{
    /// <summary>
    /// Receives the output of tweens that are given Set. xUnit builds a new instance for each test,
    /// so a value does not carry over to the next one.
    /// </summary>
    private float _value;
    private void Set(float v) => _value = v;

    [Fact]
    public void A_kept_move_is_replayed_toward_its_new_end_and_only_a_move_of_the_same_transform_is_reused()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        int done = 0;
        Action onDone = () => done++;
        var move = Tweens.Move(a, new Vector3(10f, 0f, 0f), 0.5f).OnComplete(onDone);
        rt.Advance(0.6f);
        Assert.Equal(new Vector3(10f, 0f, 0f), a.position);

        a.position = new Vector3(0f, 5f, 0f);
        // Only the replaying call is measured; the first Move and the delegate were created
        // earlier.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = Tweens.Move(a, new Vector3(0f, 5f, 4f), 0.5f, move);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(move, again);
        Assert.Equal(0, allocated);
        rt.Advance(0.25f);
        Assert.InRange(a.position.Z, 0.5f, 3.9f); // from where it is now, not from the old start
        rt.Advance(0.35f);
        Assert.Equal(new Vector3(0f, 5f, 4f), a.position);
        // The callback was attached once, before the first run, so a count of 2 shows that the
        // replay keeps it.
        Assert.Equal(2, done);

        Assert.NotSame(move, Tweens.Move(b, Vector3.One, 0.5f, move));
        // Same transform, but the kept tween lasts 0.5 s and this call asks for 0.2 s, so a
        // different tween comes back.
        Assert.NotSame(move, Tweens.Move(a, Vector3.One, 0.2f, move));
    }

    [Theory]
    [MemberData(nameof(EasingTests.AllEases), MemberType = typeof(EasingTests))]
    public void A_tween_ends_exactly_on_its_end_value(Ease ease)
    {
        bool done = false;
        var t = Tweens.Float(0.1f, 0.7f, 0.3f, Set).SetEase(ease).OnComplete(() => done = true);
        // The 0.3 s tween ends between two frames of 1/61 s: 18 frames give 0.295 and 19 give
        // 0.311. The exact comparison below therefore needs the overshooting frame to land on the
        // end value itself, without interpolation error.
        rt.Advance(0.35f, 1f / 61f);
        Assert.Equal(0.7f, _value);
        Assert.True(done);
        Assert.False(t.isActive);
    }

    [Fact]
    public void Transform_tweens_start_from_where_the_transform_is_when_their_delay_ends()
    {
        var go = new GameObject("box");
        go.transform.position = new Vector3(1, 0, 0);
        var move = Tweens.Move(go.transform, new Vector3(3, 1, 0), 0.5f).SetDelay(0.2f).SetEase(Ease.Linear);
        var scale = Tweens.Scale(go.transform, 2f, 0.5f);
        go.transform.position = new Vector3(2, 0, 0); // moved before the delay ended
        rt.Advance(0.1f);
        Assert.Equal(new Vector3(2, 0, 0), go.transform.position);
        rt.Advance(0.35f);
        // At 0.45 the delay has used 0.2, so the move is 0.25 s in, halfway. From 2 to 3 that is
        // 2.5; a start read when the tween was created would give 2.
        Assert.Equal(2.5f, go.transform.position.X, 1);
        rt.Advance(0.5f);
        Assert.Equal(new Vector3(3, 1, 0), go.transform.position);
        Assert.Equal(new Vector3(2f), go.transform.localScale);
        Assert.False(move.isActive);
        Assert.False(scale.isActive);
    }

    [Fact]
    public void MoveX_Rotate_and_MoveLocal_drive_only_their_channel()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        var go = new GameObject("c");
        go.transform.SetParent(parent.transform);
        go.transform.localPosition = new Vector3(0, 5, 0);
        Tweens.MoveX(go.transform, 12f, 0.2f);
        Tweens.Rotate(go.transform, new Vector3(0, 0, 90), 0.2f);
        rt.Advance(0.1f);
        // Writes y in the middle of the MoveX tween. A tween that wrote the whole position would
        // put y back to 5 and fail the check below.
        go.transform.position = new Vector3(go.transform.position.X, 7, 0); // y is free while x tweens
        rt.Advance(0.2f);
        Assert.Equal(new Vector3(12, 7, 0), go.transform.position);
        Assert.Equal(90f, go.transform.eulerAngles.Z, 3);

        Tweens.MoveLocal(go.transform, new Vector3(1, 1, 0), 0.1f);
        rt.Advance(0.2f);
        Assert.Equal(new Vector3(1, 1, 0), go.transform.localPosition);
        // The local end (1, 1, 0) plus the parent's (10, 0, 0) gives the world position; the
        // child's own rotation has no part in it.
        Assert.Equal(new Vector3(11, 1, 0), go.transform.position);
    }

    /// <summary>
    /// A negative count means endless. In Yoyo the second, fourth and later even loops run
    /// backwards, so 7.25 is a quarter into the eighth loop and gives 1 - 0.25 = 0.75. The same
    /// rule decides the resting value: two loops end on 0, three on 1.
    /// </summary>
    public static TheoryData<int, LoopType, float, float> Loops => new()
    {
        // loops, type, time, expected value (0 → 1 in 1 s, linear)
        { 3, LoopType.Restart, 1.5f, 0.5f },
        { 3, LoopType.Restart, 3.5f, 1f },
        { 2, LoopType.Yoyo, 1.25f, 0.75f },
        { 2, LoopType.Yoyo, 2.5f, 0f },
        { 3, LoopType.Yoyo, 3.5f, 1f },
        { -1, LoopType.Yoyo, 7.25f, 0.75f },
        { -1, LoopType.Restart, 10.25f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_restart_or_play_back_and_end_on_the_last_loop_end(int loops, LoopType type, float time, float expected)
    {
        var t = Tweens.Float(0f, 1f, 1f, Set).SetEase(Ease.Linear).SetLoops(loops, type);
        rt.Advance(time, 1f / 64f);
        Assert.Equal(expected, _value, 2);
        // A loop lasts 1 s, so the loop count is also the total length in seconds; an endless
        // tween stays active at any time.
        Assert.Equal(loops < 0 || time < loops, t.isActive);
    }

    [Fact]
    public void Unscaled_tweens_run_under_time_scale_zero_and_scaled_ones_wait()
    {
        float scaled = 0f, unscaled = 0f;
        Tweens.Float(0f, 1f, 0.5f, v => scaled = v);
        Tweens.Float(0f, 1f, 0.5f, v => unscaled = v).SetUpdate(true);
        bool called = false;
        Tweens.DelayedCall(0.2f, () => called = true).SetUpdate(true);
        // With the scale at zero only tweens set to SetUpdate(true) receive time, for value tweens
        // and delayed calls alike.
        rt.Clock.timeScale = 0f;
        rt.Advance(0.6f);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.True(called);
    }

    [Fact]
    public void PauseAll_holds_every_tween_and_ResumeAll_continues_them()
    {
        var a = Tweens.Float(0f, 1f, 1f, Set).SetEase(Ease.Linear);
        var b = Tweens.DelayedCall(0.5f, () => { });
        rt.Advance(0.25f);
        Tweens.PauseAll();
        float held = _value;
        // A paused tween is not playing but still active, so the manager keeps it for ResumeAll.
        Assert.False(a.isPlaying);
        rt.Advance(1f);
        Assert.Equal(held, _value);
        Assert.True(b.isActive);
        Tweens.ResumeAll();
        // The paused second does not count: 0.25 + 0.5 gives 0.75 for the float, and the 0.5 s
        // call falls due as well.
        rt.Advance(0.5f);
        Assert.Equal(0.75f, _value, 2);
        Assert.False(b.isActive);
    }

    private sealed class Tinted : Component { public float alpha; }

    [Fact]
    public void A_tween_on_a_destroyed_target_stops_quietly_and_an_inactive_one_keeps_running()
    {
        var go = new GameObject("piece");
        var tinted = go.AddComponent<Tinted>();
        bool completed = false;
        var move = Tweens.Move(go.transform, new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        // Alpha only gets a callback and can't know which object it writes to. SetTarget ties the
        // tween to the component, so it stops when that is destroyed.
        var fade = Tweens.Alpha(1f, 0f, 1f, a => tinted.alpha = a).SetTarget(tinted);
        go.SetActive(false);
        rt.Advance(0.2f);
        Assert.True(go.transform.position.X > 0f); // inactive objects still move
        go.Destroy();
        rt.Advance(1.5f);
        Assert.False(move.isActive);
        Assert.False(fade.isActive);
        // Losing the target ends the tween without counting as completion, so OnComplete must stay
        // silent.
        Assert.False(completed);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Kill_by_target_Kill_with_complete_and_Complete()
    {
        var go = new GameObject("g");
        bool moved = false;
        var m = Tweens.Move(go.transform, new Vector3(4, 0, 0), 1f).OnComplete(() => moved = true);
        // Kill by target returns how many tweens it stopped. No frame has run yet, so the position
        // is still untouched.
        Assert.Equal(1, Tweens.Kill(go.transform));
        rt.Advance(1.2f);
        Assert.False(m.isActive);
        Assert.False(moved);
        Assert.Equal(Vector3.Zero, go.transform.position);

        bool done = false;
        var f = Tweens.Float(0f, 2f, 1f, Set).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        rt.Advance(0.3f);
        // An endless tween has no last loop to jump to, so Complete settles on the end value of a
        // forward pass, 2, and raises OnComplete.
        f.Complete();
        Assert.Equal(2f, _value);
        Assert.True(done);

        var k = Tweens.Float(5f, 6f, 1f, Set).SetDelay(1f);
        // The tween is still in its 1 s delay and has not started, yet killing it with complete
        // set writes the end value.
        k.Kill(complete: true);
        Assert.Equal(6f, _value);
        Assert.False(k.isActive);
    }

    [Fact]
    public void Pause_and_Play_hold_one_tween_and_elapsed_counts_after_the_delay()
    {
        var t = Tweens.Float(0f, 1f, 1f, Set).SetDelay(0.5f).SetEase(Ease.Linear);
        rt.Advance(0.75f, 0.05f);
        // 0.75 less the 0.5 delay is 0.25. The paused second adds nothing, so a further 0.25 after
        // Play brings the linear value to 0.5.
        Assert.Equal(0.25f, t.elapsed, 3);
        t.Pause();
        rt.Advance(1f, 0.05f);
        Assert.Equal(0.25f, t.elapsed, 3);
        t.Play();
        rt.Advance(0.25f, 0.05f);
        Assert.Equal(0.5f, _value, 3);
    }

    [Fact]
    public void Color_and_Vector2_tweens_reach_their_ends()
    {
        Color c = default;
        Vector2 v = default;
        Tweens.Color(Color.Black, new Color(1, 0.5f, 0.25f, 0.5f), 0.2f, x => c = x);
        Tweens.Vector2(new Vector2(195, 40), new Vector2(300, 120), 0.1f, x => v = x).SetEase(Ease.OutCubic);
        rt.Advance(0.25f);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.5f), c);
        Assert.Equal(new Vector2(300, 120), v);
    }

    [Fact]
    public void A_faulty_callback_is_logged_and_the_other_tweens_go_on()
    {
        // With rethrowing off, the exception from the callback goes to the log and the update
        // carries on. The float ends at 0.2, after the throw at 0.1, so it reaches 1 only if later
        // frames still run.
        rt.RethrowExceptions = false;
        Tweens.DelayedCall(0.1f, () => throw new InvalidOperationException("boom"));
        Tweens.Float(0f, 1f, 0.2f, Set);
        rt.Advance(0.3f);
        Assert.Equal(1f, _value);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var go = new GameObject("g");
        for (int i = 0; i < 20; i++)
        {
            Tweens.Float(0f, 1f, 10f, Set).SetLoops(-1, LoopType.Yoyo);
            Tweens.Move(go.transform, new Vector3(i, 0, 0), 10f);
        }
        Tweens.Sequence().Append(Tweens.Float(0f, 1f, 1f, Set)).AppendInterval(1f).SetLoops(-1);
        // Starts the tweens before measuring, so that one-time start costs stay out of the count.
        rt.Advance(0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Current.Tweens.OnUpdate(0.016f, 0.016f);
        // 101 updates of 0.016 s cover about 1.6 s. In that time the sequence passes from its
        // tween into its interval, while the 10 s tweens are still running.
        for (int i = 0; i < 100; i++) Runtime.Current.Tweens.OnUpdate(0.016f, 0.016f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void A_punch_swings_both_ways_and_ends_on_the_scale_it_started_from()
    {
        var go = new GameObject("box");
        go.transform.localScale = new Vector3(2f);
        bool done = false;
        Tweens.PunchScale(go.transform, Vector3.One, 0.35f, vibrato: 8, elasticity: 1f).SetUpdate(true).OnComplete(() => done = true);
        float min = float.MaxValue, max = float.MinValue;
        rt.Clock.timeScale = 0f; // real time: a paused game still sees it
        // 40 steps of 0.01 s make 0.4 s, past the 0.35 s length. Sampling after each small step
        // catches the extremes on both sides of the starting scale of 2.
        for (int i = 0; i < 40; i++)
        {
            rt.Advance(0.01f);
            min = MathF.Min(min, go.transform.localScale.X);
            max = MathF.Max(max, go.transform.localScale.X);
        }
        Assert.True(done);
        Assert.Equal(new Vector3(2f), go.transform.localScale);
        Assert.True(max > 2.5f, $"max {max}");
        Assert.True(min < 1.8f, $"min {min}");
    }
}
