namespace Bounce.Engine.Raylib;

/// <summary>Per-frame figures of a benchmark run, in frame order.</summary>
public sealed class RenderBenchmarkResult
{
    internal RenderBenchmarkResult(double[] ms, long[] bytes, int[] drawCalls) { FrameMilliseconds = ms; AllocatedBytes = bytes; DrawCalls = drawCalls; }

    public double[] FrameMilliseconds { get; }
    public long[] AllocatedBytes { get; }
    public int[] DrawCalls { get; }

    public double MeanMilliseconds => FrameMilliseconds.Length == 0 ? 0 : FrameMilliseconds.Average();
    public double Percentile(double p)
    {
        if (FrameMilliseconds.Length == 0) return 0;
        var sorted = (double[])FrameMilliseconds.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
    public long TotalAllocatedBytes => AllocatedBytes.Sum();
}

/// <summary>
/// Draws a scene for a number of frames in a window of its own (hidden, no vsync) and reports each
/// frame's drawing time and allocated bytes. The caller builds the scene; game time advances 1/60 s
/// a frame so runs repeat.
/// </summary>
public static class RenderBenchmark
{
    public static RenderBenchmarkResult Run(Action<Scene> buildScene, int frames, int warmupFrames = 10,
        int width = 540, int height = 960, string? assetsDirectory = null, bool hiddenWindow = true)
    {
        ArgumentNullException.ThrowIfNull(buildScene);
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), "At least one frame.");
        using var rt = new Runtime();
        rt.Input.screenWidth = width;
        rt.Input.screenHeight = height;
        using var window = new RaylibWindow();
        if (!window.Open(width, height, "Bounce benchmark", vsync: false, hidden: hiddenWindow))
            throw new InvalidOperationException("No window could be opened (is a display available?).");
        using var renderer = new RaylibRenderer(assetsDirectory ?? Data.Assets.Root);
        rt.AddSystem(renderer);
        rt.Scenes.Register("Benchmark", 0, buildScene);
        rt.Scenes.LoadSceneImmediate("Benchmark");

        var ms = new double[frames];
        var bytes = new long[frames];
        var calls = new int[frames];
        for (int i = -warmupFrames; i < frames; i++)
        {
            window.Feed(rt);
            rt.Tick(1f / 60f);
            rt.Input.EndFrame();
            if (i < 0) continue;
            var s = renderer.LastFrame;
            ms[i] = s.Milliseconds; bytes[i] = s.AllocatedBytes; calls[i] = s.DrawCalls;
        }
        rt.Shutdown();
        return new RenderBenchmarkResult(ms, bytes, calls);
    }
}
