/*
 * Starts the whole app in process through AppMain.Run with a hand-written command line, then
 * checks the exit status, the text on stderr and the files left in the data folder. Status 2
 * stands for a refused command line or settings file, 1 for a start or run that failed, 0 for a
 * good run. Where a test needs to see inside the loop it passes a Probe, whose scene holds one
 * Counter that writes what it sees back into the Probe's fields. Tests that pass no bootstraps run
 * with AppMain's defaults.
 */
using System.Text.Json;
using Bounce.App;
using Bounce.Engine;
using Bounce.Engine.Data;

namespace Bounce.App.Tests;

/// <summary>The whole start-up and shut-down, headless and in process.</summary>
public sealed class AppMainTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder.
    /// This only names it: a test that puts a file there before the run must create it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-app-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The switch is static and outlives the instance, so Dispose has to turn it back on.
    /// </summary>
    public AppMainTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.ToConsole = true;
        // DirectoryNotFoundException is an IOException, so a case that never created its folder
        // ends quietly here too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("--frames x")]
    [InlineData("--nope")]
    [InlineData("--headless --screenshot a.png --frames 2")]
    public void Bad_command_lines_print_one_usage_line_and_exit_2(string line)
    {
        var err = new StringWriter();
        int status = AppMain.Run(line.Split(' '), new IAppBootstrap[] { new Probe() }, err);
        Assert.Equal(2, status);
        // The trailing newline is trimmed first; otherwise Split would return an empty second
        // entry and a single line would count as two.
        var lines = err.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.Contains("usage: Bounce.App", lines[0]);
    }

    public static TheoryData<string, string> UnusableOutputs => new()
    {
        // flag, path relative to a folder holding the regular file "file"
        { "--screenshot", "file/shot.png" },
        { "--screenshot", "." },
        { "--report", "file/r.json" },
        { "--dump-course", "file/c.jsonl" },
        { "--report", "." },
    };

    [Theory]
    [MemberData(nameof(UnusableOutputs))]
    public void An_unusable_output_path_is_refused_before_the_run_in_one_line_with_exit_2(string flag, string path)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        // "." becomes the data folder itself, a directory where a file must be written. The other
        // paths use the regular file "file" as if it were a folder.
        var full = path == "." ? _dir : Path.Combine(_dir, path);
        var probe = new Probe();
        var err = new StringWriter();
        var line = new[] { "--fixed-speed", "--frames", "3", "--data-dir", _dir, flag, full };
        int status = AppMain.Run(line, new IAppBootstrap[] { probe, new Bounce.App.Game.GameBootstrap() }, err);
        Assert.Equal(2, status);
        Assert.Equal(0, probe.Updates);
        var lines = err.ToString().TrimEnd().Split('\n');
        Assert.Single(lines);
        Assert.StartsWith($"Bounce.App: {flag}: ", lines[0]);
    }

    /// <summary>
    /// The first run must fail on its missing script with status 2. If that flag survived into the
    /// second run, it would fail the same way and name the script on stderr.
    /// </summary>
    [Fact]
    public void A_second_start_in_one_process_does_not_keep_the_flags_of_the_first()
    {
        var missing = Path.Combine(_dir, "no-such-script.txt");
        Assert.Equal(2, AppMain.Run(new[] { "--headless", "--frames", "2", "--data-dir", _dir, "--script", missing }, stderr: new StringWriter()));
        var err = new StringWriter();
        Assert.Equal(0, AppMain.Run(new[] { "--headless", "--fixed-speed", "--frames", "2", "--data-dir", _dir }, stderr: err));
        Assert.DoesNotContain("script", err.ToString());
    }

    [Fact]
    public void An_output_that_fails_at_the_end_makes_a_non_zero_exit()
    {
        var err = new StringWriter();
        // Nothing in the run itself goes wrong: the failure comes only from the text
        // Probe.OutputFailure returns, which is printed behind the "Bounce.App: " prefix and turns
        // the status into 1.
        var probe = new Probe { Failure = "the run report could not be written to r.json: disk full" };
        Assert.Equal(1, AppMain.Run(new[] { "--headless", "--fixed-speed", "--frames", "2", "--data-dir", _dir }, new IAppBootstrap[] { probe }, err));
        Assert.Equal("Bounce.App: the run report could not be written to r.json: disk full", err.ToString().TrimEnd());
    }

    // A start scene that never hands over (the native build once stopped there, reporting 0 runs
    // and exit 0) and a start with no scene at all both fail in one line.
    [Theory]
    [InlineData("stuck in Init", "Bounce.App: the game never started: the \"Init\" scene loaded no other scene in 60 frames")]
    [InlineData("nothing to run", "Bounce.App: no start scene is registered")]
    public void A_run_that_never_reaches_the_game_exits_1_with_one_line(string start, string expected)
    {
        bool stuck = start == "stuck in Init";
        // The probe takes the name "Init" over from the game: its scene loads nothing else.
        IAppBootstrap[] bootstraps = stuck
            ? new IAppBootstrap[] { new Bounce.App.Game.GameBootstrap(), new Probe { SceneName = "Init" } }
            : Array.Empty<IAppBootstrap>();
        var report = Path.Combine(_dir, "r.json");
        // The frame limit of 60 is the number the expected "in 60 frames" message repeats, so the
        // two change together.
        var line = new List<string> { "--headless", "--fixed-speed", "--frames", "60", "--data-dir", _dir };
        if (stuck) line.AddRange(new[] { "--bot", "--report", report });
        var err = new StringWriter();
        Assert.Equal(1, AppMain.Run(line.ToArray(), bootstraps, err));
        Assert.Equal(expected, err.ToString().TrimEnd());
        // The report is written even though the run failed, and the start that never got anywhere
        // counts as its one error.
        if (stuck) Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void A_headless_run_stops_after_its_frames_and_runs_the_quit_callbacks()
    {
        var probe = new Probe();
        int status = AppMain.Run(new[] { "--headless", "--fixed-speed", "--frames", "30", "--seed", "5", "--data-dir", _dir }, new IAppBootstrap[] { probe }, new StringWriter());

        Assert.Equal(0, status);
        Assert.Equal(30, probe.Updates);
        Assert.True(probe.QuitCalled);
        Assert.Equal(5, probe.Seed);
        // 30 fixed frames of 1/60 s make 0.5 s. The value is read in the last Update, so the clock
        // has already advanced in the first one; starting from zero would give 29/60, about 0.483.
        Assert.Equal(0.5f, probe.GameTime, 3);
        // The start line says which build wrote what follows.
        Assert.Contains($"Bounce {CrashHandlers.Version} starting", File.ReadAllText(Path.Combine(_dir, AppMain.LogFileName)));
    }

    [Fact]
    public void Application_quit_ends_the_loop()
    {
        // With no --frames on the command line, the quit asked for in the fourth Update is what
        // ends this loop. A count of 4 shows that no further Update follows it.
        var probe = new Probe { QuitAtFrame = 4 };
        Assert.Equal(0, AppMain.Run(new[] { "--headless", "--fixed-speed", "--data-dir", _dir }, new IAppBootstrap[] { probe }, new StringWriter()));
        Assert.Equal(4, probe.Updates);
        Assert.True(probe.QuitCalled);
    }

    [Fact]
    public void A_second_app_on_the_same_data_folder_is_refused_in_one_line_and_the_folder_is_free_again_after()
    {
        Directory.CreateDirectory(_dir);
        var err = new StringWriter();
        var args = new[] { "--headless", "--frames", "2", "--data-dir", _dir };
        // The exclusively opened stream plays the other running app. The using covers just the
        // next statement, so the handle is closed before the last run. The lock file stays on disk
        // then, which shows that the open handle blocks a start and not the file's existence.
        using (new FileStream(Path.Combine(_dir, "bounce.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            Assert.Equal(1, AppMain.Run(args, new IAppBootstrap[] { new Probe() }, err));
        Assert.Equal($"Bounce.App: another Bounce is running with its data in {Path.GetFullPath(_dir)}", err.ToString().TrimEnd());
        Assert.Equal(0, AppMain.Run(args, new IAppBootstrap[] { new Probe() }, new StringWriter()));
    }

    [Fact]
    public void Broken_assets_at_start_up_print_one_line_and_exit_1()
    {
        var err = new StringWriter();
        // The exception is thrown while the start scene is being built. Its second argument is the
        // text that reaches stderr, without a type name or stack trace.
        var probe = new Probe { FailWith = new AssetException("game/x.json", "game/x.json: missing field 'speed'") };
        Assert.Equal(1, AppMain.Run(new[] { "--headless", "--frames", "2", "--data-dir", _dir }, new IAppBootstrap[] { probe }, err));
        Assert.Equal("Bounce.App: game/x.json: missing field 'speed'", err.ToString().TrimEnd());
    }

    [Fact]
    public void A_later_bootstrap_takes_over_the_start_scene()
    {
        var probe = new Probe();
        // Both probes register a scene, but only this one names a start scene; the first returns
        // null from StartScene.
        var other = new Probe { SceneName = "Game", Index = 2, Start = "Game" };
        Assert.Equal(0, AppMain.Run(new[] { "--headless", "--fixed-speed", "--frames", "3", "--data-dir", _dir }, new IAppBootstrap[] { probe, other }, new StringWriter()));
        Assert.Equal(0, probe.Updates);
        Assert.Equal(3, other.Updates);
    }

    [Fact]
    public void A_run_does_not_inherit_the_flags_of_an_earlier_run_in_the_same_process()
    {
        var missing = Path.Combine(_dir, "no-such-script.txt");
        Assert.Equal(2, AppMain.Run(new[] { "--headless", "--frames", "1", "--script", missing, "--data-dir", _dir }, stderr: new StringWriter()));
        var err = new StringWriter();
        int status = AppMain.Run(new[] { "--headless", "--fixed-speed", "--frames", "3", "--data-dir", _dir }, stderr: err);
        // Assert.True carries stderr in its message, so a failure shows why the run ended and not
        // just its status.
        Assert.True(status == 0, $"exit {status}: {err}");
    }

    [Fact]
    public void The_real_game_played_headless_by_the_autopilot_scores_without_errors()
    {
        var report = Path.Combine(_dir, "report.json");
        var err = new StringWriter();
        int status = AppMain.Run(new[] { "--headless", "--fixed-speed", "--bot", "--frames", "3600", "--seed", "1", "--report", report, "--data-dir", _dir }, stderr: err);

        Assert.True(status == 0, $"exit {status}: {err}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(3600, root.GetProperty("frames").GetInt64());
        Assert.Equal(0, root.GetProperty("errors").GetInt32());
        // With no runs in the report, DefaultIfEmpty gives a best of 0, so the assertion below
        // fails with the report printed instead of Max throwing on an empty sequence.
        var best = root.GetProperty("runs").EnumerateArray().Select(r => r.GetProperty("score").GetInt32()).DefaultIfEmpty(0).Max();
        Assert.True(best > 0, $"no run scored:\n{root}");
    }

    /// <summary>The human model draws from its own generator: the same seeds give the same taps, another player seed other ones.</summary>
    [Fact]
    public void The_human_model_plays_the_same_run_for_the_same_seeds()
    {
        // Plays one run and reduces it to a string of "maxX/seconds" pairs joined by ";", so any
        // difference in distance or time shows. Each name gets its own data folder, which keeps
        // one call's saved data out of the next.
        string Play(string name, params string[] extra)
        {
            var report = Path.Combine(_dir, name + ".json");
            var course = Path.Combine(_dir, name + ".jsonl");
            var err = new StringWriter();
            var args = new[] { "--headless", "--fixed-speed", "--frames", "3000", "--seed", "2", "--no-revive", "--no-leave",
                "--report", report, "--dump-course", course, "--data-dir", Path.Combine(_dir, name) }.Concat(extra).ToArray();
            int status = AppMain.Run(args, stderr: err);
            Assert.True(status == 0, $"exit {status}: {err}");
            var runs = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("runs");
            return string.Join(";", runs.EnumerateArray().Select(r => r.GetProperty("maxX").GetSingle() + "/" + r.GetProperty("seconds").GetDouble()));
        }

        var first = Play("a", "--bot", "human");
        Assert.Equal(first, Play("b", "--bot", "human"));
        // The game seed stays 2 throughout, so only the player differs here and in the next line.
        // Both checks also show that the string compared above does change when the play does.
        Assert.NotEqual(first, Play("c", "--bot", "human", "--human-seed", "77"));
        Assert.NotEqual(first, Play("d", "--bot"));
        Assert.Equal(File.ReadAllText(Path.Combine(_dir, "a.jsonl")), File.ReadAllText(Path.Combine(_dir, "b.jsonl")));
    }

    /// <summary>
    /// The first two cases are well-formed settings with bad values: 0.3 as a minimum above a
    /// maximum of 0.2, and 2 outside 0..1. The last two, an unknown field and an array in place of
    /// an object, share one message.
    /// </summary>
    [Theory]
    [InlineData("{ \"reactionMin\": 0.3, \"reactionMax\": 0.2 }", "reactionMin and reactionMax")]
    [InlineData("{ \"missedTaps\": 2 }", "missedTaps must be in 0..1")]
    [InlineData("{ \"reaction\": 0.2 }", "not valid human-model settings")]
    [InlineData("[1, 2]", "not valid human-model settings")]
    public void Bad_human_model_settings_stop_the_start_with_one_line(string json, string expected)
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "human.json");
        File.WriteAllText(file, json);
        var err = new StringWriter();
        int status = AppMain.Run(new[] { "--headless", "--frames", "1", "--bot", "human", "--human", file, "--data-dir", _dir }, stderr: err);
        Assert.Equal(2, status);
        Assert.Contains(expected, err.ToString());
    }

    private sealed class Probe : IAppBootstrap
    {
        public string SceneName = "Init";
        public int Index;
        public string? Start;
        /// <summary>
        /// Counter raises Updates before comparing, so the first value compared is 1 and the
        /// default of -1 never asks to quit.
        /// </summary>
        public int Updates, QuitAtFrame = -1;
        public bool QuitCalled;
        public float GameTime;
        public int Seed;
        public Exception? FailWith;
        public string? Failure;

        /// <summary>
        /// Null means that the outputs are fine, which is what lets the other probes' runs end with
        /// 0.
        /// </summary>
        public string? OutputFailure() => Failure;

        /// <summary>
        /// The lambda runs when the scene is loaded, not when it is registered, so FailWith breaks
        /// the load and leaves registration alone.
        /// </summary>
        public void RegisterScenes(SceneManager scenes, AppOptions options) => scenes.Register(SceneName, Index, _ =>
        {
            if (FailWith != null) throw FailWith;
            new GameObject("probe").AddComponent<Counter>().Owner = this;
        });

        public string? StartScene(AppOptions options) => Start;
    }

    private sealed class Counter : Component
    {
        /// <summary>
        /// Set by the scene lambda only after AddComponent has returned, so code that runs during
        /// AddComponent must not read it.
        /// </summary>
        public Probe Owner = null!;
        protected override void Update()
        {
            Owner.Updates++;
            // Time and seed are overwritten every frame, so after the run the Probe holds the
            // values of the last Update.
            Owner.GameTime = Time.time;
            Owner.Seed = GameRandom.Seed;
            if (Owner.Updates == Owner.QuitAtFrame) Application.Quit();
        }
        protected override void OnApplicationQuit() => Owner.QuitCalled = true;
    }
}
