/*
 * Sets up the framework for the promotion tests and can restart it on the same data directory. The
 * constructor puts the real SpreadManager in its slot and records opened addresses, which has to
 * happen before Start. Start and StartAgain both end in Settle, so a test begins with no request
 * on its way. After StartAgain the runtime and manager accessors lead to the new launch, while the
 * fixture keeps owning the first runtime and the directory.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Bounce.Engine;
using Tarnix.Bridge;
using Tarnix.Manager;
using Tarnix.Spread;
using Tarnix.Tests.Manager;

namespace Tarnix.Tests.Spread;

/// <summary>
/// The framework with the real spread manager on the desktop host (so the store app counts as not
/// installed), a language, a recorded store opener and a makers' server address.
/// </summary>
public sealed class SpreadSetup : IDisposable
{
    public readonly ManagerFixture m = new();
    public readonly List<Uri> opened = new();
    /// <summary>
    /// Null until StartAgain; from then on rt returns this runtime in place of the fixture's.
    /// </summary>
    private Runtime? _again;

    public SpreadSetup()
    {
        m.Use<SpreadManager>(TarnixServiceSlot.Spread);
        StoreOpener.Use(opened.Add);
    }

    public Runtime rt => _again ?? m.rt;
    /// <summary>
    /// Read from the static on each use, so it follows a restart; do not keep the value across
    /// StartAgain.
    /// </summary>
    public SpreadManager spread => SpreadManager.current!;
    public TestAnalytics analytics => (TestAnalytics)TarnixManager.analyticsManager!;
    public string dataDirectory => m.f.DataDirectory;
    public string pictureFolder => Path.Combine(dataDirectory, SpreadPictures.FolderName);

    public static GameSettings Settings(string server, string market = "desktop", JsonObject? config = null)
    {
        var s = ManagerFixture.Settings((SwitcherType.SPREAD, true));
        s.makersServer = server;
        // Below the five seconds that Settle allows, so a request without an answer can time out
        // before Settle gives up.
        s.webTimeoutSeconds = 2f;
        s.webMaxResponseBytes = 4 * 1024 * 1024;
        s.spreadViewScreenTemplate = "spread";
        s.marketInfo = new JsonObject { ["marketId"] = market, ["marketPackage"] = "com.example.store" };
        // The built-in promotion has no pictures to load but has step 1, so the first tap makes a
        // request.
        s.spreadConfig = config ?? Config(1, "", "");
        return s;
    }

    public static JsonObject Config(int step, string icon, string cover, string web = "https://example.com/default") => new()
    {
        ["zhName"] = "默认", ["enName"] = "Default", ["appId"] = "com.makers.default",
        ["iconUrl"] = icon, ["converZhUrl"] = cover, ["converEnUrl"] = cover,
        ["marketUrl"] = "market://details?id=com.makers.default", ["marketWebUrl"] = web, ["step"] = step,
    };

    public SpreadSetup Start(GameSettings settings)
    {
        m.Start(settings, HostKind.Desktop, mgr => mgr.gameObject.AddComponent<TestLocalization>());
        Settle();
        return this;
    }

    /// <summary>Ends this run and starts again on the same data directory, as a later launch.</summary>
    public SpreadSetup StartAgain(GameSettings settings)
    {
        // The earlier run is shut down before the new runtime opens the same directory. On the
        // first restart that is the fixture's runtime, later the previous _again, which is also
        // disposed here.
        rt.Shutdown();
        _again?.Dispose();
        _again = new Runtime { RethrowExceptions = true, DataDirectory = dataDirectory };
        m.UseServicesAgain();
        TarnixStartup.RegisterInitScene(_again.Scenes, new TarnixOptions { settings = settings, host = HostKind.Desktop });
        _again.Scenes.Register("Game", 1, static _ => { });
        _again.Scenes.LoadSceneImmediate(TarnixStartup.InitSceneName);
        // Added after the init scene has loaded, since the manager instance of the new launch does
        // not exist before.
        TarnixManager.instance!.gameObject.AddComponent<TestLocalization>();
        _again.Tick(1f / 60f);
        Settle();
        return this;
    }

    /// <summary>Runs frames until the spread manager has nothing on its way (at most five seconds).</summary>
    public void Settle()
    {
        var clock = Stopwatch.StartNew();
        // Ticks at least once, so work that the last call has just begun is seen before busy is
        // read. The limit runs on the wall clock, and the sleep leaves time for the network.
        do
        {
            rt.Tick(1f / 60f);
            Thread.Sleep(1);
        } while ((SpreadManager.current?.busy ?? false) && clock.Elapsed.TotalSeconds < 5);
        Assert.False(SpreadManager.current?.busy ?? false, "the spread manager was still busy after 5 s");
    }

    /// <summary>Every file of the data directory outside the picture folder, with its bytes.</summary>
    public Dictionary<string, byte[]> OtherFiles()
    {
        // Waits for writes still queued in the background, so the files read below are complete.
        Bounce.Engine.Storage.BackgroundWriter.Shared.Drain();
        // The separator after the folder name keeps a sibling that merely starts with the same
        // name in the result.
        return Directory.GetFiles(dataDirectory, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(pictureFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(dataDirectory, f), File.ReadAllBytes);
    }

    /// <summary>
    /// The folder may not exist when no picture has been stored, which counts as no pictures.
    /// </summary>
    public string[] Pictures() => Directory.Exists(pictureFolder) ? Directory.GetFiles(pictureFolder).Select(f => Path.GetFileName(f)).ToArray() : Array.Empty<string>();

    public void Dispose()
    {
        // The second runtime goes first, because it uses the data directory that belongs to the
        // fixture.
        _again?.Dispose();
        m.Dispose();
    }
}
