using Bounce.Game.Replays;
using System.Text;
using System.Text.Json;
using Bounce.Engine;
using Bounce.Engine.Pooling;
using Bounce.Engine.Storage;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.Player;

namespace Bounce.App.Bot;

/// <summary>A replay played back with <c>--replay</c> and what it ended on.</summary>
public sealed record ReplayCheck(string file, ReplayOutcome outcome);

/// <summary>One run as the report tells it.</summary>
public sealed class RunRecord
{
    public int score;
    public float maxX;
    /// <summary>Null while the run is still on.</summary>
    public DeathReason? deathReason;
    /// <summary>The level the ball was in: 1 plus the level borders it passed.</summary>
    public int levelNumber = 1;
    public int maxCombo = 1;
    /// <summary>Seconds of play (game time while the run was on, revives included).</summary>
    public double seconds;
    public int revives;
    /// <summary>Where the ball was when the run (last) ended; NaN while it is on.</summary>
    public float deathX = float.NaN, deathY = float.NaN;
    /// <summary>Where the ball last landed on top of a platform; NaN before the first landing.</summary>
    public float lastLandingX = float.NaN;
    /// <summary>What built the stretch the ball (last) died in; null while the run is on or when not known.</summary>
    public StretchKind? deathStretch;
    /// <summary>Stretches the ball reached, by kind (the start and revive stretches included).</summary>
    public readonly Dictionary<StretchKind, int> stretchesReached = new();
}

/// <summary>
/// Watches the runs, whoever plays them (the autopilot or a person): call <see cref="AfterFrame"/>
/// after every <c>rt.Tick</c>, then <see cref="WriteReport"/> at the end. A run starts when the game
/// flow controller becomes active and ends when it stops; a revive in the same scene continues it.
/// </summary>
public sealed class RunRecorder
{
    private readonly List<RunRecord> _runs = new();
    private RunRecord? _current;
    private GameController? _game;
    private float _lastBorderX;
    private int _stretchStartX = int.MinValue, _bounces = -1;

    public long Frames { get; private set; }
    /// <summary>The played-back replay's check, when one was played.</summary>
    public ReplayCheck? Replay { get; set; }
    public double SimulatedSeconds { get; private set; }
    public IReadOnlyList<RunRecord> Runs => _runs;

    public void AfterFrame(Runtime rt)
    {
        Frames++;
        SimulatedSeconds += rt.Clock.unscaledDeltaTime;

        var game = GameController.instance;
        if (game == null || game.IsDestroyed) return;
        if (!ReferenceEquals(game, _game))
        {
            _game = game;
            _current = null;
        }
        var player = PlayerController.instance;

        if (game.isGameActive)
        {
            if (_current == null)
            {
                _current = new RunRecord();
                _runs.Add(_current);
                _lastBorderX = float.NegativeInfinity;
                _stretchStartX = int.MinValue;
                _bounces = -1;
                if (player != null) _lastBorderX = player.transform.position.X;
            }
            if (_current.deathReason != null)
            {
                // Back from a revive.
                _current.deathReason = null;
                _current.deathStretch = null;
                _current.deathX = _current.deathY = float.NaN;
                _current.revives++;
            }
            _current.seconds += rt.Clock.deltaTime;
            Update(_current, game, player);
        }
        else if (_current != null && _current.deathReason == null)
        {
            Update(_current, game, player);
            _current.deathReason = game.lastDeathReson;
            if (player != null && !player.IsDestroyed)
            {
                var p = player.transform.position;
                _current.deathX = p.X;
                _current.deathY = p.Y;
                var spawn = SpawnController.instance;
                if (spawn != null && !spawn.IsDestroyed && spawn.TryGetStretchAt(p.X, out var kind, out _)) _current.deathStretch = kind;
            }
        }
    }

