/*
 * Drives one frame of the engine: components are listed when enabled and unlisted when disabled,
 * and Tick walks those lists in a set order. Pending Starts come first, then as many fixed steps
 * as the accumulated game time covers, then updates, late updates, rendering, queued destroys and
 * scene work. A component stores its index in each list, so unlisting it needs no search.
 * Callbacks may enable, disable or queue objects during a pass, which is why the lists tolerate
 * holes and shift entries only between passes.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Bounce.Engine;

/// <summary>
/// Calls the components' per-step and per-frame methods in registration order. Only components that
/// override a method are listed for it, so empty virtuals cost nothing.
/// </summary>
public sealed class FrameLoop
{
    [Flags] private enum Hooks { None = 0, Fixed = 1, Update = 2, Late = 4, Start = 8 }

    /// <summary>
    /// Static, so one reflection lookup per type serves every loop; HooksOf locks it for that
    /// reason.
    /// </summary>
    private static readonly Dictionary<Type, Hooks> HookCache = new();

    private readonly SlotList _start = new(0), _fixed = new(1), _update = new(2), _late = new(3);
    private readonly List<(GameObject go, float delay)> _destroyQueue = new();
    private readonly Runtime _rt;

    internal FrameLoop(Runtime rt) { _rt = rt; }

    /// <summary>Maximum fixed steps one frame may run to catch up.</summary>
    public int maxStepsPerFrame = 5;
    /// <summary>
    /// Scaled game time not yet spent on fixed steps, carried from frame to frame.
    /// </summary>
    private float _accumulator;

    /// <summary>The clock and the step leftover as they stand (between frames).</summary>
    public ClockState CaptureClock() => _rt.Clock.Capture(_accumulator);

    public void RestoreClock(in ClockState state)
    {
        _rt.Clock.Restore(state);
        _accumulator = state.accumulator;
    }

    public int ActiveUpdateCount => _update.Live;
    public int ActiveFixedCount => _fixed.Live;

    /// <summary>
    /// Expects all four slots at -1, as cloning and Unregister leave them. A kind without a Start
    /// override counts as started at once, since the passes skip anything unstarted. Enabling again
    /// never repeats Start, because started stays true.
    /// </summary>
    internal void Register(Component c)
    {
        var h = HooksOf(c.GetType());
        if (!c.started && (h & Hooks.Start) != 0) c.startSlot = _start.Add(c);
        else if (!c.started) c.started = true;
        if ((h & Hooks.Fixed) != 0) c.fixedSlot = _fixed.Add(c);
        if ((h & Hooks.Update) != 0 && c.UpdatesEachFrame) c.updateSlot = _update.Add(c);
        if ((h & Hooks.Late) != 0) c.lateSlot = _late.Add(c);
    }

    internal void Unregister(Component c)
    {
        _start.Remove(ref c.startSlot); _fixed.Remove(ref c.fixedSlot);
        _update.Remove(ref c.updateSlot); _late.Remove(ref c.lateSlot);
    }

    internal void QueueDestroy(GameObject go, float delay) => _destroyQueue.Add((go, delay));

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Tick(float realDelta)
    {
        var clock = _rt.Clock;
        clock.BeginFrame(realDelta);
        _rt.Routines.BeginFrame();
        RunStarts();

        _accumulator += clock.FrameDelta;
        int steps = 0;
        float fdt = clock.fixedDeltaTime;
        // The small tolerance absorbs float rounding: with a step of 0.02, an accumulated 0.019995
        // still runs one and leaves -0.000005, which the next frame makes up.
        while (_accumulator >= fdt - 1e-5f && steps < maxStepsPerFrame)
        {
            clock.EnterFixed();
            // Repeated inside the step so that a component enabled by an earlier step gets its
            // Start before its first FixedUpdate.
            RunStarts();
            _fixed.Run(new FixedCall());
            var systems = _rt.Systems;
            for (int i = 0; i < systems.Count; i++) systems[i].OnFixedStep(fdt);
            _rt.Routines.ResumeFixed();
            clock.LeaveFixed();
            _accumulator -= fdt;
            steps++;
        }
        // At time scale 2 a 0.1 s frame adds 0.2 s; five steps of 0.02 use half, and the other 0.1
        // is dropped. A remainder of one step or less is kept.
        if (steps == maxStepsPerFrame && _accumulator > fdt) _accumulator = 0f; // drop what cannot be caught up

        RunStarts();
        _update.Run(new UpdateCall()); // enabled mid-frame: waits for its Start
        _rt.Routines.ResumeFrame();
        var sys = _rt.Systems;
        for (int i = 0; i < sys.Count; i++) sys[i].OnUpdate(clock.deltaTime, clock.unscaledDeltaTime);
        _late.Run(new LateCall());
        for (int i = 0; i < sys.Count; i++) sys[i].OnLateUpdate();
        for (int i = 0; i < sys.Count; i++) sys[i].OnRender();
        _rt.Routines.ResumeEndOfFrame();
        // Comes after rendering, so an object destroyed during the frame still takes part in its
        // remaining passes unless it is deactivated.
        ProcessDestroys(clock.deltaTime);
        clock.frameCount++;
        _rt.Scenes.ProcessPending();
    }

    private void RunStarts()
    {
        if (_start.Live == 0) return;
        _start.Run(new StartCall(), removeAfterRun: true);
    }

    private void ProcessDestroys(float dt)
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (go, delay) = _destroyQueue[i];
            // The delay is tested before it is reduced: 0.03 s with frames of 0.02 goes to 0.01,
            // then -0.01, and the object goes on the third frame. At time scale 0 delays stand
            // still.
            if (delay > 0f) { _destroyQueue[i] = (go, delay - dt); continue; }
            go.DestroyImmediate();
            // Stepping back keeps the entry that moved into this place from being skipped. Count
            // is read anew, so undelayed destroys queued by OnDestroy are handled in this same
            // pass.
            _destroyQueue.RemoveAt(i--);
        }
    }

    // Each pass is a struct the list's loop is compiled for, so the call is a direct virtual call
    // rather than a delegate's (the lists hold a few hundred components every frame).
    private interface IPass { void Call(Component c); }
    private readonly struct StartCall : IPass
    {
        public void Call(Component c)
        {
            if (c.started || !c.isActiveAndEnabled) return;
            // Set before the call, so a Start that throws, or that disables and enables its
            // component, is not run again.
            c.started = true;
            c.Start();
        }
    }
    private readonly struct FixedCall : IPass { public void Call(Component c) { if (c.started) c.FixedUpdate(); } }
    private readonly struct UpdateCall : IPass { public void Call(Component c) { if (c.started) c.Update(); } }
    private readonly struct LateCall : IPass { public void Call(Component c) { if (c.started) c.LateUpdate(); } }

    private static Hooks HooksOf([DynamicallyAccessedMembers(Component.Members)] Type t)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var h)) return h;
            h = Hooks.None;
            if (Overrides(t, nameof(Component.FixedUpdate))) h |= Hooks.Fixed;
            if (Overrides(t, nameof(Component.Update))) h |= Hooks.Update;
            if (Overrides(t, nameof(Component.LateUpdate))) h |= Hooks.Late;
            if (Overrides(t, nameof(Component.Start))) h |= Hooks.Start;
            HookCache[t] = h;
            return h;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(Component.Members)] Type t, string method)
    {
        // Reflection returns the most derived parameterless method; if Component itself declares
        // it, nothing overrides it.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>
    /// A list whose removals leave holes (so iteration is stable while callbacks enable and disable
    /// components), compacted after each pass.
    /// </summary>
    private sealed class SlotList
    {
        /// <summary>
        /// Selects the component field that holds this list's index; the numbers given in FrameLoop
        /// must match the cases in SlotOf.
        /// </summary>
        private readonly int _kind;
        private Component?[] _items = new Component?[64];

        public SlotList(int kind) { _kind = kind; }

        private ref int SlotOf(Component c)
        {
            switch (_kind)
            {
                case 0: return ref c.startSlot;
                case 1: return ref c.fixedSlot;
                case 2: return ref c.updateSlot;
                default: return ref c.lateSlot;
            }
        }
        private int _count, _holes;
        /// <summary>
        /// Depth of nested passes; entries must not move while it is above zero.
        /// </summary>
        private int _running;

        public int Live => _count - _holes;

        public int Add(Component c)
        {
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_count] = c;
            return _count++;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            _items[slot] = null; _holes++; slot = -1;
        }

        public void Run<TPass>(TPass pass, bool removeAfterRun = false) where TPass : struct, IPass
        {
            // Fixed up front, so components added during the pass wait for the next one.
            int n = _count;
            _running++;
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c == null) continue;
                // Unlisted before the call, so a Start that disables its component finds slot -1
                // and the hole is not counted twice.
                if (removeAfterRun) { _items[i] = null; _holes++; SlotOf(c) = -1; }
                try { pass.Call(c); }
                catch (Exception e) { Log.Exception(e, c); if (Runtime.Current.RethrowExceptions) { _running--; throw; } }
            }
            _running--;
            // Only the outermost pass compacts, once a quarter of the entries are holes (10 of 40,
            // not 9), or always after a removing pass.
            if (_running == 0 && _holes > 0 && _holes * 4 >= _count || _running == 0 && removeAfterRun) Compact();
        }

        /// <summary>
        /// Closes holes in registration order and rewrites each moved component's slot: A, hole, B
        /// becomes A, B, and B's slot goes from 2 to 1.
        /// </summary>
        private void Compact()
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var c = _items[r];
                if (c == null) continue;
                _items[w] = c;
                SlotOf(c) = w;
                w++;
            }
            // Clears the stale tail, so the array does not keep removed components alive.
            for (int i = w; i < _count; i++) _items[i] = null;
            _count = w; _holes = 0;
        }
    }
}
