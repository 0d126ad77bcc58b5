/*
 * Runs a callback a set number of times and keeps each call's duration, the total wall time and
 * the bytes allocated. Measure fills an instance and returns it; percentiles and the per-frame
 * mean are worked out from it on request.
 */
using System.Diagnostics;

namespace Bounce.Bench;

/// <summary>Per-frame timings and allocations of a measured loop.</summary>
internal sealed class FrameStats
{
    private readonly double[] _micros;
    private int _count;

    public FrameStats(int capacity) { _micros = new double[capacity]; }

    public long AllocatedBytes { get; private set; }
    public double WallSeconds { get; private set; }
    public int Frames => _count;

    /// <summary>Times <paramref name="frame"/> once per frame, <paramref name="frames"/> times.</summary>
    public static FrameStats Measure(int frames, Action frame)
    {
        var stats = new FrameStats(frames);
        var sw = new Stopwatch();
        // Read after the sample array is made, so that array is not counted; only this thread's
        // allocations are.
        long startAlloc = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            sw.Stop();
            stats._micros[stats._count++] = sw.Elapsed.TotalMicroseconds;
        }
        stats.WallSeconds = wall.Elapsed.TotalSeconds;
        stats.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - startAlloc;
        return stats;
    }

    public double Percentile(double p)
    {
        var sorted = _micros.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        // Nearest rank: with 5 samples, p = 50 gives ceil(2.5) - 1 = 2, the middle one. At least
        // one sample is needed.
        int idx = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[idx];
    }

    public double BytesPerFrame => _count == 0 ? 0 : (double)AllocatedBytes / _count;
}
