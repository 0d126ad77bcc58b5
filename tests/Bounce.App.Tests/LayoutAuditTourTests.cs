/*
 * Drives the app headless through scripted tours and gathers the layout audit's warnings from the
 * captured log. Each theory case is one window size and language; it runs the long game tour, then
 * one short tour per hub action, the hub itself and each level stop. Tour stops the test at once
 * when a run exits badly, logs a script error or misses a screen, but only adds layout breaches to
 * a shared list. The list is asserted empty at the end, so one failure shows the breaches of the
 * whole case.
 */
using Bounce.App.FrameworkDemo;
using Bounce.App.Game;
using Bounce.Engine;

namespace Bounce.App.Tests;

/// <summary>
/// Every screen of the game, the framework demo and the level demo, reached headless and held to
/// the layout audit at the phone, the small phone, the landscape and the wide window, in both
/// languages. A failure lists one line per breach: language, screen, size, element path.
/// </summary>
public sealed class LayoutAuditTourTests : IDisposable
{
    /// <summary>
    /// Holds one subfolder per tour, so a single recursive delete in Dispose clears them all.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "bounce-audit-" + Guid.NewGuid().ToString("N"));

    public LayoutAuditTourTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.ToConsole = true;
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>The game from a first start: privacy, main, the settings fold-out, the store, the quit toast, a run, its pause, the revive offer and the results.</summary>
    private const string GameTour = """
        until privacy 600
        wait 20
        audit privacy
        click agree
        until main 300
        wait 30
        audit main
        click settings
        until settings 120
        wait 30
        audit settings
        click settings
        wait 30
        click store
        until store 300
        wait 60
        audit store
        key Escape
        until main 300
        wait 20
        key Escape
        wait 15
        audit quit-toast
        wait 240
        click play
        until run 120
        wait 40
        audit run
        click pause
        until pause 120
        wait 30
        audit pause
        click resume
        until run 120
        wait 40
        key Space
        wait 40
        key Space
        wait 40
        key Space
        wait 40
        key Space
        until revive 4000
        wait 30
        audit revive
        click skip
        until results 600
        wait 60
        audit results
        quit
        """;

    /// <summary>
    /// These must match the names after "audit" in GameTour: a name only here fails the test, and
    /// one only in the script is never confirmed as audited.
    /// </summary>
    private static readonly string[] GameScreens = { "privacy", "main", "settings", "store", "quit-toast", "run", "pause", "revive", "results" };

    /// <summary>
    /// Two languages by four sizes give eight cases. Size is added first because the test method
    /// takes its parameters in that order.
    /// </summary>
    public static TheoryData<string, string> Views()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "en", "zh" })
            foreach (var size in new[] { "540x960", "1280x720", "360x640", "2100x900" })
                data.Add(size, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_screen_passes_the_layout_audit(string size, string language)
    {
        var breaches = new List<string>();
        // The frame limit must exceed what the script really needs, including its waits for the
        // run to end; the fixed seed is there to make that run repeatable.
        Tour(breaches, size, language, "game", GameTour, GameScreens, "--frames", "8000", "--seed", "1");
        // The script waits 50 frames and then audits, so the limit of 100 leaves room for the
        // audit and the quit.
        foreach (var open in MetaHub.StartActions)
            Tour(breaches, size, language, "hub " + open, Audit("hub-" + open, 50), new[] { "hub-" + open },
                "--frames", "100", "--framework-demo", "--open", open);
        Tour(breaches, size, language, "hub", Audit("hub", 50), new[] { "hub" }, "--frames", "100", "--framework-demo");
        // A level stop is audited after 580 frames, which leaves 40 of the 620 for the audit and
        // the quit. Raising the wait means raising the limit too.
        foreach (var stop in LevelTour.Stops)
            Tour(breaches, size, language, "levels " + stop, Audit("levels-" + stop, 580), new[] { "levels-" + stop },
                "--frames", "620", "--framework-demo", "--levels", "--levels-tour", stop);
        Assert.True(breaches.Count == 0, $"{breaches.Count} layout breaches:\n" + string.Join('\n', breaches));
    }

    /// <summary>
    /// Makes a script for one screen: Audit("hub", 50) gives the lines "wait 50", "audit hub" and
    /// "quit".
    /// </summary>
    private static string Audit(string screen, int afterFrames) => $"wait {afterFrames}\naudit {screen}\nquit\n";

    /// <summary>
    /// Runs the app once with the given script. The screens are the audit names that must turn up
    /// in the log, and the extra arguments go after the common ones.
    /// </summary>
    private void Tour(List<string> breaches, string size, string language, string what, string script, string[] screens, params string[] extra)
    {
        // The game tour at 540x960 in English gets "game-540x960-en". A folder of its own gives
        // each tour a first start, which GameTour needs because it begins by waiting for the
        // privacy screen.
        var dir = Path.Combine(_root, what.Replace(' ', '-') + "-" + size + "-" + language);
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "script.txt");
        File.WriteAllText(file, script);
        // The demo bootstrap is built from this instance's Tarnix, so the same game object must be
        // passed to the run beside it.
        var game = new GameBootstrap();
        using var cap = Log.Capture();
        var args = new[] { "--headless", "--fixed-speed", "--window", size, "--language", language, "--data-dir", dir,
            "--makers-server", "http://127.0.0.1:9", "--script", file }.Concat(extra).ToArray();
        var err = new StringWriter();
        int status = AppMain.Run(args, new IAppBootstrap[] { game, new FrameworkDemoBootstrap(game.Tarnix) }, err);
        Assert.True(status == 0, $"{what} {size} {language}: exit {status}: {err}");
        // Each screen was reached and audited: a tour that lost its way would pass for want of looking.
        var errors = cap.Errors.Where(e => e.StartsWith("Script:", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, $"{what} {size} {language}: " + string.Join('\n', errors));
        // The size is part of the searched text, so an audit made at another window size does not
        // count.
        foreach (var screen in screens)
            Assert.True(cap.Contains($"Layout audit {screen} {size}:"), $"{what} {size} {language}: the screen {screen} was not audited");
        // The fixed prefix is replaced by the language: "Layout audit main 540x960: ..." is listed
        // as "en main 540x960: ...".
        foreach (var w in cap.Warnings)
            if (w.StartsWith("Layout audit ", StringComparison.Ordinal)) breaches.Add($"{language} {w["Layout audit ".Length..]}");
    }
}
