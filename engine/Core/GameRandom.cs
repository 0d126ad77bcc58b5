using System.Numerics;

namespace Bounce.Engine;

/// <summary>
/// The one seedable random generator of a run (xoshiro128**). Integer ranges exclude the upper
/// bound; float ranges include both ends. Its state is the current runtime's
/// (<see cref="Runtime.Random"/>), seeded from the clock when the runtime is made.
/// </summary>
public static class GameRandom
{
    /// <summary>The generator's position: one per runtime.</summary>
    public sealed class State
    {
        internal uint s0, s1, s2, s3;
        public int Seed { get; private set; }

        public State(int seed) => Init(seed);

        internal void Init(int seed) => Restore(StateOf(seed));

        internal void Restore(RandomState state)
        {
            Seed = state.seed;
            (s0, s1, s2, s3) = (state.s0, state.s1, state.s2, state.s3);
            if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
        }

        internal uint Next()
        {
            uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
            uint t = s1 << 9;
            s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t;
            s3 = BitOperations.RotateLeft(s3, 11);
            return result;
        }
    }

    public static int Seed => Runtime.Current.Random.Seed;

    public static void InitState(int seed) => Runtime.Current.Random.Init(seed);

    /// <summary>The current runtime's whole generator state, to start a run again exactly where it began.</summary>
    public static RandomState CaptureState()
    {
        var r = Runtime.Current.Random;
        return new(r.Seed, r.s0, r.s1, r.s2, r.s3);
    }

    public static void RestoreState(RandomState state) => Runtime.Current.Random.Restore(state);

    /// <summary>The state <see cref="InitState"/> gives for <paramref name="seed"/>.</summary>
    public static RandomState StateOf(int seed)
    {
        ulong x = (ulong)(uint)seed;
        uint a = (uint)SplitMix(ref x), b = (uint)SplitMix(ref x), c = (uint)SplitMix(ref x), d = (uint)SplitMix(ref x);
        if ((a | b | c | d) == 0) a = 1;
        return new RandomState(seed, a, b, c, d);
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public static uint NextUInt() => Runtime.Current.Random.Next();

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        // Subtracted as long because the width can exceed int, as from int.MinValue to
        // int.MaxValue.
        ulong span = (ulong)((long)max - min);
        // Scales the draw by its high bits: with span 6, a draw of 0x80000000 gives offset 3.
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    public static Vector2 insideUnitCircle
    {
        get
        {
            // The square root spreads points evenly by area; a plain radius would crowd the
            // centre.
            float a = Range(0f, MathF.PI * 2f), r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    /// <summary>Fisher–Yates shuffle in place.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}

/// <summary>A snapshot of <see cref="GameRandom"/>: the seed it was started from and its four words.</summary>
public readonly record struct RandomState(int seed, uint s0, uint s1, uint s2, uint s3);

/// <summary>2D gradient noise with values in [0, 1].</summary>
public static class Noise
{
    private static readonly int[] P = BuildPermutation();

    private static int[] BuildPermutation()
    {
        // A fixed table: noise must not depend on the run's seed.
        var p = new int[512];
        var basis = new int[256];
        for (int i = 0; i < 256; i++) basis[i] = i;
        uint s = 0x2545F491;
        for (int i = 255; i > 0; i--)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            int j = (int)(s % (uint)(i + 1));
            (basis[i], basis[j]) = (basis[j], basis[i]);
        }
        // Stored twice so that P[xi] + yi + 1, at most 511, needs no wrapping.
        for (int i = 0; i < 512; i++) p[i] = basis[i & 255];
        return p;
    }

    public static float Perlin(float x, float y)
    {
        // The mask wraps cells every 256 units, negatives too: x = -0.25 gives cell 255 and xf
        // 0.75.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = P[P[xi] + yi], ab = P[P[xi] + yi + 1], ba = P[P[xi + 1] + yi], bb = P[P[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v); // about [-0.71, 0.71]
        // At whole-number coordinates every contributing gradient is 0, so the result is exactly
        // 0.5.
        return Math.Clamp(n * 0.7071f + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// Slope is zero at 0 and 1, so neighbouring cells join without creases.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float Grad(int hash, float x, float y) => (hash & 3) switch { 0 => x + y, 1 => -x + y, 2 => x - y, _ => -x - y };
}
