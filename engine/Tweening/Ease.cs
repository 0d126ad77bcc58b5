/*
 * Maps a tween's linear progress to eased progress and names the loop styles. Tween and Sequence
 * call Evaluate with the progress inside the current loop, then use the result as a blend factor
 * or a timeline position. Everything is stateless, so a curve can be sampled at any progress in
 * any order, which backward yoyo loops rely on.
 */
namespace Bounce.Engine.Tweening;

/// <summary>Easing curves. The numeric values are stored in designer data: append, never reorder.</summary>
public enum Ease
{
    Linear = 0,
    InQuad = 1, OutQuad = 2, InOutQuad = 3,
    InCubic = 4, OutCubic = 5, InOutCubic = 6,
    InQuart = 7, OutQuart = 8, InOutQuart = 9,
    InCirc = 10, OutCirc = 11, InOutCirc = 12,
    InBack = 13, OutBack = 14, InOutBack = 15,
    InSine = 16, OutSine = 17, InOutSine = 18,

    /// <summary>What a tween uses when no ease is set.</summary>
    Default = OutQuad,
}

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value.</summary>
    Restart = 0,
    /// <summary>Play backwards, then forwards again.</summary>
    Yoyo = 1,
}

/// <summary>The easing functions: 0 maps to 0 and 1 to 1 exactly.</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves overshoot: OutBack peaks near 1.1 at t = 0.58, about 10% past
    /// the target, before settling on 1.
    /// </summary>
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    private const float BackC3 = BackC1 + 1f;

    /// <summary>
    /// The two guards return exact ends free of rounding error, and keep progress outside 0 to 1
    /// away from the Circ roots, which would give NaN there. An ease value with no case falls
    /// through to the OutQuad formula.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            // The InOut curves join two scaled halves that meet at 0.5. Here t = 0.5 gives 1 - 1/2
            // = 0.5, and t = 0.75 gives 1 - 0.125/2 = 0.9375.
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Pow2(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) / 2f
                    : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) / 2f;
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + BackC3 * u * u * u + BackC1 * u * u; }
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow2(2f * t) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                    : (Pow2(2f * t - 2f) * ((BackC2 + 1f) * (t * 2f - 2f) + BackC2) + 2f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            default: return 1f - (1f - t) * (1f - t);
        }
    }

    private static float Pow2(float x) => x * x;
    private static float Pow3(float x) => x * x * x;
}
