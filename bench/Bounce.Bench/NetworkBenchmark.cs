using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Bounce.App.Bot;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Server;
using Tarnix;
using Tarnix.Bridge;
using Tarnix.Manager;
using Bounce.Game.Flow;

namespace Bounce.Bench;

/// <summary>
/// Start-up and play while the ads bridge asks the makers' server for its configuration: against
/// the real server (the reply is cached), and against one that accepts the connection and never
/// answers (the request times out), beside a run with nothing listening. The worst frame that
/// loads no scene shows whether any frame waited on the network. A first run warms the code up.
/// </summary>
internal static class NetworkBenchmark
{
    public static void Run(int frames)
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var nobody = $"http://127.0.0.1:{((IPEndPoint)closed.LocalEndpoint).Port}";
        closed.Stop();
        Measure(null, nobody, frames);
        Measure("no server", nobody, frames);

        var server = RunningServer.StartOnLoopbackAsync(RunningServer.SampleData).GetAwaiter().GetResult();
        try { Measure("real server", server.url, frames); }
        finally { server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }

        using var stalled = new TcpListener(IPAddress.Loopback, 0);
        stalled.Start();
        var held = new List<TcpClient>();
        var accepting = Task.Run(async () =>
        {
            try { while (true) held.Add(await stalled.AcceptTcpClientAsync()); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        Measure("stalled server", $"http://127.0.0.1:{((IPEndPoint)stalled.LocalEndpoint).Port}", frames);
        stalled.Stop();
        foreach (var c in held) c.Dispose();
    }

    private static void Measure(string? label, string url, int frames)
    {
        Log.ToConsole = false;
        Assets.Root = Path.Combine(AppContext.BaseDirectory, "assets");
        var dataDir = Path.Combine(Path.GetTempPath(), "bounce-bench-net-" + Environment.ProcessId);
        using var rt = new Runtime { DataDirectory = dataDir };
        GameRandom.InitState(1);
        TarnixStartup.RegisterInitScene(rt.Scenes, new TarnixOptions { host = HostKind.Desktop, makersServer = url });
        rt.Scenes.Register(GameKeys.GameScene, (int)Scenes.Game, GameSceneComposer.Build);
        var bot = new Autopilot();
        rt.BeforeFrame += bot.BeforeFrame;
        int loads = 0;
        rt.Scenes.sceneLoaded += _ => loads++;

        var sw = Stopwatch.StartNew();
        rt.Scenes.LoadSceneImmediate(TarnixStartup.InitSceneName);
        double initMicros = sw.Elapsed.TotalMicroseconds;
        const float dt = 1f / 60f;
        double worst = 0, worstSteady = 0;
        int answeredAt = -1;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            int loadsBefore = loads;
            sw.Restart();
            rt.Tick(dt);
            double us = sw.Elapsed.TotalMicroseconds;
            rt.Input.EndFrame();
            worst = Math.Max(worst, us);
            if (loads == loadsBefore && i > 0) worstSteady = Math.Max(worstSteady, us);
            if (answeredAt < 0 && TarnixManager.adsManager is { initAdsSent: true }) answeredAt = i;
            // Real time for the reply to come, as in a window at 60 frames per second.
            Thread.Sleep(16);
        }
        int version = TarnixManager.adsManager?.adsConfig.version ?? -1;
        rt.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        Log.ToConsole = true;
        if (label == null) return;

        Report.Line("network", $"{label}: init scene (us)", initMicros);
        Report.Line("network", $"{label}: worst frame (us)", worst);
        Report.Line("network", $"{label}: worst frame, no load (us)", worstSteady);
        Report.Line("network", $"{label}: initAds at frame", answeredAt);
        Report.Line("network", $"{label}: wall seconds", wall.Elapsed.TotalSeconds);
        Report.Line("network", $"{label}: config version", version);
    }
}
