using System.Numerics;
using Bounce.Engine;
using Bounce.Game;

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
    /// <summary>The last plan made while a run was on (for tuning and tests).</summary>
    public TapPlan LastPlan { get; private set; }

    private readonly CourseModel _course = new();
    private readonly TapPlanner _planner = new();
    private readonly StepClock _clock = new();

    private enum Held { None, Key, Mouse }
    private Held _held;
    private GameController? _game;
    private int _frame;
    private bool _wasActive;
    private Vector2 _clickAt;

    public CourseModel Course => _course;

    public void BeforeFrame(Runtime rt)
    {
        _frame++;
        var input = rt.Input;
        // A click is a down edge: what was pressed last frame is let go now.
        if (_held == Held.Key) input.ReleaseKey(KeyCode.Space);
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
            _wasActive = false;
        }

        var player = PlayerController.instance;
        if (player == null || player.IsDestroyed) return;

        if (game.isGameActive && !PauseManager.PauseState)
        {
            _wasActive = true;
            Fly(rt, player);
            return;
        }

        if (Menus.Next(_frame) is Vector2 at) Click(rt, at);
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
        _clickAt = at;
        rt.Input.mousePosition = at;
        rt.Input.PressMouse(0);
        _held = Held.Mouse;
    }
}
