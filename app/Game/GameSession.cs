using Bounce.Game.Replays;
using Bounce.App.Bot;
using Bounce.Engine;
using Bounce.Game.Generation;
using Tarnix;

namespace Bounce.App.Game;

/// <summary>Who the autopilot plays as, and which of its session rules apply.</summary>
internal sealed class BotOptions
{
    /// <summary>Null: the perfect autopilot.</summary>
    public HumanModel? human;
    /// <summary>The revive offer is taken every second time; off: never.</summary>
    public bool revive = true;
    /// <summary>A run still going after 150 s is left through the pause panel; off: never.</summary>
    public bool leave = true;
}

/// <summary>
/// What lives for the whole process around the reloaded game scenes: the course dump, the
/// autopilot and the run report.
/// </summary>
internal sealed class GameSession : IEngineSystem
{
    private readonly string? _reportPath;
    private readonly RunRecorder? _recorder;
    private readonly Autopilot? _bot;
    // The log's count is process-wide: the report counts this session's errors only.
    private readonly int _errorsBefore = Log.ErrorCount;
    private CourseDump? _dump;
    private readonly Runtime _rt;
    // The start scene only loads the next one: a session that never left it played nothing.
    private readonly bool _startsInInit;
    private bool _leftInit;

    /// <summary>Set when the report could not be written at shut-down.</summary>
    public string? OutputFailure { get; private set; }

    public GameSession(Runtime rt, BotOptions? bot, string? reportPath, string? dumpCoursePath, bool startsInInit = true, Replay? replay = null, string? replayPath = null, bool window = false, BoardOptions? board = null)
    {
        _rt = rt;
        _startsInInit = startsInInit;
        rt.Scenes.sceneLoaded += s => _leftInit |= s.name != TarnixStartup.InitSceneName;
        _reportPath = reportPath;
        if (reportPath != null) _recorder = new RunRecorder();
        // Every run is kept as a replay; one being played back is not recorded again.
        var store = new ReplayStore(rt.DataDirectory);
        var recorder = ReplayRecorder.Install(rt);
        // Saved before the daily service takes the run in: a day's best is kept like a personal best.
        recorder.Finished += r => store.Save(r, r.personalBest || (r.day != 0 && r.score > (DailyService.Current?.BestScore(r.day) ?? -1)));
        if (replay == null && board != null) DailyService.Install(rt, recorder, store, board.server, board.device);
        // Watching a run again from the results panel.
        ReplayPlayer.Install(rt);
        if (replay != null)
        {
            var player = ReplayPlayer.Install(rt);
            player.Arm(replay);
            player.Done += outcome =>
            {
                if (_recorder != null) _recorder.Replay = new ReplayCheck(replayPath ?? "", outcome);
                if (outcome.Matched) Log.Info($"Replay {replayPath} ended on score {outcome.score} at distance {outcome.distance:0.##}, as recorded.");
                else Log.Warning($"Replay {replayPath} did not match: {outcome.Reason}.");
                // Headless there is nothing more to see; a window shows the results a moment.
                if (!window) rt.RequestQuit();
                else _quitAtFrame = rt.Clock.frameCount + 180;
            };
        }
        if (bot != null)
        {
            _bot = new Autopilot { Human = bot.human };
            if (!bot.revive) _bot.Menus.TakeReviveEvery = 0;
            if (!bot.leave) _bot.MaxRunSeconds = 0f;
            rt.BeforeFrame += _bot.BeforeFrame;
        }
        if (dumpCoursePath != null)
        {
            _dump = CourseDump.Open(dumpCoursePath);
            SpawnController.courseDump = _dump;
        }
    }

    // The last hook of a frame: the frame's play is settled, the next scene not loaded yet.
    private long _quitAtFrame = long.MaxValue;

    public void OnRender()
    {
        var rt = Runtime.Current;
        _recorder?.AfterFrame(rt);
        if (rt.Clock.frameCount >= _quitAtFrame) rt.RequestQuit();
    }

    public void OnShutdown()
    {
        // Frames ran and nobody asked to stop, yet the game never began: a failure, not a run of 0 runs.
        if (_startsInInit && !_leftInit && _rt.Clock.frameCount > 0 && !_rt.QuitRequested && OutputFailure == null)
        {
            OutputFailure = $"the game never started: the \"{TarnixStartup.InitSceneName}\" scene loaded no other scene in {_rt.Clock.frameCount} frames";
            Log.Error(OutputFailure);
        }
        if (_dump != null)
        {
            if (SpawnController.courseDump == _dump) SpawnController.courseDump = null;
            _dump.Dispose();
            _dump = null;
        }
        if (_recorder != null && _reportPath != null)
        {
            try
            {
                _recorder.WriteReport(_reportPath, Log.ErrorCount - _errorsBefore);
                Log.Info($"Run report written to {_reportPath}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The run report could not be written to {_reportPath}: {e.Message}");
                OutputFailure = $"the run report could not be written to {_reportPath}: {e.Message}";
            }
        }
    }
}

/// <summary>Where the daily board is and who this player is to it.</summary>
internal sealed record BoardOptions(string server, string device);
