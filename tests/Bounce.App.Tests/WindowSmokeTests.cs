/*
 * Starts the app as a separate process, has it write a screenshot, and judges the pixels. RunApp
 * launches it, waits and returns the exit status with the output; other tests use it too. The demo
 * test compares the picture with positions worked out by loading the same scene in this process
 * and projecting its markers. The game test has no exact positions to go by and relies on broad
 * signs: plain sky, a varied lower half and near-white pixels. Image rows count from the top,
 * while the camera and the caption layout count from the bottom, so heights are flipped.
 */
using System.Diagnostics;
using System.Numerics;
using Bounce.App.Demo;
using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.App.Tests;

/// <summary>Starts the real app in a window, on the game and on the demo scene, and checks what its screenshots show.</summary>
[Collection(ProcessWide.Name)]
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// The demo window, the marker projection and the caption arithmetic share this size, so they
    /// change together.
    /// </summary>
    private const int Width = 540, Height = 960;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-smoke-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that was skipped or failed early may have left no folder; that error is an
        // IOException too and is ignored.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_demo_window_shows_sky_course_markers_and_text()
    {
        var shot = Path.Combine(_dir, "demo.png");
        var (status, output) = RunApp("--demo", "--frames", "60", "--window", $"{Width}x{Height}", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(status == 0, $"the app exited with {status}:\n{output}");
        // The output goes into the message, since a run can exit with 0 and still write no
        // picture.
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        // Without a sound device the sound library's own device listing stays out of the output.
        Assert.DoesNotContain("ALSA", output);

        var png = Png.Read(shot);
        Assert.Equal((Width, Height), (png.Width, png.Height));
        AssertNotBlank(png);

        // Sky: the gradient's top colour at the top, moving toward its bottom colour further down.
        var (left, right) = ExpectedMarkerPixels();
        AssertClose(DemoScene.SkyHigh, png[8, 6], 0.12f, "sky at the top");
        // 80 pixels above the left marker, read near the left edge of the picture.
        int lowerY = (int)left.Y - 80;
        // The gradient is taken as linear in the row: at row 480 of 960 the expected colour is
        // halfway between the two.
        AssertClose(Color.Lerp(DemoScene.SkyHigh, DemoScene.SkyLow, lowerY / (float)Height), png[8, lowerY], 0.08f, "sky lower down");
        // The tolerances alone might let a flat sky through, so red must also rise by more than
        // 0.1 between the two rows.
        Assert.True(png[8, lowerY].r > png[8, 6].r + 0.1f, "the sky does not fade toward its low colour");

        // The marker boxes at their projected places: red left of the centre, green right of it.
        AssertClose(DemoScene.LeftMarkerColor, png[(int)left.X, (int)left.Y], 0.15f, "left marker");
        AssertClose(DemoScene.RightMarkerColor, png[(int)right.X, (int)right.Y], 0.15f, "right marker");
        // The centroids search the whole picture for the colour, so they also catch a marker drawn
        // in the wrong place or mirrored.
        var red = Centroid(png, p => p.r > 0.7f && p.g < 0.3f && p.b < 0.3f);
        var green = Centroid(png, p => p.g > 0.6f && p.r < 0.35f && p.b < 0.4f);
        Assert.True(red.X < Width / 2f && green.X > Width / 2f, $"the object at larger x is not drawn further right (red at {red}, green at {green})");
        Assert.InRange(Vector2.Distance(red, left), 0f, 20f);
        Assert.InRange(Vector2.Distance(green, right), 0f, 20f);

        // The caption is glyphs: many dark/bright changes along its middle, and mostly panel, not a filled box.
        int top = Height - (int)(DemoUi.CaptionMax.Y * Width / DemoUi.Reference.X);
        // Caption corners are in reference units from the bottom. Both axes scale by width, and
        // the flip makes the caption's upper edge the smaller row.
        int bottom = Height - (int)(DemoUi.CaptionMin.Y * Width / DemoUi.Reference.X);
        int x0 = (int)(DemoUi.CaptionMin.X * Width / DemoUi.Reference.X), x1 = (int)(DemoUi.CaptionMax.X * Width / DemoUi.Reference.X);
        int transitions = 0, bright = 0, total = 0;
        // Only the middle third is read, every third row, which keeps clear of the panel's edges:
        // with top 600 and bottom 660 the rows run from 620 to 638.
        for (int y = top + (bottom - top) / 3; y <= top + 2 * (bottom - top) / 3; y += 3)
        {
            bool was = false;
            for (int x = x0; x < x1; x++)
            {
                var p = png[x, y];
                bool isBright = p.r + p.g + p.b > 2.2f;
                // The first pixel of a row has nothing before it to compare with, so a row that
                // starts bright counts no change there.
                if (isBright != was && x > x0) transitions++;
                was = isBright;
                if (isBright) bright++;
                total++;
            }
        }
        Assert.True(transitions > 60, $"the caption region has only {transitions} dark/bright changes: no text drawn?");
        // Too little brightness means a panel without text, too much a filled box.
        Assert.InRange(bright / (float)total, 0.02f, 0.45f);
    }

    [WindowFact]
    public void The_game_window_shows_the_sky_the_course_and_the_ball_in_both_shapes()
    {
        // One portrait and one landscape window, each with its own data folder, so the log read
        // below belongs to that run alone.
        foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
        {
            var dir = Path.Combine(_dir, $"{w}x{h}");
            var shot = Path.Combine(dir, "game.png");
            var (status, output) = RunApp("--frames", "120", "--seed", "1", "--window", $"{w}x{h}", "--screenshot", shot, "--data-dir", dir);
            Assert.True(status == 0, $"{w}x{h}: the app exited with {status}:\n{output}");
            Assert.True(File.Exists(shot), $"{w}x{h}: no screenshot was written:\n{output}");
            // The app can log errors and still exit with 0, so the log is searched as well.
            var errors = File.ReadLines(Path.Combine(dir, AppMain.LogFileName)).Where(l => l.Contains("[error]")).ToList();
            Assert.True(errors.Count == 0, $"{w}x{h}: the log has errors:\n{string.Join('\n', errors)}");

            var png = Png.Read(shot);
            Assert.Equal((w, h), (png.Width, png.Height));
            AssertNotBlank(png);
            // The sky across the top is one colour per row; the course below it is not.
            Assert.True(RowSpread(png, 4) < 0.05f, $"{w}x{h}: the top row is not plain sky");
            float lower = 0f;
            // One row with enough contrast will do, so the largest spread of the sampled rows is
            // kept.
            for (int y = h / 2; y < h; y += 4) lower = MathF.Max(lower, RowSpread(png, y));
            Assert.True(lower > 0.2f, $"{w}x{h}: no course drawn across the lower half");
            // The ball is the only near-white thing at the start.
            int white = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    if (png[x, y] is var p && p.r > 0.75f && p.g > 0.75f && p.b > 0.75f) white++;
            // The count covers the whole picture and says nothing about where the ball is.
            Assert.True(white > 30, $"{w}x{h}: no ball drawn ({white} near-white pixels)");
        }
    }

    /// <summary>The largest difference in one channel between two pixels of row <paramref name="y"/>.</summary>
    private static float RowSpread(Png png, int y)
    {
        // Each bound starts at the far end of the 0 to 1 range, so the first pixel replaces both.
        var lo = new[] { 1f, 1f, 1f };
        var hi = new[] { 0f, 0f, 0f };
        for (int x = 0; x < png.Width; x++)
        {
            var (r, g, b) = png[x, y];
            float[] c = { r, g, b };
            for (int i = 0; i < 3; i++) { lo[i] = MathF.Min(lo[i], c[i]); hi[i] = MathF.Max(hi[i], c[i]); }
        }
        // The channels are not added up: spreads of 0.3, 0.1 and 0.2 give 0.3.
        return MathF.Max(hi[0] - lo[0], MathF.Max(hi[1] - lo[1], hi[2] - lo[2]));
    }

    /// <summary>Where the camera puts the two markers, in image pixels from the top left.</summary>
    private static (Vector2 left, Vector2 right) ExpectedMarkerPixels()
    {
        // No window is opened here: the runtime is only told the screen size, which has to be set
        // before the camera projects the points.
        using var rt = new Runtime();
        rt.Input.screenWidth = Width;
        rt.Input.screenHeight = Height;
        Log.ToConsole = false;
        try
        {
            rt.Scenes.Register(DemoScene.Name, DemoScene.BuildIndex, DemoScene.Build);
            rt.Scenes.LoadSceneImmediate(DemoScene.Name);
            var cam = Camera.main!;
            var l = cam.WorldToScreenPoint(DemoScene.LeftMarker);
            var r = cam.WorldToScreenPoint(DemoScene.RightMarker);
            // Screen points count up from the bottom, so a marker at height 600 lands on row 360
            // of 960.
            return (new Vector2(l.X, Height - l.Y), new Vector2(r.X, Height - r.Y));
        }
        finally { Log.ToConsole = true; }
    }

    /// <summary>
    /// Samples every seventh pixel both ways and counts distinct colours, which also fails a
    /// picture of just a few flat areas.
    /// </summary>
    private static void AssertNotBlank(Png png)
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 7)
            for (int x = 0; x < png.Width; x += 7)
            {
                var p = png[x, y];
                // Each channel is cut to 0 to 31 and packed into five bits, so nearly equal shades
                // count as one. Pure red becomes 31 shifted by 10, or 31744.
                colours.Add(((int)(p.r * 31) << 10) | ((int)(p.g * 31) << 5) | (int)(p.b * 31));
            }
        Assert.True(colours.Count > 40, $"the screenshot has only {colours.Count} distinct colours");
    }

    private static void AssertClose(Color expected, (float r, float g, float b) actual, float tolerance, string what)
    {
        // Each channel must be within the tolerance by itself; a close match in two does not make
        // up for the third.
        bool ok = MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance && MathF.Abs(expected.b - actual.b) <= tolerance;
        Assert.True(ok, $"{what}: expected about ({expected.r:0.00}, {expected.g:0.00}, {expected.b:0.00}), got ({actual.r:0.00}, {actual.g:0.00}, {actual.b:0.00})");
    }

    private static Vector2 Centroid(Png png, Func<(float r, float g, float b), bool> match)
    {
        double sx = 0, sy = 0; int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
                if (match(png[x, y])) { sx += x; sy += y; n++; }
        // This also guards the division below: with no match n would be 0 and the centre not a
        // number.
        Assert.True(n > 100, "the marker colour is missing from the screenshot");
        return new Vector2((float)(sx / n), (float)(sy / n));
    }

    internal static (int status, string output) RunApp(params string[] args) => RunApp(null, args);

    /// <param name="environment">Variables to set for the app (null removes one).</param>
    internal static (int status, string output) RunApp(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // BOUNCE_APP_EXE names a published executable (the native build in CI) to start instead.
        var exe = Environment.GetEnvironmentVariable("BOUNCE_APP_EXE");
        // Without a published executable the app's assembly is run through dotnet, so its path
        // must be the first argument. Redirecting output and changing variables both need
        // UseShellExecute off.
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(exe) ? "dotnet" : exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (string.IsNullOrEmpty(exe)) psi.ArgumentList.Add(typeof(AppMain).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child starts with this process's variables, so only the differences are given.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value == null) psi.Environment.Remove(name); else psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        // Both streams are read while the app runs. Read only after the wait, a full pipe would
        // block the app until the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A hung app is killed with its children and reported as -1, which no caller accepts.
        // Killing it also closes the stream that the result below waits for.
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
