namespace Bounce.Bench;

/// <summary>
/// Benchmarks (not timed tests): `dotnet run -c Release --project bench/Bounce.Bench -- [engine|physics|game|startup [PUBLISH_DIR]|render|network|hostile|all]`;
/// `-- log` (what a logged line costs the thread that logs it);
/// `-- builds NATIVE_BENCH_DIR` runs the game bench in the JIT and the native build, one table of both;
/// reliability: `-- soak [seeds] [frames] [minutes]`, `-- soak-heap [minutes] [every]` and
/// `-- kill [kills] [appStops] [seed]`, `-- full-disk [runs] [fullSeconds] [roomSeconds] [rounds]`; difficulty: `-- difficulty [seeds] [minutes] [png]`; replays and the score server: `-- replay [seeds] [submissions] [concurrency]`.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        // Reliability runs of the real app: not part of "all".
        if (which == "soak") return Reliability.Soak(args[1..]);
        if (which == "soak-heap") return Reliability.SoakHeap(args[1..]);
        if (which == "kill") return Reliability.Kill(args[1..]);
        if (which == "kill-writer") return Reliability.KillWriter(args[1..]);
        if (which == "full-disk") return Reliability.FullDisk(args[1..]);
        // The course's difficulty as a person and the autopilot meet it: not part of "all".
        if (which == "difficulty") return DifficultyBenchmark.Run(args[1..]);
        // Replay checks and the score server under load: not part of "all".
        if (which == "replay") return ReplayBenchmark.Run(args[1..]);
        if (which is "engine" or "all") EngineBenchmark.Run(warmupFrames: 600, frames: 3000);
        if (which is "game" or "all") GameBenchmark.Run(frames: 36000);
        if (which is "physics" or "all") PhysicsBenchmark.Run(warmupSteps: 500, steps: 20000);
        if (which == "builds") { BuildsBenchmark.Run(args.Length > 1 ? args[1] : "bench-native"); return 0; }
        if (which == "bare-window") { StartupBenchmark.BareWindow(); return 0; }
        if (which is "startup" or "all") StartupBenchmark.Run(rounds: 9, which == "startup" && args.Length > 1 ? args[1] : null);
        if (which is "render" or "all") RenderBenchmarks.Run(frames: 600);
        if (which is "network" or "all") NetworkBenchmark.Run(frames: 600);
        if (which is "network" or "hostile" or "all") HostileReplyBenchmark.Run(frames: 900, rounds: 5);
        // What a logged line costs the frame: not part of "all".
        if (which == "log") { LogBenchmark.Run(lines: 20000, rounds: 9); return 0; }
        if (which == "engine-split") { EngineBenchmark.Run(600, 3000, physics: false); EngineBenchmark.Run(600, 3000, comps: false); }
        return 0;
    }
}
