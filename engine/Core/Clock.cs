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
    public float time { get; internal set; }
    public float unscaledTime { get; internal set; }
    public float fixedTime { get; internal set; }
    public float fixedUnscaledTime { get; internal set; }
    public float timeSinceLevelLoad => time - _levelLoadTime;
    /// <summary>Unscaled seconds the loop has been fed; real time in a window, simulated time headless.</summary>
    public float realtimeSinceStartup => unscaledTime;
    public int frameCount { get; internal set; }
    public long fixedStepCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }

    private float _levelLoadTime;
    private float _frameDelta;

    internal void BeginFrame(float realDelta)
    {
        unscaledDeltaTime = MathF.Max(0f, MathF.Min(realDelta, maximumDeltaTime * 3f));
        _frameDelta = MathF.Min(unscaledDeltaTime, maximumDeltaTime) * _timeScale;
        deltaTime = _frameDelta;
        time += _frameDelta;
        unscaledTime += unscaledDeltaTime;
    }

    internal void EnterFixed() { inFixedTimeStep = true; deltaTime = fixedDeltaTime; fixedTime += fixedDeltaTime; fixedUnscaledTime += fixedDeltaTime; fixedStepCount++; }
    internal void LeaveFixed() { inFixedTimeStep = false; deltaTime = _frameDelta; }
    internal float FrameDelta => _frameDelta;
    internal void OnSceneLoaded() => _levelLoadTime = time;
}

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
