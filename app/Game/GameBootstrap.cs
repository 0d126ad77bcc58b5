using Bounce.App.Bot;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Game;
using Bounce.Game.Localization;
using Tarnix;
using Tarnix.Bridge;
using Tarnix.Localization;
using Tarnix.Manager;
using Tarnix.Utils;

namespace Bounce.App.Game;

/// <summary>
/// The game: the framework's "Init" scene (build index 0) that loads "Game" (build index 2), the
/// autopilot, the run report and the course dump.
/// </summary>
public sealed class GameBootstrap : IAppBootstrap
{
    private readonly TarnixOptions _tarnix = new();

    /// <summary>The framework options its flags fill; the framework demo starts with the same ones.</summary>
    public TarnixOptions Tarnix => _tarnix;
    private bool _bot;
    private string? _report, _dumpCourse, _script;

    public void AddFlags(CommandLine cl)
    {
        // The bootstraps outlive one run of the app (tests run it several times in one process):
        // every run starts from no flags.
        _bot = false;
        _report = _dumpCourse = _script = _replayPath = null;
        _replay = null;
        _loadedScript = null;
        _session = null;
        var fresh = new TarnixOptions();
        _tarnix.host = fresh.host;
        _tarnix.makersServer = fresh.makersServer;
        _tarnix.deviceId = fresh.deviceId;
        _tarnix.autoCloseAdvertsSeconds = fresh.autoCloseAdvertsSeconds;
        _tarnix.language = fresh.language;
        _tarnix.firstScene = fresh.firstScene;
        cl.AddSwitch("--bot", () => _bot = true)
          .AddOption("--script", "FILE", CommandLine.Text(v => _script = v))
          .AddOption("--report", "FILE", CommandLine.Text(v => _report = v))
          .AddOption("--replay", "FILE", CommandLine.Text(v => _replayPath = v))
          .AddOption("--dump-course", "FILE", CommandLine.Text(v => _dumpCourse = v))
          .AddOption("--host", "none|desktop", CommandLine.Choice(new[] { "none", "desktop" },
              v => _tarnix.host = v == "none" ? HostKind.None : HostKind.Desktop))
          .AddOption("--makers-server", "URL", v =>
          {
              if (!GameSettings.TryNormaliseServer(v, out var server)) return "--makers-server must be an http(s) address of a host, such as http://127.0.0.1:8080";
              _tarnix.makersServer = server;
              return null;
          })
          .AddOption("--device-id", "ID", v =>
          {
              if (!DeviceIdentity.IsUsable(v)) return "--device-id must be 1 to 128 printable ASCII characters without spaces";
              _tarnix.deviceId = v;
              return null;
          })
          .AddOption("--language", "zh|en", CommandLine.Choice(new[] { "zh", "en" },
              v => _tarnix.language = v == "zh" ? Language.CHINESE : Language.ENGLISH));
    }

    private GameSession? _session;
    private MenuScript? _loadedScript;
    private string? _replayPath;
    private Replay? _replay;

    public string? Validate(AppOptions options) =>
        (_report != null ? OutputPath.Problem("--report", _report) : null)
        ?? (_dumpCourse != null ? OutputPath.Problem("--dump-course", _dumpCourse) : null)
        ?? LoadScript()
        ?? LoadReplay(options);

    // Read with the flags: a file of another version is refused before anything starts.
    private string? LoadReplay(AppOptions options)
    {
        if (_replayPath == null) return null;
        if (_bot || _script != null) return "--replay plays alone (drop --bot and --script)";
        byte[] bytes;
        try
        {
            var info = new FileInfo(_replayPath);
            if (info.Exists && info.Length > ReplayFormat.MaxBytes) return $"--replay: {_replayPath} is larger than a replay can be";
            bytes = File.ReadAllBytes(_replayPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--replay: cannot read {_replayPath}: {e.Message}";
        }
        _replay = ReplayFormat.Decode(bytes, out _, out var reason);
        if (_replay == null) return $"--replay: {reason}";
        // The view's width decides how far ahead the course is laid: the run needs its own window.
        options.WindowWidth = _replay.screenWidth;
        options.WindowHeight = _replay.screenHeight;
        return null;
    }

    // Read with the flags, so a bad script stops the start before a window opens.
    private string? LoadScript()
    {
        if (_script == null) return null;
        _loadedScript = MenuScript.Load(_script, out var error);
        return error;
    }

    public void Configure(BootContext context)
    {
        Assets.Root = context.AssetsDirectory;
        GameStatics.Reset();
        WordTable.Load(); // now, so no word is read from disk mid-run
        // The game scene's data is read while the framework's first scene starts.
        GameDataPreload.Begin();
        var rt = context.Runtime;
        rt.SetService<IAdvertisingFacade>(new AdsBridgeFacade());
        rt.SetService<IShareFacade>(new DesktopShare(!context.Options.Headless));
        // Nobody is there to close the test adverts the autopilot meets on the way.
        if (_bot) _tarnix.autoCloseAdvertsSeconds = 2f;
        _session = new GameSession(rt, _bot, _report, _dumpCourse, _replay, _replayPath, context.HasWindow);
        rt.AddSystem(_session);
        if (_loadedScript != null) rt.BeforeFrame += _loadedScript.BeforeFrame;
    }

    public string? OutputFailure() => _session?.OutputFailure;

    public void RegisterScenes(SceneManager scenes, AppOptions options)
    {
        TarnixStartup.RegisterInitScene(scenes, _tarnix);
        scenes.Register(GameKeys.GameScene, (int)Scenes.Game, GameSceneComposer.Build);
    }

    public string? StartScene(AppOptions options) => options.Demo ? null : TarnixStartup.InitSceneName;
}
