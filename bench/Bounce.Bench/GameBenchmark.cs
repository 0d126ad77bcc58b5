/*
 * Times the game frame by frame and prints the figures that BuildsBenchmark reads back by name.
 * Run calls Play four times and keeps three of the results; the first call also records the
 * presses that the last one replays. Play builds a new Runtime, drives it through its frames and
 * stores times and allocated bytes in a Result, with one Part each for the game, the bot and both
 * together. Print and PrintPart then turn a Result into lines. The order of the calls matters: the
 * first must meet cold code, and the recording must exist before the replay.
 */
using System.Diagnostics;
using Bounce.App.Bot;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Pooling;
using Bounce.Engine.Rendering;
using Tarnix;
using Tarnix.Bridge;
using Bounce.Game.Flow;

namespace Bounce.Bench;

/// <summary>
/// The real game, headless, at 60 frames per simulated second, four times in one process: played by
/// the autopilot in the fresh process (cold), played by it twice more (the second time is the warm
/// run), and replaying the taps the autopilot made (the game alone, warm). The game's frame and the
/// autopilot's decision are timed apart; allocations are counted per part in steady play (frames
/// that load no scene).
/// </summary>
internal static class GameBenchmark
{
    private const float Dt = 1f / 60f;
    /// <summary>Frames after a scene load that belong to its warm-up, not to steady play.</summary>
    private const int SettleFrames = 600;

    public static void Run(int frames)
    {
        // Keeps log output from mixing with the printed figures; errors are still counted and
        // reported per run.
        Log.ToConsole = false;
        Assets.Root = Path.Combine(AppContext.BaseDirectory, "assets");
        // One slot per frame, as the replay reads it by frame number.
        var taps = new Press[frames];
        var cold = Play(frames, new Autopilot(), taps, null);
        // Not reported: the runtime recompiles hot code at full speed only after a quiet spell with no
        // new code to compile, so a first run that ends quickly leaves part of the game's code still
        // slow; the warm figures would measure that instead of the game.
        Play(frames, new Autopilot(), null, null);
        var warm = Play(frames, new Autopilot(), null, null);
        var alone = Play(frames, null, null, taps);

        Print("cold", cold, withBot: true);
        Print("warm", warm, withBot: true);
        Print("alone", alone, withBot: false);
        // Counts frames with a press, so a key and a click in the same frame are one.
        Report.Line("game", "presses replayed", taps.Count(t => t.key != KeyCode.None || t.click));
        // Compares the recorded runs of all three as text. A "NO" means they played differently,
        // so their times do not measure the same work. BuildsBenchmark finds this line by its
        // start and takes the last three characters.
        Console.WriteLine($"game       same runs cold / warm / replayed        {(cold.Runs == warm.Runs && warm.Runs == alone.Runs ? "yes" : "NO")}");
        Console.WriteLine($"routines   states made {warm.RoutineStates} ({warm.RoutineStatesAhead} ahead), most running at once {warm.RoutinePeak}{(warm.RoutineStates > warm.RoutineStatesAhead ? "  GREW" : "")}");
        // GREW marks a pool whose highest sampled count was above its warm-up count.
        foreach (var (name, (peak, warmUp)) in warm.Pools.OrderBy(p => p.Key, StringComparer.Ordinal))
            Console.WriteLine($"pool       {name,-30} peak {peak,5} warm-up {warmUp,5}{(peak > warmUp ? "  GREW" : "")}");
        Log.ToConsole = true;
    }

    /// <summary>What the autopilot pressed in one frame: a key, or a click at a point.</summary>
    private struct Press
    {
        public KeyCode key;
        public bool click;
        public System.Numerics.Vector2 at;
    }

    /// <summary>
    /// Fetched once, because Pressed runs between the two allocation readings that make up the
    /// game's share: a new array per frame would be counted as the game's bytes.
    /// </summary>
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>();

