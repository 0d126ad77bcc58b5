namespace Bounce.App.Bot;

/// <summary>
/// Predicts how many fixed steps the coming frame runs, so a tap pressed now is known to take effect
/// after them. The engine keeps its step accumulator to itself; this narrows down the range it can
/// be in from the steps each frame was seen to run.
/// </summary>
public sealed class StepClock
{
    private double _lo, _hi;
    private long _lastCount = -1;
    private float _lastDelta;

    public StepClock() => Reset(0.02f);

    private void Reset(float step)
    {
        _lo = 0;
        _hi = step;
    }

    /// <summary>
    /// Takes in the frame that just ran: <paramref name="stepCount"/> is the clock's fixed step count
    /// after it, <paramref name="frameDelta"/> the game time it advanced.
    /// </summary>
    public void Observe(long stepCount, float frameDelta, float step)
    {
        if (_lastCount >= 0)
        {
            long ran = stepCount - _lastCount;
            double lo = _lo + frameDelta - ran * step, hi = _hi + frameDelta - ran * step;
            lo = Math.Max(lo, -1e-5);
            hi = Math.Min(hi, step);
            if (lo > hi) Reset(step);
            else { _lo = lo; _hi = hi; }
        }
        _lastCount = stepCount;
        _lastDelta = frameDelta;
    }

    /// <summary>Steps the next frame runs if it lasts as long as the last one.</summary>
    public int NextFrameSteps(float step)
    {
        if (_lastCount < 0 || step <= 0f) return 1;
        double mid = (_lo + _hi) * 0.5;
        return Math.Max(0, (int)Math.Floor((mid + _lastDelta + 1e-5) / step));
    }

    /// <summary>Steps a frame runs on average.</summary>
    public int StepsPerFrame(float step) => step <= 0f ? 1 : Math.Max(1, (int)MathF.Round(_lastDelta / step));
}
