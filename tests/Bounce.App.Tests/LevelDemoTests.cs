/*
 * Runs the app inside the test process through AppMain.Run with the bootstraps from Bootstraps,
 * and judges it by its exit status, its captured log entries and the host calls written to the
 * data directory. One test lets the tour win a level, the other passes flag combinations that must
 * be refused. Both run between a constructor that turns console logging off and a Dispose that
 * turns it on again.
 */
using Bounce.App;
using Bounce.App.FrameworkDemo;
using Bounce.App.Game;
using Bounce.Engine;

namespace Bounce.App.Tests;

/// <summary>The framework's level-based demo game started headless, walked by its tour.</summary>
public sealed class LevelDemoTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-level-demo-" + Guid.NewGuid().ToString("N"));

    public LevelDemoTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.ToConsole = true;
        // The refusal test never passes _dir to the app, so the directory may not exist here; the
        // resulting DirectoryNotFoundException is an IOException and is swallowed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static IAppBootstrap[] Bootstraps()
    {
        var game = new GameBootstrap();
        // The demo bootstrap is built from game.Tarnix, so the game bootstrap has to exist first
        // and both must come from the same call.
        return new IAppBootstrap[] { game, new FrameworkDemoBootstrap(game.Tarnix) };
    }

    [Fact]
    public void Loading_leads_to_the_demo_main_scene_and_a_level_is_won_without_errors()
    {
        using var cap = Log.Capture();
        // No makers' server listens on the discard port: the built-in promotion and adverts serve.
        int status = AppMain.Run(new[] { "--headless", "--fixed-speed", "--frames", "600", "--data-dir", _dir, "--makers-server", "http://127.0.0.1:9",
            "--framework-demo", "--levels", "--levels-tour", "win" }, Bootstraps(), new StringWriter());
        Assert.Equal(0, status);
        Assert.DoesNotContain(cap.Entries, e => e.Level == LogLevel.Error);
        // The level's start and its win reach the host in order: loading → main → level → win.
        var calls = File.ReadAllLines(Path.Combine(_dir, "host-analytics.jsonl"));
        int begin = Array.FindIndex(calls, l => l.Contains("\"missionBegin\",\"args\":[\"level-0-0\"]", StringComparison.Ordinal));
        int won = Array.FindIndex(calls, l => l.Contains("\"missionComplete\",\"args\":[\"level-0-0\"]", StringComparison.Ordinal));
        // FindIndex gives -1 when no line matches, so a missing win fails the comparison as surely
        // as one logged before the start.
        Assert.True(begin >= 0 && won > begin, string.Join('\n', calls));
    }

    [Theory]
    [InlineData("--levels")]
    [InlineData("--framework-demo --levels-tour win")]
    [InlineData("--framework-demo --levels --open shop")]
    public void Level_demo_flags_out_of_place_are_refused_with_exit_2(string line)
    {
        int status = AppMain.Run(line.Split(' '), Bootstraps(), new StringWriter());
        Assert.Equal(2, status);
    }
}
