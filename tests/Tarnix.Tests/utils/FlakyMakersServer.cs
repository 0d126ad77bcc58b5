/*
 * Serves the ads configuration from a real local web server, where the appid in the query picks
 * how the reply goes wrong. InitializeAsync must finish before Url is used, because the address is
 * known only once the server is running. Good and AdsSetupJson build the configurations, so a
 * faulty reply can differ from a good one in a single point, such as its status, length or
 * version.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tarnix.Tests.Utils;

/// <summary>
/// A loopback stand-in for the makers' server that misbehaves in the way the request's app id
/// names: slow, garbage, error500, redirect, redirectloop, oversize, close, nosources, noplacements, negative,
/// same, good. A good configuration here has version 9.
/// </summary>
public sealed class FlakyMakersServer : IAsyncLifetime
{
    public const int GoodVersion = 9;
    private WebApplication? _app;

    public string Url { get; private set; } = "";

    /// <summary>
    /// Doubled braces stand for single ones, so Good(1) gives version 1 with one source of weight
    /// 1; callers vary just those two numbers.
    /// </summary>
    public static string Good(int version = GoodVersion, int weight = 1) =>
        AdsSetupJson(version, $"{{\"key\":\"served\",\"appid\":\"s\",\"rewardedVideoAds\":{{\"weight\":{weight},\"adsIds\":[\"r0\"]}}}}");

    private static string AdsSetupJson(int version, string sources) => $"{{\"version\":{version},\"adsDatas\":[{sources}]}}";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so servers running side by side do not clash.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapGet("/ads/update.php", async (HttpContext c, CancellationToken ct) =>
        {
            const string json = "application/json; charset=utf-8";
            switch ((string?)c.Request.Query["appid"])
            {
                // The token is cancelled when the client hangs up, which ends the 20-second wait
                // early.
                case "slow": await Task.Delay(TimeSpan.FromSeconds(20), ct); return Results.Text(Good(), json);
                case "garbage": return Results.Text("<html><body>Bad gateway</body></html>", json);
                // The body is a good configuration, so only the status gives the failure away.
                case "error500": return Results.Text(Good(), json, statusCode: 500);
                case "redirect": return Results.Redirect("/ads/update.php?appid=good");
                case "redirectloop": return Results.Redirect("/ads/update.php?appid=redirectloop");
                // The 65,536 spaces go in after the opening brace, where JSON allows them, so the
                // reply still parses and only its length is out of the ordinary.
                case "oversize": return Results.Text(Good().Insert(1, new string(' ', 64 * 1024)), json);
                case "close": c.Abort(); return Results.Empty;
                case "nosources": return Results.Text(AdsSetupJson(GoodVersion, ""), json);
                case "noplacements": return Results.Text(AdsSetupJson(GoodVersion, "{\"key\":\"served\",\"appid\":\"s\"}"), json);
                case "negative": return Results.Text(Good(weight: -1), json);
                case "same": return Results.Text(Good(version: 1), json);
                case "good": return Results.Text(Good(), json);
                // A request without an appid gives null, matches no case and gets a 404 too.
                default: return Results.NotFound();
            }
        });
        await app.StartAsync();
        _app = app;
        Url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        if (_app != null) await _app.DisposeAsync();
    }
}
