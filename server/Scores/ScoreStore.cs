using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Bounce.Server.Scores;

/// <summary>One verified score of a day's run.</summary>
public sealed record ScoreRow(string runKey, int day, string deviceHash, int score, double distance, long storedAtMs, byte[] replay);

/// <summary>A player's place on a day's board.</summary>
public sealed record BoardEntry(int rank, string deviceHash, int score);

/// <summary>
/// The scores in SQLite (a file, no set-up) or PostgreSQL (several servers behind one database).
/// The server keeps nothing in memory: every request asks the database, so instances can be added
/// freely. Queries are parameterised; the schema is migrated at start, once even when several
/// instances start together.
/// </summary>
public sealed class ScoreStore
{
    private readonly string _connection;
    private readonly bool _postgres;

    private ScoreStore(string connection, bool postgres) { _connection = connection; _postgres = postgres; }

    public bool IsPostgres => _postgres;

    public static ScoreStore Sqlite(string file) =>
        new(new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30 }.ToString(), false);

    public static ScoreStore Postgres(string connectionString) => new(connectionString, true);

    /// <summary>Where the scores are, for the start-up line (no password).</summary>
    public string Describe()
    {
        if (!_postgres) return "SQLite " + new SqliteConnectionStringBuilder(_connection).DataSource;
        var b = new NpgsqlConnectionStringBuilder(_connection);
        return $"PostgreSQL {b.Host}:{b.Port}/{b.Database}";
    }

    private async Task<DbConnection> OpenAsync()
    {
        DbConnection c = _postgres ? new NpgsqlConnection(_connection) : new SqliteConnection(_connection);
        await c.OpenAsync().ConfigureAwait(false);
        if (!_postgres)
        {
            // Many requests write at once: wait for the lock instead of failing, and let readers read beside the writer.
            await Exec(c, null, "PRAGMA busy_timeout = 30000; PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;").ConfigureAwait(false);
        }
        return c;
    }

    private static DbCommand Command(DbConnection c, DbTransaction? t, string sql, params (string name, object value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = t;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static async Task<int> Exec(DbConnection c, DbTransaction? t, string sql, params (string, object)[] args)
    {
        await using var cmd = Command(c, t, sql, args);
        return await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    private static async Task<long> Scalar(DbConnection c, DbTransaction? t, string sql, params (string, object)[] args)
    {
        await using var cmd = Command(c, t, sql, args);
        var v = await cmd.ExecuteScalarAsync().ConfigureAwait(false);
        return v is null or DBNull ? -1 : Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
    }

    // Each entry moves the schema one version on; a database is brought up to the last at start.
    private string[] Migrations => new[]
    {
        $@"CREATE TABLE scores (
             run_key TEXT PRIMARY KEY,
             day INTEGER NOT NULL,
             device_hash TEXT NOT NULL,
             score INTEGER NOT NULL,
             distance {(_postgres ? "DOUBLE PRECISION" : "REAL")} NOT NULL,
             stored_at BIGINT NOT NULL,
             replay {(_postgres ? "BYTEA" : "BLOB")} NOT NULL);
           CREATE INDEX scores_by_day ON scores (day, device_hash, score);
           CREATE TABLE attempts (device_hash TEXT NOT NULL, at_ms BIGINT NOT NULL);
           CREATE INDEX attempts_by_device ON attempts (device_hash, at_ms);",
    };

    public int SchemaVersion => Migrations.Length;

    /// <summary>Applies the migrations the database lacks.</summary>
    public async Task MigrateAsync()
    {
        await using var c = await OpenAsync().ConfigureAwait(false);
        await using var t = await c.BeginTransactionAsync().ConfigureAwait(false);
        // Instances starting together take turns; SQLite's write lock does the same for it.
        if (_postgres) await Exec(c, t, "SELECT pg_advisory_xact_lock(264201)").ConfigureAwait(false);
        else await Exec(c, t, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)").ConfigureAwait(false);
        if (_postgres) await Exec(c, t, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)").ConfigureAwait(false);
        long have = Math.Max(0, await Scalar(c, t, "SELECT MAX(version) FROM schema_version").ConfigureAwait(false));
        var all = Migrations;
        if (have > all.Length) throw new ServerSetupException($"The scores database is at schema version {have}, newer than this server's {all.Length}.");
        for (long v = have; v < all.Length; v++)
        {
            await Exec(c, t, all[v]).ConfigureAwait(false);
            await Exec(c, t, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", v + 1)).ConfigureAwait(false);
        }
        await t.CommitAsync().ConfigureAwait(false);
    }

    /// <summary>Counts a submission of <paramref name="deviceHash"/>; false when it already sent <paramref name="limit"/> within the window.</summary>
    public async Task<bool> TryCountAttemptAsync(string deviceHash, long nowMs, long windowMs, int limit)
    {
        await using var c = await OpenAsync().ConfigureAwait(false);
        await using var t = await c.BeginTransactionAsync().ConfigureAwait(false);
        if (_postgres) await Exec(c, t, "SELECT pg_advisory_xact_lock(hashtext(@d))", ("@d", deviceHash)).ConfigureAwait(false);
        await Exec(c, t, "DELETE FROM attempts WHERE device_hash = @d AND at_ms <= @since", ("@d", deviceHash), ("@since", nowMs - windowMs)).ConfigureAwait(false);
        long recent = await Scalar(c, t, "SELECT COUNT(*) FROM attempts WHERE device_hash = @d", ("@d", deviceHash)).ConfigureAwait(false);
        if (recent >= limit) return false;
        await Exec(c, t, "INSERT INTO attempts (device_hash, at_ms) VALUES (@d, @at)", ("@d", deviceHash), ("@at", nowMs)).ConfigureAwait(false);
        await t.CommitAsync().ConfigureAwait(false);
        return true;
    }

    /// <summary>Stores a verified score; false when this run was stored before (a resent submission).</summary>
    public async Task<bool> AddAsync(ScoreRow row)
    {
        await using var c = await OpenAsync().ConfigureAwait(false);
        int n = await Exec(c, null,
            "INSERT INTO scores (run_key, day, device_hash, score, distance, stored_at, replay) VALUES (@k, @day, @d, @s, @x, @at, @r) ON CONFLICT (run_key) DO NOTHING",
            ("@k", row.runKey), ("@day", row.day), ("@d", row.deviceHash), ("@s", row.score), ("@x", row.distance), ("@at", row.storedAtMs), ("@r", row.replay)).ConfigureAwait(false);
        return n == 1;
    }

    /// <summary>The day's best players, each once with their best score, best first.</summary>
    public async Task<List<BoardEntry>> TopAsync(int day, int count)
    {
        await using var c = await OpenAsync().ConfigureAwait(false);
        await using var cmd = Command(c, null,
            "SELECT device_hash, MAX(score) AS best FROM scores WHERE day = @day GROUP BY device_hash ORDER BY best DESC, device_hash LIMIT @n",
            ("@day", day), ("@n", count));
        await using var r = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
        var list = new List<BoardEntry>();
        int rank = 0, lastScore = int.MinValue, place = 0;
        while (await r.ReadAsync().ConfigureAwait(false))
        {
            place++;
            int score = Convert.ToInt32(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture);
            if (score != lastScore) { rank = place; lastScore = score; } // equal scores share a place
            list.Add(new BoardEntry(rank, r.GetString(0), score));
        }
        return list;
    }

    /// <summary>A device's place on the day's board, or null when it has no score that day.</summary>
    public async Task<BoardEntry?> RankAsync(int day, string deviceHash)
    {
        await using var c = await OpenAsync().ConfigureAwait(false);
        long best = await Scalar(c, null, "SELECT MAX(score) FROM scores WHERE day = @day AND device_hash = @d", ("@day", day), ("@d", deviceHash)).ConfigureAwait(false);
        if (best < 0) return null;
        long above = await Scalar(c, null,
            "SELECT COUNT(*) FROM (SELECT device_hash FROM scores WHERE day = @day GROUP BY device_hash HAVING MAX(score) > @best) AS better",
            ("@day", day), ("@best", best)).ConfigureAwait(false);
        return new BoardEntry((int)above + 1, deviceHash, (int)best);
    }

    /// <summary>How many scores are stored (tests and the load test).</summary>
    public async Task<long> CountAsync()
    {
        await using var c = await OpenAsync().ConfigureAwait(false);
        return await Scalar(c, null, "SELECT COUNT(*) FROM scores").ConfigureAwait(false);
    }
}
