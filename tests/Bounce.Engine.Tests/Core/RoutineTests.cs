/*
 * Tests coroutines started on a component: when each kind of wait resumes, what stops a routine,
 * and how handles behave once their routine has ended. The shared Wait body writes "begin" and
 * "end" to _trace around a single yield, so a test sees how far it got while it drives time with
 * Tick (one frame) or Advance (a span). Frames is a reusable body for the handle and allocation
 * tests, where an ended routine's internal state may be taken over by a later one. That reuse is
 * why a kept handle must not be confused with the routine now running.
 */
using System.Collections;

namespace Bounce.Engine.Tests.Core;

public class RoutineTests : EngineFixture
{
    private sealed class Host : Component { }

    private readonly Host _host;
    private readonly List<string> _trace = new();

    /// <summary>
    /// Field initializers run before the base constructor, so the host is created here, once the
    /// fixture has been constructed.
    /// </summary>
    public RoutineTests() { _host = new GameObject("host").AddComponent<Host>(); }

    private IEnumerator Wait(object wait)
    {
        // Written during StartCoroutine itself, which runs the body up to its first yield; "end"
        // needs the wait to be over.
        _trace.Add("begin");
        yield return wait;
        _trace.Add("end");
    }

    public static TheoryData<string, bool> WaitsUnderZeroTimeScale => new()
    {
        // kind, resumes while the time scale is 0
        { "seconds", false },
        { "realtime", true },
        { "null", true },
        { "fixed", false },
        { "endOfFrame", true },
    };

    private static object MakeWait(string kind) => kind switch
    {
        "seconds" => new WaitForSeconds(0.1f),
        "realtime" => new WaitForSecondsRealtime(0.1f),
        "null" => null!,
        "fixed" => new WaitForFixedUpdate(),
        _ => new WaitForEndOfFrame(),
    };

    [Theory]
    [MemberData(nameof(WaitsUnderZeroTimeScale))]
    public void Game_time_waits_stall_at_time_scale_zero_and_the_others_go_on(string kind, bool resumes)
    {
        // Set before the start, so no scaled time passes: half a second of frames covers the 0.1 s
        // real-time wait but adds nothing to the game-time one.
        rt.Clock.timeScale = 0f;
        _host.StartCoroutine(Wait(MakeWait(kind)));
        Assert.Equal(new[] { "begin" }, _trace);
        rt.Advance(0.5f);
        Assert.Equal(resumes, _trace.Contains("end"));

        rt.Clock.timeScale = 1f;
        rt.Advance(0.5f);
        Assert.Contains("end", _trace);
    }

