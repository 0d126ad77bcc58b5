/*
 * Turns a time into a value through sorted keys and cubic Hermite interpolation. The constructor,
 * the keys setter and AddKey all sort a private copy by time, an order Evaluate relies on to find
 * its segment. Linear, Constant and EaseInOut only choose keys and tangents for that same
 * evaluation.
 */
namespace Bounce.Engine.Animation;

public struct Keyframe
{
    public float time, value, inTangent, outTangent;
    public Keyframe(float time, float value) { this.time = time; this.value = value; inTangent = outTangent = 0f; }
    public Keyframe(float time, float value, float inTangent, float outTangent) { this.time = time; this.value = value; this.inTangent = inTangent; this.outTangent = outTangent; }
}

/// <summary>
/// A value over time through keys joined by cubic Hermite segments (tangents per key); flat
/// before the first key and after the last. Evaluation allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public Keyframe[] keys { get => (Keyframe[])_keys.Clone(); set { _keys = (Keyframe[])value.Clone(); Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time)); } }
    public int length => _keys.Length;
    public Keyframe this[int i] => _keys[i];

    /// <summary>A straight line between two keys.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // Tangents are value per unit of time. Two keys at the same time would divide by zero, so
        // the slope falls back to 0.
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public static AnimationCurve Constant(float t0, float t1, float value) => new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Smooth start and stop (flat tangents).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public void AddKey(float time, float value)
    {
        var list = new List<Keyframe>(_keys) { new(time, value) };
        // Goes through the setter, which sorts, so a key may be added at a time before existing
        // ones.
        keys = list.ToArray();
    }

    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        // The two checks above leave t strictly between the first and last key, so this scan stops
        // inside the array.
        int i = 1;
        while (k[i].time < t) i++;
        ref readonly var a = ref k[i - 1];
        ref readonly var b = ref k[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float s = (t - a.time) / dt, s2 = s * s, s3 = s2 * s;
        // Tangents are scaled by dt because s runs 0..1. With flat tangents from 0 to 10, s = 0.25
        // gives h01 = 0.15625 and the value 1.5625.
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
