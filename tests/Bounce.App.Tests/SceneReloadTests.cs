using Bounce.Engine;

namespace Bounce.App.Tests;

/// <summary>
/// The game scene's reloads keep the pool copies never used: the runs after a reload must play
/// exactly as when every copy is made again, or a replay of a later run would not play back in a
/// fresh process.
/// </summary>
public sealed class SceneReloadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-reload-" + Guid.NewGuid().ToString("N"));

    /// <summary>Turns the keeping of pools off, to compare with.</summary>
    private sealed class FreshPools : IAppBootstrap
    {
        public void Configure(BootContext context) => context.Runtime.Pools.keepsPoolsAcrossReloads = false;
        public void RegisterScenes(SceneManager scenes, AppOptions options) { }
    }

    private (string course, string report) Play(bool keep)
    {
        var name = keep ? "kept" : "fresh";
        var bootstraps = Bootstraps.Create();
        if (!keep) bootstraps.Add(new FreshPools());
        string course = Path.Combine(_dir, name + ".jsonl"), report = Path.Combine(_dir, name + ".json");
        // The autopilot leaves its run through the main page after 150 s: two reloads in 21,000 frames.
        int status = AppMain.Run(new[] { "--bot", "--headless", "--fixed-speed", "--frames", "21000", "--seed", "3",
            "--dump-course", course, "--report", report, "--data-dir", Path.Combine(_dir, name) }, bootstraps, new StringWriter());
        Assert.Equal(0, status);
        return (File.ReadAllText(course), File.ReadAllText(report));
    }

    [Fact]
    public void Runs_after_a_reload_that_keeps_pool_copies_play_as_with_every_copy_made_again()
    {
        var kept = Play(keep: true);
        var fresh = Play(keep: false);
        Assert.Contains("\"runs\"", kept.report);
        Assert.True(kept.report.Split("\"score\"").Length > 3, "the session should reach a third run");
        Assert.Equal(fresh.course, kept.course);
        Assert.Equal(fresh.report, kept.report);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
