/*
 * Tests the score server end to end: recorded replays are posted over HTTP, then the status, the
 * JSON reply and the stored row count are checked. The cases are written once in an abstract base
 * as protected methods without test attributes; a SQLite and a PostgreSQL class each supply a
 * server from their class fixture and expose the cases to the runner. The cases of one class share
 * a server and its database, so they use random device names and compare counts before and after
 * instead of expecting an empty table. The recorded runs are shared by both classes, so forging
 * works on decoded copies.
 */
using Bounce.Game.Replays;
using System.Net;
using System.Text.Json;
using Bounce.Engine.Data;
using Bounce.Game;

namespace Bounce.Server.Tests;

/// <summary>Today's daily runs, played headless once for every test here: each with its own tap rhythm.</summary>
public static class DailyRuns
{
    /// <summary>
    /// Recorded on first use and then kept for the whole process. Lazy locks by default, so test
    /// classes running in parallel wait for the one recording instead of each playing the runs.
    /// </summary>
    private static readonly Lazy<List<Replay>> Runs = new(() =>
    {
        var day = DailyChallenge.DayNumber(DailyChallenge.Today(DateTime.UtcNow));
        var list = new List<Replay>();
        foreach (int every in new[] { 23, 31, 37, 41 })
        {
            // Taps on the multiples of the rhythm after frame 30: 23 taps first on frame 46 and
            // then 69, while 31 taps on 31 and then 62. A rhythm that gives null is left out, so
            // an index in the list need not match the index of its rhythm.
            var r = ReplayVerifier.Record(Assets.DefaultRoot, day, f => f > 30 && f % every == 0, 20000);
            if (r != null) list.Add(r);
        }
        return list;
    });

    public static IReadOnlyList<Replay> All => Runs.Value;

    /// <summary>
    /// Index of the run with the most frames. Tuples compare by FrameCount first and then by index,
    /// so a tie goes to the later run: frame counts 900, 1200, 1200 give 2. With no runs at all,
    /// Max throws.
    /// </summary>
    public static int Longest => All.Select((r, i) => (r.FrameCount, i)).Max().i;

    /// <summary>A fresh copy to forge.</summary>
    public static Replay Copy(int i) => ReplayFormat.Decode(ReplayFormat.Encode(All[i]), out _, out _)!;
}

/// <summary>The server over a fresh SQLite file, checking on its own threads (the other fixture uses the worker processes).</summary>
public sealed class SqliteScoreServer : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the first test of the class.
    /// </summary>
    public ScoreServer s = null!;
    public async Task InitializeAsync() => s = await ScoreServer.StartAsync(null, "inline");
    public async Task DisposeAsync() => await s.DisposeAsync();
}

/// <summary>The server over a throwaway PostgreSQL cluster (none where PostgreSQL is missing).</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Disposed in DisposeAsync, after the server.")]
public sealed class PostgresScoreServer : IAsyncLifetime
{
    /// <summary>
    /// The cluster is made by this initializer, so by the time InitializeAsync runs it is known
    /// whether there is a connection string.
    /// </summary>
    public readonly ThrowawayPostgres pg = new();
    public ScoreServer? s;
    /// <summary>
    /// Without a connection string no server is started and s stays null; the tests are then
    /// skipped by their attributes or failed by Started.
    /// </summary>
    public async Task InitializeAsync() { if (pg.ConnectionString != null) s = await ScoreServer.StartAsync(pg.ConnectionString); }
    public async Task DisposeAsync()
    {
        // The server goes first, while the cluster it is connected to still runs. The cluster is
        // disposed even when no server was started, since a failed setup can leave its folder
        // behind.
        if (s != null) await s.DisposeAsync();
        pg.Dispose();
    }
}

