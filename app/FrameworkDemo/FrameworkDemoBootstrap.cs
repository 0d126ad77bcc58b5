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
        cl.AddSwitch("--framework-demo", () => _on = true)
          .AddSwitch("--levels", () => _levels = true)
          .AddOption("--levels-tour", string.Join('|', LevelTour.Stops), CommandLine.Choice(LevelTour.Stops, v => _tour = v))
          .AddOption("--open", string.Join('|', MetaHub.StartActions), CommandLine.Choice(MetaHub.StartActions, v => _open = v))
          .AddOption("--today", "yyyy-MM-dd", v =>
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
