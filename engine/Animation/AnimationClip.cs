namespace Bounce.Engine.Animation;

/// <summary>
/// A timeline: keyed tracks that write a property of a named target below the animator's object
/// ("" is the object itself, "Panel/Title" a descendant), samplers called with the normalised time,
/// and events at given times.
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<AnimationTrack> tracks = new();
    internal readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = length;
        isLooping = loop;
    }

    public string name { get; }
    /// <summary>Seconds; a clip of length 0 is a pose that ends at once.</summary>
    public float length { get; set; }
    public bool isLooping { get; set; }
    public int trackCount => tracks.Count;
    public int eventCount => events.Count;

    /// <summary>Writes <paramref name="property"/> of the target from a curve over seconds.</summary>
    public AnimationClip AddCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        tracks.Add(new AnimationTrack(path, property, curve, null, null));
        return this;
    }

    /// <summary>A tween from <paramref name="from"/> to <paramref name="to"/> between two times, shaped by <paramref name="ease"/> (0..1 → 0..1; null is linear).</summary>
    public AnimationClip AddTween(string path, AnimatedProperty property, float from, float to, float start, float duration, Func<float, float>? ease = null)
    {
        tracks.Add(new AnimationTrack(path, property, null, null, null) { from = from, to = to, start = start, duration = duration, ease = ease });
        return this;
    }

    /// <summary>A tween track with one of the tweening library's easing curves.</summary>
    public AnimationClip AddTween(string path, AnimatedProperty property, float from, float to, float start, float duration, Bounce.Engine.Tweening.Ease ease)
    {
        tracks.Add(new AnimationTrack(path, property, null, null, null) { from = from, to = to, start = start, duration = duration, namedEase = ease, hasNamedEase = true });
        return this;
    }

    /// <summary>A custom track: <paramref name="apply"/> gets the target object and the curve's value.</summary>
    public AnimationClip AddCustom(string path, AnimationCurve curve, Action<GameObject, float> apply)
    {
        tracks.Add(new AnimationTrack(path, AnimatedProperty.ActiveSelf, curve, apply, null));
        return this;
    }

    /// <summary>Called every sample with the clip's normalised time (0..1).</summary>
    public AnimationClip AddSampler(Action<float> sampler)
    {
        tracks.Add(new AnimationTrack("", AnimatedProperty.ActiveSelf, null, null, sampler));
        return this;
    }

    /// <summary>At <paramref name="time"/> seconds, sends <paramref name="functionName"/> to the animator's object.</summary>
    public AnimationClip AddEvent(float time, string functionName, object? argument = null)
    {
        events.Add(new AnimationEvent(time, functionName, argument, null));
        SortEvents();
        return this;
    }

    public AnimationClip AddEvent(float time, Action<Animator> callback)
    {
        events.Add(new AnimationEvent(time, null, null, callback));
        SortEvents();
        return this;
    }

    private void SortEvents() => events.Sort(static (a, b) => a.time.CompareTo(b.time));
}

internal sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, AnimationCurve? curve, Action<GameObject, float>? custom, Action<float>? sampler)
    {
        this.path = path; this.property = property; this.curve = curve; this.custom = custom; this.sampler = sampler;
    }

    public readonly string path;
    public readonly AnimatedProperty property;
    public readonly AnimationCurve? curve;
    public readonly Action<GameObject, float>? custom;
    public readonly Action<float>? sampler;
    public float from, to, start, duration;
    public Func<float, float>? ease;
    public Bounce.Engine.Tweening.Ease namedEase;
    public bool hasNamedEase;

    public float ValueAt(float time)
    {
        if (curve != null) return curve.Evaluate(time);
        float t = duration <= 0f ? (time >= start ? 1f : 0f) : Mathf.Clamp01((time - start) / duration);
        if (ease != null) t = ease(t);
        else if (hasNamedEase) t = Bounce.Engine.Tweening.Easing.Evaluate(namedEase, t);
        return from + (to - from) * t;
    }
}

public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string? functionName, object? argument, Action<Animator>? callback)
    {
        this.time = time; this.functionName = functionName; this.argument = argument; this.callback = callback;
    }

    public float time { get; }
    public string? functionName { get; }
    public object? argument { get; }
    public Action<Animator>? callback { get; }
}
