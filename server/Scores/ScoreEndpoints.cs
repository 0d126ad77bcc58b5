using Bounce.Game.Replays;
using System.Security.Cryptography;
using System.Text;
using Bounce.Engine;
using Bounce.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tarnix.Utils;

namespace Bounce.Server.Scores;

/// <summary>
/// <c>POST /scores?device=ID</c> with a daily run's replay as the body: the server plays it with
/// the game's own code and stores the score only when the replay reproduces it (201; 200 when the
/// same run was stored before). 400 for a bad device id or a damaged replay, 413 for one over the
/// size limit, 422 with the reason when it is from another version, not the day's run, or does not
/// reproduce its score, 429 past <see cref="AttemptsPerMinute"/> submissions a minute from one
/// device. <c>GET /scores?day=yyyy-MM-dd[&amp;device=ID]</c>: the day's top 100 and that device's rank.
/// Devices are known by a hash of their id only; the board shows its first characters.
/// </summary>
public static class ScoreEndpoints
{
    public const int AttemptsPerMinute = 5;
    public const int TopCount = 100;
    /// <summary>A run made offline may be sent this many days later.</summary>
    public const int DaysOpen = 7;

    public static void Map(WebApplication app, ScoreStore store, ReplayChecker checker, Func<DateTime> utcNow)
    {
        app.MapPost("/scores", async (HttpRequest request) =>
        {
            string? device = request.Query["device"];
            if (device == null || !DeviceIdentity.IsUsable(device)) return Problem(400, "a device id (1 to 128 printable characters) is needed: ?device=ID");
            if (request.ContentLength > ReplayFormat.MaxBytes) return Problem(413, $"a replay is at most {ReplayFormat.MaxBytes} bytes");
            var body = await ReadLimited(request.Body, ReplayFormat.MaxBytes + 1);
            if (body.Length > ReplayFormat.MaxBytes) return Problem(413, $"a replay is at most {ReplayFormat.MaxBytes} bytes");

            var now = utcNow();
            string deviceHash = Hash(Encoding.UTF8.GetBytes(device));
            long nowMs = new DateTimeOffset(now).ToUnixTimeMilliseconds();
            if (!await store.TryCountAttemptAsync(deviceHash, nowMs, 60_000, AttemptsPerMinute))
                return Results.Text($"at most {AttemptsPerMinute} scores a minute from one device", "text/plain; charset=utf-8", statusCode: 429);

            var replay = ReplayFormat.Decode(body, out var problem, out var reason);
            if (replay == null)
                return problem switch
                {
                    ReplayProblem.TooLarge => Problem(413, reason),
                    ReplayProblem.OtherVersion => Problem(422, reason),
                    _ => Problem(400, reason),
                };
            if (replay.day == 0 || !DailyChallenge.TryParseDay(replay.day, out var day)) return Problem(422, "only daily runs are ranked");
            var today = DailyChallenge.Today(now);
            if (day > today.AddDays(1) || day < today.AddDays(-DaysOpen)) return Problem(422, $"the day {DailyChallenge.Iso(day)} is not open for scores");
            if (replay.random != GameRandom.StateOf(DailyChallenge.SeedOf(day))) return Problem(422, "the run was not played on the day's course");

            var outcome = await checker.CheckAsync(replay);
            if (!outcome.Matched) return Problem(422, outcome.Reason);

            var row = new ScoreRow(RunKey(deviceHash, replay), replay.day, deviceHash, outcome.score, outcome.distance, nowMs, body);
            bool stored = await store.AddAsync(row);
            var rank = await store.RankAsync(replay.day, deviceHash);
            return Results.Json(new ScoreReply(stored, DailyChallenge.Iso(day), outcome.score, rank?.rank ?? 0), ScoreJson.Default.ScoreReply,
                statusCode: stored ? 201 : 200);
        });

        app.MapGet("/scores", async (HttpRequest request) =>
        {
            if (!DailyChallenge.TryParseIso(request.Query["day"], out var day)) return Problem(400, "the day is needed as ?day=yyyy-MM-dd");
            string? device = request.Query["device"];
            if (device != null && !DeviceIdentity.IsUsable(device)) return Problem(400, "the device id is not usable");
            int dayNumber = DailyChallenge.DayNumber(day);
            var top = await store.TopAsync(dayNumber, TopCount);
            BoardEntry? you = device != null ? await store.RankAsync(dayNumber, Hash(Encoding.UTF8.GetBytes(device))) : null;
            var board = new BoardReply(DailyChallenge.Iso(day),
                top.ConvertAll(e => new BoardLine(e.rank, Tag(e.deviceHash), e.score)),
                you == null ? null : new BoardLine(you.rank, Tag(you.deviceHash), you.score));
            return Results.Json(board, ScoreJson.Default.BoardReply);
        });
    }

    private static IResult Problem(int status, string reason) => Results.Text(reason, "text/plain; charset=utf-8", statusCode: status);

    private static async Task<byte[]> ReadLimited(Stream body, int limit)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await body.ReadAsync(chunk)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length >= limit) break;
        }
        return buffer.ToArray();
    }

    public static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>What the board shows of a player: enough to tell players apart, not enough to find the device.</summary>
    public static string Tag(string deviceHash) => deviceHash[..8];

    /// <summary>The same run from the same device is one score, however often it is sent.</summary>
    private static string RunKey(string deviceHash, Replay r)
    {
        var when = r.playedAt;
        r.playedAt = default;
        var canonical = ReplayFormat.Encode(r);
        r.playedAt = when;
        return Hash(Encoding.UTF8.GetBytes(deviceHash).Concat(canonical).ToArray());
    }
}

public sealed record ScoreReply(bool stored, string day, int score, int rank);
public sealed record BoardLine(int rank, string player, int score);
public sealed record BoardReply(string day, List<BoardLine> top, BoardLine? you);

[System.Text.Json.Serialization.JsonSerializable(typeof(ScoreReply))]
[System.Text.Json.Serialization.JsonSerializable(typeof(BoardReply))]
internal sealed partial class ScoreJson : System.Text.Json.Serialization.JsonSerializerContext;
