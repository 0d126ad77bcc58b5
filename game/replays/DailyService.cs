using System.Globalization;
using System.Net.Http;
using System.Text.Json;
using Bounce.Engine;
using Bounce.Engine.Storage;

namespace Bounce.Game.Replays;

/// <summary>The day's board as last heard from the server.</summary>
public sealed record DailyBoard(string day, IReadOnlyList<(int rank, string player, int score)> top, (int rank, int score)? you);

/// <summary>
/// The daily challenge around the runs: the day's best score (kept in the preferences) and its
/// replay (for the ghost), the submissions to the server's board and the board itself. Everything
/// that waits on the disk or the network runs on a worker; the frame only reads what it left.
/// A daily run that cannot be sent waits in "replays/outbox" and is sent at the next start.
/// </summary>
public sealed class DailyService : IEngineSystem
{
    public const string OutboxFolder = "outbox";
    private const string BestKeyPrefix = "DAILY_BEST_";
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(8) };

    private readonly ReplayStore _store;
    private readonly string? _server;
    private readonly string _device;
    private readonly Func<DateTime> _utcNow;
    private volatile Replay? _best;
    private volatile DailyBoard? _board;
    private volatile bool _offline;
    private int _version;

    public static DailyService? Current => Runtime.CurrentOrNull?.GetService<DailyService>();

    private DailyService(ReplayStore store, string? server, string device, Func<DateTime> utcNow)
    {
        _store = store; _server = server; _device = BoardId(device); _utcNow = utcNow;
    }

    /// <summary>Installs the service: the day's best replay is looked up and the outbox sent in the background.</summary>
    public static DailyService Install(Runtime rt, ReplayRecorder recorder, ReplayStore store, string? server, string device, Func<DateTime>? utcNow = null)
    {
        var s = new DailyService(store, server, device, utcNow ?? (() => DateTime.UtcNow));
        rt.AddSystem(s);
        recorder.Finished += s.OnFinished;
        int today = s.Today;
        _ = Task.Run(() =>
        {
            s.LoadBest(today);
            s.SendOutbox();
        });
        return s;
    }

    /// <summary>
    /// Who this player is to the board: a hash of the device id, never the id itself (the save
    /// file is enciphered with it, and the server logs its requests).
    /// </summary>
    public static string BoardId(string deviceId) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("bounce-board:" + deviceId)))[..32];

    public int Today => DailyChallenge.DayNumber(DailyChallenge.Today(_utcNow()));

    /// <summary>Changes whenever the best or the board changed (views redraw then, not every frame).</summary>
    public int Version => Volatile.Read(ref _version);

    public int BestScore(int day) => PlayerPrefs.GetInt(BestKeyPrefix + day.ToString(CultureInfo.InvariantCulture), -1);

    /// <summary>The replay of the day's best run, once known.</summary>
    public Replay? BestReplay(int day) => _best is { } b && b.day == day ? b : null;

    public DailyBoard? Board => _board;
    /// <summary>True when the server did not answer the last time it was asked.</summary>
    public bool Offline => _offline;

    private void Changed() => Interlocked.Increment(ref _version);

    private void OnFinished(Replay r)
    {
        if (r.day == 0) return;
        if (r.score > BestScore(r.day))
        {
            PlayerPrefs.SetInt(BestKeyPrefix + r.day.ToString(CultureInfo.InvariantCulture), r.score);
            PlayerPrefs.Save();
            _best = r;
            Changed();
        }
        // Into the outbox first, then sent: a score is not lost when the game stops while sending.
        var bytes = ReplayFormat.Encode(r);
        var path = Path.Combine(Outbox, ReplayStore.FileName(r, false));
        BackgroundWriter.Shared.Write(path, () => { Directory.CreateDirectory(Outbox); return bytes; }, error =>
            _ = Task.Run(async () =>
            {
                if (await SendAsync(bytes) && error == null) TryDelete(path);
                await RefreshAsync(r.day);
            }));
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"A sent daily score stays in the outbox: {e.Message}"); }
    }

    /// <summary>Asks the server for the day's board (in the background).</summary>
    public void RequestBoard() { int day = Today; _ = Task.Run(() => RefreshAsync(day)); }

    private async Task RefreshAsync(int day)
    {
        if (_server == null) { _offline = true; Changed(); return; }
        try
        {
            var iso = DailyChallenge.TryParseDay(day, out var d) ? DailyChallenge.Iso(d) : "";
            var url = $"{_server}/scores?day={iso}&device={Uri.EscapeDataString(_device)}";
            using var reply = await Http.GetAsync(url).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode) throw new HttpRequestException($"status {(int)reply.StatusCode}");
            var text = await reply.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (text.Length > 256 * 1024) throw new HttpRequestException("reply too large");
            _board = Parse(text);
            _offline = false;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            _offline = true;
        }
        Changed();
    }

    /// <summary>The server's board reply; throws on a reply of another shape.</summary>
    public static DailyBoard Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var top = new List<(int, string, int)>();
        foreach (var e in root.GetProperty("top").EnumerateArray())
        {
            var player = e.GetProperty("player").GetString() ?? "";
            top.Add((e.GetProperty("rank").GetInt32(), player.Length > 16 ? player[..16] : player, e.GetProperty("score").GetInt32()));
            if (top.Count == 100) break;
        }
        (int, int)? you = root.TryGetProperty("you", out var y) && y.ValueKind == JsonValueKind.Object
            ? (y.GetProperty("rank").GetInt32(), y.GetProperty("score").GetInt32()) : null;
        return new DailyBoard(root.GetProperty("day").GetString() ?? "", top, you);
    }

    private async Task<bool> SendAsync(byte[] replay)
    {
        if (_server == null) return false;
        try
        {
            using var content = new ByteArrayContent(replay);
            using var reply = await Http.PostAsync($"{_server}/scores?device={Uri.EscapeDataString(_device)}", content).ConfigureAwait(false);
            int status = (int)reply.StatusCode;
            // Refused for a reason (checked and not reproduced, too old): sending it again changes nothing.
            if (status is >= 400 and < 500 and not 429) Log.Warning($"The server refused the daily score: {status} {await reply.Content.ReadAsStringAsync().ConfigureAwait(false)}");
            return status < 500 && status != 429;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    private string Outbox => Path.Combine(_store.Folder, OutboxFolder);

    private void SendOutbox()
    {
        string[] files;
        try { files = Directory.Exists(Outbox) ? Directory.GetFiles(Outbox, "*" + ReplayFormat.FileExtension) : Array.Empty<string>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var f in files)
        {
            try
            {
                if (!SendAsync(File.ReadAllBytes(f)).GetAwaiter().GetResult()) return; // still offline
                TryDelete(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"A kept daily score could not be sent: {e.Message}"); }
        }
    }

    // The best kept replay of the day, for its ghost.
    private void LoadBest(int day)
    {
        try
        {
            if (!Directory.Exists(_store.Folder)) return;
            Replay? best = null;
            foreach (var f in Directory.GetFiles(_store.Folder, $"*-daily{day}*{ReplayFormat.FileExtension}"))
            {
                var r = ReplayFormat.Decode(File.ReadAllBytes(f), out _, out _);
                if (r != null && r.day == day && (best == null || r.score > best.score)) best = r;
            }
            if (best != null && _best == null) { _best = best; Changed(); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The day's best replay could not be read: {e.Message}"); }
    }
}
