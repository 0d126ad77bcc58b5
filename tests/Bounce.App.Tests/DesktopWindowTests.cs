using System.Diagnostics;
using System.Text.Json;
using Bounce.Game.Ui;

namespace Bounce.App.Tests;

/// <summary>
/// The real game in a window driven by real X input (xdotool, as a person's keyboard): F12 writes
/// its picture into the pictures folder and never the window library's own into the working
/// directory, F11 and Alt+Enter switch fullscreen and back with the layout following, and the
/// window's place is remembered for the next start unless --window says otherwise.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class DesktopWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _root = Directory.CreateTempSubdirectory("bounce-desktop-").FullName;
    private string Home => Path.Combine(_root, "home");
    private string Pictures => Path.Combine(Home, "Pictures");
    private string Data => Path.Combine(_root, "data");
    private string WorkDir => Path.Combine(_root, "cwd");

    public DesktopWindowTests()
    {
        Directory.CreateDirectory(Path.Combine(Home, ".config"));
        Directory.CreateDirectory(Pictures);
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(WorkDir);
        File.WriteAllText(Path.Combine(Home, ".config", "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Pictures\"\n");
        // Privacy agreed at an earlier start: the main page, whose Play button shows the layout.
        File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"ints\":{\"priv\":1}}");
    }

    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    [WindowFact]
    public void Screenshot_and_fullscreen_keys_and_the_remembered_window()
    {
        if (!HasXdotool()) { Assert.Fail("xdotool is needed for this test (apt-get install xdotool; .ci/run installs it)"); }
        using var game = Start("--data-dir", Data, "--host", "none", "--frames", "1000000");
        var window = Xdotool("search", "--sync", "--pid", game.Id.ToString()).Split('\n')[0].Trim();
        // A first start: a portrait window most of the screen's height (it opens at a default size first).
        var (sw, sh) = ScreenSize(window);
        var first = WindowPlacement.FirstStart((0, 0, sw, sh));
        var (w0, h0) = (first.Width, first.Height);
        Assert.True(h0 < sh && w0 < h0);
        WaitUntil(() => Geometry(window) == (first.X, first.Y, w0, h0), () => $"a first start is not {first}: {Geometry(window)}");
        // On a loaded machine the window is in place long before the main page has faded in.
        WaitUntil(() => LogHas("Start-up: first page shown"), () => $"the main page was never shown\n{GameLog()}");
        Press(window, "F12");
        var windowed = WaitForShot(1);
        Assert.Equal((w0, h0), (windowed.Width, windowed.Height));

        Press(window, "F11");
        WaitUntil(() => Geometry(window) is (_, _, var w, var h) && (w, h) == (sw, sh), () => $"F11 did not make the window fill the screen: {Geometry(window)}\n{GameLog()}");
        Press(window, "F12");
        var full = WaitForShot(2);

        Press(window, "alt+Return");
        WaitUntil(() => Geometry(window) is (_, _, var w, var h) && (w, h) == (w0, h0), () => $"Alt+Enter did not bring the window back to {w0}x{h0}: {Geometry(window)}\n{GameLog()}");
        Press(window, "F12");
        var back = WaitForShot(3);

        // The layout follows the shape: the Play button centred in a tall window, right of centre in a wide one.
        Assert.Equal((sw, sh), (full.Width, full.Height));
        Assert.Equal((w0, h0), (back.Width, back.Height));
        foreach (var shot in new[] { windowed, full, back }) AssertPlayInPlace(shot);

        Xdotool("windowsize", window, "600", "700");
        Xdotool("windowmove", window, "120", "60");
        WaitUntil(() => Geometry(window) == (120, 60, 600, 700), "the window could not be resized");
        Stop(game);
        Assert.Empty(Directory.GetFiles(WorkDir)); // no picture of the window library's own
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, WindowPlacement.FileName))))
        {
            var r = doc.RootElement;
            Assert.Equal((120, 60, 600, 700, false), (r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(),
                r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(), r.GetProperty("fullscreen").GetBoolean()));
        }

        // The next start opens the same window; one with --window has its own and leaves the memory alone.
        var again = Path.Combine(_root, "again.png");
        var (status, output) = WindowSmokeTests.RunApp("--data-dir", Data, "--host", "none", "--frames", "20", "--screenshot", again);
        Assert.True(status == 0, output);
        Assert.Equal((600, 700), (Png.Read(again).Width, Png.Read(again).Height));
        var remembered = File.ReadAllText(Path.Combine(Data, WindowPlacement.FileName));
        (status, output) = WindowSmokeTests.RunApp("--data-dir", Data, "--host", "none", "--frames", "20", "--window", "400x500", "--screenshot", again);
        Assert.True(status == 0, output);
        Assert.Equal((400, 500), (Png.Read(again).Width, Png.Read(again).Height));
        Assert.Equal(remembered, File.ReadAllText(Path.Combine(Data, WindowPlacement.FileName)));
    }

    private static void AssertPlayInPlace(Png png)
    {
        double sx = 0; int n = 0;
        for (int y = png.Height / 2; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png[x, y];
                if (r > 0.9f && g is > 0.45f and < 0.65f && b < 0.25f) { sx += x; n++; }
            }
        Assert.True(n > 500, $"no Play button in the lower half of the {png.Width}x{png.Height} picture");
        // The landscape arrangement puts it 420 units right of centre.
        bool wide = png.Width > png.Height;
        float s = MathF.Min(png.Width / MenuFactory.LandscapeReference.X, png.Height / MenuFactory.LandscapeReference.Y);
        double centre = png.Width / 2.0 + (wide ? 420f * s : 0f);
        Assert.InRange(sx / n, centre - png.Width * 0.05, centre + png.Width * 0.05);
    }

    private Png WaitForShot(int count)
    {
        string[] files = Array.Empty<string>();
        WaitUntil(() => (files = Directory.GetFiles(Pictures, "Bounce-*.png")).Length >= count && Readable(files), $"F12 wrote no picture number {count} into {Pictures}");
        Array.Sort(files, StringComparer.Ordinal);
        Assert.All(files, f => Assert.Matches(@"^Bounce-\d{8}-\d{6}(-\d+)?\.png$", Path.GetFileName(f)));
        return Png.Read(files.OrderBy(File.GetLastWriteTimeUtc).ThenBy(f => f.Length).ThenBy(f => f, StringComparer.Ordinal).Last());
    }

    private static bool Readable(string[] files)
    {
        try { foreach (var f in files) Png.Read(f); return true; }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or IndexOutOfRangeException) { return false; }
    }

    private static void WaitUntil(Func<bool> done, string failure) => WaitUntil(done, () => failure);

    private static void WaitUntil(Func<bool> done, Func<string> failure)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience) Assert.Fail(failure());
            Thread.Sleep(100);
        }
    }

    private bool LogHas(string line)
    {
        try { return File.ReadAllText(Path.Combine(Data, "bounce.log")).Contains(line, StringComparison.Ordinal); }
        catch (IOException) { return false; }
    }

    private string GameLog()
    {
        try { return string.Join('\n', File.ReadLines(Path.Combine(Data, "bounce.log")).TakeLast(15)); }
        catch (IOException e) { return e.Message; }
    }

    private Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = WorkDir };
        psi.ArgumentList.Add(typeof(AppMain).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Home;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Home, ".config");
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    // The quit a person's session manager sends: every file written, status 0.
    private static void Stop(Process p)
    {
        using (var kill = Process.Start(new ProcessStartInfo("kill", new[] { "-TERM", p.Id.ToString() }) { UseShellExecute = false })!) kill.WaitForExit();
        if (!p.WaitForExit(Patience)) { p.Kill(true); Assert.Fail("the game did not quit on SIGTERM"); }
        Assert.Equal(0, p.ExitCode);
    }

    // Through the X server's input, like a keyboard (a key sent to the window directly would pass
    // the game's grab of F12). Other tests' windows on the same display may have taken the focus.
    private static void Press(string window, string keys)
    {
        Xdotool("windowraise", window);
        Xdotool("windowfocus", "--sync", window);
        Xdotool("mousemove", "--window", window, "50", "50");
        Xdotool("key", keys);
    }

    private static (int x, int y, int w, int h) Geometry(string window)
    {
        var shell = Xdotool("getwindowgeometry", "--shell", window);
        int Get(string key) => int.Parse(shell.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        return (Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));
    }

    private static (int w, int h) ScreenSize(string window)
    {
        var parts = Xdotool("getdisplaygeometry").Trim().Split(' ');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    private static bool HasXdotool()
    {
        try { Xdotool("version"); return true; }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(Patience)) { p.Kill(); Assert.Fail($"xdotool {string.Join(' ', args)} did not finish"); }
        return output.Result;
    }
}
