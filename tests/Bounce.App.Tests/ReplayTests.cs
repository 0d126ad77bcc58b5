/*
 * Plays one scripted headless session of three runs and checks the replays it leaves behind. The
 * nested session does this once in its constructor, since xUnit builds a class fixture a single
 * time, and keeps the report and the sorted replay paths for the tests. Each test decodes its own
 * copy from disk, so a forged or altered replay never touches the stored one. The copies go
 * through the headless verifier or back into the app, and the outcome is compared with what the
 * run recorded.
 */
using Bounce.Game.Replays;
using System.Text;
using System.Text.Json;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Game;

namespace Bounce.App.Tests;

/// <summary>
/// Runs played by a script (a click and a key start, taps, a pause and a lost focus, a replay
/// without the menu) are kept as replays, and each plays back to its score and distance: in the
/// app with --replay, and headless on its own as the server checks it.
/// </summary>
public sealed class ReplayTests : IClassFixture<ReplayTests.Session>
{
    /// <summary>One scripted session over a fresh data folder, shared by the tests.</summary>
    public sealed class Session : IDisposable
    {
        public readonly string dir = Path.Combine(Path.GetTempPath(), "bounce-replay-" + Guid.NewGuid().ToString("N"));
        public readonly string[] replays;
        public readonly JsonElement report;

        public Session()
        {
            // The switch is static, so it holds for the whole process until Dispose turns it back
            // on.
            Log.ToConsole = false;
            Directory.CreateDirectory(dir);
            var script = Path.Combine(dir, "play.txt");
            File.WriteAllText(script, Script());
            var reportPath = Path.Combine(dir, "r.json");
            // The frame limit is only a backstop, as the script ends with its own quit. A status
            // other than 0 throws here, in the fixture, and so fails the tests that depend on it.
            int status = AppMain.Run(new[] { "--headless", "--fixed-speed", "--frames", "20000", "--script", script, "--report", reportPath, "--data-dir", Path.Combine(dir, "data") }, stderr: new StringWriter());
            Assert.Equal(0, status);
            // Clone detaches the element from its parsed document, so it can be kept in a field.
            report = JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement.Clone();
            var folder = Path.Combine(dir, "data", ReplayStore.FolderName);
            // A missing folder gives an empty list, so the count check in the first test reports
            // it instead of an exception here.
            replays = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + ReplayFormat.FileExtension) : Array.Empty<string>();
            // The tests pair replays[i] with the i-th finished run of the report, so file names
            // must sort in the order the runs were played.
            Array.Sort(replays, StringComparer.Ordinal);
        }

        private static string Script()
        {
            var s = new StringBuilder("until privacy 600\nclick agree\nuntil main 600\nwait 25\nclick play\n");
            // Each tap is a wait and then a key: Taps(3, 23) writes "wait 23" and "key Space"
            // three times. The gap differs between the runs, so each has its own rhythm.
            void Taps(int n, int gap) { for (int i = 0; i < n; i++) s.Append($"wait {gap}\nkey Space\n"); }
            Taps(3, 23);
            // Both interruptions fall inside the first run: a pause of 40 closed by a second P,
            // then a focus loss of 10.
            s.Append("key P\nwait 40\nkey P\nwait 20\nfocus lost\nwait 10\nfocus back\n");
            Taps(40, 19);
            s.Append("until results 3000\nwait 30\nclick replay\n");
            Taps(60, 29);
            s.Append("until results 3000\nwait 5\nclick home\nuntil main 600\nwait 20\nkey Enter\n");
            Taps(60, 31);
            s.Append("until results 3000\nquit\n");
            return s.ToString();
        }

