using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Bounce.Server;

/// <summary>A started server on a free loopback port (tests, benchmarks); disposing stops it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private RunningServer(WebApplication app, string url) { _app = app; this.url = url; }

    /// <summary>Scheme, host and port, as the framework's makers-server setting takes it.</summary>
    public string url { get; }

    /// <summary>The scores' database behind the server.</summary>
    public Scores.ScoreStore Scores => _app.Services.GetRequiredService<Scores.ScoreStore>();

    /// <summary>Starts on a free port; <paramref name="scoresDatabase"/> is a PostgreSQL connection string, else the data folder's SQLite file.</summary>
    public static async Task<RunningServer> StartOnLoopbackAsync(string dataFolder, Action<string>? log = null, string? scoresDatabase = null, string? checks = null)
    {
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data", dataFolder };
        if (scoresDatabase != null) args.AddRange(new[] { "--scores-db", scoresDatabase });
        if (checks != null) args.AddRange(new[] { "--checks", checks });
        var app = MakersServer.Build(args.ToArray(), log ?? (_ => { }));
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, address.TrimEnd('/'));
    }

    /// <summary>The sample data shipped with the server (copied next to it).</summary>
    public static string SampleData => Path.Combine(AppContext.BaseDirectory, "data");

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
