/*
 * Runs headless autopilot games, keeps the longest replay they leave on disk, and times how long
 * checking it takes, first one call at a time and then with a checker using all cores, both inline
 * and in worker processes. It then starts the real server as a child process on a loopback port,
 * posts genuine and forged replays from many threads, and kills and restarts it halfway through.
 * After the last reply the server is stopped and its score database is counted directly. The exit
 * code is 0 only when that count and the replies agree with what was sent.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Bounce.Engine.Data;
using Bounce.Game.Replays;
using Bounce.Server.Scores;

namespace Bounce.Bench;

/// <summary>
/// `-- replay [seeds] [submissions] [concurrency]`: how long the server takes to check a replay
/// (a long autopilot run, scaled to ten minutes of play, on one core), how many checks a second all
/// cores give, and a load test of the real server on loopback (a share of the submissions forged)
/// during which the server is killed and started again.
/// </summary>
public static class ReplayBenchmark
{
    public static int Run(string[] args)
    {
        int seeds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 4;
        int submissions = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
        int concurrency = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 200;
        var c = CultureInfo.InvariantCulture;
        Bounce.Engine.Log.ToConsole = false;

        // The longest finished autopilot run of a few sessions.
        Replay? longest = null;
        for (int seed = 1; seed <= seeds; seed++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "bounce-replay-bench", Guid.NewGuid().ToString("N"));
            Bounce.App.AppMain.Run(new[] { "--headless", "--fixed-speed", "--bot", "--no-leave", "--no-revive", "--frames", "72000", "--seed", seed.ToString(c), "--data-dir", dir }, null, TextWriter.Null);
            // A session that saved no replay may have no folder, which counts as no files.
            foreach (var f in Directory.Exists(Path.Combine(dir, ReplayStore.FolderName)) ? Directory.GetFiles(Path.Combine(dir, ReplayStore.FolderName), "*.replay") : Array.Empty<string>())
            {
                var r = ReplayFormat.Decode(File.ReadAllBytes(f), out _, out _);
                // Files that decode to null are skipped, and on equal frame counts the earlier one
                // stays.
                if (r != null && (longest == null || r.FrameCount > longest.FrameCount)) longest = r;
            }
            Directory.Delete(dir, true);
        }
        if (longest == null) { Console.WriteLine("replay: no finished run to check"); return 1; }
        Console.WriteLine(string.Create(c, $"replay: the longest run: {longest.Seconds:0.0} s of play, score {longest.score}, {ReplayFormat.Encode(longest).Length} bytes"));

        var times = new List<double>();
        bool allMatched = true;
        ReplayVerifier.Verify(longest, Assets.DefaultRoot); // warm
        // Seven samples, so after sorting times[3] is the middle one.
        for (int i = 0; i < 7; i++)
        {
            var w = Stopwatch.StartNew();
            allMatched &= ReplayVerifier.Verify(longest, Assets.DefaultRoot).Matched;
            times.Add(w.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // Assumes the cost grows in step with play time: a 150 s run gives a scale of 4, so an 80
        // ms check is reported as 320 ms.
        double scale = 600.0 / longest.Seconds;
        Console.WriteLine(string.Create(c, $"replay: one check {times[3]:0} ms median (min {times[0]:0}, max {times[^1]:0}, 7 runs), matched {allMatched}; scaled to ten minutes of play {times[3] * scale:0} ms (min {times[0] * scale:0}, max {times[^1] * scale:0})"));

        // Every core, as the server checks: inline (a runtime per thread) and in worker processes.
        int cores = Environment.ProcessorCount;
        foreach (bool workers in new[] { false, true })
        using (var checker = new ReplayChecker(Assets.DefaultRoot, cores, workers))
        {
            // One untimed check per core keeps start-up cost out of the measured rounds.
            Task.WaitAll(Enumerable.Range(0, cores).Select(_ => checker.CheckAsync(longest)).ToArray());
            var rates = new List<double>();
            for (int round = 0; round < 3; round++)
            {
                int n = cores * 4;
                var all = Stopwatch.StartNew();
                var results = Task.WhenAll(Enumerable.Range(0, n).Select(_ => checker.CheckAsync(longest))).GetAwaiter().GetResult();
                allMatched &= results.All(o => o.Matched);
                // Checks a second, weighted by play length: 32 checks of a 150 s replay in 4 s are
                // 8 a second, or 2 ten-minute replays a second.
                rates.Add(n / all.Elapsed.TotalSeconds * longest.Seconds / 600.0);
            }
            rates.Sort();
            Console.WriteLine(string.Create(c, $"replay: checks on {cores} cores ({(workers ? "worker processes" : "inline, a runtime per thread")}), 3 rounds of {cores * 4}: {rates[1]:0.0} ten-minute replays a second median (min {rates[0]:0.0}, max {rates[2]:0.0}), matched {allMatched}"));
        }

        return LoadTest(submissions, concurrency);
    }

    /// <summary>
    /// The forged flag stays on this side and is never sent; it is compared with the server's
    /// status at the end.
    /// </summary>
    private sealed record Submission(string device, byte[] body, bool forged);

    private static int LoadTest(int count, int concurrency)
    {
        var c = CultureInfo.InvariantCulture;
        var day = DailyChallenge.DayNumber(DailyChallenge.Today(DateTime.UtcNow));
        var genuine = new List<Replay>();
        // Each divisor gives a different input pattern, true at its multiples above 30: 23 starts
        // at 46, 31 at 31. Recordings that come back null are left out.
        foreach (int every in new[] { 23, 31, 37, 41, 45 })
            if (ReplayVerifier.Record(Assets.DefaultRoot, day, f => f > 30 && f % every == 0, 20000) is { } r) genuine.Add(r);
        var subs = new List<Submission>(count);
        // The fixed seed forges the same submissions on each run with the same count.
        var rnd = new Random(7);
        for (int i = 0; i < count; i++)
        {
            // The round trip through the encoder makes a separate object, so changing the score
            // below leaves the shared recording intact.
            var r = ReplayFormat.Decode(ReplayFormat.Encode(genuine[i % genuine.Count]), out _, out _)!;
            bool forged = rnd.NextDouble() < 0.15;
            // Only the claimed score changes; the recorded play stays the same, so the two
            // disagree.
            if (forged) r.score += 10;
            // The device differs for each index, so repeated recordings still count as separate
            // submissions, and one stored row is expected per genuine one.
            subs.Add(new Submission(DailyService.BoardId("load-" + i.ToString(c)), ReplayFormat.Encode(r), forged));
        }

        var data = Path.Combine(Path.GetTempPath(), "bounce-load", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        int port = FreePort();
        var url = $"http://127.0.0.1:{port}";
        var server = StartServer(data, url);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(120) };
        WaitUp(http, url);

        var latencies = new ConcurrentBag<double>();
        // Each iteration writes only its own index, so no lock is needed.
        var outcome = new int[count]; // final status of each submission
        int done = 0, retries = 0, killedAt = count / 2;
        var killLock = new object();
        bool killed = false;
        var wall = Stopwatch.StartNew();
        // The concurrency is an upper limit; each iteration blocks its thread until its reply
        // arrives.
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = concurrency }, i =>
        {
            // Any HTTP reply ends the loop, refusals included; only a failed request is sent
            // again, with the same device and body.
            while (true)
            {
                // Restarted for each attempt, so time spent waiting for the server to return is
                // not in the latencies.
                var w = Stopwatch.StartNew();
                try
                {
                    using var reply = http.PostAsync($"{url}/scores?device={subs[i].device}", new ByteArrayContent(subs[i].body)).GetAwaiter().GetResult();
                    latencies.Add(w.Elapsed.TotalMilliseconds);
                    outcome[i] = (int)reply.StatusCode;
                    break;
                }
                catch (HttpRequestException)
                {
                    // The server is down (killed): unacknowledged, so sent again once it is back.
                    Interlocked.Increment(ref retries);
                    Thread.Sleep(200);
                }
            }
            // The atomic increment hands out each number once, so a single iteration reaches the
            // halfway count and does the restart while the others keep sending.
            if (Interlocked.Increment(ref done) == killedAt)
            {
                lock (killLock)
                {
                    if (killed) return;
                    killed = true;
                    server.Kill(true);
                    // The old process must be gone before the new one takes over the same port and
                    // data folder.
                    server.WaitForExit();
                    // No wait for readiness here: the retry loops cover the start-up time.
                    server = StartServer(data, url);
                }
            }
        });
        double seconds = wall.Elapsed.TotalSeconds;
        server.Kill(true);
        server.WaitForExit();

        var store = ScoreStore.Sqlite(Path.Combine(data, Bounce.Server.MakersServer.ScoresFile));
        // The data folder was new for this run, so the total holds only these submissions. A
        // resend stored twice would push it above the genuine count.
        long stored = store.CountAsync().GetAwaiter().GetResult();
        int genuineCount = subs.Count(s => !s.forged), forgedCount = count - genuineCount;
        int genuineAcked = Enumerable.Range(0, count).Count(i => !subs[i].forged && outcome[i] is 200 or 201);
        int forgedRefused = Enumerable.Range(0, count).Count(i => subs[i].forged && outcome[i] == 422);
        var l = latencies.OrderBy(x => x).ToList();
        Console.WriteLine(string.Create(c, $"load: {count} submissions, {concurrency} at once, {forgedCount} forged, server killed and restarted after {killedAt}: {seconds:0.0} s, {count / seconds:0} a second; {retries} sends retried while it was down"));
        Console.WriteLine(string.Create(c, $"load: genuine acknowledged {genuineAcked} of {genuineCount}, stored {stored} (each once: {stored == genuineCount}); forged refused {forgedRefused} of {forgedCount}"));
        // With 2000 samples p50 reads index 1000 and p99 index 1980 of the sorted list.
        Console.WriteLine(string.Create(c, $"load: latency p50 {l[l.Count / 2]:0} ms, p99 {l[(int)(l.Count * 0.99)]:0} ms, max {l[^1]:0} ms"));
        try { Directory.Delete(data, true); } catch (IOException) { }
        return stored == genuineCount && genuineAcked == genuineCount && forgedRefused == forgedCount ? 0 : 1;
    }

    private static Process StartServer(string data, string url)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Bounce.Server.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" --data \"{data}\" --urls {url}") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var p = Process.Start(psi)!;
        // Output is read and thrown away, because a redirected pipe nobody reads can fill up and
        // block the server.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static void WaitUp(HttpClient http, string url)
    {
        // Up to 300 tries with 100 ms pauses, about 30 s plus request time; a refused connection
        // or a status other than 200 means try again.
        for (int i = 0; i < 300; i++)
        {
            try { using var r = http.GetAsync(url + "/scores?day=2000-01-01").GetAwaiter().GetResult(); if (r.StatusCode == HttpStatusCode.OK) return; }
            catch (HttpRequestException) { }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("the server did not start");
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port, which must be read before the listener
        // stops.
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
