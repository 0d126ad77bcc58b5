using System.Collections;

namespace Bounce.Engine;

/// <summary>Yield to resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate { }

/// <summary>Yield to resume at the end of this frame, after rendering.</summary>
public sealed class WaitForEndOfFrame { }

/// <summary>Yield to resume after this many seconds of game time. Safe to cache and reuse.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public float seconds { get; set; }
}

/// <summary>Yield to resume after this many seconds of unscaled time. Safe to cache and reuse.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    public float seconds { get; set; }
}

/// <summary>Yield to resume on the first frame on which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
    public Func<bool> condition { get; }
}

/// <summary>Yield to resume on the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
    public Func<bool> condition { get; }
}

/// <summary>A running routine. Yielding it from another routine waits for it to finish.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new(4);
    internal Component? owner;
    internal Kind kind;
    internal double deadline;
    internal long resumeAfter;
    internal Func<bool>? condition;
    internal Routine? awaited;

    internal enum Kind { Frame, Fixed, EndOfFrame, Seconds, RealSeconds, Until, While, Routine }

    public bool IsRunning { get; internal set; }
    public Component? Owner => owner;
}

/// <summary>Runs routines: iterators that yield wait instructions.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly Clock _clock;
    private int _frame; // frames begun, for "next frame" waits
    private bool _dirty;

    internal RoutineScheduler(Clock clock) { _clock = clock; }

    public int Count { get { int n = 0; foreach (var r in _routines) if (r.IsRunning) n++; return n; } }

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { owner = owner };
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive!");
            return r;
        }
        r.stack.Push(body);
        r.IsRunning = true;
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false; r.stack.Clear(); r.condition = null; r.awaited = null;
        _dirty = true;
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++) if (_routines[i].owner == owner) Stop(_routines[i]);
    }

    internal void StopAllOn(GameObject go)
    {
        for (int i = 0; i < _routines.Count; i++) if (_routines[i].owner?.gameObject == go) Stop(_routines[i]);
    }

    internal void BeginFrame() => _frame++;

    internal void ResumeFixed() => Resume(Routine.Kind.Fixed);
    internal void ResumeFrame() => Resume(Routine.Kind.Frame);
    internal void ResumeEndOfFrame() => Resume(Routine.Kind.EndOfFrame);

    private void Resume(Routine.Kind phase)
    {
        int n = _routines.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || !Ready(r, phase)) continue;
            Advance(r);
        }
        if (_dirty) Compact();
    }

    private bool Ready(Routine r, Routine.Kind phase)
    {
        switch (r.kind)
        {
            case Routine.Kind.Fixed: return phase == Routine.Kind.Fixed && _clock.fixedStepCount >= r.resumeAfter;
            case Routine.Kind.EndOfFrame: return phase == Routine.Kind.EndOfFrame;
            case Routine.Kind.Frame: return phase == Routine.Kind.Frame && _frame >= r.resumeAfter;
            case Routine.Kind.Seconds: return phase == Routine.Kind.Frame && _clock.timeAsDouble >= r.deadline;
            case Routine.Kind.RealSeconds: return phase == Routine.Kind.Frame && _clock.unscaledTimeAsDouble >= r.deadline;
            case Routine.Kind.Until: return phase == Routine.Kind.Frame && r.condition!();
            case Routine.Kind.While: return phase == Routine.Kind.Frame && !r.condition!();
            case Routine.Kind.Routine: return phase == Routine.Kind.Frame && !r.awaited!.IsRunning;
            default: return false;
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, r.owner);
                Stop(r);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own body
            if (!more) { r.stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null:
                    r.kind = Routine.Kind.Frame; r.resumeAfter = _frame + 1; return;
                case WaitForFixedUpdate:
                    r.kind = Routine.Kind.Fixed; r.resumeAfter = _clock.fixedStepCount + 1; return;
                case WaitForEndOfFrame:
                    r.kind = Routine.Kind.EndOfFrame; return;
                case WaitForSeconds w:
                    r.kind = Routine.Kind.Seconds; r.deadline = _clock.timeAsDouble + w.seconds; return;
                case WaitForSecondsRealtime w:
                    r.kind = Routine.Kind.RealSeconds; r.deadline = _clock.unscaledTimeAsDouble + w.seconds; return;
                case WaitUntil w:
                    if (w.condition()) continue;
                    r.kind = Routine.Kind.Until; r.condition = w.condition; return;
                case WaitWhile w:
                    if (!w.condition()) continue;
                    r.kind = Routine.Kind.While; r.condition = w.condition; return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.kind = Routine.Kind.Routine; r.awaited = other; return;
                case IEnumerator nested:
                    r.stack.Push(nested); continue;
                default:
                    r.kind = Routine.Kind.Frame; r.resumeAfter = _frame + 1; return;
            }
        }
        if (r.IsRunning) Stop(r);
    }

    private void Compact()
    {
        _routines.RemoveAll(static r => !r.IsRunning);
        _dirty = false;
    }
}
