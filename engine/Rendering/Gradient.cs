/*
 * Maps a position from 0 to 1 to a colour, with the RGB and the alpha taken from two independent
 * key arrays that may differ in length and times. Keys given by a caller pass through SetKeys,
 * which leaves both arrays clamped and sorted; the evaluators rely on that order, as they stop at
 * the first key not before the position. Evaluate joins the two results. Clone and CopyFrom carry
 * the keys over without sorting again, and no two gradients share an array.
 */
namespace Bounce.Engine.Rendering;

public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

public enum GradientMode { Blend, Fixed }

/// <summary>
/// Colour over 0..1 from colour keys and separate alpha keys, blended linearly (or stepped). An
/// empty gradient is opaque white.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public GradientMode mode = GradientMode.Blend;

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>A copy of the colour keys, in time order.</summary>
    public GradientColorKey[] colorKeys { get => (GradientColorKey[])_colorKeys.Clone(); set => SetKeys(value, _alphaKeys); }
    public GradientAlphaKey[] alphaKeys { get => (GradientAlphaKey[])_alphaKeys.Clone(); set => SetKeys(_colorKeys, value); }

    public int colorKeyCount => _colorKeys.Length;
    public int alphaKeyCount => _alphaKeys.Length;

    /// <summary>Replaces the keys (copied and sorted by time; times clamped to 0..1).</summary>
    public void SetKeys(GradientColorKey[]? colorKeys, GradientAlphaKey[]? alphaKeys)
    {
        // A null array becomes an empty one, which evaluates as white or as alpha 1. Cloning keeps
        // the clamping and sorting below out of the caller's array.
        var c = colorKeys == null ? Array.Empty<GradientColorKey>() : (GradientColorKey[])colorKeys.Clone();
        var a = alphaKeys == null ? Array.Empty<GradientAlphaKey>() : (GradientAlphaKey[])alphaKeys.Clone();
        for (int i = 0; i < c.Length; i++) c[i].time = Mathf.Clamp01(c[i].time);
        for (int i = 0; i < a.Length; i++) a[i].time = Mathf.Clamp01(a[i].time);
        // Array.Sort is not stable, so keys with equal times may end up in either order.
        Array.Sort(c, static (x, y) => x.time.CompareTo(y.time));
        Array.Sort(a, static (x, y) => x.time.CompareTo(y.time));
        _colorKeys = c;
        _alphaKeys = a;
    }

    /// <summary>A two-key gradient from one colour and alpha to another.</summary>
    public static Gradient FromTo(Color from, Color to) =>
        new(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) },
            new[] { new GradientAlphaKey(from.a, 0f), new GradientAlphaKey(to.a, 1f) });

    public Color Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        var c = EvaluateColor(t);
        // Overwrites whatever alpha the colour keys carry; only the alpha keys count.
        c.a = EvaluateAlpha(t);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        var k = _colorKeys;
        if (k.Length == 0) return Color.White;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            // Once this passes, t lies after key i - 1 and no later than key i.
            if (t > k[i].time) continue;
            // A fixed key's colour holds back to the previous key: with keys at 0, 0.4 and 1, t =
            // 0.3 gives the colour of the key at 0.4.
            if (mode == GradientMode.Fixed) return k[i].color;
            float span = k[i].time - k[i - 1].time;
            // With keys at 0.2 and 0.6, t = 0.3 gives f = 0.1 / 0.4 = 0.25.
            float f = span <= 0f ? 1f : (t - k[i - 1].time) / span;
            return Color.LerpUnclamped(k[i - 1].color, k[i].color, f);
        }
        return k[^1].color;
    }

    /// <summary>
    /// Same search as EvaluateColor, over the alpha keys.
    /// </summary>
    private float EvaluateAlpha(float t)
    {
        var k = _alphaKeys;
        if (k.Length == 0) return 1f;
        if (t <= k[0].time) return k[0].alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            if (mode == GradientMode.Fixed) return k[i].alpha;
            float span = k[i].time - k[i - 1].time;
            float f = span <= 0f ? 1f : (t - k[i - 1].time) / span;
            return k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * f;
        }
        return k[^1].alpha;
    }

    /// <summary>Takes <paramref name="o"/>'s keys and mode, in its own arrays where they have room.</summary>
    internal void CopyFrom(Gradient o)
    {
        mode = o.mode;
        // Writes in place when the lengths match, which saves an allocation but means this array
        // must not be shared with another gradient.
        if (_colorKeys.Length == o._colorKeys.Length) Array.Copy(o._colorKeys, _colorKeys, _colorKeys.Length);
        else _colorKeys = (GradientColorKey[])o._colorKeys.Clone();
        if (_alphaKeys.Length == o._alphaKeys.Length) Array.Copy(o._alphaKeys, _alphaKeys, _alphaKeys.Length);
        else _alphaKeys = (GradientAlphaKey[])o._alphaKeys.Clone();
    }

    public Gradient Clone() => new() { _colorKeys = (GradientColorKey[])_colorKeys.Clone(), _alphaKeys = (GradientAlphaKey[])_alphaKeys.Clone(), mode = mode };
}
