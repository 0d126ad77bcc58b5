namespace Bounce.Engine.Rendering;

/// <summary>
/// Particle arrays kept from destroyed systems for the next ones of the same size. Every load of a
/// scene makes its effects again, each with a fixed array sized for its most particles; handing the
/// last scene's arrays on keeps those megabytes from being allocated, and collected, at every load.
/// Only the first particles of an array, those a system has written, are ever read.
/// </summary>
internal static class ParticleBuffers
{
    private const long MaxKeptBytes = 32L << 20;
    private static readonly Dictionary<int, Stack<Particle[]>> Kept = new();
    private static long _keptBytes;

    private static long BytesOf(Particle[] a) => (long)a.Length * System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>();

    public static Particle[] Rent(int length)
    {
        lock (Kept)
        {
            if (Kept.TryGetValue(length, out var stack) && stack.Count > 0)
            {
                var a = stack.Pop();
                _keptBytes -= BytesOf(a);
                return a;
            }
        }
        return new Particle[length];
    }

    public static void Return(Particle[] a)
    {
        if (a.Length == 0) return;
        lock (Kept)
        {
            long bytes = BytesOf(a);
            if (_keptBytes + bytes > MaxKeptBytes) return;
            if (!Kept.TryGetValue(a.Length, out var stack)) Kept[a.Length] = stack = new Stack<Particle[]>();
            stack.Push(a);
            _keptBytes += bytes;
        }
    }
}