        public void Dispose()
        {
            Log.ToConsole = true;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private readonly Session _s;

    public ReplayTests(Session s) { _s = s; }

    /// <summary>
    /// Decode gives null and a reason for bytes it can't read; throwing that reason puts it in the
    /// test's failure message.
    /// </summary>
    private static Replay Read(string path) => ReplayFormat.Decode(File.ReadAllBytes(path), out _, out var reason) ?? throw new InvalidDataException(reason);

    [Fact]
    public void Every_finished_run_is_kept_and_plays_back_headless_to_its_score_and_distance()
    {
        // A run without a death reason did not finish and is left out, so the indices below count
        // finished runs only.
        var runs = _s.report.GetProperty("runs").EnumerateArray().Where(r => r.GetProperty("deathReason").ValueKind == JsonValueKind.String).ToList();
        Assert.Equal(3, runs.Count);
        Assert.Equal(runs.Count, _s.replays.Length);
        var starts = new HashSet<ReplayEventKind>();
        for (int i = 0; i < runs.Count; i++)
        {
            var replay = Read(_s.replays[i]);
            Assert.Equal(runs[i].GetProperty("score").GetInt32(), replay.score);
            // The kinds are gathered over the three runs, so the check after the loop says that
            // both occur, not which run had which.
            foreach (var e in replay.events) if (e.kind is ReplayEventKind.StartByClick or ReplayEventKind.StartByKey) starts.Add(e.kind);
            var outcome = ReplayVerifier.Verify(replay, Assets.DefaultRoot);
            Assert.True(outcome.Matched, $"{Path.GetFileName(_s.replays[i])}: {outcome.Reason}");
        }
        // The first run started from a click, the second straight from the results, the third from Enter.
        Assert.Equal(new[] { ReplayEventKind.StartByKey, ReplayEventKind.StartByClick }.ToHashSet(), starts);
        Assert.False(Read(_s.replays[1]).showMenu);
    }

    [Fact]
    public void Replay_flag_plays_a_run_back_in_the_app_and_the_report_says_it_matched()
    {
        var file = _s.replays[^1];
        var dir = Path.Combine(_s.dir, "again");
        var reportPath = Path.Combine(_s.dir, "again.json");
        // Playback gets a data folder of its own, so the check at the end sees only what this
        // playback stored, not the session's replays.
        Assert.Equal(0, AppMain.Run(new[] { "--headless", "--replay", file, "--report", reportPath, "--data-dir", dir }, stderr: new StringWriter()));
        var replay = JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement.GetProperty("replay");
        Assert.True(replay.GetProperty("matched").GetBoolean());
        Assert.Equal(Read(file).score, replay.GetProperty("score").GetInt32());
        // Watching a run is not a run of its own.
        Assert.False(Directory.Exists(Path.Combine(dir, ReplayStore.FolderName)) && Directory.GetFiles(Path.Combine(dir, ReplayStore.FolderName)).Length > 0);
    }

    /// <summary>
    /// Each row names what is forged and how the verifier's reason must begin.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "score", "the replay ends on score" },
        { "distance", "the replay ends at distance" },
        // Another flight or course ends elsewhere, or not within the frames: any of the reasons.
        { "taps", "the replay " },
        { "seed", "the replay " },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_replay_does_not_reproduce_its_claim(string forged, string reason)
    {
        // The run that scored most: a forgery of it changes the course or the flight.
        var replay = _s.replays.Select(Read).OrderByDescending(r => r.score).First();
        // Score and distance change only the claim, so the flight is the same and its end
        // disagrees. Taps and seed change what is simulated and leave the claim alone.
        switch (forged)
        {
            case "score": replay.score += 10; break;
            case "distance": replay.distance += 1f; break;
            // Only taps on odd frames stay: of taps at frames 100, 119 and 138, just the one at
            // 119 is left.
            case "taps": replay.events.RemoveAll(e => e.kind == ReplayEventKind.Tap && e.frame % 2 == 0); break;
            case "seed": replay.random = GameRandom.StateOf(replay.random.seed + 1); break;
        }
        var outcome = ReplayVerifier.Verify(replay, Assets.DefaultRoot);
        Assert.False(outcome.Matched);
        Assert.StartsWith(reason, outcome.Reason);
    }

    [Fact]
    public void A_replay_of_another_version_is_refused_in_one_line()
    {
        var replay = Read(_s.replays[0]);
        // The version is changed before encoding, so the file is well formed and is refused for
        // its version, not as unreadable bytes.
        replay.gameVersion = "bounce-0.9";
        var file = Path.Combine(_s.dir, "old.replay");
        File.WriteAllBytes(file, ReplayFormat.Encode(replay));
        var err = new StringWriter();
        Assert.Equal(2, AppMain.Run(new[] { "--headless", "--replay", file, "--data-dir", Path.Combine(_s.dir, "old") }, stderr: err));
        // TrimEnd takes off the closing line break, so one found after it means a second line of
        // output.
        var text = err.ToString().TrimEnd();
        Assert.DoesNotContain('\n', text);
        Assert.Contains("--replay: the replay was made by version bounce-0.9", text);
    }
}