    [Fact]
    public void WaitForSeconds_resumes_on_the_first_frame_past_its_time()
    {
        var r = _host.StartCoroutine(Wait(new WaitForSeconds(0.05f)));
        rt.Tick(0.02f);
        rt.Tick(0.02f);
        // Two frames make 0.04 s, short of 0.05; the third reaches 0.06 and ends the wait.
        Assert.True(r.IsRunning);
        rt.Tick(0.02f);
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { "begin", "end" }, _trace);
    }

    [Theory]
    // wait, frame length, frames it takes: a frame length a hair under its nominal value still counts in full
    [InlineData(0.1f, 0.02f, 5)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0.1f, 1f / 60f, 6)]
    [InlineData(1f, 1f / 60f, 60)]
    public void A_wait_of_whole_frames_ends_on_its_last_frame(float seconds, float frame, int frames)
    {
        rt.Advance(5.5f); // away from zero, where sums round differently
        var r = _host.StartCoroutine(Wait(new WaitForSeconds(seconds)));
        // Stopping one frame short pins the end to an exact frame: 0.5 s at 0.02 s must still run
        // after 24 ticks and be over after the 25th.
        for (int i = 1; i < frames; i++) rt.Tick(frame);
        Assert.True(r.IsRunning);
        rt.Tick(frame);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_null_yield_resumes_on_the_next_frame_not_the_same_one()
    {
        // Remains -1 if the body is not resumed, so that case fails the comparison too.
        int resumedOnFrame = -1;
        IEnumerator Body() { yield return null; resumedOnFrame = Time.frameCount; }
        int started = Time.frameCount;
        _host.StartCoroutine(Body());
        rt.Tick(Frame);
        Assert.Equal(started, resumedOnFrame); // frameCount counts finished frames
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_follow_their_condition()
    {
        bool open = false;
        var until = _host.StartCoroutine(Wait(new WaitUntil(() => open)));
        var whileClosed = _host.StartCoroutine(Wait(new WaitWhile(() => !open)));
        // Both conditions read the same flag in opposite senses, so neither wait may end until it
        // flips, and one tick is then enough.
        rt.Advance(0.2f);
        Assert.True(until.IsRunning);
        Assert.True(whileClosed.IsRunning);
        open = true;
        rt.Tick(Frame);
        Assert.False(until.IsRunning);
        Assert.False(whileClosed.IsRunning);
    }

    [Fact]
    public void Nested_routines_finish_before_their_caller_goes_on()
    {
        IEnumerator Inner(string name) { _trace.Add(name + ">"); yield return null; _trace.Add(name + "<"); }
        IEnumerator Outer()
        {
            // Yielding a bare enumerator runs it as a nested routine, while the next line waits on
            // a handle already started; both must finish before Outer moves on, so "b>" cannot
            // precede "a<".
            yield return Inner("a");
            yield return _host.StartCoroutine(Inner("b"));
            _trace.Add("outer done");
        }
        var r = _host.StartCoroutine(Outer());
        rt.Advance(0.1f);
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { "a>", "a<", "b>", "b<", "outer done" }, _trace);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_routines()
    {
        var other = new GameObject("other").AddComponent<Host>();
        var r1 = _host.StartCoroutine(Wait(new WaitForSeconds(1f)));
        var r2 = other.StartCoroutine(Wait(new WaitForSeconds(1f)));
        _host.gameObject.SetActive(false);
        other.gameObject.DestroyImmediate();
        Assert.False(r1.IsRunning);
        Assert.False(r2.IsRunning);

        // Activating the owner again must not revive the routine; 1.5 s would be ample for its 1 s
        // wait.
        _host.gameObject.SetActive(true);
        rt.Advance(1.5f);
        Assert.DoesNotContain("end", _trace);
    }

    [Fact]
    public void Deactivating_a_parent_stops_the_routines_of_its_children()
    {
        var child = new GameObject("child").AddComponent<Host>();
        child.transform.SetParent(_host.transform);
        var r = child.StartCoroutine(Wait(null!));
        _host.gameObject.SetActive(false);
        // No tick has run since the parent was switched off, so the stop must happen within
        // SetActive rather than at the next frame.
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        _host.gameObject.SetActive(false);
        var r = _host.StartCoroutine(Wait(null!));
        Assert.False(r.IsRunning);
        Assert.Empty(_trace);
        // The refused start returns a handle that is not running, leaves the body untouched and
        // logs one warning.
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Invoke_calls_the_action_after_its_delay_in_game_time()
    {
        int calls = 0;
        _host.Invoke(() => calls++, 0.3f);
        // 0.25 s is short of the 0.3 s delay; the further 0.1 s makes 0.35 and must fire the
        // action exactly once.
        rt.Advance(0.25f);
        Assert.Equal(0, calls);
        rt.Advance(0.1f);
        Assert.Equal(1, calls);
    }

    /// <summary>A body that waits <c>frames</c> frames; reusable, so starting it allocates nothing of its own.</summary>
    private sealed class Frames : IEnumerator
    {
        private int _left;
        /// <summary>
        /// Rearms the same instance and returns it, so it can go straight into StartCoroutine; the
        /// interface's own Reset below does nothing.
        /// </summary>
        public Frames Reset(int frames) { _left = frames; return this; }
        public object? Current => null;
        /// <summary>
        /// Yields as many times as Reset was given: with 1 it returns true during StartCoroutine
        /// and false on the next tick. With 0 the routine ends inside StartCoroutine.
        /// </summary>
        public bool MoveNext() => _left-- > 0;
        void IEnumerator.Reset() { }
    }

    [Fact]
    public void A_handle_kept_past_its_routine_neither_reports_nor_stops_the_routine_that_reuses_its_state()
    {
        var first = _host.StartCoroutine(new Frames().Reset(1));
        rt.Tick(Frame);
        rt.Tick(Frame); // ended and put back for reuse
        Assert.False(first.IsRunning);

        var second = _host.StartCoroutine(new Frames().Reset(10));
        Assert.True(second.IsRunning);
        Assert.False(first.IsRunning);
        Assert.NotEqual(first, second);
        Assert.Null(first.Owner);

        // A stale handle must be ignored here; otherwise it would stop the second routine, which
        // may be running on the same state.
        _host.StopCoroutine(first);
        Assert.True(second.IsRunning);
        _host.StopCoroutine(second);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void A_routine_waiting_on_an_ended_handle_goes_on_though_its_state_runs_another_routine()
    {
        var awaited = _host.StartCoroutine(new Frames().Reset(1));
        bool done = false;
        // By the time awaited is yielded, its routine has ended. The wait has to recognise the old
        // handle as finished instead of watching whatever now runs on its state.
        IEnumerator Waiter() { yield return new WaitForSeconds(0.05f); yield return awaited; done = true; }
        _host.StartCoroutine(Waiter());
        rt.Tick(Frame);
        rt.Tick(Frame);
        var other = _host.StartCoroutine(new Frames().Reset(100)); // may take the awaited one's state
        rt.Advance(0.2f);
        Assert.True(done);
        // Shows that done did not come from the other routine ending: its 100 frames outlast the
        // 0.2 s.
        Assert.True(other.IsRunning);
    }

    [Fact]
    public void The_default_handle_is_no_routine()
    {
        Routine none = default;
        Assert.False(none.IsRunning);
        // Stopping a default handle or null must be a harmless no-op.
        _host.StopCoroutine(none);
        _host.StopCoroutine(null);
    }

    [Fact]
    public void Starting_and_ending_routines_in_steady_play_allocates_nothing()
    {
        var bodies = new Frames[8];
        for (int i = 0; i < bodies.Length; i++) bodies[i] = new Frames();
        var kept = new Routine[bodies.Length];
        void Round()
        {
            // i % 3 mixes bodies of 0, 1 and 2 frames, so some routines end inside StartCoroutine
            // and others on a later tick.
            for (int i = 0; i < bodies.Length; i++) kept[i] = _host.StartCoroutine(bodies[i].Reset(i % 3));
            // Body 0 was given zero frames, so this handle has already ended and the stop takes
            // the stale-handle path.
            _host.StopCoroutine(kept[0]);
            // Four ticks outlast the longest body of two frames, so the round finishes with no
            // routine left running.
            for (int f = 0; f < 4; f++) rt.Tick(Frame);
        }
        Round(); // warm-up: the states and the lists reach their size
        // Counts allocations of the current thread alone, which works because the ticks and
        // coroutine bodies run on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 5; round++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, rt.Routines.Count);
    }
}
