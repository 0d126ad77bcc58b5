/*
 * Starts the app briefly with a language flag and compares three texts with the ones expected for
 * that language. A Probe added after the real bootstraps looks the texts up during updates, two
 * through WordTable and one through the localization manager, and the test reads its fields after
 * the run. An unsupported language must end the start with exit code 2 and a message naming the
 * choices.
 */
using Bounce.App;
using Bounce.App.Demo;
using Bounce.App.Game;
using Bounce.Engine;
using Tarnix.Manager;
using Bounce.Game.TemplateKit;

namespace Bounce.App.Tests;

/// <summary>The language flag reaches both the framework's texts and the game's words of a real start.</summary>
public sealed class LanguageFlagTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-language-" + Guid.NewGuid().ToString("N"));

    public LanguageFlagTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.ToConsole = true;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("zh", "错过", "最高分", "金币不足")]
    [InlineData("en", "Missed", "Best", "Not enough coins")]
    public void The_language_flag_chooses_the_texts_of_the_run(string language, string missed, string best, string noCoins)
    {
        var probe = new Probe();
        int status = AppMain.Run(new[] { "--headless", "--fixed-speed", "--frames", "10", "--host", "none", "--language", language, "--data-dir", _dir },
            new IAppBootstrap[] { new DemoBootstrap(), new GameBootstrap(), probe }, new StringWriter());
        Assert.Equal(0, status);
        // Comparing tuples checks the three texts at once, and a failure shows them together.
        Assert.Equal((missed, best, noCoins), (probe.missed, probe.best, probe.noCoins));
    }

    [Fact]
    public void An_unknown_language_is_refused_in_one_line()
    {
        var err = new StringWriter();
        int status = AppMain.Run(new[] { "--headless", "--frames", "1", "--language", "fr" }, new IAppBootstrap[] { new DemoBootstrap(), new GameBootstrap() }, err);
        Assert.Equal(2, status);
        Assert.Contains("--language: 'fr' is not one of zh, en", err.ToString());
    }

    private sealed class Probe : IAppBootstrap, IEngineSystem
    {
        /// <summary>
        /// These stay null until an update finds the localization manager, so a run in which it
        /// never appears fails the comparison.
        /// </summary>
        public string? missed, best, noCoins;

        public void Configure(BootContext context) => context.Runtime.AddSystem(this);

        public void RegisterScenes(SceneManager scenes, AppOptions options) { }

        /// <summary>
        /// Each update overwrites the fields, so the test sees the values of the last frame that
        /// had a manager. Both sources are read in the same update, after the null check.
        /// </summary>
        public void OnUpdate(float deltaTime, float unscaledDeltaTime)
        {
            if (TarnixManager.localizationManager is not { } l10n) return;
            missed = WordTable.Get("combo.missed");
            best = WordTable.Get("gameplay.highscore");
            noCoins = l10n.GetLocalizedValue(Constants.LOCALIZATION_KEY_NOT_ENOUGH_COIN);
        }
    }
}
