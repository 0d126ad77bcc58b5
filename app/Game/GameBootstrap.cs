/*
 * Turns the command line into a configured run of the game. AddFlags clears what an earlier run
 * left and registers callbacks that store the values, Validate checks them and loads the files
 * they name, and Configure builds the GameSession from the results and adds it to the runtime.
 * That order matters: _humanSettings, _loadedScript and _replay are filled during Validate and
 * read in Configure. RegisterScenes and StartScene settle which scenes exist and which one opens,
 * and OutputFailure passes on what the session reports.
 */
using Bounce.Game.Replays;
using Bounce.App.Bot;
using Bounce.Engine;
using Bounce.Engine.Data;
using Tarnix;
using Tarnix.Bridge;
using Tarnix.Localization;
using Tarnix.Manager;
using Tarnix.Utils;
using Bounce.Game.Flow;
using Bounce.Game.TemplateKit;

namespace Bounce.App.Game;

/// <summary>
/// The game: the framework's "Init" scene (build index 0) that loads "Game" (build index 2), the
/// autopilot, the run report and the course dump.
/// </summary>
public sealed class GameBootstrap : IAppBootstrap
{
    /// <summary>
    /// One instance for the life of the bootstrap, since others hold it through Tarnix.
    /// </summary>
    private readonly TarnixOptions _tarnix = new();

    /// <summary>The framework options its flags fill; the framework demo starts with the same ones.</summary>
    public TarnixOptions Tarnix => _tarnix;
    /// <summary>
    /// _human is set together with _bot, so it implies it; LoadHuman relies on that.
    /// </summary>
    private bool _bot, _human, _noRevive, _noLeave;
    private string? _report, _dumpCourse, _script, _humanFile;
    /// <summary>
    /// Null means the flag was not given, which keeps 0 usable as a seed.
    /// </summary>
    private long? _humanSeed;
    /// <summary>
    /// Stays null unless --bot human was given; Configure takes that as the sign to use the plain
    /// autopilot.
    /// </summary>
    private HumanSettings? _humanSettings;

    /// <summary>
    /// The callbacks compare with one word and treat the rest as the other choice: a third language
    /// added here alone would select English, a third host Desktop.
    /// </summary>
    private static readonly string[] Languages = { "zh", "en" }, BotKinds = { "human" }, HostKinds = { "none", "desktop" };

