/*
 * Runs the whole app headless in Chinese, once per start screen, and fails when a drawn label
 * holds a Latin word outside a short allowed list or a warning reports a key that is not in a
 * table. A TextProbe passed in beside the app's own bootstraps gathers labels frame by frame, and
 * the test reads its set once AppMain.Run has returned. A second test loads both localization
 * tables and compares their keys without starting the app. Log.ToConsole is static, so the
 * constructor turns it off and Dispose turns it on again.
 */
using System.Text.RegularExpressions;
using Bounce.App.FrameworkDemo;
using Bounce.App.Game;
using Bounce.Engine;
using Bounce.Engine.UI;

namespace Bounce.App.Tests;

/// <summary>The framework demo's screens in Chinese: every text they show comes from the tables.</summary>
public sealed class FrameworkDemoLanguageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so each start screen runs on a data folder
    /// of its own and sees no saved state from another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-fdemo-zh-" + Guid.NewGuid().ToString("N"));

    public FrameworkDemoLanguageTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.ToConsole = true;
        // DirectoryNotFoundException is an IOException, so the table test, which never creates the
        // folder, ends quietly here too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Latin words a Chinese screen may still show: the brand, the close cross, the pause bars, key names.
    private static readonly HashSet<string> LatinAllowed = new(StringComparer.Ordinal) { "Tarnix", "X", "II", "Enter", "Esc" };

    [Theory]
    [InlineData("--open daily")]
    [InlineData("--open claim")]
    [InlineData("--open wheel")]
    [InlineData("--open spin")]
    [InlineData("--open gift")]
    [InlineData("--open shop")]
    [InlineData("--levels --levels-tour main")]
    [InlineData("--levels --levels-tour list")]
    [InlineData("--levels --levels-tour shop")]
    [InlineData("--levels --levels-tour settings")]
    [InlineData("--levels --levels-tour spread")]
    [InlineData("--levels --levels-tour pause")]
    [InlineData("--levels --levels-tour win")]
    [InlineData("--levels --levels-tour lose")]
    public void In_Chinese_every_shown_text_is_Chinese_and_no_key_is_missing(string start)
    {
        var probe = new TextProbe();
        var game = new GameBootstrap();
        using var cap = Log.Capture();
        // The level tours run 600 frames and the other screens 60. The row's text is split at
        // spaces into separate arguments, so "--open daily" adds two.
        var args = new[] { "--headless", "--fixed-speed", "--frames", start.Contains("--levels") ? "600" : "60", "--data-dir", _dir,
            "--makers-server", "http://127.0.0.1:9", "--language", "zh", "--framework-demo" }.Concat(start.Split(' ')).ToArray();
        var err = new StringWriter();
        Assert.True(AppMain.Run(args, new IAppBootstrap[] { game, new FrameworkDemoBootstrap(game.Tarnix), probe }, err) == 0, err.ToString());

        Assert.DoesNotContain(cap.Warnings, w => w.Contains("is not in", StringComparison.Ordinal));
        // Without this, a run that drew no label at all would pass the language check below.
        Assert.NotEmpty(probe.texts);
        // Each run of ASCII letters is judged alone: a label whose only Latin word is "Esc"
        // passes, one with "OK" is reported, and digits are ignored. The match is case-sensitive,
        // so "esc" is reported too.
        var english = probe.texts
            .Where(t => Regex.Matches(t, "[A-Za-z]+").Any(m => !LatinAllowed.Contains(m.Value)))
            .OrderBy(t => t, StringComparer.Ordinal).ToArray();
        Assert.True(english.Length == 0, "texts not in Chinese: " + string.Join(" | ", english));
    }

    [Fact]
    public void Both_framework_tables_name_the_same_keys()
    {
        // The asset root is static and shared by the process, so it is put back in the finally
        // block even when an assertion throws.
        var old = Bounce.Engine.Data.Assets.Root;
        try
        {
            Bounce.Engine.Data.Assets.Root = Path.Combine(RepoRoot(), "assets");
            var settings = Tarnix.Localization.LocalizationSettings.LoadAsset();
            var zh = Tarnix.Localization.LocalizationData.Load(settings.localizationChineseSimplified).Keys.ToHashSet();
            var en = Tarnix.Localization.LocalizationData.Load(settings.localizationOthers).Keys.ToHashSet();
            Assert.NotEmpty(zh);
            // Except looks one way only, so both directions are checked. Sorting keeps a failure's
            // list in a steady order.
            Assert.Equal(Array.Empty<string>(), zh.Except(en).Order(StringComparer.Ordinal).ToArray()); // only in Chinese
            Assert.Equal(Array.Empty<string>(), en.Except(zh).Order(StringComparer.Ordinal).ToArray()); // only in English
        }
        finally { Bounce.Engine.Data.Assets.Root = old; }
    }

    /// <summary>Gathers the text of every label drawn in any frame of the run.</summary>
    private sealed class TextProbe : IAppBootstrap, IEngineSystem
    {
        public readonly HashSet<string> texts = new(StringComparer.Ordinal);

        public void Configure(BootContext context) => context.Runtime.AddSystem(this);

        public void RegisterScenes(SceneManager scenes, AppOptions options) { }

        public void OnRender()
        {
            // The search is repeated at each render, so a label shown for a single frame is still
            // caught; the set drops the repeats.
            foreach (var text in GameObject.FindObjectsOfType<Text>())
                if (text.isActiveAndEnabled && !string.IsNullOrWhiteSpace(text.text) && !IsTestAdvert(text)) texts.Add(text.text);
        }

        // The desktop host's test adverts stand in for the ad network's own pictures, not for the demo's screens.
        private static bool IsTestAdvert(Text text) => text.GetComponentInParent<Tarnix.Bridge.DesktopAdOverlay>() != null;
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder; Parent is null at the top of the drive, which
        // ends the loop and leads to the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Bounce.sln"))) return d.FullName;
        throw new InvalidOperationException("The repository root (with Bounce.sln) is not above " + AppContext.BaseDirectory);
    }
}