    /// <summary>
    /// Measurements of one part of the frame. Micros holds every frame, scene loads included, for
    /// the percentiles; the Play fields leave out frames that loaded a scene, and SteadyBytes also
    /// leaves out the settling time after a load.
    /// </summary>
    private sealed class Part
    {
        public readonly double[] Micros;
        public readonly List<long> SteadyBytes = new();
        public double TotalMicros;
        /// <summary>The same over the frames that load no scene.</summary>
        public double PlayMicros;
        public int PlayFrames;
        /// <summary>
        /// The array gets its full size up front, so storing a time allocates nothing during the
        /// run.
        /// </summary>
        public Part(int frames) { Micros = new double[frames]; }
    }

    private sealed class Result
    {
        public required Part Game, Bot, Frame;
        public double WallSeconds;
        public int Loads, Errors, Gen0, Gen1, Gen2, Plans, Taps;
        public string Runs = "";
        public Dictionary<string, (int peak, int warmUp)> Pools = new();
        public int RoutineStates, RoutineStatesAhead, RoutinePeak;
        /// <summary>Frames that loaded a scene after the first: the game scene's reloads.</summary>
        public readonly List<(double micros, long bytes, int takenUp)> Reloads = new();
    }

    /// <summary>One run of <paramref name="frames"/> frames, driven by <paramref name="bot"/> or by <paramref name="replay"/>.</summary>
    private static Result Play(int frames, Autopilot? bot, Press[]? record, Press[]? replay)
    {
        // The four runs use the same path in turn; each deletes the folder at its end, so the next
        // does not start from data the last one saved.
        var dataDir = Path.Combine(Path.GetTempPath(), "bounce-bench-" + Environment.ProcessId);
        var result = new Result { Game = new Part(frames), Bot = new Part(frames), Frame = new Part(frames) };
        var recorder = new RunRecorder();
        int errorsBefore = Log.ErrorCount;
        using (var rt = new Runtime { DataDirectory = dataDir })
        {
            Runtime.Current.Rendering.isViewed = false; // headless, as the app runs without a window
            // The same seed for each run, without which the replayed presses would not fit the
            // course.
            GameRandom.InitState(1);
            GameDataPreload.Begin(); // as the app does
            TarnixStartup.RegisterInitScene(rt.Scenes, new TarnixOptions { host = HostKind.None });
            rt.Scenes.Register(GameKeys.GameScene, (int)Scenes.Game, GameSceneComposer.Build);
            // frame is declared outside the loop because the load handler captures it to note when
            // the latest load happened.
            int loads = 0, lastLoad = 0, frame = 0;
            rt.Scenes.sceneLoaded += _ => { loads++; lastLoad = frame; };
            rt.Scenes.LoadSceneImmediate(TarnixStartup.InitSceneName);

            // Read after the first scene is loaded, so collections during the setup are not
            // charged to the run.
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            var sw = new Stopwatch();
            Press held = default;
            var wall = Stopwatch.StartNew();
            for (frame = 0; frame < frames; frame++)
            {
                int loadsBefore = loads;
                // Counts this thread's allocations alone; work the game does on other threads does
                // not show up in the bytes per frame.
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                if (bot != null) bot.BeforeFrame(rt);
                else if (replay != null)
                {
                    // As the autopilot does: what was pressed last frame is let go where it was pressed.
                    if (held.key != KeyCode.None) rt.Input.ReleaseKey(held.key);
                    if (held.click) { rt.Input.mousePosition = held.at; rt.Input.ReleaseMouse(0); }
                    // Last frame's press is released before the new one is made, so the same key
                    // in two frames running gives two presses.
                    held = replay[frame];
                    if (held.key != KeyCode.None) rt.Input.PressKey(held.key);
                    if (held.click) { rt.Input.mousePosition = held.at; rt.Input.PressMouse(0); }
                }
                sw.Stop();
                double botMicros = sw.Elapsed.TotalMicroseconds;
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                // Must come before the input's EndFrame and after the bot has acted. It falls
                // outside both timed stretches, but inside the game's allocation count.
                if (record != null) record[frame] = Pressed(rt.Input);
                sw.Restart();
                rt.Tick(Dt);
                sw.Stop();
                long a2 = GC.GetAllocatedBytesForCurrentThread();
                double gameMicros = sw.Elapsed.TotalMicroseconds;
                recorder.AfterFrame(rt);
                rt.Input.EndFrame();

                bool played = loads == loadsBefore;
                // The first two loads belong to the start-up, so reloads are counted from the
                // third.
                if (!played && loads > 2) result.Reloads.Add((gameMicros, a2 - a1, rt.Pools.copiesTakenUp));
                Add(result.Bot, frame, botMicros, played);
                Add(result.Game, frame, gameMicros, played);
                // The sum of the two timed stretches, so the bench's own recording and sampling
                // are not part of the frame's time.
                Add(result.Frame, frame, botMicros + gameMicros, played);
                // After a load in frame 1000, steady play begins with frame 1601. A bench of 601
                // frames or fewer has no steady frames at all.
                if (loads == loadsBefore && frame - lastLoad > SettleFrames && frame > SettleFrames)
                {
                    result.Bot.SteadyBytes.Add(a1 - a0);
                    result.Game.SteadyBytes.Add(a2 - a1);
                    result.Frame.SteadyBytes.Add(a2 - a0);
                }
                // Once per simulated second. It runs after the last allocation reading of the
                // frame, so its own allocations are not counted as the game's.
                if (frame % 60 == 0) SamplePools(result.Pools);
            }
            result.WallSeconds = wall.Elapsed.TotalSeconds;
            result.Gen0 = GC.CollectionCount(0) - gen0;
            result.Gen1 = GC.CollectionCount(1) - gen1;
            result.Gen2 = GC.CollectionCount(2) - gen2;
            SamplePools(result.Pools);
            result.RoutineStates = rt.Routines.StatesMade;
            result.RoutineStatesAhead = rt.Routines.StatesMadeAheadCount;
            result.RoutinePeak = rt.Routines.PeakCount;
            result.Loads = loads;
            result.Plans = bot?.Plans ?? 0;
            result.Taps = bot?.Taps ?? 0;
            result.Errors = Log.ErrorCount - errorsBefore;
            result.Runs = recorder.ToJson(0);
            rt.Shutdown();
        }
        // Comes after the runtime is shut down and disposed; a folder that is missing or still in
        // use is ignored.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return result;
    }

