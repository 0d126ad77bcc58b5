namespace Bounce.Engine;

/// <summary>The frame clock behind <see cref="Time"/>.</summary>
public sealed class Clock
{
    public float fixedDeltaTime = 0.02f;
    /// <summary>The longest frame the fixed steps catch up with; the rest is dropped.</summary>
    public float maximumDeltaTime = 0.1f;
    private float _timeScale = 1f;

    public float timeScale { get => _timeScale; set => _timeScale = value < 0f ? 0f : value; }
    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    // The totals add up in double: a float total stops moving once a frame is below half its
    // precision (at 2^19 s, about six days of play), and every timer and wait would stop with it.
    public float time => (float)_time;
    public float unscaledTime => (float)_unscaledTime;
    public float fixedTime => (float)_fixedTime;
    public float fixedUnscaledTime => (float)_fixedUnscaledTime;
    public double timeAsDouble => _time;
    public double unscaledTimeAsDouble => _unscaledTime;
    public float timeSinceLevelLoad => (float)(_time - _levelLoadTime);
    /// <summary>Unscaled seconds the loop has been fed; real time in a window, simulated time headless.</summary>
    public float realtimeSinceStartup => unscaledTime;
    public int frameCount { get; internal set; }
    public long fixedStepCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }

    private double _time, _unscaledTime, _fixedTime, _fixedUnscaledTime;

    internal ClockState Capture(float accumulator) => new(_time, _unscaledTime, _fixedTime, _fixedUnscaledTime, accumulator, _timeScale);

    internal void Restore(in ClockState s)
    {
        (_time, _unscaledTime, _fixedTime, _fixedUnscaledTime) = (s.time, s.unscaledTime, s.fixedTime, s.fixedUnscaledTime);
        timeScale = s.timeScale;
    }
    private double _levelLoadTime;
    private float _frameDelta;

    internal void BeginFrame(float realDelta)
    {
        unscaledDeltaTime = MathF.Max(0f, MathF.Min(realDelta, maximumDeltaTime * 3f));
        _frameDelta = MathF.Min(unscaledDeltaTime, maximumDeltaTime) * _timeScale;
        deltaTime = _frameDelta;
        _time += _frameDelta;
        _unscaledTime += unscaledDeltaTime;
    }

    internal void EnterFixed() { inFixedTimeStep = true; deltaTime = fixedDeltaTime; _fixedTime += fixedDeltaTime; _fixedUnscaledTime += fixedDeltaTime; fixedStepCount++; }
    internal void LeaveFixed() { inFixedTimeStep = false; deltaTime = _frameDelta; }
    internal float FrameDelta => _frameDelta;
    internal void OnSceneLoaded() => _levelLoadTime = _time;
}

/// <summary>
/// The clock's totals and the fixed steps' leftover time: with them a scene built again runs its
/// steps in the same frames and reads the same float times as it did.
/// </summary>
public readonly record struct ClockState(double time, double unscaledTime, double fixedTime, double fixedUnscaledTime, float accumulator, float timeScale);

/// <summary>Static view of the running engine's clock.</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;
    public static float deltaTime => C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value; }
    public static float timeScale { get => C.timeScale; set => C.timeScale = value; }
    public static float time => C.time;
    public static float unscaledTime => C.unscaledTime;
    public static float fixedTime => C.fixedTime;
    public static float timeSinceLevelLoad => C.timeSinceLevelLoad;
    public static float realtimeSinceStartup => C.realtimeSinceStartup;
    public static int frameCount => C.frameCount;
    public static bool inFixedTimeStep => C.inFixedTimeStep;
}
