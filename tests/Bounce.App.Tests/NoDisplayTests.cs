namespace Bounce.App.Tests;

/// <summary>Where no window can be opened the app says so in one line and exits 1; it never crashes in the window library.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-nodisplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static TheoryData<string> Displays => new() { "unset", "refused" };

    [Theory]
    [MemberData(nameof(Displays))]
    public void Without_a_display_to_connect_to_the_window_is_refused_in_one_line(string display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var environment = new Dictionary<string, string?>
        {
            ["WAYLAND_DISPLAY"] = null,
            ["DISPLAY"] = display == "unset" ? null : $":{FreeDisplayNumber()}",
        };
        var (status, output) = WindowSmokeTests.RunApp(environment, "--frames", "5", "--data-dir", _dir);

        Assert.True(status == 1, $"the app exited with {status}:\n{output}");
        Assert.Contains("Bounce.App: the window could not be opened", output);
        Assert.Contains("[warn] No display to open a window on (", output);
    }

    // A display number no X server listens on here.
    private static int FreeDisplayNumber()
    {
        int n = 987;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        return n;
    }
}
