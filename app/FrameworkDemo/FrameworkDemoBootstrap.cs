using System.Globalization;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Rendering;
using Tarnix;
using Tarnix.GameSave;
using Tarnix.Manager;
using Tarnix.UI;

namespace Bounce.App.FrameworkDemo;

/// <summary>
/// <c>--framework-demo</c>: the framework started with its own settings (shop, daily reward and
/// wheel switched on) and a hub that opens them, instead of the game. <c>--today yyyy-MM-dd</c>
/// runs it on another calendar day, to try the daily reward across days; <c>--open</c> has the
/// hub open one of its screens at once (screenshots).
/// </summary>
public sealed class FrameworkDemoBootstrap : IAppBootstrap
{
    public const string SettingsAsset = "tarnix-demo/GameSettings.json";
    public const string SceneName = "FrameworkDemo";
    public const int BuildIndex = 3;

    private readonly TarnixOptions _tarnix;
    private bool _on;
    private DateTime? _today;
    private string? _open;
    private bool _levels;
    private string? _tour;

    /// <param name="tarnix">The framework options the game's flags fill (host, server, device id).</param>
    public FrameworkDemoBootstrap(TarnixOptions tarnix) { _tarnix = tarnix; }

    public void AddFlags(CommandLine cl)
    {
        // The bootstraps outlive one run of the app (tests run it several times in one process).
        _on = false;
        _today = null;
        _open = null;
        _levels = false;
        _tour = null;
        _tarnix.settings = null;
        _tarnix.firstScene = null;
        cl.InGroup(FlagGroup.FrameworkDemo)
          .AddSwitch("--framework-demo", "start the framework's own demo instead of the game (settings `assets/tarnix-demo/`): a hub with the balances, the daily reward, the spin wheel, a gift through the reward screen and the shop", () => _on = true)
          .AddSwitch("--levels", "with `--framework-demo`: the framework's level-based demo game: loading screen, chapters, level list, shop, levels with win and lose, rewards, adverts and the promoted app", () => _levels = true)
          .AddOption("--levels-tour", string.Join('|', LevelTour.Stops), "with `--levels`: walk the demo to one screen, for screenshots", CommandLine.Choice(LevelTour.Stops, v => _tour = v))
          .AddOption("--open", string.Join('|', MetaHub.StartActions), "with `--framework-demo`: the hub opens that screen at once (`claim` also claims, `spin` spins as a watched video would), for screenshots",
              CommandLine.Choice(MetaHub.StartActions, v => _open = v))
          .AddOption("--today", "yyyy-MM-dd", "with `--framework-demo`: run on that calendar day (the clock moves on from it), to try the daily reward across days", v =>
          {
              if (!DateTime.TryParseExact(v, PlayerLog.DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                  return "--today must be a date written yyyy-MM-dd";
              _today = day;
              return null;
          });
    }

    public string? Validate(AppOptions options)
    {
        if (!_on) return _today != null ? "--today needs --framework-demo" : _open != null ? "--open needs --framework-demo" : _levels ? "--levels needs --framework-demo" : null;
        if (_levels && _open != null) return "--open belongs to the hub, not to --levels: choose one";
        if (_tour != null && !_levels) return "--levels-tour needs --levels";
        if (options.Demo) return "--demo and --framework-demo open different scenes: choose one";
        return null;
    }

    public void RegisterScenes(SceneManager scenes, AppOptions options)
    {
        if (!_on) return;
        // Broken demo settings stop the start-up with one line (exit status 1).
        var settings = GameSettings.LoadAsset(SettingsAsset) ?? throw new AssetException(SettingsAsset, $"Asset {SettingsAsset} cannot be read; see the log.");
        if (MetaSettings.Problem(settings) is { } problem) throw new AssetException(SettingsAsset, $"Asset {SettingsAsset}: {problem}");
        settings.gameSceneName = SceneName;
        _tarnix.settings = settings;
        if (_today is DateTime day)
        {
            var offset = day.Date - DateTime.Today;
            PlayerLog.UseClock(() => DateTime.Now + offset);
        }
        if (_levels) LevelDemoScenes.Register(scenes, settings, _tarnix, SettingsAsset, _tour);
        TarnixStartup.RegisterInitScene(scenes, _tarnix);
        scenes.Register(SceneName, BuildIndex, BuildScene);
    }

    public string? StartScene(AppOptions options) => _on ? TarnixStartup.InitSceneName : null;

    private void BuildScene(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.07f, 0.08f, 0.16f);
        MetaHub.Build(_open);
    }
}
