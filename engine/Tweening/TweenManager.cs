namespace Bounce.Engine.Tweening;

/// <summary>
/// Steps every running tween once a frame, after Update and the routines: with game time, or with
/// unscaled time for tweens set to real time. One per runtime.
/// </summary>
public sealed class TweenManager : IEngineSystem
{
    private readonly List<Tween> _tweens = new(64);

    /// <summary>Top-level tweens still running or paused.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].active && _tweens[i].parent == null) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        tween.manager = this;
        return tween;
    }

    public void OnUpdate(float deltaTime, float unscaledDeltaTime)
    {
        int n = _tweens.Count; // tweens started by callbacks wait for the next frame
        bool dropped = false;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.active || t.parent != null) { dropped = true; continue; }
            if (t.paused) continue;
            t.Step(t.unscaled ? unscaledDeltaTime : deltaTime);
            if (!t.active) dropped = true;
        }
        if (dropped) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!t.active || t.parent != null) { t.manager = null; continue; }
            _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.active || t.parent != null || !Equals(t.target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].active = false;
    }

    public void PauseAll()
    {
        for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].active) _tweens[i].paused = true;
    }

    public void ResumeAll()
    {
        for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].active) _tweens[i].paused = false;
    }

    public void OnShutdown() => KillAll();

    /// <summary>Callbacks are the game's code: their faults are logged, not thrown into the frame loop.</summary>
    internal static void SafeInvoke(Action action, Tween tween)
    {
        try { action(); }
        catch (Exception e)
        {
            Log.Exception(e, tween.target ?? "tween callback");
            if (Runtime.CurrentOrNull?.RethrowExceptions == true) throw;
        }
    }
}
