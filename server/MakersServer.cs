using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Bounce.Server.Scores;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Bounce.Server;

/// <summary>
/// Answers the framework's requests from a data folder:
/// <c>GET /ads/update.php?appid=A&amp;platform=android[&amp;channel=C]</c> from <c>ads/A/C.json</c>
/// (<c>ads/A/default.json</c> without a channel or for an unknown one);
/// <c>GET /spread/update.php?marketId=M&amp;spreadStep=N</c> from <c>spread/M/N.json</c>, where
/// "{server}" stands for this server's own address; <c>GET /spread/pictures/NAME</c> from
/// <c>spread/pictures/NAME</c>. Unknown apps, markets and files answer 404. Files are read per
/// request, so the data can change while the server runs.
/// </summary>
public static partial class MakersServer
{
    public const string DefaultUrl = "http://127.0.0.1:47800";
    /// <summary>The scores' SQLite file in the data folder, when no PostgreSQL connection is given.</summary>
    public const string ScoresFile = "scores.db";
    /// <summary>Where a PostgreSQL connection string may come from instead of the command line (it holds a password).</summary>
    public const string ScoresDatabaseVariable = "BOUNCE_SCORES_DB";
    private const string Json = "application/json; charset=utf-8";

    // Names from the query become path segments: only plain names, never "..", slashes or drives.
    [GeneratedRegex("^[A-Za-z0-9_-][A-Za-z0-9_.-]{0,63}$")]
    private static partial Regex SafeName();

    public static bool IsSafeName(string? name) => name != null && SafeName().IsMatch(name);

    /// <summary>
    /// Builds the server from the command line (<c>--urls</c>, <c>--data DIR</c>; the default data is
    /// the sample copied next to the program). <paramref name="log"/> receives one line per request.
    /// </summary>
    public static WebApplication Build(string[] args, Action<string> log)
    {
        var (data, afterData) = TakeDataFolder(args);
        var (database, afterDb) = TakeOption(afterData, "--scores-db");
        var (checks, rest) = TakeOption(afterDb, "--checks");
        if (checks is not (null or "workers" or "inline")) throw new ServerSetupException("--checks is workers (a process per core, the default) or inline (game runtimes on this process's threads, one per core).");
        // Measured: the worker processes check about half as many again a second as threads sharing one heap.
        bool workers = checks != "inline";
        // The checked runs' game log stays out of the request log.
        Bounce.Engine.Log.ToConsole = false;
        database ??= Environment.GetEnvironmentVariable(ScoresDatabaseVariable);
        var builder = WebApplication.CreateSlimBuilder(rest);
        builder.Logging.ClearProviders();
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        var store = string.IsNullOrWhiteSpace(database) ? ScoreStore.Sqlite(Path.Combine(data, ScoresFile)) : ScoreStore.Postgres(database);
        try { store.MigrateAsync().GetAwaiter().GetResult(); }
        catch (Exception e) when (e is System.Data.Common.DbException or ArgumentException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            throw new ServerSetupException($"The scores database ({store.Describe()}) cannot be used: {e.Message}");
        }
        builder.Services.AddSingleton(store);
        var app = builder.Build();
        log($"Scores in {store.Describe()}");

        app.Use(async (context, next) =>
        {
            var clock = Stopwatch.StartNew();
            try { await next(context); }
            finally
            {
                var r = context.Request;
                log(string.Create(CultureInfo.InvariantCulture,
                    $"{DateTime.UtcNow:HH:mm:ss} {r.Method} {r.Path}{r.QueryString} {context.Response.StatusCode} {clock.Elapsed.TotalMilliseconds:0.0} ms"));
            }
        });

        app.MapGet("/ads/update.php", (HttpRequest request) =>
        {
            string? appId = request.Query["appid"], channel = request.Query["channel"];
            if (!IsSafeName(appId)) return NotFound("unknown app");
            var appFolder = Path.Combine(data, "ads", appId!);
            if (!Directory.Exists(appFolder)) return NotFound("unknown app");
            var file = IsSafeName(channel) ? Path.Combine(appFolder, channel + ".json") : null;
            if (file == null || !File.Exists(file)) file = Path.Combine(appFolder, "default.json");
            return File.Exists(file) ? Results.Text(File.ReadAllText(file), Json) : NotFound("unknown channel");
        });

        app.MapGet("/spread/update.php", (HttpRequest request) =>
        {
            string? market = request.Query["marketId"], step = request.Query["spreadStep"];
            if (!IsSafeName(market) || !Directory.Exists(Path.Combine(data, "spread", market!))) return NotFound("unknown market");
            if (!int.TryParse(step, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return NotFound("unknown step");
            var file = Path.Combine(data, "spread", market!, n.ToString(CultureInfo.InvariantCulture) + ".json");
            if (!File.Exists(file)) return NotFound("unknown step");
            var self = $"{request.Scheme}://{request.Host}";
            return Results.Text(File.ReadAllText(file).Replace("{server}", self, StringComparison.Ordinal), Json);
        });

        app.MapGet("/spread/pictures/{name}", (string name) =>
        {
            var type = Path.GetExtension(name).ToLowerInvariant() switch
            {
                ".png" => "image/png",
                ".jpg" or ".jpeg" => "image/jpeg",
                _ => null,
            };
            var file = Path.Combine(data, "spread", "pictures", name);
            if (type == null || !IsSafeName(name) || !File.Exists(file)) return NotFound("unknown picture");
            return Results.File(File.ReadAllBytes(file), type);
        });

        var checker = new ReplayChecker(Bounce.Engine.Data.Assets.DefaultRoot, Environment.ProcessorCount, workers);
        app.Lifetime.ApplicationStopped.Register(checker.Dispose);
        ScoreEndpoints.Map(app, store, checker, () => DateTime.UtcNow);

        app.MapFallback(() => NotFound("unknown address"));
        return app;
    }

    private static IResult NotFound(string what) => Results.Text(what, "text/plain; charset=utf-8", statusCode: StatusCodes.Status404NotFound);

    private static (string? value, string[] rest) TakeOption(string[] args, string name)
    {
        string? value = null;
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == name)
            {
                if (i + 1 >= args.Length) throw new ServerSetupException($"{name} needs a value.");
                value = args[++i];
            }
            else if (args[i].StartsWith(name + "=", StringComparison.Ordinal)) value = args[i][(name.Length + 1)..];
            else rest.Add(args[i]);
        }
        return (value, rest.ToArray());
    }

    private static (string data, string[] rest) TakeDataFolder(string[] args)
    {
        string? data = null;
        var rest = new List<string>(args.Length);
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data")
            {
                if (i + 1 >= args.Length) throw new ServerSetupException("--data needs a folder.");
                data = args[++i];
            }
            else if (args[i].StartsWith("--data=", StringComparison.Ordinal)) data = args[i]["--data=".Length..];
            else rest.Add(args[i]);
        }
        data = Path.GetFullPath(data ?? Path.Combine(AppContext.BaseDirectory, "data"));
        if (!Directory.Exists(data)) throw new ServerSetupException($"The data folder \"{data}\" does not exist.");
        return (data, rest.ToArray());
    }
}
