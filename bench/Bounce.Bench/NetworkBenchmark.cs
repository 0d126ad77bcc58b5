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

/// <summary>
/// The framework demo in a window while the makers' server sends a hostile promotion (within the
/// 1 MiB a reply may have): a name of 900,000 characters, an icon whose header claims 16384x16384 pixels (a picture bomb) and a real
/// 1024x1024 cover (the largest kept). The worst frame against the median shows whether any frame stalled on the reply,
/// its pictures or its text. Needs a display (xvfb-run is fine).
/// </summary>
internal static class HostileReplyBenchmark
{
    public static void Run(int frames, int rounds)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("hostile    skipped: no DISPLAY (run under xvfb-run)");
            return;
        }
        var data = Path.Combine(Path.GetTempPath(), "bounce-bench-hostile-" + Environment.ProcessId);
        foreach (var file in Directory.GetFiles(RunningServer.SampleData, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(data, Path.GetRelativePath(RunningServer.SampleData, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        var pictures = Path.Combine(data, "spread", "pictures");
        var bomb = File.ReadAllBytes(Path.Combine(pictures, "hopball-icon.png"));
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bomb.AsSpan(16), 16384);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bomb.AsSpan(20), 16384);
        File.WriteAllBytes(Path.Combine(pictures, "bomb.png"), bomb);
        // Rows of one colour: a full-size picture that packs small enough for a reply.
        var cover = Raylib_cs.Raylib.GenImageGradientLinear(1024, 1024, 0, Raylib_cs.Color.Orange, Raylib_cs.Color.DarkBlue);
        Raylib_cs.Raylib.ExportImage(cover, Path.Combine(pictures, "big-cover.png"));
        Raylib_cs.Raylib.UnloadImage(cover);
        var name = new string('W', 900_000);
        File.WriteAllText(Path.Combine(data, "spread", "desktop", "1.json"), $$"""
            { "zhName": "坏", "enName": "{{name}}", "appId": "x", "iconUrl": "{server}/spread/pictures/bomb.png",
              "converZhUrl": "{server}/spread/pictures/big-cover.png", "converEnUrl": "{server}/spread/pictures/big-cover.png",
              "marketUrl": "", "marketWebUrl": "https://example.com/hostile", "step": 0 }
            """);
        var hostile = RunningServer.StartOnLoopbackAsync(data).GetAwaiter().GetResult();
        var normal = RunningServer.StartOnLoopbackAsync(RunningServer.SampleData).GetAwaiter().GetResult();
        try
        {
            Measure(normal.url, frames, null); // warms the code up
            // Taken in turns, so a machine that gets busier meanwhile weighs on both alike.
            var worst = new[] { new List<double>(), new List<double>() };
            var median = new[] { new List<double>(), new List<double>() };
            for (int round = 1; round <= rounds; round++)
                for (int k = 0; k < 2; k++)
                {
                    var (w, m) = Measure((k == 0 ? normal : hostile).url, frames, k == 1 && round == 1 ? "/tmp/bounce-hostile.png" : null);
                    worst[k].Add(w);
                    median[k].Add(m);
                }
            for (int k = 0; k < 2; k++)
            {
                string label = k == 0 ? "ordinary reply" : "hostile reply";
                worst[k].Sort();
                median[k].Sort();
                Report.Line("hostile", $"{label}: worst steady frame, median of {rounds} (ms)", worst[k][worst[k].Count / 2]);
                Report.Line("hostile", $"{label}: worst steady frame, lowest (ms)", worst[k][0]);
                Report.Line("hostile", $"{label}: worst steady frame, highest (ms)", worst[k][^1]);
                Report.Line("hostile", $"{label}: median frame (ms)", median[k][median[k].Count / 2]);
            }
            Report.Line("hostile", "hostile minus ordinary, worst steady frame (ms)", worst[1][worst[1].Count / 2] - worst[0][worst[0].Count / 2]);
        }
        finally
        {
            hostile.DisposeAsync().AsTask().GetAwaiter().GetResult();
            normal.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static (double worst, double median) Measure(string url, int frames, string? screenshot)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "bounce-bench-hostile-data-" + Environment.ProcessId);
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        var intervals = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        double last = -1;
        int seen = 0;
        bool loaded = false;
        Action<Scene> onLoad = _ => loaded = true;
        Action<Runtime> onFrame = _ =>
        {
            double now = clock.Elapsed.TotalMilliseconds;
            // The first frames open the window; a frame that loaded a scene is not a steady frame.
            if (++seen > 30 && last >= 0 && !loaded) intervals.Add(now - last);
            loaded = false;
            last = now;
        };
        var watcher = new Thread(() =>
        {
            // The runtime the app watches for its last words: the one it runs, whatever thread asks.
            Runtime? rt;
            while ((rt = Bounce.App.CrashHandlers.Watched) == null) Thread.Sleep(1);
            rt.BeforeFrame += onFrame;
            rt.Scenes.sceneLoaded += onLoad;
        }) { IsBackground = true };
        watcher.Start();
        Log.ConsoleLevel = LogLevel.Error;
        var args = new List<string> { "--framework-demo", "--levels", "--levels-tour", "spread-next", "--window", "540x960", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--makers-server", url, "--language", "en", "--data-dir", dataDir };
        if (screenshot != null) { args.Add("--screenshot"); args.Add(screenshot); }
        Bounce.App.AppMain.Run(args.ToArray(), null, TextWriter.Null);
        watcher.Join();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        intervals.Sort();
        return intervals.Count == 0 ? (0, 0) : (intervals[^1], intervals[intervals.Count / 2]);
    }
}
