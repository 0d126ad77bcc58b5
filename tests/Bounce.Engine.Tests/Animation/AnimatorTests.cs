/*
 * Exercises the animator as a state machine: parameters and exit times move it between states, and
 * the clip of the current state writes properties and fires events. Most tests build a controller,
 * put it on an object through Make, set parameters, and let the runtime's Tick or Advance carry
 * the change out. The tests of tracks and of allocation call Step directly to control the exact
 * time. A parameter set between frames has no effect on the state until the next update. The
 * runtime belongs to the test instance and is disposed after each test.
 */
using Bounce.Engine.Animation;
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Rethrowing turns an exception inside a component into a failed test.
    /// </summary>
    private readonly Runtime _rt = new() { RethrowExceptions = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>Records the animation events sent to its object.</summary>
    private sealed class Receiver : Component
    {
        /// <summary>
        /// Filled by the two methods below, which the clips' events call by name. The argument is
        /// joined to the name, so an event with "bye" is recorded as "OnClosed:bye".
        /// </summary>
        public readonly List<string> calls = new();
        public void OnOpened() => calls.Add("OnOpened");
        public void OnClosed(object? arg) => calls.Add("OnClosed:" + arg);
    }

    /// <summary>Idle → (trigger "Open") → Opening (0.5 s, event at its end) → (exit) → Open; any state → Closed on bool "Hide".</summary>
    private static AnimatorController PanelController()
    {
        var c = new AnimatorController("Panel");
        c.AddParameter("Open", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Hide", AnimatorControllerParameterType.Bool);
        // The first state added is the one the animator starts in, so Idle has to come before the
        // others.
        var idle = c.AddState("Idle");
        var opening = c.AddState("Opening", new AnimationClip("open", 0.5f).AddEvent(0.5f, "OnOpened"));
        var open = c.AddState("Open");
        var closed = c.AddState("Closed", new AnimationClip("close", 0.2f).AddEvent(0.2f, "OnClosed", "bye"));
        idle.AddTransition(opening).WhenTrigger("Open");
        // Exit time is a share of the clip's length, not seconds: 1 means the end of the 0.5 s
        // clip.
        opening.AddTransition(open).AtExitTime(1f);
        c.AddAnyStateTransition(closed).WhenBool("Hide", true);
        return c;
    }

    private (Animator anim, Receiver rec) Make(AnimatorController c)
    {
        // The receiver sits on the animator's own object because that is where events are sent.
        var go = new GameObject("Panel");
        var rec = go.AddComponent<Receiver>();
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        return (anim, rec);
    }

    [Fact]
    public void A_trigger_starts_the_state_whose_end_event_fires_and_exit_time_moves_on()
    {
        var (anim, rec) = Make(PanelController());
        _rt.Advance(0.1f);
        Assert.True(anim.IsInState("Idle"));

        anim.SetTrigger("Open");
        _rt.Tick(0.02f);
        Assert.True(anim.IsInState("Opening"));
        Assert.False(anim.IsTriggerSet(Animator.StringToHash("Open"))); // consumed

        // Opening has run for about 0.4 s here, short of its event at 0.5 s. The next 0.12 s
        // carries it past that point, and the event must fire just once.
        _rt.Advance(0.4f);
        Assert.Empty(rec.calls);
        _rt.Advance(0.12f);
        Assert.Equal(new[] { "OnOpened" }, rec.calls);
        _rt.Tick(0.02f);
        Assert.True(anim.IsInState("Open"));
        // A further second in Open must not bring the event back.
        _rt.Advance(1f);
        Assert.Single(rec.calls);
    }

    [Fact]
    public void An_unused_trigger_stays_set_until_reset()
    {
        var (anim, _) = Make(PanelController());
        // Open is both a state and a trigger. Only Idle has a transition that uses the trigger, so
        // an animator already in the Open state leaves it unconsumed.
        anim.Play("Open");
        anim.SetTrigger("Open");
        _rt.Advance(0.2f);
        Assert.True(anim.IsTriggerSet(Animator.StringToHash("Open")));
        anim.ResetTrigger("Open");
        // GetBool reads a trigger as well, and gives false after the reset.
        Assert.False(anim.GetBool("Open"));
    }

    [Fact]
    public void Any_state_bool_condition_does_not_restart_its_own_state()
    {
        var (anim, rec) = Make(PanelController());
        anim.SetBool("Hide", true);
        // Hide stays true all the while, so the any-state condition holds on every frame. If it
        // restarted Closed each time, the clip would never reach its event at 0.2 s; the single
        // recorded call shows that it played through once.
        _rt.Advance(0.5f);
        Assert.True(anim.IsInState("Closed"));
        Assert.Equal(new[] { "OnClosed:bye" }, rec.calls);
    }

    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.9f, false)]
    public void Float_conditions_compare_with_their_threshold(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        // Both comparisons are strict: with a threshold of 0.5, a speed of 0.5 does not count as
        // greater, while 0.6 does.
        var c = new AnimatorController();
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        var a = c.AddState("A");
        var b = c.AddState("B");
        a.AddTransition(b).AddCondition(mode, threshold, "Speed");
        var (anim, _) = Make(c);
        anim.SetFloat("Speed", value);
        _rt.Tick(0.02f);
        Assert.Equal(moves, anim.IsInState("B"));
    }

    [Fact]
    public void Integer_equality_picks_the_matching_transition()
    {
        var c = new AnimatorController();
        // The default of -1 matches neither transition, so the animator rests in None until a
        // window is chosen.
        c.AddParameter("SelectedWindow", AnimatorControllerParameterType.Int, -1);
        var none = c.AddState("None");
        var main = c.AddState("Main");
        var store = c.AddState("Store");
        c.AddAnyStateTransition(main).WhenInt("SelectedWindow", 0);
        c.AddAnyStateTransition(store).WhenInt("SelectedWindow", 1);
        var (anim, _) = Make(c);
        _rt.Tick(0.02f);
        Assert.True(anim.IsInState("None"));
        Assert.Equal(-1, anim.GetInteger("SelectedWindow"));
        anim.SetInteger("SelectedWindow", 1);
        _rt.Tick(0.02f);
        Assert.True(anim.IsInState("Store"));
        // Store has no transition of its own to Main; the any-state transition leads there from
        // wherever the animator is.
        anim.SetInteger("SelectedWindow", 0);
        _rt.Tick(0.02f);
        Assert.True(anim.IsInState("Main"));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, false)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, true)]
    public void Only_unscaled_animators_run_while_time_is_stopped(AnimatorUpdateMode mode, bool runs)
    {
        var (anim, rec) = Make(PanelController());
        anim.updateMode = mode;
        Time.timeScale = 0f;
        anim.SetTrigger("Open");
        _rt.Advance(1f);
        // The trigger is honoured in both modes, since a transition needs no time to pass. Only
        // the event at 0.5 s depends on the clip moving, which under a time scale of 0 happens for
        // the unscaled animator alone.
        Assert.True(anim.IsInState("Opening") || anim.IsInState("Open"));
        Assert.Equal(runs, rec.calls.Contains("OnOpened"));
    }

    [Fact]
    public void Tracks_write_their_targets_and_looping_events_fire_every_cycle()
    {
        var go = new GameObject("Pointer");
        var child = new GameObject("Label");
        child.transform.SetParent(go.transform, false);
        var group = child.AddComponent<CanvasGroup>();
        int beats = 0;
        float lastT = -1f;
        // An empty path addresses the animator's own object, "Label" the child of that name. The
        // scale runs from 1 to 2 over the whole second, the alpha from 1 to 0 within the first
        // half.
        var clip = new AnimationClip("pulse", 1f, loop: true)
            .AddCurve("", AnimatedProperty.LocalScale, AnimationCurve.Linear(0f, 1f, 1f, 2f))
            .AddTween("Label", AnimatedProperty.CanvasGroupAlpha, 1f, 0f, 0f, 0.5f)
            .AddSampler(t => lastT = t)
            .AddEvent(0.25f, _ => beats++);
        var c = new AnimatorController();
        c.AddState("Pulse", clip);
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;

        // At 0.5 s the scale is halfway, 1.5, the alpha has just reached 0, and the event at 0.25
        // s has fired once.
        anim.Step(0.5f);
        Assert.Equal(1.5f, go.transform.localScale.X, 3);
        Assert.Equal(0f, group.alpha, 3);
        Assert.Equal(0.5f, lastT, 3);
        // The time goes from 0.5 to 2.5 s and passes 1.25 and 2.25, so one large step must fire
        // the event twice more, giving 3.
        anim.Step(2f); // two more wraps
        Assert.Equal(3, beats);
    }

    [Fact]
    public void Unknown_parameters_warn_once_and_read_as_zero()
    {
        using var cap = Log.Capture();
        var (anim, _) = Make(PanelController());
        anim.SetTrigger("Missing");
        anim.SetTrigger("Missing");
        Assert.Equal(0f, anim.GetFloat("Missing"));
        // Three uses of the same missing name, two writes and one read, give a single warning, so
        // a mistake repeated every frame does not flood the log.
        Assert.Single(cap.Warnings);
    }

    [Fact]
    public void Re_enabling_starts_again_from_the_default_state_and_defaults()
    {
        var (anim, _) = Make(PanelController());
        anim.SetBool("Hide", true);
        _rt.Tick(0.02f);
        Assert.True(anim.IsInState("Closed"));
        anim.gameObject.SetActive(false);
        anim.gameObject.SetActive(true);
        // No tick has run since the object came back, so enabling itself must reset the state.
        // Hide has to be reset too, or the any-state transition would lead straight back to
        // Closed.
        Assert.True(anim.IsInState("Idle"));
        Assert.False(anim.GetBool("Hide"));
    }

    [Fact]
    public void Stepping_allocates_nothing_in_steady_state()
    {
        var go = new GameObject("Spin");
        var clip = new AnimationClip("spin", 1f, loop: true).AddCurve("", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Bool);
        c.AddState("Spin", clip).AddTransition(c.AddState("Stop")).WhenBool("Go", true);
        var anim = go.AddComponent<Animator>();
        anim.runtimeAnimatorController = c;
        // One step before measuring lets first-time work happen outside the count.
        anim.Step(0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 100 steps of 0.016 s make 1.6 s, so the measured stretch also covers a wrap of the
        // one-second loop. Go stays false, which keeps the animator in Spin while its condition is
        // checked each time.
        for (int i = 0; i < 100; i++) { anim.SetBool("Go", false); anim.Step(0.016f); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_pooled_copy_enters_a_state_for_the_first_time_without_allocating()
    {
        var c = new AnimatorController("Press");
        c.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        var idle = c.AddState("Idle");
        var press = c.AddState("Press", new AnimationClip("press", 0.3f)
            .AddCurve("Model", AnimatedProperty.LocalPositionY, AnimationCurve.Linear(0f, 0f, 0.3f, -0.2f)));
        idle.AddTransition(press).WhenTrigger("Hit");
        var template = GameObject.CreateTemplate("Jump");
        new GameObject("Model").transform.SetParent(template.transform);
        template.AddComponent<Animator>().runtimeAnimatorController = c;
        var pool = Bounce.Engine.Runtime.Current.Pools.CreatePool("Jump", template, 1);

        var copy = pool.GetPooledObject();
        var anim = copy.GetComponent<Animator>()!;
        // Only Idle is warmed up. The first entry into Press falls inside the measured part, so
        // whatever that state needs must be ready beforehand.
        anim.Step(0.02f);
        anim.Step(0.02f);
        anim.SetTrigger("Hit");
        long before = GC.GetAllocatedBytesForCurrentThread();
        anim.Step(0.02f);
        anim.Step(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(anim.IsInState("Press"));
        // The curve falls from 0 to -0.2, so a height below zero proves that Press really moved
        // the copy's own Model.
        Assert.True(copy.transform.Find("Model")!.localPosition.Y < 0f);
    }
}
