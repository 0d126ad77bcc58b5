using System.Numerics;
using Bounce.Engine;
using Bounce.Game;

namespace Bounce.App.Bot;

/// <summary>
/// Plays the game through the input a person has: it only presses and releases the tap (Space, or
/// the mouse) and never touches the game's objects. Call <see cref="BeforeFrame"/> once before
/// every <c>rt.Tick</c>. It taps to start a run, looks ahead along the ball's flight to decide when
/// to dive, and after a run ends taps (or clicks the replay button) to play again. It lives outside
/// the scenes, so scene reloads leave it in place.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Frames a new scene is left to settle before the starting tap.</summary>
    public int StartDelayFrames { get; set; } = 20;
    /// <summary>Frames after a run ends before the replay tap (a person's short pause).</summary>
    public int RestartDelayFrames { get; set; } = 45;
    /// <summary>Frames before a start or replay tap that changed nothing is tried again.</summary>
    public int RetryFrames { get; set; } = 60;

    /// <summary>Tap with the mouse at <see cref="TapPoint"/> instead of the Space key.</summary>
    public bool TapWithMouse { get; set; }
    /// <summary>Window pixels (origin bottom left) of mouse taps; by default the screen centre.</summary>
    public Vector2? TapPoint { get; set; }

    /// <summary>
    /// Where the game-over panel's replay button is, in window pixels, or null while there is none.
    /// When it gives a point, a run is restarted by clicking there through the UI pointer; otherwise
    /// with a tap, which replays while the game has no game-over panel.
    /// </summary>
    public Func<Runtime, Vector2?>? ReplayButton { get; set; }

    public int Taps { get; private set; }
    public int Dives { get; private set; }
    public int Restarts { get; private set; }
    /// <summary>The last plan made while a run was on (for tuning and tests).</summary>
    public TapPlan LastPlan { get; private set; }

    private readonly CourseModel _course = new();
    private readonly TapPlanner _planner = new();
    private readonly StepClock _clock = new();

    private enum Held { None, Key, Mouse }
    private Held _held;
    private GameController? _game;
    private int _frame, _gameSeenAt, _endedAt = -1, _lastMenuTapAt = -1;
    private bool _wasActive;

    public CourseModel Course => _course;

    public void BeforeFrame(Runtime rt)
    {
        _frame++;
        var input = rt.Input;
        // A click is a down edge: what was pressed last frame is let go now.
        if (_held == Held.Key) input.ReleaseKey(KeyCode.Space);
        else if (_held == Held.Mouse) input.ReleaseMouse(0);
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
            _game = game;
            _gameSeenAt = _frame;
            _endedAt = -1;
            _lastMenuTapAt = -1;
            _wasActive = false;
        }

        var player = PlayerController.instance;
        if (player == null || player.IsDestroyed) return;

        if (game.isGameActive)
        {
            _wasActive = true;
            _endedAt = -1;
            _lastMenuTapAt = -1;
            Fly(rt, player);
            return;
        }

        if (!player.isFirstTapPerformed)
        {
            // The run waits for its first tap.
            if (_frame - _gameSeenAt >= StartDelayFrames && MenuTapDue()) Tap(rt);
            return;
        }

        if (_endedAt < 0) _endedAt = _frame;
        if (_frame - _endedAt < RestartDelayFrames || !MenuTapDue()) return;
        if (_wasActive) Restarts++;
        _wasActive = false;
        var button = ReplayButton?.Invoke(rt);
        if (button is Vector2 at) Click(rt, at);
        else Tap(rt);
    }

    private bool MenuTapDue()
    {
        if (_lastMenuTapAt >= 0 && _frame - _lastMenuTapAt < RetryFrames) return false;
        _lastMenuTapAt = _frame;
        return true;
    }

    private void Fly(Runtime rt, PlayerController player)
    {
        if (rt.Clock.timeScale <= 0f) return;
        // Moving through a portal: the body waits at the exit.
        if (player.rigidbodyRef is { simulated: false }) return;
        var view = player.GetMotionView();
        // Nothing to decide: the dive of this flight is used or waiting, or taps do nothing now.
        if (!view.isFirstTapPerformed || view.tapPending || view.isBoosterActive || view.isTapsDisabled) return;
        if (view.state == PlayerController.State.Accelerating) return;

        float step = rt.Clock.fixedDeltaTime;
        var rules = BallRules.From(view, player.rigidbodyRef?.drag ?? 0f, player.middleStateHits, step);
        var now = BallState.From(view, rt.Clock.timeSinceLevelLoad);
        _course.Read(rt, view.position.X);
        var plan = _planner.Plan(_course, rules, now, _clock.NextFrameSteps(step), _clock.StepsPerFrame(step));
        LastPlan = plan;
        if (!plan.tapNow) return;
        Tap(rt);
        Dives++;
    }

    private void Tap(Runtime rt)
    {
        Taps++;
        if (TapWithMouse)
        {
            var input = rt.Input;
            Click(rt, TapPoint ?? new Vector2(input.screenWidth * 0.5f, input.screenHeight * 0.5f));
            return;
        }
        rt.Input.PressKey(KeyCode.Space);
        _held = Held.Key;
    }

    private void Click(Runtime rt, Vector2 at)
    {
        rt.Input.mousePosition = at;
        rt.Input.PressMouse(0);
        _held = Held.Mouse;
    }
}
