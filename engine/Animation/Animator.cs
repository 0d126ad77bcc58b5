/*
 * Plays one state of a controller at a time, holding parameters as floats in arrays that share an
 * index. Update calls Step, which takes at most one transition, advances the state's clock, writes
 * the pose through Sample and then fires the events whose times were crossed. Rebuild must run
 * whenever the controller changes, because it sizes the parameter and binding arrays the other
 * methods index into. Each state's track targets are looked up once by Bind and kept, either on
 * first sampling or ahead of time through Prebind.
 */
using System.Numerics;
using Bounce.Engine.UI;

namespace Bounce.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: parameters by name or hash, transitions
/// evaluated every frame (triggers consumed by the transition that uses them), clips sampled and
/// their events fired. Enabling the animator starts from the default state with default parameters.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    /// <summary>
    /// _hashes, _types and _values are parallel: index i is the controller's i-th parameter in all
    /// three. Rebuild replaces them together, so an index from IndexOf must not be kept across a
    /// controller change.
    /// </summary>
    private int[] _hashes = Array.Empty<int>();
    private AnimatorControllerParameterType[] _types = Array.Empty<AnimatorControllerParameterType>();
    /// <summary>
    /// Bools and triggers are held as 0 or 1 and integers as whole floats, so integers beyond
    /// 16,777,216 lose exactness: 16,777,217 reads back as 16,777,216.
    /// </summary>
    private float[] _values = Array.Empty<float>();
    /// <summary>
    /// Indexed by state index, then track index. An entry is null for a sampler track or a target
    /// that wasn't found, and a row may be read only once its _bound flag is set.
    /// </summary>
    private object?[][] _bindings = Array.Empty<object?[]>();
    private bool[] _bound = Array.Empty<bool>();
    /// <summary>
    /// Hashes already warned about, so a bad parameter used every frame logs once. One entry covers
    /// both reasons, a missing name and a wrong type.
    /// </summary>
    private HashSet<int> _warned = new();

    private AnimatorState? _state;
    /// <summary>
    /// Seconds since the start of the clip, scaled by speed and not wrapped for looping clips:
    /// FireEvents needs the whole passes to count how often the loop was crossed.
    /// </summary>
    private float _stateTime;
    /// <summary>
    /// True from Enter until the next Step, which makes that step include events lying exactly on
    /// the entry time; later steps leave out their start so nothing fires twice.
    /// </summary>
    private bool _freshState;

    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        // Rebuild puts every parameter back to its default, even when the same controller is
        // assigned again. On a disabled or inactive object no state is entered here; OnEnable does
        // it later.
        set { _controller = value; Rebuild(); if (enabled && gameObject != null && gameObject.activeInHierarchy) EnterDefault(); }
    }

    public bool hasController => _controller != null;
    public AnimatorState? currentState => _state;
    public int parameterCount => _hashes.Length;

    /// <summary>Stable 32-bit hash of a parameter or state name (FNV-1a over the characters).</summary>
    public static int StringToHash(string name)
    {
        // The multiplication is meant to wrap at 32 bits, so it stays unchecked even in a build
        // that checks overflow. Parameters and states are found by comparing this value with their
        // nameHash.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // ---- parameters ---------------------------------------------------------------------

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => Write(id, value, AnimatorControllerParameterType.Float);
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => Read(id);

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) => Write(id, value, AnimatorControllerParameterType.Int);
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    /// <summary>
    /// A Float parameter can be read this way too; MathF.Round sends halves to the even number, so
    /// 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public int GetInteger(int id) => (int)MathF.Round(Read(id));

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) => Write(id, value ? 1f : 0f, AnimatorControllerParameterType.Bool);
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => Read(id) != 0f;

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) => Write(id, 1f, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => Write(id, 0f, AnimatorControllerParameterType.Trigger);
    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(int id) => Read(id) != 0f;

    /// <summary>
    /// A linear scan; when two parameters share a hash, the first one is used.
    /// </summary>
    private int IndexOf(int hash)
    {
        var h = _hashes;
        for (int i = 0; i < h.Length; i++) if (h[i] == hash) return i;
        return -1;
    }

    /// <summary>
    /// The type must match exactly, except that Float and Int accept each other. SetBool on a
    /// Trigger parameter, or SetTrigger on a Bool, changes nothing and warns.
    /// </summary>
    private void Write(int hash, float value, AnimatorControllerParameterType type)
    {
        int i = IndexOf(hash);
        if (i < 0) { WarnOnce(hash, "does not exist"); return; }
        var actual = _types[i];
        // Bools and triggers can be written through each other; numbers through each other.
        bool compatible = actual == type
            || (actual is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int) && (type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int);
        if (!compatible) { WarnOnce(hash, $"is a {actual}, not a {type}"); return; }
        // Rounding keeps an Int parameter whole when written through SetFloat: 2.6 is stored as 3.
        _values[i] = actual == AnimatorControllerParameterType.Int ? MathF.Round(value) : value;
    }

    /// <summary>
    /// Reads don't check the type, so GetBool on a Float is true for any value but 0. An unknown
    /// hash gives 0 and one warning.
    /// </summary>
    private float Read(int hash)
    {
        int i = IndexOf(hash);
        if (i < 0) { WarnOnce(hash, "does not exist"); return 0f; }
        return _values[i];
    }

    private void WarnOnce(int hash, string what)
    {
        if (!_warned.Add(hash)) return;
        string who = _controller == null ? "no controller" : $"controller '{_controller.name}'";
        Log.Warning($"Animator on '{gameObject?.name}': parameter (hash {hash}) {what} in {who}.");
    }

    /// <summary>
    /// Drops the current state and all bindings, since both belong to the previous controller. A
    /// null controller leaves empty arrays, and then each parameter access ends in the "does not
    /// exist" warning.
    /// </summary>
    private void Rebuild()
    {
        var c = _controller;
        int n = c?.parameters.Count ?? 0;
        _hashes = new int[n]; _types = new AnimatorControllerParameterType[n]; _values = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = c!.parameters[i];
            _hashes[i] = p.nameHash; _types[i] = p.type;
        }
        ResetParameters();
        int s = c?.states.Count ?? 0;
        _bindings = new object?[s][];
        _bound = new bool[s];
        _state = null;
    }

    private void ResetParameters()
    {
        var c = _controller;
        for (int i = 0; i < _values.Length; i++)
        {
            var p = c!.parameters[i];
            // Triggers start unset whatever default the controller gives them, so entering the
            // default state can't fire a transition by itself through one.
            _values[i] = p.type == AnimatorControllerParameterType.Trigger ? 0f : p.defaultValue;
        }
    }

    // ---- states -------------------------------------------------------------------------

    /// <summary>Jumps to a state now, at <paramref name="normalizedTime"/> of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => Play(StringToHash(stateName), normalizedTime);

    public void Play(int stateNameHash, float normalizedTime = 0f)
    {
        var s = _controller?.FindState(stateNameHash);
        if (s == null) { Log.Warning($"Animator on '{gameObject?.name}': state (hash {stateNameHash}) not found."); return; }
        Enter(s, normalizedTime);
    }

    /// <summary>
    /// The normalised time isn't wrapped: 2.5 s into a looping 1 s clip reports 2.5, meaning
    /// halfway through the third pass. With no current state the result is the default struct.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0)
    {
        if (_state == null) return default;
        float len = _state.motion?.length ?? 0f;
        return new AnimatorStateInfo(_state.nameHash, NormalizedTime(), len, _state.motion?.isLooping ?? false);
    }

    public bool IsInState(string stateName) => _state != null && _state.name == stateName;

    private float NormalizedTime()
    {
        float len = _state?.motion?.length ?? 0f;
        // A state without a clip, or with one of length 0, counts as finished, so an exit time of
        // 1 or less is met at once.
        return len <= 0f ? 1f : _stateTime / len;
    }

    private void EnterDefault()
    {
        // Values written before this point are lost, including those set while the animator was
        // disabled.
        ResetParameters();
        var d = _controller?.defaultState;
        if (d != null) Enter(d, 0f); else _state = null;
    }

    private void Enter(AnimatorState s, float normalizedTime)
    {
        _state = s;
        float len = s.motion?.length ?? 0f;
        // Negative start times become 0, but there is no upper limit. For a 2 s clip, 0.25 starts
        // at 0.5 s; with no length the clock starts at 0.
        _stateTime = Math.Max(0f, normalizedTime) * len;
        _freshState = true;
    }

    protected internal override bool ResetsForNewBuild => true;

    // No state, as the template: the warm-up that follows enters the default one with fresh parameters.
    protected internal override void ResetForNewBuild(Component template)
    {
        // Parameter values and bindings are left alone here. With _state null, the next Step calls
        // EnterDefault, which resets the values.
        var t = (Animator)template;
        speed = t.speed;
        updateMode = t.updateMode;
        _state = null;
        _stateTime = 0f;
        _freshState = false;
    }

    protected internal override void OnEnable()
    {
        if (_controller != null) EnterDefault();
    }

    protected internal override void Update()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Step(dt);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (before the speed factors): transitions, sampling, events.</summary>
    public void Step(float deltaTime)
    {
        if (_controller == null) return;
        // Covers a controller that has no state yet, such as after ResetForNewBuild. Without a
        // default state there is nothing to play and the step ends.
        if (_state == null) { EnterDefault(); if (_state == null) return; }
        // Runs before the clock moves, so exit times are compared with the time the previous step
        // reached. A state entered here is advanced and sampled in this same step.
        EvaluateTransitions();
        var state = _state!;
        var clip = state.motion;
        float prev = _stateTime;
        bool fresh = _freshState;
        // Cleared before any callback runs, so a Play called from a sampler or an event can set it
        // again for the next step.
        _freshState = false;
        _stateTime += deltaTime * speed * state.speed;
        // The clock has already moved, but a state without a clip has nothing to pose and no
        // events.
        if (clip == null) return;
        float len = clip.length;
        float sampleTime = _stateTime;
        if (len > 0f)
        {
            // Only the sampling time is wrapped or held: at 2.3 s a looping 1 s clip is sampled at
            // about 0.3, a non-looping one at 1.
            if (clip.isLooping) sampleTime = _stateTime % len;
            else if (sampleTime > len) sampleTime = len;
        }
        else sampleTime = 0f;
        Sample(state, clip, sampleTime);
        // Events come after sampling, so a receiver sees the object already in its new pose. They
        // get the unwrapped times, from which passed loops are counted.
        FireEvents(clip, prev, _stateTime, fresh);
    }

    private void EvaluateTransitions()
    {
        var c = _controller!;
        // Any-state transitions go before the state's own, and list order decides within each
        // group. The first one taken ends the search, so a step never chains two.
        var any = c.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this skip, a condition that stays true, such as a held bool, would restart
            // the destination state on every step.
            if (t.destinationState == _state && !t.canTransitionToSelf) continue;
            if (TryTake(t)) return;
        }
        var own = _state!.transitions;
        for (int i = 0; i < own.Count; i++) if (TryTake(own[i])) return;
    }

    private bool TryTake(AnimatorStateTransition t)
    {
        if (t.hasExitTime && NormalizedTime() < t.exitTime) return false;
        var conds = t.conditions;
        // All conditions are checked before any trigger is cleared, so a transition that fails on
        // a later condition leaves its triggers set for others. With no conditions, only the exit
        // time decides.
        for (int i = 0; i < conds.Count; i++) if (!Holds(conds[i])) return false;
        // Triggers are consumed by the transition that fired.
        for (int i = 0; i < conds.Count; i++)
        {
            int p = IndexOf(conds[i].parameterHash);
            if (p >= 0 && _types[p] == AnimatorControllerParameterType.Trigger) _values[p] = 0f;
        }
        Enter(t.destinationState, 0f);
        return true;
    }

    private bool Holds(in AnimatorCondition c)
    {
        int i = IndexOf(c.parameterHash);
        // An unknown parameter fails the condition in every mode, IfNot included, and without a
        // warning.
        if (i < 0) return false;
        float v = _values[i];
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => MathF.Abs(v - c.threshold) < 1e-4f,
            AnimatorConditionMode.NotEqual => MathF.Abs(v - c.threshold) >= 1e-4f,
            _ => false,
        };
    }

    // ---- sampling -----------------------------------------------------------------------

    private void Sample(AnimatorState state, AnimationClip clip, float time)
    {
        var targets = Bind(state, clip);
        var tracks = clip.tracks;
        // Samplers get 0..1 within the current pass; a clip of length 0 gives 1, its end pose.
        float norm = clip.length > 0f ? time / clip.length : 1f;
        for (int i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            if (tr.sampler != null) { tr.sampler(norm); continue; }
            var target = targets[i];
            // Bind has already warned about a missing target, so the track is skipped quietly and
            // the others still play.
            if (target == null) continue;
            float v = tr.ValueAt(time);
            if (tr.custom != null) { tr.custom((GameObject)target, v); continue; }
            Apply(tr.property, target, v);
        }
    }

    /// <summary>
    /// The casts rely on Bind having picked the component that fits each property, so a new
    /// property needs a matching case in both places. Single-axis cases read the vector, change one
    /// part and write it back, which keeps the other axes.
    /// </summary>
    private static void Apply(AnimatedProperty p, object target, float v)
    {
        switch (p)
        {
            case AnimatedProperty.ActiveSelf: ((GameObject)target).SetActive(v > 0.5f); break;
            case AnimatedProperty.LocalPositionX: { var t = (Transform)target; var q = t.localPosition; q.X = v; t.localPosition = q; break; }
            case AnimatedProperty.LocalPositionY: { var t = (Transform)target; var q = t.localPosition; q.Y = v; t.localPosition = q; break; }
            case AnimatedProperty.LocalPositionZ: { var t = (Transform)target; var q = t.localPosition; q.Z = v; t.localPosition = q; break; }
            case AnimatedProperty.LocalScale: ((Transform)target).localScale = new Vector3(v, v, v); break;
            case AnimatedProperty.LocalScaleX: { var t = (Transform)target; var q = t.localScale; q.X = v; t.localScale = q; break; }
            case AnimatedProperty.LocalScaleY: { var t = (Transform)target; var q = t.localScale; q.Y = v; t.localScale = q; break; }
            case AnimatedProperty.LocalScaleZ: { var t = (Transform)target; var q = t.localScale; q.Z = v; t.localScale = q; break; }
            case AnimatedProperty.LocalEulerZ: { var t = (Transform)target; var e = t.localEulerAngles; e.Z = v; t.localEulerAngles = e; break; }
            case AnimatedProperty.AnchoredPositionX: { var r = (RectTransform)target; var a = r.anchoredPosition; a.X = v; r.anchoredPosition = a; break; }
            case AnimatedProperty.AnchoredPositionY: { var r = (RectTransform)target; var a = r.anchoredPosition; a.Y = v; r.anchoredPosition = a; break; }
            case AnimatedProperty.SizeDeltaX: { var r = (RectTransform)target; var a = r.sizeDelta; a.X = v; r.sizeDelta = a; break; }
            case AnimatedProperty.SizeDeltaY: { var r = (RectTransform)target; var a = r.sizeDelta; a.Y = v; r.sizeDelta = a; break; }
            case AnimatedProperty.CanvasGroupAlpha: ((CanvasGroup)target).alpha = v; break;
            case AnimatedProperty.GraphicAlpha: { var g = (Graphic)target; var c = g.color; c.a = v; g.color = c; break; }
            case AnimatedProperty.ImageFillAmount: ((Image)target).fillAmount = v; break;
        }
    }

    /// <summary>
    /// Resolves every state's targets of the animators in <paramref name="go"/> now. A pool calls it
    /// on each copy it makes, so a state first entered in play (a jump piece's press) finds its
    /// targets already bound.
    /// </summary>
    internal static void Prebind(GameObject go)
    {
        var found = go.GetComponentsInChildren<Animator>(includeInactive: true);
        for (int i = 0; i < found.Length; i++)
        {
            var states = found[i]._controller?.states;
            if (states == null) continue;
            // States without a clip have no targets to resolve. Missing targets are reported now
            // rather than when the state is first played.
            for (int s = 0; s < states.Count; s++)
                if (states[s].motion is { } clip) found[i].Bind(states[s], clip);
        }
    }

    /// <summary>Resolves each track's target once per state (paths are looked up on first use).</summary>
    private object?[] Bind(AnimatorState state, AnimationClip clip)
    {
        int si = state.index;
        // The track count is compared so that tracks added to the clip after binding cause a fresh
        // lookup. Objects added or renamed later aren't noticed until Rebuild clears the flags.
        if (si < _bound.Length && _bound[si] && _bindings[si].Length == clip.tracks.Count) return _bindings[si];
        var arr = new object?[clip.tracks.Count];
        for (int i = 0; i < arr.Length; i++)
        {
            var tr = clip.tracks[i];
            if (tr.sampler != null) continue;
            var t = tr.path.Length == 0 ? transform : transform.Find(tr.path);
            if (t == null) { Log.Warning($"Animator on '{gameObject.name}': clip '{clip.name}' targets missing '{tr.path}'."); continue; }
            var go = t.gameObject;
            arr[i] = tr.custom != null ? go : tr.property switch
            {
                AnimatedProperty.ActiveSelf => go,
                AnimatedProperty.AnchoredPositionX or AnimatedProperty.AnchoredPositionY or AnimatedProperty.SizeDeltaX or AnimatedProperty.SizeDeltaY => go.GetComponent<RectTransform>(),
                AnimatedProperty.CanvasGroupAlpha => go.GetComponent<CanvasGroup>(),
                AnimatedProperty.GraphicAlpha => go.GetComponent<Graphic>(),
                AnimatedProperty.ImageFillAmount => go.GetComponent<Image>(),
                _ => t,
            };
            if (arr[i] == null) Log.Warning($"Animator on '{gameObject.name}': '{tr.path}' has nothing to animate for {tr.property}.");
        }
        // A state whose index lies beyond the arrays still gets its targets, but they are looked
        // up again on each call.
        if (si < _bound.Length) { _bindings[si] = arr; _bound[si] = true; }
        return arr;
    }

    private void FireEvents(AnimationClip clip, float prev, float now, bool includeStart)
    {
        var ev = clip.events;
        if (ev.Count == 0) return;
        float len = clip.length;
        if (!clip.isLooping || len <= 0f)
        {
            // The window runs from prev to now, cut at the clip's end. With length 1, a step from
            // 0.9 to 1.2 fires an event at 1, and the next step starts at 1.2 and returns early.
            float a = prev, b = len > 0f ? MathF.Min(now, len) : 0f;
            if (!includeStart && a >= (len > 0f ? len : 0f)) return; // already past the end
            for (int i = 0; i < ev.Count; i++)
            {
                float t = ev[i].time;
                if ((t > a || (includeStart && t >= a)) && t <= b) Fire(ev[i]);
            }
            return;
        }
        // Looping: fire each event once per pass over it, across as many wraps as the step covers.
        int fromCycle = (int)MathF.Floor(prev / len), toCycle = (int)MathF.Floor(now / len);
        // At most 8 passes are walked, which bounds the work of a huge step. With length 1, going
        // from 0.8 to 2.3 covers 0.8 to 1, then 0 to 1, then 0 to 0.3.
        for (int cyc = fromCycle; cyc <= toCycle && cyc - fromCycle < 8; cyc++)
        {
            float a = cyc == fromCycle ? prev - cyc * len : 0f;
            float b = cyc == toCycle ? now - cyc * len : len;
            // Later passes include their start so an event at time 0 fires on each wrap; the first
            // pass does so only when the state was just entered.
            bool first = cyc == fromCycle ? includeStart : true;
            for (int i = 0; i < ev.Count; i++)
            {
                float t = ev[i].time;
                if ((t > a || (first && t >= a)) && t <= b) Fire(ev[i]);
            }
        }
    }

    private void Fire(AnimationEvent e)
    {
        if (e.callback != null)
        {
            // A failing callback is logged and the remaining events still fire, unless the runtime
            // is set to rethrow. An event with a callback never sends a message.
            try { e.callback(this); }
            catch (Exception x) { Log.Exception(x, this); if (Runtime.Current.RethrowExceptions) throw; }
            return;
        }
        if (e.functionName != null && !gameObject.SendMessage(e.functionName, e.argument))
            Log.Warning($"Animation event '{e.functionName}' on '{gameObject.name}' has no receiver.");
    }

    protected internal override void OnCloned(Component original)
    {
        var o = (Animator)original;
        // A set of its own, and new arrays from Rebuild, keep warnings and parameter writes
        // separate from the original's. The copy starts with default parameters and no state, not
        // where the original was.
        _warned = new HashSet<int>();
        _controller = o._controller;
        Rebuild();
    }
}
