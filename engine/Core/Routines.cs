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

/// <summary>
/// A handle to a started routine. Yielding it from another routine waits for it to finish (the
/// yield boxes the handle: a wait on a routine allocates once). The
/// scheduler reuses its routines' state once they end; a handle remembers which run it was given
/// for, so an old handle kept after its routine ended reads as finished and stops nothing, even
/// when the state behind it already runs another routine. The default handle is no routine.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineState? _state;
    private readonly int _generation;

    internal enum Kind { Frame, Fixed, EndOfFrame, Seconds, RealSeconds, Until, While, Routine }

    internal Routine(RoutineState state) { _state = state; _generation = state.generation; }

    /// <summary>The state of this handle's run, or null once that run has ended.</summary>
    internal RoutineState? Live => _state != null && _state.generation == _generation && _state.running ? _state : null;

    public bool IsRunning => Live != null;
    /// <summary>The component the routine runs for, while it runs.</summary>
    public Component? Owner => Live?.owner;

    public bool Equals(Routine other) => _state == other._state && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Routine r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(_state, _generation);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>What the scheduler keeps of one run; reused for a later run once this one ends.</summary>
internal sealed class RoutineState
{
    internal readonly Stack<IEnumerator> stack = new(4);
    internal Component? owner;
    internal Routine.Kind kind;
    internal double deadline;
    // Frame lengths are floats a hair off their nominal value (0.02f is under 0.02): five 0.02 s
    // frames still end a 0.1 s wait.
    internal const double WaitTolerance = 1e-5;
    internal long resumeAfter;
    internal Func<bool>? condition;
    internal Routine awaited;
    internal bool running;
    /// <summary>Counts the runs this state has served; a handle matches only its own run.</summary>
    internal int generation;
}

/// <summary>Runs routines: iterators that yield wait instructions.</summary>
public sealed class RoutineScheduler
{
    // States made up front, as a pool's copies are: otherwise the first frame that runs more
    // routines at once than any before would make one in play.
    private const int StatesMadeAhead = 16;

    private readonly List<RoutineState> _routines = new(64);
    private readonly Stack<RoutineState> _free = new(64);
    private readonly Clock _clock;
    private int _frame; // frames begun, for "next frame" waits
    private bool _dirty;

    internal RoutineScheduler(Clock clock)
    {
        _clock = clock;
        for (int i = 0; i < StatesMadeAhead; i++) _free.Push(new RoutineState());
        StatesMade = StatesMadeAhead;
    }

    public int Count => _running;

    /// <summary>Routine states made so far, those made ahead included; more than ahead means play made some.</summary>
    public int StatesMade { get; private set; }
    public int StatesMadeAheadCount => StatesMadeAhead;
    /// <summary>The most routines that ran at once.</summary>
    public int PeakCount { get; private set; }

    private int _running;

    public Routine Start(Component owner, IEnumerator body)
    {
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive!");
            return default;
        }
        RoutineState r;
        if (_free.Count > 0) r = _free.Pop();
        else { r = new RoutineState(); StatesMade++; }
        r.owner = owner;
        r.stack.Push(body);
        r.running = true;
        _routines.Add(r);
        if (++_running > PeakCount) PeakCount = _running;
        var handle = new Routine(r); // taken before the first step, which may already end the run
        Advance(r);
        return handle;
    }

    /// <summary>Stops the routine if this handle's run is still going; an ended run's handle does nothing.</summary>
    public void Stop(Routine routine)
    {
        var r = routine.Live;
        if (r != null) Stop(r);
    }

    private void Stop(RoutineState r)
    {
        if (!r.running) return;
        r.running = false; r.stack.Clear(); r.condition = null; r.awaited = default;
        r.generation++;
        _running--;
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
            if (!r.running || !Ready(r, phase)) continue;
            Advance(r);
        }
        if (_dirty) Compact();
    }

    private bool Ready(RoutineState r, Routine.Kind phase)
    {
        switch (r.kind)
        {
            case Routine.Kind.Fixed: return phase == Routine.Kind.Fixed && _clock.fixedStepCount >= r.resumeAfter;
            case Routine.Kind.EndOfFrame: return phase == Routine.Kind.EndOfFrame;
            case Routine.Kind.Frame: return phase == Routine.Kind.Frame && _frame >= r.resumeAfter;
            case Routine.Kind.Seconds: return phase == Routine.Kind.Frame && _clock.timeAsDouble >= r.deadline - RoutineState.WaitTolerance;
            case Routine.Kind.RealSeconds: return phase == Routine.Kind.Frame && _clock.unscaledTimeAsDouble >= r.deadline - RoutineState.WaitTolerance;
            case Routine.Kind.Until: return phase == Routine.Kind.Frame && r.condition!();
            case Routine.Kind.While: return phase == Routine.Kind.Frame && !r.condition!();
            case Routine.Kind.Routine: return phase == Routine.Kind.Frame && !r.awaited.IsRunning;
            default: return false;
        }
    }

    private void Advance(RoutineState r)
    {
        int generation = r.generation;
        while (r.running && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, r.owner);
                if (r.generation == generation) Stop(r);
                return;
            }
            if (!r.running || r.generation != generation) return; // stopped from inside its own body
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
        if (r.running) Stop(r);
    }

    /// <summary>Drops ended runs from the list and keeps their state for later runs.</summary>
    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.running) { _routines[w++] = r; continue; }
            r.owner = null;
            _free.Push(r);
        }
        _routines.RemoveRange(w, _routines.Count - w);
        _dirty = false;
    }
}
