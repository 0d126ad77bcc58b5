using System.Numerics;

namespace Bounce.Engine.Tweening;

/// <summary>
/// A running animation of a value over time. Made by <see cref="Tweens"/>, stepped by the
/// <see cref="TweenManager"/>; settings are fluent (<see cref="TweenSettings"/>) and only take
/// effect before the tween starts, except callbacks.
/// </summary>
public abstract class Tween
{
    internal Sequence? parent;
    /// <summary>The manager whose list holds this tween (null once it has been dropped from it).</summary>
    internal TweenManager? manager;
    internal bool active = true;
    internal bool paused;
    internal bool unscaled;
    internal float delay;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease = Ease.Default;
    internal Action? onComplete, onUpdate;

    private protected float _duration;
    private protected bool _started;
    private float _time;            // since creation, delay included
    private bool _completeFired;

    private protected Tween(float duration) { _duration = duration < 0f ? 0f : duration; }

    /// <summary>Seconds of one loop.</summary>
    public virtual float duration => _duration;
    /// <summary>Seconds played after the delay.</summary>
    public float elapsed => MathF.Max(0f, MathF.Min(_time, FullDuration) - delay);
    /// <summary>False once the tween completed or was killed (or its target was destroyed).</summary>
    public bool isActive => active;
    public bool isPlaying => active && !paused && (parent == null || parent.isPlaying);
    /// <summary>The object whose destruction kills the tween, and that <see cref="Tweens.Kill"/> finds it by.</summary>
    public object? target { get; internal set; }
    /// <summary>Loops to play; -1 loops forever.</summary>
    public int loops { get; internal set; } = 1;
    public bool isUnscaled => unscaled;

    /// <summary>Delay plus every loop; infinite loops count as one here.</summary>
    internal float FullDuration => delay + duration * (loops < 0 ? 1 : loops);

    /// <summary>
    /// Plays the tween again from its start, as if it were made anew with the same settings: start
    /// values are taken again once its delay has passed. Works on a running, finished or killed tween,
    /// so an owner that plays the same animation again and again keeps one tween instead of making one
    /// each time. Only the tween's owner should restart it: whoever else still holds it sees it run again.
    /// </summary>
    public void Restart()
    {
        if (parent != null) throw new InvalidOperationException("A tween in a sequence plays with its sequence.");
        ResetToStart();
        var m = Runtime.Current.Tweens;
        if (manager != m) m.Add(this);
    }

    /// <summary>Back to the state of a tween just made.</summary>
    internal virtual void ResetToStart()
    {
        active = true;
        paused = false;
        _started = false;
        _time = 0f;
        _completeFired = false;
    }

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!active) return;
        if (complete) { Complete(); return; }
        active = false;
    }

    /// <summary>Jumps to the end value (of the current loop when looping forever) and completes.</summary>
    public void Complete()
    {
        if (!active) return;
        float end;
        if (loops >= 0) end = FullDuration;
        else
        {
            float d = duration;
            int loop = d <= 0f ? 0 : (int)(MathF.Max(0f, _time - delay) / d);
            end = delay + d * (loop + 1);
        }
        _time = MathF.Max(_time, end);
        Evaluate(_time, true, forceEnd: true);
        Finish();
    }

    /// <summary>Advances a top-level tween by its own delta.</summary>
    internal void Step(float dt)
    {
        if (dt < 0f) dt = 0f;
        _time += dt;
        if (Evaluate(_time, true, forceEnd: false)) Finish();
    }

    private void Finish()
    {
        if (!active) return;
        active = false;
        FireComplete();
    }

    internal void FireComplete()
    {
        if (_completeFired) return;
        _completeFired = true;
        OnCompleted();
        if (onComplete != null) TweenManager.SafeInvoke(onComplete, this);
    }

    private protected virtual void OnCompleted() { }

    /// <summary>
    /// Shows the tween at <paramref name="time"/> (since creation). Returns true once the end is
    /// reached. A destroyed target stops the tween without a completion callback.
    /// </summary>
    internal virtual bool Evaluate(float time, bool forward, bool forceEnd)
    {
        if (IsTargetDestroyed()) { active = false; return false; }
        if (time < delay && !forceEnd)
        {
            if (_started && !forward) Apply(0f); // played back into its delay
            return false;
        }
        if (!_started) { _started = true; Begin(); }
        float d = duration;
        float s = time - delay;
        bool done = LoopAt(s, d, forceEnd, 0, out int loop, out float p);
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        Apply(Easing.Evaluate(ease, p));
        if (onUpdate != null) TweenManager.SafeInvoke(onUpdate, this);
        return done;
    }

    /// <summary>
    /// The loop that <paramref name="s"/> seconds past the delay fall in, and the progress within it
    /// (1 once done); ending an endless zero-length tween reports <paramref name="idleLoop"/>.
    /// </summary>
    private protected bool LoopAt(float s, float d, bool forceEnd, int idleLoop, out int loop, out float p)
    {
        bool done = forceEnd || loops >= 0 && s >= d * Math.Max(loops, 1) - 1e-5f;
        if (done)
        {
            loop = loops >= 0 ? Math.Max(loops, 1) - 1 : (d <= 0f ? idleLoop : Math.Max(0, (int)MathF.Ceiling(s / d - 1e-5f) - 1));
            p = 1f;
        }
        else if (d <= 0f) { loop = 0; p = 1f; }
        else
        {
            loop = (int)(s / d);
            p = (s - loop * d) / d;
        }
        return done;
    }

    /// <summary>Puts the tween back to its state before it started (sequences restarting a loop).</summary>
    internal virtual void Rewind()
    {
        if (_started) Apply(0f);
        _time = 0f;
        _completeFired = false;
    }

    /// <summary>Captures start values when the delay has passed.</summary>
    private protected virtual void Begin() { }

    /// <summary>Writes the value at eased progress <paramref name="e"/> (0 start, 1 end, may overshoot).</summary>
    private protected abstract void Apply(float e);

    private bool IsTargetDestroyed() => target switch
    {
        Component c => c.IsDestroyed,
        GameObject g => g.IsDestroyed,
        Transform t => t.gameObject.IsDestroyed,
        _ => false,
    };

    private protected static float Lerp(float a, float b, float e) => e == 1f ? b : e == 0f ? a : a + (b - a) * e;

    private protected static Vector3 Lerp(Vector3 a, Vector3 b, float e) => new(Lerp(a.X, b.X, e), Lerp(a.Y, b.Y, e), Lerp(a.Z, b.Z, e));
}

/// <summary>Fluent settings of a tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.delay = MathF.Max(0f, seconds); return t; }

    /// <summary>Plays <paramref name="count"/> loops (−1: forever).</summary>
    public static T SetLoops<T>(this T t, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        t.loops = count < 0 ? -1 : Math.Max(1, count);
        t.loopType = type;
        return t;
    }

    /// <summary>With <paramref name="unscaledTime"/> the tween ignores the time scale (menus, pause screens).</summary>
    public static T SetUpdate<T>(this T t, bool unscaledTime) where T : Tween { t.unscaled = unscaledTime; return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.target = target; return t; }
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t.onComplete = action; return t; }
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.onUpdate = action; return t; }
}
