using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Bounce.Bench;

/// <summary>
/// Time from process start to the end of the first drawn frame: the game in its window (read from
/// its start-up log) against a bare Raylib program that opens the same window and draws one frame of
/// cubes and text, both started fresh by this bench, in turn. Needs a display (xvfb-run is fine).
/// Given the folder of a publish (`dotnet publish app -c Release -r linux-x64 -o DIR`), the game as
/// shipped from there is measured in the same rounds too.
/// </summary>
internal static partial class StartupBenchmark
{
    private const string FirstFrameLine = "first frame done at ";

    public static void Run(int rounds, string? publishedFolder = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup    skipped: no DISPLAY (run under xvfb-run)");
            return;
        }
        string self = Path.Combine(AppContext.BaseDirectory, "Bounce.Bench");
        string app = Path.Combine(AppContext.BaseDirectory, "Bounce.App");
        string? published = publishedFolder == null ? null : Path.Combine(Path.GetFullPath(publishedFolder), "Bounce.App");
        if (published != null && !File.Exists(published))
        {
            Console.WriteLine($"startup    failed: no Bounce.App in {publishedFolder}");
            return;
        }
        var game = new List<double>();
        var bare = new List<double>();
        var shipped = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            FirstFrame(app, i, game);
            var output = Start(self, "bare-window");
            if (double.TryParse(output.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) bare.Add(ms);
            if (published != null) FirstFrame(published, i, shipped);
        }
        if (game.Count == 0 || bare.Count == 0)
        {
            Console.WriteLine("startup    failed: no first-frame time from the game or the bare window");
            return;
        }
        double g = Median(game), b = Median(bare);
        Report.Line("startup", "rounds", Math.Min(game.Count, bare.Count));
        Report.Line("startup", "game first frame (ms, median)", g);
        Report.Line("startup", "bare window first frame (ms, median)", b);
        Report.Line("startup", "ratio game / bare", g / b);
        if (shipped.Count == 0) return;
        double p = Median(shipped);
        Report.Line("startup", "published game first frame (ms, median)", p);
        Report.Line("startup", "ratio published game / bare", p / b);
    }

    /// <summary>Starts the game in its window for two frames and adds its first frame's time, read from its log.</summary>
    private static void FirstFrame(string executable, int round, List<double> times)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"bounce-startup-{Environment.ProcessId}-{round}");
        Directory.CreateDirectory(dir);
        Start(executable, $"--frames 2 --window 540x960 --host none --data-dir {dir}");
        var line = File.ReadLines(Path.Combine(dir, "bounce.log")).FirstOrDefault(l => l.Contains(FirstFrameLine, StringComparison.Ordinal));
        if (line != null) times.Add(double.Parse(Number().Match(line[(line.IndexOf(FirstFrameLine, StringComparison.Ordinal) + FirstFrameLine.Length)..]).Value, CultureInfo.InvariantCulture));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The bare program: the game's window, one frame, then the milliseconds since the process started.</summary>
    public static void BareWindow()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's own window flags, so both wait for the same window.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        RL.InitWindow(540, 960, "bare");
        var cube = RL.LoadModelFromMesh(RL.GenMeshCube(1f, 1f, 1f));
        var font = RL.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NotoSansCJKsc-Subset.otf"), 32, null, 0);
        var camera = new Camera3D(new Vector3(0f, 4f, 14f), new Vector3(0f, 4f, 0f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        RL.BeginDrawing();
        RL.ClearBackground(Color.SkyBlue);
        RL.BeginMode3D(camera);
        for (int i = 0; i < 200; i++) RL.DrawModel(cube, new Vector3(i % 20 - 10, i / 20, -5f), 1f, Color.Gray);
        RL.EndMode3D();
        RL.DrawTextEx(font, "Bounce 0", new Vector2(20f, 20f), 32f, 1f, Color.White);
        RL.EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        RL.UnloadFont(font);
        RL.UnloadModel(cube);
        RL.CloseWindow();
        Console.WriteLine(ms.ToString("0.0", CultureInfo.InvariantCulture));
    }

    private static string Start(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return stdout.Result;
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        return xs.Count % 2 == 1 ? xs[xs.Count / 2] : (xs[xs.Count / 2 - 1] + xs[xs.Count / 2]) * 0.5;
    }

    [GeneratedRegex(@"^\d+(\.\d+)?")]
    private static partial Regex Number();
}