    /// <summary>
    /// Reads back what the bot pressed in this frame. With several keys down the last in Keys wins,
    /// as a Press holds just one.
    /// </summary>
    private static Press Pressed(InputState input)
    {
        var p = new Press();
        foreach (var k in Keys) if (k != KeyCode.None && input.GetKeyDown(k)) p.key = k;
        if (input.GetMouseButtonDown(0)) { p.click = true; p.at = input.mousePosition; }
        return p;
    }

    /// <summary>
    /// Every frame goes into the total, but only frames without a scene load into the play figures.
    /// </summary>
    private static void Add(Part part, int frame, double micros, bool played)
    {
        part.Micros[frame] = micros;
        part.TotalMicros += micros;
        if (!played) return;
        part.PlayMicros += micros;
        part.PlayFrames++;
    }

    private static void Print(string run, Result r, bool withBot)
    {
        int frames = r.Frame.Micros.Length;
        double simulated = frames * Dt;
        string g = "game-" + run;
        // WallSeconds covers the entire loop with the bench's bookkeeping, so this is lower than
        // the tick figures below. Example: 3600 frames are 60 simulated seconds, and 0.5 s of
        // ticks makes 120 times real time.
        Report.Line(g, "x real time (whole loop)", simulated / r.WallSeconds);
        Report.Line(g, "x real time (game ticks)", simulated / (r.Game.TotalMicros * 1e-6));
        Report.Line(g, "x real time (ticks, no scene load)", r.Game.PlayFrames * Dt / (r.Game.PlayMicros * 1e-6));
        PrintPart(g, "tick", r.Game);
        if (withBot)
        {
            Report.Line(g, "x real time (ticks + autopilot)", simulated / (r.Frame.TotalMicros * 1e-6));
            Report.Line(g, "x real time (ticks + autopilot, no load)", r.Frame.PlayFrames * Dt / (r.Frame.PlayMicros * 1e-6));
            PrintPart(g, "autopilot", r.Bot);
            Report.Line(g, "autopilot flight plans", r.Plans);
            Report.Line(g, "autopilot taps", r.Taps);
            PrintPart(g, "frame", r.Frame);
        }
        Report.Line(g, "collections gen0", r.Gen0);
        Report.Line(g, "collections gen1", r.Gen1);
        Report.Line(g, "collections gen2", r.Gen2);
        Report.Line(g, "scene loads", r.Loads);
        if (r.Reloads.Count > 0)
        {
            // Times, bytes and kept copies are sorted separately, so the medians may come from
            // different reloads. With an even count the upper of the two middle values is taken.
            var ms = r.Reloads.Select(x => x.micros / 1000).OrderBy(x => x).ToArray();
            var kb = r.Reloads.Select(x => x.bytes / 1024.0).OrderBy(x => x).ToArray();
            Report.Line(g, "reload frame (ms, median)", ms[ms.Length / 2]);
            Report.Line(g, "reload frame (ms, max)", ms[^1]);
            Report.Line(g, "reload allocated (KB, median)", kb[kb.Length / 2]);
            var kept = r.Reloads.Select(x => x.takenUp).OrderBy(x => x).ToArray();
            Report.Line(g, "reload copies kept (median)", kept[kept.Length / 2]);
        }
        Report.Line(g, "errors logged", r.Errors);
    }