    public void AddFlags(CommandLine cl)
    {
        // The bootstraps outlive one run of the app (tests run it several times in one process):
        // every run starts from no flags.
        _bot = _human = _noRevive = _noLeave = false;
        _report = _dumpCourse = _script = _humanFile = null;
        _humanSeed = null;
        _humanSettings = null;
        _replayPath = null;
        _replay = null;
        _loadedScript = null;
        // Until Configure makes a new session, OutputFailure then answers null and not the
        // previous run's failure.
        _session = null;
        // The defaults are copied field by field because the framework demo's bootstrap may hold
        // this same object; a new one would leave it with the old. An option that gets a flag of
        // its own needs a line here, or its value carries over into the next run.
        var fresh = new TarnixOptions();
        _tarnix.host = fresh.host;
        _tarnix.makersServer = fresh.makersServer;
        _tarnix.deviceId = fresh.deviceId;
        _tarnix.autoCloseAdvertsSeconds = fresh.autoCloseAdvertsSeconds;
        _tarnix.language = fresh.language;
        _tarnix.firstScene = fresh.firstScene;
        cl.InGroup(FlagGroup.Play)
          .AddOption("--language", "zh|en", "the texts' language for this run (default: the setting in `assets/tarnix/localization.json`, else the system language)",
              CommandLine.Choice(Languages, v => _tarnix.language = v == "zh" ? Language.CHINESE : Language.ENGLISH))
          .InGroup(FlagGroup.Tools)
          .AddSwitch("--bot", BotKinds, "the autopilot plays through the same input a person has: it clicks through the screens (privacy, play, the revive offer: taken every second time, replay) and taps to dive; a run still going after 150 s is left through the pause panel's Home. `--bot human`: the human-model player instead: each tap decided 180–250 ms ahead, made with a timing error (sd 40 ms), 3 % of taps never made, the course seen only up to the view's right edge; its draws come from its own generator (seeded from `--seed`, or `--human-seed N`), never the course's",
              v => { _bot = true; _human = v == "human"; })
          .AddOption("--human", "FILE", "with `--bot human`: its settings as JSON (`reactionMin`, `reactionMax`, `timingError` in seconds, `missedTaps` 0..1, `viewMargin` in units, `seed`); missing fields keep the defaults", CommandLine.Text(v => _humanFile = v))
          .AddOption("--human-seed", "N", "with `--bot human`: the seed of the human model's own generator", v =>
          {
              // A returned text refuses the flag and null accepts it. Just digits with an optional
              // sign pass: "-5" is taken, while "1,000", " 5" and a number too large for a long
              // are refused.
              if (!long.TryParse(v, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long seed)) return $"'{v}' is not a whole number";
              _humanSeed = seed;
              return null;
          })
          .AddSwitch("--no-revive", "with `--bot`: never take the revive offer (for measuring)", () => _noRevive = true)
          .AddSwitch("--no-leave", "with `--bot`: never leave a long run (for measuring)", () => _noLeave = true)
          .AddOption("--script", "FILE", "plays a person's actions from a file, one a line: `wait N`, `until SCREEN [N]`, `click BUTTON`, `key NAME`, `focus lost|back`, `shot FILE`, `audit NAME` (the layout audit of the screen as it stands, logged), `quit` (see `app/Bot/MenuScript.cs`)",
              CommandLine.Text(v => _script = v))
          .AddOption("--report", "FILE", "at exit, a JSON summary: `frames`, `simulatedSeconds`, `runs` (score, maxX, deathReason, levelNumber, maxCombo, seconds of play, revives, deathX and deathY, lastLandingX, deathStretch: the kind of stretch the ball died in, stretchesReached: stretches reached by kind), `errors`",
              CommandLine.Text(v => _report = v))
          .AddOption("--replay", "FILE", "plays a kept replay back (window or headless) and ends on its score and distance; with `--report` the report's `replay` says whether it matched. A replay of another game version is refused in one line; the window takes the replay's size",
              CommandLine.Text(v => _replayPath = v))
          .AddOption("--dump-course", "FILE", "every placed column as one JSON line, in placement order", CommandLine.Text(v => _dumpCourse = v))
          .AddOption("--device-id", "ID", "the identifier the save file is enciphered with (tests and tools)", v =>
          {
              if (!DeviceIdentity.IsUsable(v)) return "--device-id must be 1 to 128 printable ASCII characters without spaces";
              // Stored only once it has passed the check, so a null deviceId still means "not
              // given" in Configure.
              _tarnix.deviceId = v;
              return null;
          })
          .InGroup(FlagGroup.Server)
          .AddOption("--host", "none|desktop", "the host plug-in: none, or the desktop stand-in with test adverts (default)", CommandLine.Choice(HostKinds,
              v => _tarnix.host = v == "none" ? HostKind.None : HostKind.Desktop))
          .AddOption("--makers-server", "URL", "scheme and host of the makers' server (configuration and promotions), such as the stand-in `dotnet run --project server` on http://127.0.0.1:47800", v =>
          {
              if (!GameSettings.TryNormaliseServer(v, out var server)) return "--makers-server must be an http(s) address of a host, such as http://127.0.0.1:8080";
              // Keeps the normalised form, not the text as typed.
              _tarnix.makersServer = server;
              return null;
          });
    }

    /// <summary>
    /// Set in Configure, so null while the flags are read and checked.
    /// </summary>
    private GameSession? _session;
    private MenuScript? _loadedScript;
    private string? _replayPath;
    /// <summary>
    /// Null means an ordinary run; LoadReplay sets it when the file decodes.
    /// </summary>
    private Replay? _replay;

