using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Ui;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Replays;

/// <summary>
/// Records every run of the game scene as a <see cref="Replay"/>: from the scene's build it keeps
/// each frame's length and the events the game reports (taps the ball took, the start, pauses, the
/// revive). At each game over it makes the run's replay as it stands (<see cref="LastFinished"/>);
/// the last one of a scene goes to <see cref="Finished"/> when the scene is left. Nothing is
/// recorded while a replay plays. Costs one list append a frame.
/// </summary>
public sealed class ReplayRecorder : IEngineSystem
{
    private Replay? _current;
    private int _startFrame;
    private bool _exact;
    private Replay? _ended;

    // Input the window feeds before a frame's tick (a lost focus) belongs to the frame before.
    private bool _inTick;

    /// <summary>Installs a recorder in <paramref name="rt"/> (once).</summary>
    public static ReplayRecorder Install(Runtime rt)
    {
        var existing = rt.GetService<ReplayRecorder>();
        if (existing != null) return existing;
        var r = new ReplayRecorder();
        rt.AddSystem(r);
        rt.BeforeFrame += _ => r._inTick = true;
        return r;
    }

    /// <summary>The recorder of the current runtime, if the app installed one.</summary>
    public static ReplayRecorder? Current => Runtime.CurrentOrNull?.GetService<ReplayRecorder>();

    /// <summary>The day the next built scene plays (0: an ordinary run); set by the daily button.</summary>
    public int nextDay;

    /// <summary>The replay of the run that ended last (at its game over), or null.</summary>
    public Replay? LastFinished { get; private set; }

    /// <summary>A run's final replay, once its scene is left or the game stops.</summary>
    public event Action<Replay>? Finished;

    private static int FrameNow(Runtime rt, int start) => (int)(rt.Clock.frameCount - start);

    /// <summary>The game scene is about to be built: the previous run is done, a new one begins.</summary>
    internal void OnSceneBuilding(Runtime rt)
    {
        Complete();
        int day = nextDay;
        nextDay = 0;
        if (ReplayPlayer.Current is { IsPlaying: true }) return;
        if (day != 0 && DailyChallenge.TryParseDay(day, out var d)) GameRandom.RestoreState(GameRandom.StateOf(DailyChallenge.SeedOf(d)));
        else day = 0;
        _current = new Replay
        {
            random = GameRandom.CaptureState(),
            clock = rt.Loop.CaptureClock(),
            day = day,
            screenWidth = rt.Input.screenWidth,
            screenHeight = rt.Input.screenHeight,
            showMenu = GameController.showMenu,
            skinId = PlayerPrefs.GetInt(GameKeys.LastSkinId, 0),
        };
        _startFrame = (int)rt.Clock.frameCount;
        _exact = true;
        _tracking = false;
    }

    /// <summary>The day of the run being recorded (0: ordinary, or nothing recorded).</summary>
    public int CurrentDay => _current?.day ?? 0;

    public void OnRender()
    {
        _inTick = false;
        var r = _current;
        if (r == null) return;
        var rt = Runtime.Current;
        int units = FrameTime.UnitsOf(rt.Clock.unscaledDeltaTime);
        // A frame of a length the units cannot hold would play back differently: the run is not kept.
        if (units == 0) { _exact = false; units = 1; }
        if (r.frameUnits.Count < ReplayFormat.MaxFrames) r.frameUnits.Add(units);
        else _exact = false;
        // The ghost's path, from the run's start on.
        if (_tracking && (r.frameUnits.Count - 1 - r.trackStart) % Replay.TrackStep == 0 && PlayerController.instance is { IsDestroyed: false } p)
        {
            var at = p.transform.position;
            r.track.Add(at.X);
            r.track.Add(at.Y);
        }
    }

    private void Add(ReplayEventKind kind)
    {
        if (_current == null) return;
        int frame = FrameNow(Runtime.Current, _startFrame) - (_inTick ? 0 : 1);
        _current.events.Add(new ReplayEvent(Math.Max(0, frame), kind));
    }

    internal void Tap() => Add(ReplayEventKind.Tap);
    internal void Started(bool byKey) => Add(byKey ? ReplayEventKind.StartByKey : ReplayEventKind.StartByClick);

    private bool _tracking;

    /// <summary>The run is on (from the menu or straight away): the ghost's path starts here.</summary>
    internal void RunBegins()
    {
        if (_current == null || _tracking) return;
        _tracking = true;
        _current.trackStart = FrameNow(Runtime.Current, _startFrame);
    }
    internal void Paused(bool paused) => Add(paused ? ReplayEventKind.Pause : ReplayEventKind.Resume);
    internal void ReviveAsked() => Add(ReplayEventKind.ReviveAsked);
    internal void ReviveAnswered(bool rewarded)
    {
        Add(rewarded ? ReplayEventKind.ReviveRewarded : ReplayEventKind.ReviveRefused);
        // The run goes on: the replay made at its game over is no longer its end.
        if (rewarded) _ended = LastFinished = null;
    }

    /// <summary>A game over: the run's replay up to this frame, final unless a revive follows.</summary>
    internal void Ended(int score, float distance)
    {
        var r = _current;
        if (r == null) return;
        r.score = score;
        r.distance = distance;
        if (!_exact) return;
        bool best = score > GameController.HighScore;
        int last = FrameNow(Runtime.Current, _startFrame);
        var copy = new Replay
        {
            random = r.random, clock = r.clock, day = r.day, screenWidth = r.screenWidth, screenHeight = r.screenHeight,
            showMenu = r.showMenu, skinId = r.skinId, score = score, distance = distance, playedAt = DateTime.UtcNow,
            personalBest = best,
            trackStart = r.trackStart, track = new List<float>(r.track),
            frameUnits = new List<int>(r.frameUnits.Count + 1),
        };
        // This frame's length is appended at its end: the copy takes it now.
        copy.frameUnits.AddRange(r.frameUnits);
        copy.frameUnits.Add(FrameTime.UnitsOf(Runtime.Current.Clock.unscaledDeltaTime) is var u and > 0 ? u : 1);
        foreach (var e in r.events) if (e.frame <= last) copy.events.Add(e);
        _ended = copy;
        LastFinished = copy;
    }

    public void OnSceneUnloading(Scene scene) => Complete();

    public void OnShutdown() => Complete();

    private void Complete()
    {
        var done = _ended;
        _current = null;
        _ended = null;
        if (done != null) Finished?.Invoke(done);
    }
}
