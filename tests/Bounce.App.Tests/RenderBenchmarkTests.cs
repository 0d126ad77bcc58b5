/*
 * Draws the demo scene in a real window for 20 warm-up frames, then 30 measured ones, and fails if
 * the measured frames allocated a single byte or drew too few meshes for that to mean anything.
 */
using Bounce.App.Demo;
using Bounce.Engine;
using Bounce.Engine.Raylib;

namespace Bounce.App.Tests;

[Collection(ProcessWide.Name)]
public class RenderBenchmarkTests
{
    [WindowFact]
    public void Steady_frames_of_the_demo_draw_without_allocating()
    {
        Log.ToConsole = false;
        try
        {
            var result = RenderBenchmark.Run(DemoScene.Build, frames: 30, warmupFrames: 20);
            Assert.Equal(30, result.FrameMilliseconds.Length);
            Assert.All(result.DrawCalls, c => Assert.True(c > 20, $"only {c} meshes drawn"));
            Assert.True(result.TotalAllocatedBytes == 0, $"drawing allocated {result.TotalAllocatedBytes} bytes over 30 frames: [{string.Join(", ", result.AllocatedBytes)}]");
        }
        finally { Log.ToConsole = true; }
    }
}