    /// <summary>
    /// The first problem ends the chain, and the steps after it do not run: with a bad --report
    /// path neither the script nor the replay is read. The three Load methods also keep what they
    /// load, so skipping Validate would leave Configure without it.
    /// </summary>
    public string? Validate(AppOptions options) =>
        (_report != null ? OutputPath.Problem("--report", _report) : null)
        ?? (_dumpCourse != null ? OutputPath.Problem("--dump-course", _dumpCourse) : null)
        ?? LoadHuman()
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
            // The size is checked before reading, so an oversized file is not pulled into memory.
            // A missing file passes this test, as Length would throw for it, and is reported by
            // the read below.
            if (info.Exists && info.Length > ReplayFormat.MaxBytes) return $"--replay: {_replayPath} is larger than a replay can be";
            bytes = File.ReadAllBytes(_replayPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A missing file, one without read permission or an empty path ends as a single line
            // for the user; other kinds of exception pass through.
            return $"--replay: cannot read {_replayPath}: {e.Message}";
        }
        _replay = ReplayFormat.Decode(bytes, out _, out var reason);
        // Decode gives null for a file it refuses, with the reason to show.
        if (_replay == null) return $"--replay: {reason}";
        // The view's width decides how far ahead the course is laid: the run needs its own window.
        options.WindowWidth = _replay.screenWidth;
        options.WindowHeight = _replay.screenHeight;
        return null;
    }

    private string? LoadHuman()
    {
        // These two checks come before the early return, so a flag that would have no effect is
        // refused and not silently ignored.
        if ((_humanFile != null || _humanSeed != null) && !_human) return "--human and --human-seed need --bot human";
        if ((_noRevive || _noLeave) && !_bot) return "--no-revive and --no-leave need --bot";
        if (!_human) return null;
        if (_humanFile == null) _humanSettings = new HumanSettings();
        else
        {
            _humanSettings = HumanSettings.Load(_humanFile, out var error);
            if (_humanSettings == null) return $"--human {_humanFile}: {error}";
        }
        // The command line wins over the file: seed 7 in the file with --human-seed 9 plays with
        // 9. Without the flag the file's seed stands.
        if (_humanSeed != null) _humanSettings.seed = _humanSeed;
        return null;
    }

    // Read with the flags, so a bad script stops the start before a window opens.
    private string? LoadScript()
    {
        if (_script == null) return null;
        _loadedScript = MenuScript.Load(_script, out var error);
        // Passed on as it is: a null error lets the start go on.
        return error;
    }

    public void Configure(BootContext context)
    {
        // Comes first, so that whatever the steps below read through Assets is looked up in this
        // run's folder.
        Assets.Root = context.AssetsDirectory;
        WordTable.Load(); // now, so no word is read from disk mid-run
        // The game scene's data is read while the framework's first scene starts.
        GameDataPreload.Begin();
        var rt = context.Runtime;
        rt.SetService<IAdvertisingFacade>(new AdsBridgeFacade());
        // Headless runs get a share that leaves the clipboard alone but still counts and shows its
        // message.
        rt.SetService<IShareFacade>(new DesktopShare(!context.Options.Headless));
        // Nobody is there to close the test adverts the autopilot meets on the way.
        if (_bot) _tarnix.autoCloseAdvertsSeconds = 2f;
        // Stays null without --bot, so the session gets no autopilot.
        BotOptions? bot = null;
        if (_bot)
        {
            // The --no flags are turned round here: --no-revive gives revive = false. The human
            // model also receives the run's --seed, or 0 when there is none, next to its own
            // settings.
            bot = new BotOptions
            {
                human = _humanSettings != null ? new HumanModel(_humanSettings, context.Options.Seed ?? 0) : null,
                revive = !_noRevive,
                leave = !_noLeave,
            };
        }
        // The board needs actual values where _tarnix may hold null for "not given": the server
        // falls back to the one a new GameSettings carries, the identifier to this device's own.
        var board = new BoardOptions(_tarnix.makersServer ?? new GameSettings().makersServer, _tarnix.deviceId ?? DeviceIdentity.deviceUniqueIdentifier);
        // startsInInit has to agree with StartScene, which names the Init scene in just the same
        // case, when --demo is off.
        _session = new GameSession(rt, bot, _report, _dumpCourse, startsInInit: !context.Options.Demo, _replay, _replayPath, context.HasWindow, board);
        rt.AddSystem(_session);
        // Hooked to the runtime's frame event, so the script acts ahead of the frame it belongs
        // to.
        if (_loadedScript != null) rt.BeforeFrame += _loadedScript.BeforeFrame;
    }

    /// <summary>
    /// Null before Configure has run, as there is no session to ask.
    /// </summary>
    public string? OutputFailure() => _session?.OutputFailure;

    public void RegisterScenes(SceneManager scenes, AppOptions options)
    {
        // Both scenes are registered whatever the options say; StartScene makes the choice. The
        // Init scene is given the same options object the flags have filled.
        TarnixStartup.RegisterInitScene(scenes, _tarnix);
        scenes.Register(GameKeys.GameScene, (int)Scenes.Game, GameSceneComposer.Build);
    }

    /// <summary>
    /// With --demo it returns null and so asks for no start scene of its own.
    /// </summary>
    public string? StartScene(AppOptions options) => options.Demo ? null : TarnixStartup.InitSceneName;
}
