using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.Ui;

namespace Bounce.App.Bot;

/// <summary>
/// Plays the game through the input a person has: it only presses and releases the tap (Space, or
/// the mouse) and never touches the game's objects. Call <see cref="BeforeFrame"/> once before
/// every <c>rt.Tick</c>. Outside a run it clicks through the screens (<see cref="MenuDriver"/>:
/// privacy, play, revive offer, replay); during a run it looks ahead along the ball's flight to
/// decide when to dive. It lives outside the scenes, so scene reloads leave it in place.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Frames a screen is left to settle before its button is pressed.</summary>
    public int StartDelayFrames { get => Menus.SettleFrames; set => Menus.SettleFrames = value; }
    /// <summary>Frames the results are shown before replay is pressed (a person's short pause).</summary>
    public int RestartDelayFrames { get => Menus.ResultsFrames; set => Menus.ResultsFrames = value; }
    /// <summary>Frames before a press that changed nothing is tried again.</summary>
    public int RetryFrames { get => Menus.RetryFrames; set => Menus.RetryFrames = value; }

    /// <summary>What presses the screens' buttons between runs.</summary>
    public MenuDriver Menus { get; } = new();

    /// <summary>Tap with the mouse at <see cref="TapPoint"/> instead of the Space key.</summary>
    public bool TapWithMouse { get; set; }
    /// <summary>Window pixels (origin bottom left) of mouse taps; by default the screen centre.</summary>
    public Vector2? TapPoint { get; set; }

    public int Taps { get; private set; }
    public int Dives { get; private set; }
    public int Restarts { get; private set; }
    /// <summary>Flight plans made (one per flight unless the flight or the course turned out otherwise).</summary>
    public int Plans { get; private set; }

    /// <summary>How far the ball may stray from the predicted flight before it is planned again.</summary>
    private const float PathTolerance = 0.02f;
    /// <summary>Course changes this far beyond the plan's furthest landing still count.</summary>
    private const float ReachMargin = 2f;

    private readonly CourseModel _course = new();
    private readonly TapPlanner _planner = new();
    private readonly StepClock _clock = new();

    private enum Held { None, Key, Mouse }
    private Held _held;
    private KeyCode _heldKey = KeyCode.Space;
    private double _runSince = -1.0, _leaveAskedAt;

    /// <summary>Seconds after which a run still going is left through the pause panel's home button (0: never).</summary>
    public float MaxRunSeconds { get; set; } = 150f;
    private GameController? _game;
    private int _frame;
    private bool _wasActive;
    private bool _planned;
    private long _planAt;
    private FlightPlan _plan;
    private BallRules _planRules;
    private int _planColumn;
    private int _planCourse;
    private bool _courseReadNow;
    private Vector2 _clickAt;

    public CourseModel Course => _course;

    /// <summary>Set: the autopilot plays as the human model, with its reaction, timing errors, missed taps and view.</summary>
    public HumanModel? Human
    {
        get => _human;
        set
        {
            _human = value;
            _course.AssumeGroundBeyond = value != null;
        }
    }
    private HumanModel? _human;

    /// <summary>Units ahead of the ball the course is seen when there is no camera to ask.</summary>
    public const float DefaultView = 8.5f;

    public void BeforeFrame(Runtime rt)
    {
        _frame++;
        var input = rt.Input;
        // A click is a down edge: what was pressed last frame is let go now.
        if (_held == Held.Key) input.ReleaseKey(_heldKey);
        else if (_held == Held.Mouse)
        {
            // The window feeds the real pointer first: the release must land where the press did.
            input.mousePosition = _clickAt;
            input.ReleaseMouse(0);
        }
        _held = Held.None;
        var clock = rt.Clock;
        _clock.Observe(clock.fixedStepCount, clock.deltaTime, clock.fixedDeltaTime);

        var game = GameController.instance;
        if (game == null || game.IsDestroyed)
        {
            _game = null;
            return;
        }
        if (!ReferenceEquals(game, _game))
        {
            // A new scene: the run before it, if any, was restarted.
            if (_wasActive) Restarts++;
            _game = game;
            _planned = false;
            _wasActive = false;
            _runSince = -1.0;
            Menus.LeaveRun = false;
        }

        var player = PlayerController.instance;
        if (player == null || player.IsDestroyed) return;

        if (!game.isGameActive) Human?.Cancel();
        if (game.isGameActive && !PauseManager.PauseState)
        {
            _wasActive = true;
            double now = clock.unscaledTimeAsDouble;
            if (_runSince < 0.0) _runSince = now;
            // A very long run is left the way a person ends a session: pause, then home.
            // A P the game did not take (it can refuse a pause mid-move) is pressed again a second later.
            if (MaxRunSeconds > 0f && now - _runSince > MaxRunSeconds
                && (!Menus.LeaveRun || now - _leaveAskedAt > 1.0))
            {
                Menus.LeaveRun = true;
                _leaveAskedAt = now;
                Press(rt, KeyCode.P);
                return;
            }
            Fly(rt, player);
            return;
        }

        if (Menus.Next(_frame) is Vector2 at) Click(rt, at);
    }

    private void Fly(Runtime rt, PlayerController player)
    {
        if (rt.Clock.timeScale <= 0f) return;
        if (Human != null)
        {
            FlyAsHuman(rt, player, Human);
            return;
        }
        // Moving through a portal: the body waits at the exit.
        if (player.rigidbodyRef is { simulated: false }) { _planned = false; return; }
        var view = player.GetMotionView();
        if (view.isBoosterActive && !view.tapPending && !view.isTapsDisabled)
        {
            _planned = false;
            if (BreakBoosterNow(rt, player, view, float.PositiveInfinity))
            {
                Tap(rt);
                Dives++;
            }
            return;
        }
        if (NothingToDecide(view))
        {
            _planned = false;
            return;
        }

        float step = rt.Clock.fixedDeltaTime;
        var rules = RulesOf(player, view, step);
        var now = BallState.From(view, rt.Clock.timeSinceLevelLoad);
        long steps = rt.Clock.fixedStepCount;
        _courseReadNow = false;
        if (!_planned || NeedsNewPlan(rt, rules, now, steps))
        {
            // The course check may have read it this frame already, from the same place.
            if (!_courseReadNow) _course.Read(rt, view.position.X);
            _plan = _planner.PlanFlight(_course, rules, now, _clock.NextFrameSteps(step), _clock.StepsPerFrame(step));
            _planned = true;
            _planAt = steps;
            _planRules = rules;
            _planColumn = SpawnColumn();
            _planCourse = _course.Signature(now.position.X - CourseModel.Behind, _plan.reach + ReachMargin);
            Plans++;
        }
        // A tap pressed now is registered after the steps the coming frame runs.
        int registeredBefore = (int)(steps - _planAt) + _clock.NextFrameSteps(step);
        if (_plan.tapStep < 0 || registeredBefore < _plan.tapStep) return;
        _planned = false;
        Tap(rt);
        Dives++;
    }

    // Nothing to decide: the dive of this flight is used or waiting, or taps do nothing now.
    private static bool NothingToDecide(in PlayerMotionView view) =>
        !view.isFirstTapPerformed || view.tapPending || view.isBoosterActive || view.isTapsDisabled || view.state == PlayerController.State.Accelerating;

    /// <summary>
    /// The human model plans as the autopilot does, from the course on screen only, read afresh every
    /// frame; a planned tap close enough to be decided is committed (with its error, or missed) and
    /// made in its frame whatever happened meanwhile.
    /// </summary>
    private void FlyAsHuman(Runtime rt, PlayerController player, HumanModel human)
    {
        if (human.TapDue(_frame, out bool press))
        {
            if (press)
            {
                Tap(rt);
                Dives++;
            }
            _planned = false;
            return;
        }
        if (human.Committed) return;
        if (player.rigidbodyRef is { simulated: false }) { _planned = false; return; }
        var view = player.GetMotionView();
        if (view.isBoosterActive && !view.tapPending && !view.isTapsDisabled)
        {
            _planned = false;
            if (BreakBoosterNow(rt, player, view, ViewRightEdge(view.position.X) + human.Settings.viewMargin)) human.Commit(_frame, 0f, rt.Clock.deltaTime);
            return;
        }
        if (NothingToDecide(view))
        {
            _planned = false;
            return;
        }

        float step = rt.Clock.fixedDeltaTime;
        var rules = RulesOf(player, view, step);
        var now = BallState.From(view, rt.Clock.timeSinceLevelLoad);
        long steps = rt.Clock.fixedStepCount;
        float horizon = ViewRightEdge(view.position.X) + human.Settings.viewMargin;
        _course.Read(rt, view.position.X, horizon);
        int seen = _course.Signature(now.position.X - CourseModel.Behind, horizon);
        long d = steps - _planAt;
        if (!_planned || d < 0 || d >= _plan.steps || seen != _planCourse || !SameRules(rules, _planRules)
            || Vector2.DistanceSquared(now.position, _planner.Path[d]) > PathTolerance * PathTolerance)
        {
            _plan = _planner.PlanFlight(_course, rules, now, _clock.NextFrameSteps(step), _clock.StepsPerFrame(step));
            _planned = true;
            _planAt = steps;
            _planRules = rules;
            _planCourse = seen;
            Plans++;
        }
        if (_plan.tapStep < 0) return;
        int registeredBefore = (int)(steps - _planAt) + _clock.NextFrameSteps(step);
        float dueIn = Math.Max(0, _plan.tapStep - registeredBefore) * step;
        if (dueIn > human.Reaction) return;
        human.Commit(_frame, dueIn, rt.Clock.deltaTime);
        _planned = false;
        // A tap due in this very frame is made now.
        if (human.TapDue(_frame, out press) && press)
        {
            Tap(rt);
            Dives++;
        }
    }

    /// <summary>
    /// A booster flies on regardless of the course: a tap ends it with a dive. It is worth ending now
    /// when the flight it leaves the ball in is seen to end badly and a dive now lands safely.
    /// </summary>
    private bool BreakBoosterNow(Runtime rt, PlayerController player, in PlayerMotionView view, float horizon)
    {
        // The booster's still step before its launch: nothing flies yet.
        if (view.velocity.X < PlayerController.BoosterLaunch.X * 0.5f) return false;
        float step = rt.Clock.fixedDeltaTime;
        var rules = RulesOf(player, view, step);
        // Without the booster the body falls again (the booster holds its gravity at zero).
        rules.gravity = Physics2D.gravity;
        var now = BallState.From(view, rt.Clock.timeSinceLevelLoad);
        now.sinceContact = float.PositiveInfinity;
        now.state = PlayerController.State.HittedJumpPlatform;
        _course.Read(rt, view.position.X, horizon);

        var end = now;
        float left = FlightSimulator.FlyBooster(ref end, rules);
        FlightSimulator.PushIfInField(_course, ref end, rules);
        var on = _boosterSim.Fly(_course, rules, end, -1, left, TapPlanner.MaxFlightSteps);
        // At a booster's speed the ball moves some 0.3 to 0.4 units a step, and the physics may meet a
        // platform a step before the flight does: a landing that close to the platform's end may catch
        // its corner, hang against its side and fall. Such a landing must hold from a step short of it.
        bool onSafe = on.end == FlightEnd.EdgeBounce
            || (on.end == FlightEnd.Landed && on.margin >= BreakLandingMargin + MathF.Abs(end.velocity.X) * step);
        // What lies beyond what is known is not feared.
        if (onSafe || on.end == FlightEnd.TimedOut || end.position.X > horizon || on.contact.X > MathF.Min(horizon, _course.KnownTo) - 1f) return false;
        // A dive now must land on top of a platform, well inside it (its ends may lie by gaps whose
        // shield pieces catch a ball at an ultra combo, which the flight does not foresee), and leave a
        // flight after it that is survived too.
        float value = _planner.TapValue(_course, rules, now, _clock.NextFrameSteps(step), out var dive);
        return dive.end == FlightEnd.Landed && dive.margin >= BreakLandingMargin + MathF.Abs(view.velocity.X) * step
            && value > TapPlanner.SafeOnward;
    }

    private readonly FlightSimulator _boosterSim = new();

    /// <summary>Shield time shown on screen is held back this much: its end and the shield's own may lie a frame apart.</summary>
    private const float ShieldEndMargin = 0.1f;

    /// <summary>
    /// The ball's rules now, with the shield's time left as the screen shows it: a plan that leans on
    /// the shield to smash spikes must land while it still holds.
    /// </summary>
    private static BallRules RulesOf(PlayerController player, in PlayerMotionView view, float step)
    {
        var rules = BallRules.From(view, player.rigidbodyRef?.drag ?? 0f, player.middleStateHits, step);
        var shown = player.powerUpVisualiser;
        if (rules.shielded && shown is { shieldActive: true }) rules.shieldLeft = shown.ShieldTimeLeft - ShieldEndMargin;
        return rules;
    }
    private const float BreakLandingMargin = 0.5f;

    /// <summary>Where the view's right edge meets the course's plane, at mid height; without a camera a fixed view ahead of the ball.</summary>
    private static float ViewRightEdge(float ballX)
    {
        var camera = Camera.main;
        if (camera == null || camera.IsDestroyed) return ballX + DefaultView;
        var ray = camera.ViewportPointToRay(new Vector3(1f, 0.5f, 0f));
        if (!ray.IntersectPlane(Vector3.Zero, Vector3.UnitZ, out float distance)) return ballX + DefaultView;
        return ray.origin.X + ray.direction.X * distance;
    }

    /// <summary>
    /// The plan holds while the ball flies as predicted, the ball's rules are the same and the course
    /// it looked at is unchanged (the course is read again only when a column has been placed).
    /// </summary>
    private bool NeedsNewPlan(Runtime rt, in BallRules rules, in BallState now, long steps)
    {
        long d = steps - _planAt;
        if (d < 0 || d >= _plan.steps) return true;
        if (Vector2.DistanceSquared(now.position, _planner.Path[d]) > PathTolerance * PathTolerance) return true;
        if (!SameRules(rules, _planRules)) return true;
        int column = SpawnColumn();
        if (column == _planColumn) return false;
        _planColumn = column;
        _course.Read(rt, now.position.X);
        _courseReadNow = true;
        return _course.Signature(now.position.X - CourseModel.Behind, _plan.reach + ReachMargin) != _planCourse;
    }

    private static int SpawnColumn()
    {
        var spawn = SpawnController.instance;
        return spawn == null || spawn.IsDestroyed ? int.MinValue : spawn.nextLinePositionX;
    }

    private static bool SameRules(in BallRules a, in BallRules b) =>
        a.gravity == b.gravity && a.drag == b.drag && a.radius == b.radius && a.step == b.step
        && a.hitForce == b.hitForce && a.jumpForce == b.jumpForce && a.tapForceY == b.tapForceY
        && a.coefX == b.coefX && a.coefY == b.coefY && a.speed == b.speed && a.minJumpDelay == b.minJumpDelay
        && a.tapsDisabled == b.tapsDisabled && a.shielded == b.shielded && a.comboToSmash == b.comboToSmash;

    private void Tap(Runtime rt)
    {
        Taps++;
        if (TapWithMouse)
        {
            var input = rt.Input;
            Click(rt, TapPoint ?? new Vector2(input.screenWidth * 0.5f, input.screenHeight * 0.5f));
            return;
        }
        Press(rt, KeyCode.Space);
    }

    private void Press(Runtime rt, KeyCode key)
    {
        rt.Input.PressKey(key);
        _heldKey = key;
        _held = Held.Key;
    }

    private void Click(Runtime rt, Vector2 at)
    {
        _clickAt = at;
        rt.Input.mousePosition = at;
        rt.Input.PressMouse(0);
        _held = Held.Mouse;
    }
}
