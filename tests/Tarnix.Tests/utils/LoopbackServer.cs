/*
 * Runs a real Kestrel server inside the test process, so client code is exercised over actual
 * sockets. xUnit awaits InitializeAsync before the tests that share the fixture and DisposeAsync
 * after them. Url stays empty until start-up has finished, and tests append a route such as /echo
 * or /slow to it.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tarnix.Tests.Utils;

/// <summary>A small HTTP server on 127.0.0.1 that echoes what it receives, fails on demand, stalls or floods.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    private WebApplication? _app;

    public string Url { get; private set; } = "";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so parallel runs do not collide; the real
        // number is known only after StartAsync.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapGet("/echo", (HttpContext c) => Results.Text(c.Request.QueryString.Value ?? ""));
        app.MapPost("/echo", async (HttpContext c) =>
        {
            using var reader = new StreamReader(c.Request.Body);
            var body = await reader.ReadToEndAsync();
            return Results.Text($"{c.Request.ContentType}|{c.Request.Headers.UserAgent}|{c.Request.Headers.Accept}|{body}");
        });
        app.MapGet("/status/{code:int}", (int code) => Results.Text("error page", statusCode: code));
        app.MapPost("/status/{code:int}", (int code) => Results.Text("error page", statusCode: code));
        // The token is cancelled when the client disconnects, so an abandoned request does not
        // hold its delay for the full 20 seconds.
        app.MapGet("/slow", async (CancellationToken ct) => { await Task.Delay(TimeSpan.FromSeconds(20), ct); return Results.Text("late"); });
        app.MapGet("/big", () => Results.Text(new string('x', 64 * 1024)));
        app.MapGet("/big-stream", async (HttpContext c) =>
        {
            // No length announced: the client must count while reading.
            var chunk = new byte[8 * 1024];
            Array.Fill(chunk, (byte)'y');
            // Flushing the first chunk sends the headers before the total, 8 x 8 KiB = 64 KiB,
            // could be announced.
            for (int i = 0; i < 8; i++) { await c.Response.Body.WriteAsync(chunk); await c.Response.Body.FlushAsync(); }
        });
        await app.StartAsync();
        _app = app;
        // Read after StartAsync, because only then does the address hold the bound port instead of
        // 0.
        Url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    public async Task DisposeAsync()
    {
        if (_app != null) await _app.DisposeAsync();
    }

    /// <summary>An address on 127.0.0.1 where nothing listens.</summary>
    public static string ClosedAddress()
    {
        // Binds to a system-chosen port, notes the number while the listener is still open, then
        // releases it so that a connection is refused.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }
}
