using System.Diagnostics;
using Bounce.App.Bot;
using Bounce.App.Game;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Pooling;
using Bounce.Game;
using Tarnix;
using Tarnix.Bridge;

namespace Bounce.Bench;

/// <summary>
/// The real game, headless, played by the autopilot at 60 frames per simulated second: frame cost
/// with the whole course alive, allocation in steady play (frames that load no scene), and the
/// pools' sizes over ten minutes of play.
/// </summary>
internal static class GameBenchmark
{
    public static void Run(int frames)
    {
        Log.ToConsole = false;
        Assets.Root = Path.Combine(AppContext.BaseDirectory, "assets");
        var dataDir = Path.Combine(Path.GetTempPath(), "bounce-bench-" + Environment.ProcessId);
        using var rt = new Runtime { DataDirectory = dataDir };
        GameRandom.InitState(1);
        TarnixStartup.RegisterInitScene(rt.Scenes, new TarnixOptions { host = HostKind.None });
        rt.Scenes.Register(GameKeys.GameScene, (int)Scenes.Game, GameSceneComposer.Build);
        var bot = new Autopilot();
        rt.BeforeFrame += bot.BeforeFrame;
        int loads = 0;
        rt.Scenes.sceneLoaded += _ => loads++;
        rt.Scenes.LoadSceneImmediate(TarnixStartup.InitSceneName);

        const float dt = 1f / 60f;
        var micros = new double[frames];
        var steadyBytes = new List<long>(frames);
        var maxPool = new Dictionary<string, int>();
        var maxPoolFirstHalf = new Dictionary<string, int>();
        var sw = new Stopwatch();
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            int loadsBefore = loads;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            rt.Tick(dt);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            rt.Input.EndFrame();
            micros[i] = sw.Elapsed.TotalMicroseconds;
            // Steady play: skip the scene loads and the few frames after each (warm-up of a new run).
            if (loads == loadsBefore && i > 600) steadyBytes.Add(bytes);
            if (i % 60 == 0) SamplePools(maxPool, i < frames / 2 ? maxPoolFirstHalf : null);
        }
        wall.Stop();
        int errors = Log.ErrorCount;
        rt.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }

        Array.Sort(micros);
        steadyBytes.Sort();
        Report.Line("game", "frames", frames);
        Report.Line("game", "frames per wall second", frames / wall.Elapsed.TotalSeconds);
        Report.Line("game", "frame p50 (us)", micros[frames / 2]);
        Report.Line("game", "frame p99 (us)", micros[(int)(frames * 0.99)]);
        Report.Line("game", "scene loads (runs)", loads);
        Report.Line("game", "steady frames allocating > 0", steadyBytes.Count(b => b > 0));
        Report.Line("game", "steady frames", steadyBytes.Count);
        Report.Line("game", "steady bytes per frame (mean)", steadyBytes.Count == 0 ? 0 : steadyBytes.Average());
        Report.Line("game", "errors logged", errors);
        foreach (var (name, size) in maxPool.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            int early = maxPoolFirstHalf.GetValueOrDefault(name);
            Console.WriteLine($"pool       {name,-34} {size,6} (first half {early}{(size > early ? ", grew later" : "")})");
        }
        Log.ToConsole = true;
    }

    private static void SamplePools(Dictionary<string, int> max, Dictionary<string, int>? firstHalf)
    {
        var pools = PoolManager.Instance;
        foreach (var name in pools.PoolNames)
        {
            var pool = pools.GetPoolByName(name);
            if (pool == null) continue;
            max[name] = Math.Max(max.GetValueOrDefault(name), pool.Count);
            if (firstHalf != null) firstHalf[name] = Math.Max(firstHalf.GetValueOrDefault(name), pool.Count);
        }
    }
}