    private static void PrintPart(string g, string name, Part p)
    {
        // Sorts a copy, so Micros stays in frame order.
        var sorted = (double[])p.Micros.Clone();
        Array.Sort(sorted);
        Report.Line(g, name + " p50 (us)", sorted[sorted.Length / 2]);
        // With 1000 frames this is index 990, the 991st smallest. At least one frame is needed, as
        // an empty array has no element to read.
        Report.Line(g, name + " p99 (us)", sorted[(int)(sorted.Length * 0.99)]);
        Report.Line(g, name + " max (us)", sorted[^1]);
        var bytes = p.SteadyBytes;
        int allocating = bytes.Count(b => b > 0);
        Report.Line(g, name + " steady frames", bytes.Count);
        Report.Line(g, name + " steady frames allocating", allocating);
        // 30 allocating frames out of 3000 give 99. Without steady frames it reads 100, so look at
        // the "steady frames" line before trusting it.
        Report.Line(g, name + " steady frames at 0 B (%)", bytes.Count == 0 ? 100 : 100.0 * (bytes.Count - allocating) / bytes.Count);
        Report.Line(g, name + " steady bytes per frame (mean)", bytes.Count == 0 ? 0 : bytes.Average());
        Report.Line(g, name + " steady bytes (max frame)", bytes.Count == 0 ? 0 : bytes.Max());
    }

    private static void SamplePools(Dictionary<string, (int peak, int warmUp)> into)
    {
        var pools = Runtime.Current.Pools;
        foreach (var name in pools.PoolNames)
        {
            if (!pools.TryGetPool(name, out var pool)) continue;
            var had = into.GetValueOrDefault(name);
            // Keeps the highest values over all samples; a peak that comes and goes between two
            // samples is not seen.
            into[name] = (Math.Max(had.peak, pool.Count), Math.Max(had.warmUp, pool.WarmUpCount));
        }
    }
}
