/*
 * Puts the app and its storage through long play, sudden kills and a full disk, and returns 0 when
 * nothing failed and 1 otherwise. Soak and KillApp start the app as a child process through
 * dotnet, while SoakHeap and FullDisk run it on the calling thread and steer it from background
 * threads. Kill starts this same program again as KillWriter, which reports its progress in lines
 * on standard output; the parent kills it and compares the files on disk with the last line
 * received. ReadGenerations and ReadState open the files in a fresh Runtime under the same device
 * id as the writers. Work is done in folders from Scratch, which the caller deletes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Bounce.Engine;
using Bounce.Engine.Storage;
using Tarnix.GameSave;
using Tarnix.Utils;
using Bounce.Game.Achievements;
using Bounce.Game.Flow;
using Bounce.Game.TemplateKit;

namespace Bounce.Bench;

/// <summary>
/// Reliability runs of the real app (benchmarks, not tests):
/// <c>soak [seeds] [frames] [minutes]</c> plays seeds × frames of autopilot play, one process per
/// seed, then one process for the given minutes of wall time (stopped with SIGTERM), and reports
/// peak memory, memory over time and errors; <c>kill [kills] [appKills]</c> ends a writer process
/// and the real app with SIGKILL at random moments and checks that every file reads back whole, as
/// the content before or after the write that was under way; <c>full-disk [runs] [fullSeconds]
/// [roomSeconds] [rounds]</c> plays while every write fails with ENOSPC for a while, then succeeds.
/// </summary>
internal static class Reliability
{
    /// <summary>
    /// Given to the app as --device-id and set with SetOverride in this program, so that files
    /// written by one process are read by another under the same identity.
    /// </summary>
    private const string DeviceId = "reliability-bench-device";

    // Both run under dotnet: the reliability tools start the JIT build beside this bench.
    private static string AppDll => Path.Combine(AppContext.BaseDirectory, "Bounce.App.dll");
    /// <summary>
    /// This program itself, started again as the child that runs KillWriter.
    /// </summary>
    private static string BenchDll => Path.Combine(AppContext.BaseDirectory, "Bounce.Bench.dll");

    /// <summary>
    /// Used with 15 (SIGTERM, which the app can answer by quitting) and 9 (SIGKILL, which no
    /// process can catch). Process.Kill offers no way to send the first.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    // ---- soak ---------------------------------------------------------------------------------

    public static int Soak(string[] args)
    {
        // 36,000 frames are ten minutes of play at 60 a second. With minutes at 0 the long run is
        // left out.
        int seeds = Arg(args, 0, 10), frames = Arg(args, 1, 36_000), minutes = Arg(args, 2, 0);
        int failures = 0;
        Console.WriteLine($"soak: {seeds} seeds x {frames} frames of autopilot play (--fixed-speed), one process each");
        for (int seed = 1; seed <= seeds; seed++)
        {
            var dir = Scratch("soak");
            var report = Path.Combine(dir, "report.json");
            var watch = Stopwatch.StartNew();
            var (exit, samples) = RunApp(dir, seed, frames, report, stopAfter: null);
            var r = ReadReport(report);
            // A report that is missing or does not parse comes back with errors = -1, so it fails
            // the seed even when the exit code is 0.
            bool ok = exit == 0 && r.errors == 0;
            if (!ok) failures++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"seed {seed,3}: exit {exit}, {r.frames} frames, {r.runs} runs, errors {r.errors}, peak {Peak(samples):0.0} MB, last {Last(samples):0.0} MB, {watch.Elapsed.TotalSeconds:0.0} s"));
            Directory.Delete(dir, recursive: true);
        }
        if (minutes > 0)
        {
            Console.WriteLine($"soak: one process for {minutes} min of wall time (--fixed-speed, seed 1), then SIGTERM");
            var dir = Scratch("soak-long");
            var report = Path.Combine(dir, "report.json");
            // No frame count is passed, so SIGTERM is what ends this run. The timeline prints
            // about twelve lines, at least a minute apart: 60 minutes give one each 5, while 5 /
            // 12 is 0 and is raised to 1.
            var (exit, samples) = RunApp(dir, 1, null, report, TimeSpan.FromMinutes(minutes), timeline: TimeSpan.FromMinutes(Math.Max(1, minutes / 12)));
            var r = ReadReport(report);
            if (exit != 0 || r.errors != 0) failures++;
            // Frames become hours at 60 a second: 216,000 frames are 1.0 h of play, however little
            // wall time they took.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"long: exit {exit}, {r.frames} frames ({r.frames / 60.0 / 3600.0:0.0} h of play), {r.runs} runs, errors {r.errors}, peak {Peak(samples):0.0} MB"));
            Directory.Delete(dir, recursive: true);
        }
        Console.WriteLine($"soak: {failures} failing process(es)");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// The game with the autopilot in this process for <c>minutes</c> of wall time, the live managed
    /// heap measured after a full collection every <c>every</c> seconds: what resident memory alone
    /// cannot tell apart (a leak, or a heap the collector has not given back).
    /// </summary>
    public static int SoakHeap(string[] args)
    {
        int minutes = Arg(args, 0, 10), every = Arg(args, 1, 60);
        var dir = Scratch("soak-heap");
        var report = Path.Combine(dir, "report.json");
        Log.ConsoleLevel = LogLevel.Warning;
        Console.WriteLine($"soak-heap: the game in this process for {minutes} min (--fixed-speed, seed 1), live heap every {every} s");
        var watch = Stopwatch.StartNew();
        // Filled by the sampler thread and read by this one at the end, so both sides lock it.
        var live = new List<double>();
        // Loops without an end of its own; as a background thread it does not keep the process
        // alive once the app has returned.
        var sampler = new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(TimeSpan.FromSeconds(every));
                // The first collection finds objects with finalizers, the wait lets those run, and
                // the second collection frees what they held. With one pass, dead objects would
                // still count as live heap.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                double mb = GC.GetTotalMemory(false) / 1048576.0;
                lock (live) live.Add(mb);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {watch.Elapsed.TotalMinutes,5:0.0} min: live heap {mb:0.0} MB, resident {Environment.WorkingSet / 1048576.0:0.0} MB, frames {Runtime.CurrentOrNull?.Clock.frameCount ?? 0}"));
            }
        }) { IsBackground = true };
        // The app below blocks the calling thread, so the request to quit has to come from another
        // one.
        var stopper = new Thread(() => { Thread.Sleep(TimeSpan.FromMinutes(minutes)); Runtime.CurrentOrNull?.RequestQuit(); }) { IsBackground = true };
        sampler.Start();
        stopper.Start();
        int exit = Bounce.App.AppMain.Run(new[] { "--headless", "--fixed-speed", "--bot", "--seed", "1", "--data-dir", dir, "--report", report, "--device-id", DeviceId }, null, TextWriter.Null);
        var r = ReadReport(report);
        // The sampler may still be adding a value. Max throws on an empty list, hence the count
        // check for a run shorter than the first interval; first and last fall back to 0 by
        // themselves.
        lock (live)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"soak-heap: exit {exit}, {r.frames} frames, {r.runs} runs, errors {r.errors}; live heap first {live.FirstOrDefault():0.0} MB, max {(live.Count > 0 ? live.Max() : 0):0.0} MB, last {live.LastOrDefault():0.0} MB"));
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        return exit == 0 && r.errors == 0 ? 0 : 1;
    }

    /// <summary>
    /// One reading of a child's memory: rssMb is what was resident at that moment, peakMb the
    /// highest since the process began.
    /// </summary>
    private readonly record struct Sample(TimeSpan at, double rssMb, double peakMb);

    /// <summary>
    /// Starts the app and samples its memory until it exits. Without stopAfter it waits for the
    /// child to end by itself, so frames should then be given; without timeline it prints nothing
    /// on the way.
    /// </summary>
    private static (int exit, List<Sample> samples) RunApp(string dir, int seed, int? frames, string report, TimeSpan? stopAfter, TimeSpan? timeline = null)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in new[] { "--headless", "--fixed-speed", "--bot", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--report", report, "--device-id", DeviceId })
            psi.ArgumentList.Add(a);
        if (frames is int n) { psi.ArgumentList.Add("--frames"); psi.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture)); }
        using var p = Process.Start(psi)!;
        // Both pipes are drained in the background: a pipe that nobody reads fills up, and the
        // child would then block on its next write.
        _ = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        var samples = new List<Sample>();
        var watch = Stopwatch.StartNew();
        // Without a timeline the next line is due at TimeSpan.MaxValue, which is not reached, so
        // timeline!.Value below is not evaluated on null.
        var nextLine = timeline ?? TimeSpan.MaxValue;
        bool stopped = false;
        // The wait is also the pace of the sampling: about four readings a second, ending as soon
        // as the child does.
        while (!p.WaitForExit(250))
        {
            if (ReadMemory(p.Id) is (double rss, double peak)) samples.Add(new Sample(watch.Elapsed, rss, peak));
            if (watch.Elapsed >= nextLine && samples.Count > 0)
            {
                var (begun, ended) = CountRuns(dir);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {watch.Elapsed.TotalMinutes,5:0.0} min: rss {samples[^1].rssMb:0.0} MB, peak {samples[^1].peakMb:0.0} MB, runs begun {begun}, ended {ended}"));
                nextLine += timeline!.Value;
            }
            // The signal goes out once, and the loop then keeps waiting and sampling, so the time
            // the app takes to save and quit is part of the run.
            if (!stopped && stopAfter is TimeSpan limit && watch.Elapsed >= limit)
            {
                _ = kill(p.Id, 15);
                stopped = true;
            }
        }
        return (p.ExitCode, samples);
    }

    /// <summary>Runs begun and ended so far, from the desktop host's analytics file: a run that never ends shows here long before the exit.</summary>
    private static (int begun, int ended) CountRuns(string dir)
    {
        int begun = 0, ended = 0;
        try
        {
            // The child is still appending to this file; the wide sharing lets it go on writing,
            // or even delete the file, while it is read here.
            using var reader = new StreamReader(new FileStream(Path.Combine(dir, "host-analytics.jsonl"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            for (string? line; (line = reader.ReadLine()) != null;)
            {
                // The names are matched with their quotes, as they stand in the JSON, without
                // parsing the line. A failed and a completed mission both end a run.
                if (line.Contains("\"missionBegin\"", StringComparison.Ordinal)) begun++;
                else if (line.Contains("\"missionFail\"", StringComparison.Ordinal) || line.Contains("\"missionComplete\"", StringComparison.Ordinal)) ended++;
            }
        }
        catch (IOException) { }
        // With the file missing this is (0, 0); if reading breaks off midway, it is what was
        // counted up to there.
        return (begun, ended);
    }

    /// <summary>
    /// Takes the two values from Linux's /proc. Null means there was nothing to read: the process
    /// is gone, or it has exited and its status no longer has a VmRSS line.
    /// </summary>
    private static (double rss, double peak)? ReadMemory(int pid)
    {
        try
        {
            double rss = -1, peak = -1;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line) / 1024.0;
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kb(line) / 1024.0;
            }
            return rss < 0 ? null : (rss, peak);
        }
        catch (IOException) { return null; }
        // A line such as "VmRSS:   204800 kB" splits into three parts, and the middle one is the
        // number; the callers' division by 1024 makes that 200 MB.
        static double Kb(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Built on the kernel's high-water mark, so a spike between two readings is still seen, up to
    /// the last reading before the exit.
    /// </summary>
    private static double Peak(List<Sample> s) => s.Count == 0 ? 0 : s.Max(x => x.peakMb);
    private static double Last(List<Sample> s) => s.Count == 0 ? 0 : s[^1].rssMb;

    /// <summary>
    /// Gives (0, 0, -1) for a report that is missing, broken or lacks a property. The -1 matters:
    /// callers pass a run on errors == 0.
    /// </summary>
    private static (int frames, int runs, int errors) ReadReport(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            return (root.GetProperty("frames").GetInt32(), root.GetProperty("runs").GetArrayLength(), root.GetProperty("errors").GetInt32());
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException) { return (0, 0, -1); }
    }

    // ---- kill ---------------------------------------------------------------------------------

    public static int Kill(string[] args)
    {
        int kills = Arg(args, 0, 300), appKills = Arg(args, 1, 30);
        // One generator serves both kinds of kill, so a seed repeats the same delays. Where in a
        // write a kill lands still depends on the machine.
        var random = new Random(Arg(args, 2, 1));
        // Lost: missing although a generation was committed. Damaged: present but unreadable.
        // Stale: readable, but neither the committed generation nor the one after it.
        int lost = 0, damaged = 0, stale = 0;
        var inFlight = new int[4];

        Console.WriteLine($"kill: {kills} SIGKILLs of a process that rewrites the four file kinds without pause");
        var dir = Scratch("kill");
        // -1 means nothing is committed yet, so the first writer starts at generation 0. The
        // folder is kept from kill to kill, and each writer goes on over the files the last one
        // left.
        int committed = -1;
        for (int k = 0; k < kills; k++)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(BenchDll);
            psi.ArgumentList.Add("kill-writer");
            psi.ArgumentList.Add(dir);
            // The generation that was under way at the kill is written again, which keeps the
            // committed number and the files at most one apart.
            psi.ArgumentList.Add((committed + 1).ToString(CultureInfo.InvariantCulture));
            using var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            // The random delay starts after this line, so kills fall on the writing and not on the
            // start of the runtime. A child that exits early gives null here.
            var ready = p.StandardOutput.ReadLine();
            if (ready != "ready") { Console.WriteLine($"kill {k}: the writer did not start ({ready})"); return 1; }
            int lastAck = committed;
            var reader = Task.Run(() =>
            {
                string? line;
                // Ends when the pipe closes, which the child's death brings about. "committed " is
                // ten characters long, so "committed 42" gives 42.
                while ((line = p.StandardOutput.ReadLine()) != null)
                    if (line.StartsWith("committed ", StringComparison.Ordinal)) Volatile.Write(ref lastAck, int.Parse(line[10..], CultureInfo.InvariantCulture));
            });
            Thread.Sleep(random.Next(5, 400));
            _ = kill(p.Id, 9);
            p.WaitForExit();
            // Lines printed just before the kill may still be in the pipe. Reading lastAck before
            // the task is done could give too low a number, and good files would then count as
            // stale.
            reader.Wait();
            committed = Volatile.Read(ref lastAck);

            // Each file holds the last committed generation or the one being written (or, before any
            // commit, may be missing).
            var found = ReadGenerations(dir);
            for (int i = 0; i < found.Length; i++)
            {
                var g = found[i];
                if (g == null) { if (committed >= 0) lost++; continue; }
                if (g == int.MinValue) { damaged++; continue; }
                // With 41 committed, 41 and 42 are right: the writer may have finished 42 and died
                // before saying so. 40 would be a lost commit, and 43 cannot have been started.
                if (g < committed || g > committed + 1) { stale++; Console.WriteLine($"kill {k}: {FileNames[i]} holds generation {g}, committed {committed}"); }
                else if (g == committed + 1) inFlight[i]++;
            }
        }
        // Temporary files left behind are reported but do not count as a failure.
        int leftovers = Directory.GetFiles(dir, "*.tmp").Length;
        Console.WriteLine($"kill: {kills} kills, last generation {committed}; files lost {lost}, damaged {damaged}, neither old nor new {stale}; " +
                          $"new content found after a kill: {string.Join(", ", FileNames.Select((n, i) => $"{n} {inFlight[i]}"))}; stale temporary files left {leftovers}");
        Directory.Delete(dir, recursive: true);

        int placedFailures = PlacedKills();
        int appFailures = KillApp(appKills, random);
        return lost + damaged + stale + placedFailures + appFailures == 0 ? 0 : 1;
    }

    /// <summary>
    /// The order is a contract: ReadGenerations fills its result by these indexes, the writer uses
    /// 1 and 2 for its paths, and KillApp takes 3 as the save.
    /// </summary>
    private static readonly string[] FileNames = { PreferenceStore.FileName, AchievementsManager.SaveFileName, StoreController.SaveFileName, JsonSaver.s_Filename };

    /// <summary>The generation held by each file: null when missing, int.MinValue when it does not read.</summary>
    private static int?[] ReadGenerations(string dir)
    {
        using var log = Log.Capture();
        Log.ToConsole = false;
        // Starts as four nulls, so a file that is not there simply stays null.
        var result = new int?[4];
        // The encrypted saver is given no folder, so a runtime with this data directory is set up
        // before it is used.
        using var rt = new Runtime { DataDirectory = dir };
        DeviceIdentity.SetOverride(DeviceId);

        var prefs = Path.Combine(dir, FileNames[0]);
        // The fallback is the damage mark, so a store that opens but has lost the key counts as
        // damaged and not as generation 0.
        if (File.Exists(prefs)) result[0] = new PreferenceStore(dir).GetInt("generation", int.MinValue);
        var achievements = Path.Combine(dir, FileNames[1]);
        if (File.Exists(achievements))
            result[1] = StoredFile.Read<AchievementsSave>(achievements, "achievements", AchievementsSave.Problem).achievements.FirstOrDefault()?.currentState ?? int.MinValue;
        var store = Path.Combine(dir, FileNames[2]);
        if (File.Exists(store))
            result[2] = StoredFile.Read<StoreSave>(store, "store", StoreSave.Problem).bought.FirstOrDefault(int.MinValue);
        var save = Path.Combine(dir, FileNames[3]);
        if (File.Exists(save))
        {
            // Three outcomes mean damage here: Load returns false, Load throws, or the save loads
            // without the generation in it.
            var s = new GameSave();
            try { result[3] = new EncryptedJsonSaver().Load(s) && s.prefDictionary.TryGetValue("generation", out var g) ? (int)g.value : int.MinValue; }
            catch (Exception) { result[3] = int.MinValue; }
        }
        rt.Shutdown();
        return result;
    }

    /// <summary>
    /// The child: writes generation after generation of every file kind through the background
    /// writer, printing each generation once it is on the disk, until it is killed.
    /// </summary>
    public static int KillWriter(string[] args)
    {
        // Arguments are the folder, the first generation and, for a placed kill, a write step and
        // a file name; those last two come together.
        var dir = args[0];
        int generation = int.Parse(args[1], CultureInfo.InvariantCulture);
        Log.ToConsole = false;
        // The hook has to be in place before the first write, or the step it waits for could
        // already have passed.
        if (args.Length > 3) StopAt(Enum.Parse<WriteStep>(args[2]), args[3], generation);
        using var rt = new Runtime { DataDirectory = dir };
        DeviceIdentity.SetOverride(DeviceId);
        var prefs = new PreferenceStore(dir);
        var saver = new EncryptedJsonSaver();
        var save = new GameSave();
        var padding = new string('x', 4096); // files of a few kilobytes, so kills land inside writes too
        // Printed once set-up is done and before the first write; Kill holds back its random delay
        // until it sees this.
        Console.WriteLine("ready");
        for (; ; generation++)
        {
            prefs.SetInt("generation", generation);
            prefs.SetString("padding", padding + generation);
            prefs.Save();
            var achievements = new AchievementsSave();
            // The record with the generation has to be the first in the list, as ReadGenerations
            // looks at the first one. The hundred after it are bulk.
            achievements.achievements.Add(new AchievementRecord(3, false, generation));
            for (int i = 0; i < 100; i++) achievements.achievements.Add(new AchievementRecord(100 + i, i % 2 == 0, i));
            StoredFile.Write(Path.Combine(dir, FileNames[1]), achievements, "achievements");
            var store = new StoreSave();
            // Same rule as for the achievements: the first bought entry is the generation.
            store.bought.Add(generation);
            for (int i = 0; i < 200; i++) store.played.Add(i);
            StoredFile.Write(Path.Combine(dir, FileNames[2]), store, "store");
            save.GetUserPref("generation", 0).value = generation;
            // The save object lives on through the loop, so other entries change with each
            // generation while the file stays bounded: generation 57 writes padding-7 again, and
            // there are at most 50 such keys.
            save.GetUserPref("padding-" + (generation % 50), 0).value = generation;
            saver.Save(save, static _ => { });
            // Waits for the queued writes. The parent takes "committed" as the least it must find
            // on disk, so printing it before this returns would turn sound files into stale ones.
            BackgroundWriter.Shared.Drain();
            Console.WriteLine($"committed {generation}");
        }
    }

    /// <summary>Makes the writer hang at one step of its first write of <paramref name="file"/>, and say so.</summary>
    private static void StopAt(WriteStep step, string file, int generation)
    {
        // The folder flush is not matched by file name; it is known by coming after the replace of
        // the wanted file, which this flag remembers.
        bool replaced = false;
        // The engine's test seam, reached by reflection: the bench is not one of its test projects.
        var seam = typeof(AtomicFile).GetMethod("HookWritesIn", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)
            ?? throw new InvalidOperationException("AtomicFile has no HookWritesIn seam.");
        // Every folder of this process: the hook is this child's alone.
        seam.Invoke(null, new object[] { Path.GetPathRoot(Path.GetFullPath(".")) ?? "/", (Action<WriteStep, string>)((s, path) =>
        {
            // A step may be reported for the file itself or for its temporary file, so both names
            // count.
            var name = Path.GetFileName(path);
            bool ours = name == file || name == AtomicFile.TempPathFor(file);
            if (s == WriteStep.Replace && ours) replaced = true;
            if (s == step && (step == WriteStep.FlushFolder ? replaced : ours))
            {
                Console.WriteLine($"stopped {generation}");
                // The writer never gets past this step, which leaves the parent all the time it
                // needs to kill the process exactly there.
                Thread.Sleep(Timeout.Infinite);
            }
        }) });
    }

    /// <summary>One kill at each step of a write of each file kind: the file must hold the old content before the rename, the new after.</summary>
    private static int PlacedKills()
    {
        int failures = 0, n = 0;
        foreach (var step in Enum.GetValues<WriteStep>())
            foreach (var file in FileNames)
            {
                var dir = Scratch("kill-placed");
                // A first committed generation, then a writer stopped inside the write of the next.
                RunWriter(dir, 0, null, null, untilLine: "committed 0");
                RunWriter(dir, 1, step, file, untilLine: "stopped 1");
                // Just the file the writer was stopped in is judged; the other three may be at
                // either generation by then.
                var found = ReadGenerations(dir)[Array.IndexOf(FileNames, file)];
                // The hook runs before its step is carried out, so even at Replace the old
                // content, generation 0, is expected. FlushFolder comes after the rename, so there
                // it is 1.
                int expected = step == WriteStep.FlushFolder ? 1 : 0;
                n++;
                if (found != expected) { failures++; Console.WriteLine($"placed kill at {step} of {file}: generation {found?.ToString(CultureInfo.InvariantCulture) ?? "missing"}, expected {expected}"); }
                Directory.Delete(dir, recursive: true);
            }
        Console.WriteLine($"kill: {n} kills placed at each write step ({string.Join(", ", Enum.GetNames<WriteStep>())}) of each file kind, {failures} holding other than the old content before the rename or the new after it");
        return failures;
    }

    /// <summary>
    /// Starts a writer, reads its output up to the given line and then kills it. If the child dies
    /// early the output ends and so does the loop; the caller's check of the files has to show it.
    /// </summary>
    private static void RunWriter(string dir, int generation, WriteStep? step, string? file, string untilLine)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(BenchDll);
        psi.ArgumentList.Add("kill-writer");
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add(generation.ToString(CultureInfo.InvariantCulture));
        if (step != null) { psi.ArgumentList.Add(step.Value.ToString()); psi.ArgumentList.Add(file!); }
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null && line != untilLine) { }
        _ = kill(p.Id, 9);
        p.WaitForExit();
    }

    /// <summary>The real app under SIGKILL during autopilot play: every file it leaves reads without damage.</summary>
    private static int KillApp(int kills, Random random)
    {
        Console.WriteLine($"kill: {kills} stops of the real app during autopilot play (--fixed-speed): SIGKILL, every fifth a SIGTERM, which must quit with status 0 and the save written");
        // One folder serves all the stops, so each start of the app also has to cope with what the
        // last kill left.
        var dir = Scratch("kill-app");
        int failures = 0, filesChecked = 0;
        for (int k = 0; k < kills; k++)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(AppDll);
            foreach (var a in new[] { "--headless", "--fixed-speed", "--bot", "--seed", (k + 1).ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--device-id", DeviceId })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            Thread.Sleep(random.Next(500, 4000));
            // Stops 4, 9, 14 and so on are SIGTERM: 6 of the default 30.
            bool clean = k % 5 == 4;
            _ = kill(p.Id, clean ? 15 : 9);
            p.WaitForExit();
            if (clean && (p.ExitCode != 0 || !File.Exists(Path.Combine(dir, FileNames[3]))))
            {
                Console.WriteLine($"app stop {k}: SIGTERM gave status {p.ExitCode}{(File.Exists(Path.Combine(dir, FileNames[3])) ? "" : " and no save")}");
                failures++;
            }

            // The stores report damage as warnings and not by throwing. Capturing them here lets
            // the loop at the end count each one as a failure, which is why the values read below
            // are dropped.
            using var log = Log.Capture();
            Log.ToConsole = false;
            using (var rt = new Runtime { DataDirectory = dir })
            {
                DeviceIdentity.SetOverride(DeviceId);
                // The answer does not matter; the question makes the store read its file.
                new PreferenceStore(dir).HasKey("x");
                StoredFile.Read<AchievementsSave>(Path.Combine(dir, FileNames[1]), "achievements", AchievementsSave.Problem);
                StoredFile.Read<StoreSave>(Path.Combine(dir, FileNames[2]), "store", StoreSave.Problem);
                // A kill early in play can come before the first save, so a missing save is no
                // failure here. After SIGTERM it is, and was counted above.
                if (File.Exists(Path.Combine(dir, FileNames[3])))
                {
                    try { new EncryptedJsonSaver().Load(new GameSave()); }
                    catch (Exception e) { Console.WriteLine($"app kill {k}: {FileNames[3]} does not read: {e.Message}"); failures++; }
                }
                rt.Shutdown();
            }
            filesChecked += FileNames.Count(n => File.Exists(Path.Combine(dir, n)));
            foreach (var w in log.Warnings) { Console.WriteLine($"app kill {k}: {w}"); failures++; }
        }
        Console.WriteLine($"kill: {kills} app stops, {filesChecked} files checked after them, {failures} damaged or unreadable; files present at the end: {string.Join(", ", FileNames.Where(n => File.Exists(Path.Combine(dir, n))))}");
        Directory.Delete(dir, recursive: true);
        return failures;
    }

    // ---- full disk ----------------------------------------------------------------------------

    /// <summary>
    /// The game with the autopilot in this process while the disk fills and empties: for
    /// <c>fullSeconds</c> every file write fails with ENOSPC (the writer's seam throws it, the log
    /// writes to /dev/full), then for <c>roomSeconds</c> writes succeed, <c>rounds</c> times, and
    /// the run ends with room. Passes when nothing crashed, no write is left waiting, and the state
    /// the game ended with (its high score, its save) is what the disk holds.
    /// </summary>
    public static int FullDisk(string[] args)
    {
        // With the defaults a run lasts about 26 s: 2 s of start, then twice 8 s full and 4 s with
        // room.
        int runs = Arg(args, 0, 3), fullSeconds = Arg(args, 1, 8), roomSeconds = Arg(args, 2, 4), rounds = Arg(args, 3, 2);
        Console.WriteLine($"full-disk: {runs} runs of autopilot play, each {rounds} x ({fullSeconds} s of writes failing with ENOSPC, then {roomSeconds} s with room)");
        // Write faults are hooked by folder: each run's data folder gets the hook.
        var hookWritesIn = typeof(AtomicFile).GetMethod("HookWritesIn", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        // This thread's book: the app below runs on this thread and logs there.
        var logSeam = typeof(Log).GetProperty("openFile", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        // The way log files are normally opened. It is wrapped for the runs and put back after
        // them, since the seam outlives this method.
        var openLog = (Func<string, Stream>)logSeam.GetValue(null)!;
        // Switched by the toggler thread and read wherever files or the log are written, hence the
        // Volatile reads and writes.
        bool full = false;
        // Fails the Write step alone, with the message and the number (28, ENOSPC) that Linux
        // gives for a full disk.
        var fillingDisk = (Action<WriteStep, string>)((step, _) =>
        {
            if (Volatile.Read(ref full) && step == WriteStep.Write) throw new IOException("No space left on device", 28);
        });
        var isFull = () => Volatile.Read(ref full);
        // The open log file fills too: its writes fail while the disk is full.
        logSeam.SetValue(null, (Func<string, Stream>)(path => new FillingStream(openLog(path), isFull)));
        Log.ConsoleLevel = LogLevel.Error;
        // The app logs into this thread's book; the toggler reads its count from there.
        var book = Log.CurrentBook;
        int failures = 0;
        var times = new List<double>();
        for (int run = 1; run <= runs; run++)
        {
            var dir = Scratch("full-disk");
            hookWritesIn.Invoke(null, new object?[] { dir, fillingDisk });
            var report = Path.Combine(dir, "report.json");
            // The shared writer counts for the whole process, so the failures of one run are the
            // difference from this number.
            long failedBefore = BackgroundWriter.Shared.Failed;
            // Set by the toggler and read here after Join, so it needs no lock.
            long droppedMax = 0;
            // Waits until the app has a runtime, fills and empties the disk in turns, then asks
            // the app to quit. Each round ends with room, so the last writes can still succeed.
            var toggler = new Thread(() =>
            {
                while (Bounce.App.CrashHandlers.Watched == null) Thread.Sleep(10);
                Thread.Sleep(2000); // the first files are written with room
                for (int r = 0; r < rounds; r++)
                {
                    Volatile.Write(ref full, true);
                    // Looks ten times a second, 80 times in 8 s, and keeps the highest count seen
                    // while the disk was full.
                    for (int i = 0; i < fullSeconds * 10; i++) { Thread.Sleep(100); droppedMax = Math.Max(droppedMax, book.DroppedLines); }
                    Volatile.Write(ref full, false);
                    Thread.Sleep(roomSeconds * 1000);
                }
                Bounce.App.CrashHandlers.Watched?.RequestQuit();
            }) { IsBackground = true };
            toggler.Start();
            var watch = Stopwatch.StartNew();
            int exit;
            // An exception that gets out of the app is the crash this run looks for. It becomes
            // exit -1, so the run fails and the others still take place.
            try { exit = Bounce.App.AppMain.Run(new[] { "--headless", "--fixed-speed", "--bot", "--seed", run.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--report", report, "--device-id", DeviceId }, null, TextWriter.Null); }
            catch (Exception e) { Console.WriteLine($"run {run}: crashed: {e.GetType().Name}: {e.Message}"); exit = -1; }
            toggler.Join();
            double lastRoom = watch.Elapsed.TotalSeconds;
            var r = ReadReportScores(report);
            var (highScore, saveReads) = ReadState(dir);
            var logText = File.ReadAllText(Path.Combine(dir, "bounce.log"));
            // Log lines may be dropped while the disk is full, but the log then has to say so.
            bool droppedSaid = droppedMax == 0 || logText.Contains("log line(s) were dropped", StringComparison.Ordinal);
            // What is on disk has to equal the best finished run. An unreadable report gives best
            // = -1, which does not match a high score that defaults to 0, so it fails as well.
            bool ok = exit == 0 && BackgroundWriter.Shared.Retrying == 0 && highScore == r.best && saveReads && droppedSaid;
            if (!ok) failures++;
            times.Add(lastRoom);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {run}: exit {exit}, {r.runs} runs, best {r.best}, on disk {highScore}, save reads {saveReads}, writes failed {BackgroundWriter.Shared.Failed - failedBefore}, log lines dropped {droppedMax} (said so: {droppedSaid}), left waiting {BackgroundWriter.Shared.Retrying}, {lastRoom:0.0} s"));
            // Takes the hook off this run's folder; the next run has a folder of its own.
            hookWritesIn.Invoke(null, new object?[] { dir, null });
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        logSeam.SetValue(null, openLog);
        Console.WriteLine($"full-disk: {runs} runs, {failures} failing (a crash, a write left waiting, or the disk not holding the final state)");

        // The real app with its log planted as a link to a device that is always full.
        var linked = Scratch("full-disk-link");
        // Each write to /dev/full fails with ENOSPC, so the app can keep a log here just by
        // replacing the link.
        File.CreateSymbolicLink(Path.Combine(linked, "bounce.log"), "/dev/full");
        // A separate process, which the hooks above do not reach. 60 frames are enough to open the
        // log and quit.
        var (linkExit, _) = RunApp(linked, 1, 60, Path.Combine(linked, "report.json"), stopAfter: null);
        // LinkTarget is null for a plain file and holds the target while the link is still there.
        bool replaced = new FileInfo(Path.Combine(linked, "bounce.log")).LinkTarget == null;
        Console.WriteLine($"full-disk: the app with bounce.log linked to /dev/full: exit {linkExit}, the link replaced by a plain file: {replaced}");
        if (linkExit != 0 || !replaced) failures++;
        Directory.Delete(linked, recursive: true);
        return failures == 0 ? 0 : 1;
    }

    /// <summary>A file stream whose writes fail with ENOSPC while <c>full</c> says so.</summary>
    private sealed class FillingStream(Stream inner, Func<bool> full) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        /// <summary>
        /// Goes through the span overload, so the check for a full disk stands in one place.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Checked before anything is passed on, so a failed write leaves no part of its bytes
            // in the file.
            if (full()) throw new IOException("No space left on device", 28);
            inner.Write(buffer);
        }
        protected override void Dispose(bool disposing)
        {
            // This stream owns the one it wraps: closing it closes the log file.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    /// <summary>
    /// Number of runs and best score among the finished ones; (0, -1) when the report cannot be
    /// read.
    /// </summary>
    private static (int runs, int best) ReadReportScores(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var list = doc.RootElement.GetProperty("runs");
            // With no finished run the best stays 0, the same value ReadState gives when no high
            // score was stored.
            int best = 0;
            // A run still going at the quit has no game over, so its score was never a high score.
            foreach (var run in list.EnumerateArray())
                if (run.GetProperty("deathReason").ValueKind != JsonValueKind.Null) best = Math.Max(best, run.GetProperty("score").GetInt32());
            return (list.GetArrayLength(), best);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException) { return (0, -1); }
    }

    /// <summary>
    /// Reads the state back through a new runtime and new store objects after the app has ended, so
    /// the values come from the disk and not from the app's memory.
    /// </summary>
    private static (int highScore, bool saveReads) ReadState(string dir)
    {
        using var log = Log.Capture();
        using var rt = new Runtime { DataDirectory = dir };
        DeviceIdentity.SetOverride(DeviceId);
        int high = new PreferenceStore(dir).GetInt(GameKeys.HighScore, 0);
        // A save that throws and one that Load turns down count alike as not readable.
        bool reads;
        try { reads = new EncryptedJsonSaver().Load(new GameSave()); }
        catch (Exception) { reads = false; }
        rt.Shutdown();
        return (high, reads);
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static int Arg(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>
    /// Makes a new folder with a unique name on each call, so runs cannot meet each other's files.
    /// The caller deletes it.
    /// </summary>
    private static string Scratch(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bounce-" + name, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
