/*
 * Plays child tweens and callbacks along one local timeline. The building methods place entries
 * and push the end outwards; each Evaluate then turns time into a loop and a local position, and
 * Render carries the entries from the previous position to the new one. The last loop and last
 * position persist between steps, so callbacks fire by being crossed and the two fields must be
 * reset together with the children.
 */
namespace Bounce.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. A tween added here is driven by the sequence only;
/// its own settings (ease, delay, loops) apply inside its slot.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public float at;
        public Tween? tween;
        public Action? callback;
    }

    private readonly List<Entry> _entries = new();
    private float _end;
    /// <summary>
    /// Only Append moves this, so Join after AppendInterval still lines up with the last appended
    /// tween, not with the gap.
    /// </summary>
    private float _lastAppendAt;
    private int _lastLoop;
    private float _lastLocal = -1f; // below every position, so entries at 0 run on the first step

    /// <summary>
    /// The base length stays 0 because duration is overridden to report _end. Linear replaces the
    /// default ease, which would warp the whole timeline.
    /// </summary>
    internal Sequence() : base(0f) { ease = Ease.Linear; }

    public override float duration => _end;

    /// <summary>Adds <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        _lastAppendAt = _end;
        return Insert(_end, tween);
    }

    /// <summary>Adds <paramref name="tween"/> at the same position as the last appended one.</summary>
    public Sequence Join(Tween tween) => Insert(_lastAppendAt, tween);

    public Sequence AppendInterval(float seconds)
    {
        _end += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_end, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        _entries.Add(new Entry { at = MathF.Max(0f, atPosition), callback = callback });
        _end = MathF.Max(_end, atPosition);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atPosition"/> seconds from the sequence's start.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (tween.parent != null) throw new InvalidOperationException("The tween already belongs to a sequence.");
        // Walks up through the parents, so adding an enclosing sequence is refused as well as
        // adding this one; a cycle would make Evaluate recurse forever.
        for (Tween? p = this; p != null; p = p.parent)
            if (ReferenceEquals(p, tween)) throw new InvalidOperationException("A sequence cannot contain itself.");
        tween.parent = this; // the manager drops it from its own list
        atPosition = MathF.Max(0f, atPosition);
        _entries.Add(new Entry { at = atPosition, tween = tween });
        // The length is read now, so set delay and loops before inserting. At 1 s, a 2 s tween
        // with 0.5 s delay and 2 loops ends at 1 + 0.5 + 4 = 5.5.
        _end = MathF.Max(_end, atPosition + tween.FullDuration);
        return this;
    }

    internal override bool Evaluate(float time, bool forward, bool forceEnd)
    {
        if (time < delay && !forceEnd) return false;
        _started = true;
        float d = _end;
        float s = time - delay;
        bool done = LoopAt(s, d, forceEnd, _lastLoop, out int loop, out float p);

        // Finishes every loop a long step jumped over, so no callback is lost. With d = 2,
        // Restart, last position 1.5 and s = 4.5, it renders 1.5 to 2, then -1 to 2, and the code
        // below renders -1 to 0.5.
        while (_lastLoop < loop)
        {
            float endLocal = IsForwardLoop(_lastLoop) ? d : 0f;
            Render(_lastLocal, endLocal);
            _lastLoop++;
            if (loopType == LoopType.Restart) { RewindChildren(); _lastLocal = -1f; }
            else _lastLocal = endLocal;
        }

        float phase = IsForwardLoop(loop) ? p : 1f - p;
        float eased = Easing.Evaluate(ease, phase);
        float local = eased == 1f ? d : eased * d;
        Render(_lastLocal, local);
        _lastLocal = local;
        if (onUpdate != null) TweenManager.SafeInvoke(onUpdate, this);
        return done;
    }

    private bool IsForwardLoop(int loop) => loopType != LoopType.Yoyo || (loop & 1) == 0;

    private void Render(float from, float to)
    {
        if (to >= from)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var en = _entries[i];
                if (en.callback != null)
                {
                    // The start is excluded and the end included, mirrored when playing backwards,
                    // so a callback on a step boundary or a yoyo turn fires once, not twice.
                    if (en.at > from && en.at <= to) TweenManager.SafeInvoke(en.callback, this);
                    continue;
                }
                var t = en.tween!;
                if (!t.active) continue;
                float end = en.at + t.FullDuration;
                if (to < en.at || from >= end) continue;
                // Clamping lands the child exactly on its end when a step runs past it.
                // FireComplete leaves the child active, unlike Finish, so later loops can play it
                // again.
                if (t.Evaluate(Math.Clamp(to - en.at, 0f, end - en.at), true, false)) t.FireComplete();
            }
        }
        else
        {
            // Reverse order lets the earliest entry write last when several drive the same value.
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var en = _entries[i];
                if (en.callback != null)
                {
                    if (en.at >= to && en.at < from) TweenManager.SafeInvoke(en.callback, this);
                    continue;
                }
                var t = en.tween!;
                if (!t.active) continue;
                float end = en.at + t.FullDuration;
                if (to > end || from <= en.at) continue;
                t.Evaluate(Math.Clamp(to - en.at, 0f, end - en.at), false, false);
            }
        }
    }

    private void RewindChildren()
    {
        // Runs last to first, so a value driven by several children ends at the earliest one's
        // start. Children keep their captured start values for the next loop.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var t = _entries[i].tween;
            if (t != null && t.active) t.Rewind();
        }
    }

    internal override void Rewind()
    {
        RewindChildren();
        _lastLoop = 0;
        _lastLocal = -1f;
        base.Rewind();
    }

    /// <summary>
    /// Unlike Rewind, this writes no values: children become active again and take new start values
    /// when they next begin.
    /// </summary>
    internal override void ResetToStart()
    {
        base.ResetToStart();
        for (int i = 0; i < _entries.Count; i++) _entries[i].tween?.ResetToStart();
        _lastLoop = 0;
        _lastLocal = -1f;
    }

    /// <summary>
    /// Empty because Render moves the children; base.Rewind still calls it.
    /// </summary>
    private protected override void Apply(float e) { }
}
