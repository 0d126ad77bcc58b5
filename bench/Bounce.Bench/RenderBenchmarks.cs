/*
 * Times a scene drawn by the engine's renderer and then a similar one drawn with direct Raylib
 * calls, and reports both means and their ratio. Run measures the engine part first, then calls
 * BareLoop, which opens and closes a window of its own. Both take the scene from RenderScene, so a
 * change to its counts or box positions reaches both sides, while sizes, colours and text are
 * repeated by hand in BareLoop.
 */
using System.Diagnostics;
using System.Numerics;
using Bounce.Engine.Data;
using Bounce.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bounce.Bench;

/// <summary>
/// The engine's renderer drawing the benchmark scene, against a bare Raylib loop drawing the same
/// primitives (boxes, particle quads, rounded rectangles and text) with nothing in between.
/// Needs a display (xvfb-run is fine).
/// </summary>
internal static class RenderBenchmarks
{
    /// <summary>
    /// Needs at least one frame: the count is a divisor, and the draw calls are taken from the last
    /// recorded frame.
    /// </summary>
    public static void Run(int frames)
    {
        // Returns normally, so a run of all benchmarks carries on with the next one on a machine
        // without a display.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render     skipped: no DISPLAY (run under xvfb-run)");
            return;
        }
        Assets.Root = Path.Combine(AppContext.BaseDirectory, "assets");

        var wall = Stopwatch.StartNew();
        var engine = RenderBenchmark.Run(RenderScene.Build, frames, warmupFrames: 90);
        double engineFrame = engine.MeanMilliseconds;
        // The cast comes before the division and keeps fractions: 300 bytes over 600 frames is
        // 0.5, not 0.
        double enginePerFrameAlloc = (double)engine.TotalAllocatedBytes / frames;
        wall.Stop();

        double bare = BareLoop(frames, warmupFrames: 90);

        Report.Line("render", "engine frame mean (ms)", engineFrame);
        Report.Line("render", "engine frame p99 (ms)", engine.Percentile(0.99));
        Report.Line("render", "engine draw calls", engine.DrawCalls[^1]);
        Report.Line("render", "bare raylib frame mean (ms)", bare);
        Report.Line("render", "ratio engine / bare", engineFrame / bare);
        Report.Line("render", "allocated bytes per frame", enginePerFrameAlloc);
    }

    /// <summary>Mean milliseconds per frame, measured like the renderer: from the start of drawing to just before the swap.</summary>
    private static double BareLoop(int frames, int warmupFrames)
    {
        // Raylib reads the configuration flags when the window is created, so this has to precede
        // InitWindow.
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(540, 960, "bare");
        var cube = RL.LoadModelFromMesh(RL.GenMeshCube(1f, 1f, 1f));
        var font = RL.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NotoSansCJKsc-Subset.otf"), 32, null, 0);
        var camera = new Camera3D(new Vector3(0f, 4f, 14f), new Vector3(0f, 4f, 0f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var particles = new Vector3[RenderScene.Particles];
        // The fixed seed gives the same particle positions in every run.
        var rng = new Random(1);
        for (int i = 0; i < particles.Length; i++)
            particles[i] = new Vector3((float)rng.NextDouble() * 6f - 3f, 2f + (float)rng.NextDouble() * 3f, -5f - (float)rng.NextDouble() * 3f);
        var sw = new Stopwatch();
        double total = 0;
        // Negative frames are the warm-up: with 90, frames -90 to -1 are drawn in full but left
        // out of the total.
        for (int f = -warmupFrames; f < frames; f++)
        {
            sw.Restart();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(26, 26, 51, 255));
            RL.BeginMode3D(camera);
            for (int i = 0; i < RenderScene.Boxes; i++)
            {
                var p = RenderScene.BoxPosition(i);
                // Z is negated because this camera stands at z = 14 and looks towards negative Z.
                RL.DrawModel(cube, new Vector3(p.X, p.Y, -p.Z), 1f, new Raylib_cs.Color(200, 130, 110, 255));
            }
            for (int i = 0; i < particles.Length; i++)
            {
                particles[i].Y += 0.001f;
                RL.DrawCubeV(particles[i], new Vector3(0.15f), new Raylib_cs.Color(255, 230, 100, 255));
            }
            RL.EndMode3D();
            RL.DrawRectangleRounded(new Rectangle(20, 60, 500, 840), 0.05f, 8, new Raylib_cs.Color(0, 0, 0, 90));
            for (int i = 0; i < RenderScene.Buttons; i++)
            {
                var y = 120 + i * 125;
                RL.DrawRectangleRounded(new Rectangle(75, y, 390, 90), 0.3f, 8, new Raylib_cs.Color(230, 100, 76, 255));
                RL.DrawTextEx(font, "Button 按钮", new Vector2(190, y + 30), 32, 1, Raylib_cs.Color.White);
            }
            // Raylib queues shapes and text in a batch. Flushing it here puts their submission
            // inside the measured time; otherwise EndDrawing would do it after the clock has
            // stopped.
            Rlgl.DrawRenderBatchActive();
            sw.Stop();
            RL.EndDrawing();
            if (f >= 0) total += sw.Elapsed.TotalMilliseconds;
        }
        // The font and model hold graphics resources, so they are released while the window's
        // context still exists.
        RL.UnloadFont(font);
        RL.UnloadModel(cube);
        RL.CloseWindow();
        return total / frames;
    }
}