/// <summary>
/// One running server with the data folder and HTTP client that belong to it; disposing it ends all
/// three.
/// </summary>
public sealed class ScoreServer : IAsyncDisposable
{
    public string data = null!;
    public RunningServer server = null!;
    /// <summary>
    /// The reply carries the verdict on the replay, so a request lasts as long as the check does;
    /// this allows more than the 100 seconds HttpClient waits by default.
    /// </summary>
    public readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(120) };

    public static async Task<ScoreServer> StartAsync(string? postgres, string? checks = null)
    {
        // The random folder name keeps servers that run at the same time from sharing a scores
        // file.
        var s = new ScoreServer { data = Path.Combine(Path.GetTempPath(), "bounce-scores-tests", Guid.NewGuid().ToString("N")) };
        Directory.CreateDirectory(s.data);
        s.server = await RunningServer.StartOnLoopbackAsync(s.data, null, postgres, checks);
        return s;
    }

    /// <summary>
    /// Returns the status instead of throwing on a refusal, because most cases expect one. The
    /// device name is escaped so that a name like "has space" reaches the server as written.
    /// </summary>
    public async Task<(HttpStatusCode status, string body)> Post(string device, byte[] replay)
    {
        using var response = await client.PostAsync($"{server.url}/scores?device={Uri.EscapeDataString(device)}", new ByteArrayContent(replay));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The query is appended as it stands, so it must bring its own question mark; an empty string
    /// asks for the bare path.
    /// </summary>
    public async Task<(HttpStatusCode status, string body)> Get(string query)
    {
        using var response = await client.GetAsync($"{server.url}/scores{query}");
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        client.Dispose();
        // The server must be down before its folder is deleted, as it keeps files there. A folder
        // that still can't be removed is left behind and does not fail the tests.
        await server.DisposeAsync();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}

/// <summary>Every case against each database: the server itself is the same.</summary>
public abstract class ScoreServerCases
{
    protected abstract ScoreServer? Server { get; }

    /// <summary>
    /// Gives the cases a non-null server, and a plain message instead of a null reference when
    /// there is none.
    /// </summary>
    private ScoreServer S => Server ?? throw new InvalidOperationException("no server");

    /// <summary>
    /// A new name on each call, so neither the scores nor the rate limit of one case touch another.
    /// </summary>
    private static string Device() => "test-" + Guid.NewGuid().ToString("N");

    private static string Today => DailyChallenge.Iso(DailyChallenge.Today(DateTime.UtcNow));

    protected async Task A_genuine_daily_run_is_stored_once_and_ranked()
    {
        Assert.True(DailyRuns.All.Count >= 3, "the tap rhythms should end at least three runs");
        var device = Device();
        var bytes = ReplayFormat.Encode(DailyRuns.All[0]);
        // The device is new, so this first submission must be created and stored even if another
        // test has already sent the same run.
        var (status, body) = await S.Post(device, bytes);
        Assert.Equal(HttpStatusCode.Created, status);
        var reply = JsonDocument.Parse(body).RootElement;
        Assert.Equal(DailyRuns.All[0].score, reply.GetProperty("score").GetInt32());
        Assert.True(reply.GetProperty("stored").GetBoolean());

        // Sent again (a reply lost on the way): acknowledged, not stored twice.
        long before = await S.server.Scores.CountAsync();
        (status, body) = await S.Post(device, bytes);
        // The same device and bytes again: OK instead of Created, stored is false and the row
        // count stays as it was.
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.False(JsonDocument.Parse(body).RootElement.GetProperty("stored").GetBoolean());
        Assert.Equal(before, await S.server.Scores.CountAsync());

        // A better run of another player ranks above.
        var better = DailyRuns.All.OrderByDescending(r => r.score).First();
        // The best run may be the very one sent above. It is still created, because it comes from
        // another device.
        var other = Device();
        Assert.Equal(HttpStatusCode.Created, (await S.Post(other, ReplayFormat.Encode(better))).status);

        (status, body) = await S.Get($"?day={Today}&device={device}");
        Assert.Equal(HttpStatusCode.OK, status);
        var board = JsonDocument.Parse(body).RootElement;
        Assert.Equal(Today, board.GetProperty("day").GetString());
        var top = board.GetProperty("top").EnumerateArray().ToList();
        // Looked up by score and not by position, since other tests may have put runs on the same
        // day's board.
        Assert.Contains(top, e => e.GetProperty("score").GetInt32() == better.score);
        var you = board.GetProperty("you");
        Assert.Equal(DailyRuns.All[0].score, you.GetProperty("score").GetInt32());
        Assert.True(you.GetProperty("rank").GetInt32() >= 1);
        Assert.DoesNotContain(device, body); // devices are shown by a tag only
    }

    /// <summary>
    /// Each row is the forgery's name, the expected status and a piece of the expected reply,
    /// compared with case. The "taps" row holds only the start of the message, because the reason
    /// depends on how the altered flight turns out.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string> Forgeries => new()
    {
        { "score", HttpStatusCode.UnprocessableEntity, "the replay ends on score" },
        { "taps", HttpStatusCode.UnprocessableEntity, "the replay " },
        { "version", HttpStatusCode.UnprocessableEntity, "the replay was made by version bounce-0.9" },
        { "ordinary", HttpStatusCode.UnprocessableEntity, "only daily runs are ranked" },
        { "course", HttpStatusCode.UnprocessableEntity, "the run was not played on the day's course" },
        { "old day", HttpStatusCode.UnprocessableEntity, "is not open for scores" },
        { "damaged", HttpStatusCode.BadRequest, "the replay is damaged" },
        { "not a replay", HttpStatusCode.BadRequest, "this is not a replay file" },
        { "too large", HttpStatusCode.RequestEntityTooLarge, "a replay is at most" },
    };

    /// <summary>
    /// The first six names change fields of the decoded replay. The last three have no case in the
    /// switch: the replay is encoded unchanged and its bytes are then cut or replaced.
    /// </summary>
    protected async Task A_forged_or_bad_submission_is_refused_with_its_reason(string forged, HttpStatusCode expected, string reason)
    {
        // The longest run: a changed flight there changes where it ends.
        var r = DailyRuns.Copy(DailyRuns.Longest);
        byte[] bytes;
        switch (forged)
        {
            // Only the claim changes: a run that plays out to 100 now says 125.
            case "score": r.score += 25; break;
            case "taps":
                int n = 0;
                // The counter moves only on taps, because the kind is tested first. Of taps 0, 1,
                // 2, 3 the second and fourth go, and other events stay.
                r.events.RemoveAll(e => e.kind == ReplayEventKind.Tap && n++ % 2 == 1);
                break;
            case "version": r.gameVersion = "bounce-0.9"; break;
            case "ordinary": r.day = 0; break;
            // Flipping the lowest bit always gives a different seed: 6 becomes 7 and 7 becomes 6.
            case "course": r.random = Bounce.Engine.GameRandom.StateOf(r.random.seed ^ 1); break;
            case "old day": r.day = 20200101; break;
        }
        bytes = ReplayFormat.Encode(r);
        // Cut after encoding, so the start is still that of a real replay and the rest is missing.
        if (forged == "damaged") bytes = bytes[..(bytes.Length / 2)];
        if (forged == "not a replay") bytes = "{\"score\":9999}"u8.ToArray();
        // All zeros and ten bytes over the limit. The size has to be judged before the content, or
        // the answer would be that of a file that is no replay.
        if (forged == "too large") bytes = new byte[ReplayFormat.MaxBytes + 10];
        // The tests of one class run one after another, so only this submission could change the
        // count.
        long before = await S.server.Scores.CountAsync();
        var (status, body) = await S.Post(Device(), bytes);
        Assert.True(expected == status && body.Contains(reason), $"{forged}: {(int)status} {body}");
        Assert.Equal(before, await S.server.Scores.CountAsync());
    }

    /// <summary>
    /// Refused submissions count towards the limit too: five junk posts use it up, and the sixth is
    /// turned away although it holds a genuine replay.
    /// </summary>
    protected async Task A_device_sends_at_most_five_scores_a_minute_and_bad_requests_say_why()
    {
        var device = Device();
        var junk = "x"u8.ToArray();
        for (int i = 0; i < 5; i++) Assert.Equal(HttpStatusCode.BadRequest, (await S.Post(device, junk)).status);
        Assert.Equal((HttpStatusCode)429, (await S.Post(device, ReplayFormat.Encode(DailyRuns.All[2]))).status);
        Assert.Equal(HttpStatusCode.BadRequest, (await S.Post("has space", junk)).status);
        Assert.Equal(HttpStatusCode.BadRequest, (await S.Get("?day=yesterday")).status);
        Assert.Equal(HttpStatusCode.BadRequest, (await S.Get("")).status);
        // A well-formed day without scores is no error: it gives OK and an empty list.
        var (status, body) = await S.Get("?day=2001-01-01");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Empty(JsonDocument.Parse(body).RootElement.GetProperty("top").EnumerateArray());
    }
}

/// <summary>
/// xUnit makes a new instance of this class for each test but only one fixture, so all tests here
/// talk to the same server.
/// </summary>
public sealed class SqliteScoreTests : ScoreServerCases, IClassFixture<SqliteScoreServer>
{
    private readonly SqliteScoreServer _f;
    public SqliteScoreTests(SqliteScoreServer f) { _f = f; }
    protected override ScoreServer? Server => _f.s;

    [Fact] public Task Genuine_run() => A_genuine_daily_run_is_stored_once_and_ranked();
    [Theory, MemberData(nameof(Forgeries))]
    public Task Forged_or_bad(string forged, HttpStatusCode expected, string reason) => A_forged_or_bad_submission_is_refused_with_its_reason(forged, expected, reason);
    [Fact] public Task Rate_and_bad_requests() => A_device_sends_at_most_five_scores_a_minute_and_bad_requests_say_why();

    [Fact]
    public async Task The_scores_file_lives_in_the_data_folder_and_is_migrated_again_without_harm()
    {
        Assert.True(File.Exists(Path.Combine(_f.s.data, MakersServer.ScoresFile)));
        // The server has already set up its database by now; the second migration passes by not
        // throwing.
        await _f.s.server.Scores.MigrateAsync();
    }
}

public sealed class PostgresScoreTests : ScoreServerCases, IClassFixture<PostgresScoreServer>
{
    private readonly PostgresScoreServer _f;
    public PostgresScoreTests(PostgresScoreServer f) { _f = f; }
    protected override ScoreServer? Server => _f.s;

    // Installed but not started is a fault, not a skip.
    private void Started() => Assert.True(_f.s != null, _f.pg.Missing);

    /// <summary>
    /// Started runs first, so a cluster that failed to start is reported with the output of initdb
    /// or pg_ctl and not merely as a missing server.
    /// </summary>
    [PostgresFact] public Task Genuine_run() { Started(); return A_genuine_daily_run_is_stored_once_and_ranked(); }
    [PostgresTheory, MemberData(nameof(Forgeries))]
    public Task Forged_or_bad(string forged, HttpStatusCode expected, string reason) { Started(); return A_forged_or_bad_submission_is_refused_with_its_reason(forged, expected, reason); }
    [PostgresFact] public Task Rate_and_bad_requests() { Started(); return A_device_sends_at_most_five_scores_a_minute_and_bad_requests_say_why(); }
}

/// <summary>
/// Decides on the skip when the attribute is built, from the presence of the programs alone, so a
/// cluster that is installed but fails to start still fails the tests.
/// </summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() { if (ThrowawayPostgres.Bin == null) Skip = ThrowawayPostgres.NotInstalled; }
}

/// <summary>
/// The same rule for theories, which need an attribute derived from TheoryAttribute to get their
/// data rows.
/// </summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute() { if (ThrowawayPostgres.Bin == null) Skip = ThrowawayPostgres.NotInstalled; }
}
