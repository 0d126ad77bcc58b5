namespace Bounce.Engine.Rendering;

/// <summary>
/// Particle arrays kept from destroyed systems for the next ones of the same size. Every load of a
/// scene makes its effects again, each with a fixed array sized for its most particles; handing the
/// last scene's arrays on keeps those megabytes from being allocated, and collected, at every load.
/// Only the first particles of an array, those a system has written, are ever read. One per runtime
/// (its render registry keeps it), so what one run hands on never changes what another allocates.
/// </summary>
internal sealed class ParticleBuffers
{
    private const long MaxKeptBytes = 32L << 20;
    private readonly Dictionary<int, Stack<Particle[]>> _kept = new();
    private long _keptBytes;

    private static long BytesOf(Particle[] a) => (long)a.Length * System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>();

    /// <summary>An array of <paramref name="length"/> from the current runtime's kept ones, or a new one.</summary>
    public static Particle[] Rent(int length) => Runtime.CurrentOrNull?.Rendering.particleBuffers.Take(length) ?? new Particle[length];

    /// <summary>Keeps <paramref name="a"/> for the current runtime's next system of its size.</summary>
    public static void Return(Particle[] a) => Runtime.CurrentOrNull?.Rendering.particleBuffers.Keep(a);

    private Particle[]? Take(int length)
    {
        if (_kept.TryGetValue(length, out var stack) && stack.Count > 0)
        {
            var a = stack.Pop();
            _keptBytes -= BytesOf(a);
            return a;
        }
        return null;
    }

    private void Keep(Particle[] a)
    {
        if (a.Length == 0) return;
        long bytes = BytesOf(a);
        if (_keptBytes + bytes > MaxKeptBytes) return;
        if (!_kept.TryGetValue(a.Length, out var stack)) _kept[a.Length] = stack = new Stack<Particle[]>();
        stack.Push(a);
        _keptBytes += bytes;
    }
}