    private void Update(RunRecord run, GameController game, PlayerController? player)
    {
        run.score = game.score;
        if (player == null || player.IsDestroyed) return;
        float x = player.transform.position.X;
        if (x > run.maxX) run.maxX = x;
        if (player.combo > run.maxCombo) run.maxCombo = player.combo;
        run.levelNumber += BordersPassed(x);
        // The count is cleared when it is reported at game over: only a rise is a landing.
        if (_bounces >= 0 && player.bouncesAmount > _bounces) run.lastLandingX = x;
        _bounces = player.bouncesAmount;
        var spawn = SpawnController.instance;
        if (spawn != null && !spawn.IsDestroyed && spawn.TryGetStretchAt(x, out var kind, out _, out int startX) && startX != _stretchStartX)
        {
            // Backwards only through a revive, onto the revive stretch: counted like any other.
            _stretchStartX = startX;
            run.stretchesReached[kind] = run.stretchesReached.GetValueOrDefault(kind) + 1;
        }
    }

    // Level borders are pooled triggers standing where a level begins.
    private int BordersPassed(float x)
    {
        if (!Runtime.Current.Pools.TryGetPool(PoolNames.LevelBorder, out var pool)) return 0;
        var container = pool.container;
        int passed = 0;
        float newest = _lastBorderX;
        for (int i = 0; i < container.childCount; i++)
        {
            var go = container.GetChild(i).gameObject;
            if (!go.activeSelf || !go.CompareTag(GameTags.LevelBorder)) continue;
            float bx = go.transform.position.X;
            if (bx <= _lastBorderX || bx > x) continue;
            passed++;
            if (bx > newest) newest = bx;
        }
        _lastBorderX = newest;
        return passed;
    }

    /// <summary>The report as JSON: frames, simulated seconds, the runs and the error count.</summary>
    public string ToJson(int errorCount)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", Frames);
            w.WriteNumber("simulatedSeconds", Math.Round(SimulatedSeconds, 3));
            w.WriteStartArray("runs");
            foreach (var run in _runs)
            {
                w.WriteStartObject();
                w.WriteNumber("score", run.score);
                w.WriteNumber("maxX", MathF.Round(run.maxX, 2));
                if (run.deathReason is DeathReason reason) w.WriteString("deathReason", reason.ToString());
                else w.WriteNull("deathReason");
                w.WriteNumber("levelNumber", run.levelNumber);
                w.WriteNumber("maxCombo", run.maxCombo);
                w.WriteNumber("seconds", Math.Round(run.seconds, 3));
                w.WriteNumber("revives", run.revives);
                Number(w, "deathX", run.deathX);
                Number(w, "deathY", run.deathY);
                Number(w, "lastLandingX", run.lastLandingX);
                if (run.deathStretch is StretchKind died) w.WriteString("deathStretch", died.ToString());
                else w.WriteNull("deathStretch");
                w.WriteStartObject("stretchesReached");
                foreach (var kind in Enum.GetValues<StretchKind>())
                    if (run.stretchesReached.TryGetValue(kind, out int n)) w.WriteNumber(kind.ToString(), n);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (Replay is { } check)
            {
                var o = check.outcome;
                w.WriteStartObject("replay");
                w.WriteString("file", check.file);
                w.WriteBoolean("matched", o.Matched);
                w.WriteNumber("score", o.score);
                w.WriteNumber("expectedScore", o.expectedScore);
                w.WriteNumber("distance", MathF.Round(o.distance, 2));
                w.WriteNumber("expectedDistance", MathF.Round(o.expectedDistance, 2));
                if (!o.Matched) w.WriteString("reason", o.Reason);
                w.WriteEndObject();
            }
            w.WriteNumber("errors", errorCount);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Number(Utf8JsonWriter w, string name, float value)
    {
        if (float.IsNaN(value)) w.WriteNull(name);
        else w.WriteNumber(name, MathF.Round(value, 2));
    }

    /// <summary>Writes the report to <paramref name="path"/> in one piece (a crash leaves the old one or none).</summary>
    public void WriteReport(string path, int errorCount) => AtomicFile.WriteAllText(path, ToJson(errorCount));
}
