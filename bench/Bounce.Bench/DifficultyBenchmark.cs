/*
 * Measures death rates by running the app in many child processes and pooling the runs they
 * report. Run makes one job per seed and player, Play starts the app for a job, and Read turns its
 * JSON report into RunResult records, which are gathered in the two Player objects under a lock.
 * When all jobs are done, Print and Draw each work out their figures from those records through
 * Levels and Stretches, so the tables and the picture rest on the same numbers. Levels takes its
 * interval from Wilson, and Print takes the median from MedianTimeToDeath.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using ScottPlot;

namespace Bounce.Bench;

/// <summary>
/// How hard the course is: the human model and the perfect autopilot each play every seed for the
/// given simulated minutes without revives or leaving, one app process per seed and player, as many
/// at once as the machine has cores. Prints per level entered / deaths / hazard with a 95 % interval,
/// per stretch kind reached / deaths / rate, the death causes and the median time to the first
/// death, and draws the hazard per level and the death rate per stretch kind into a PNG.
/// `-- difficulty [seeds] [minutes] [png]`.
/// </summary>
internal static class DifficultyBenchmark
{
    /// <summary>
    /// The app is expected beside the bench's own binaries; Play hands this path to the dotnet
    /// command.
    /// </summary>
    private static string AppDll => Path.Combine(AppContext.BaseDirectory, "Bounce.App.dll");

    /// <summary>Levels shown one by one; deeper ones are pooled.</summary>
    public const int LevelsShown = 10;

    /// <summary>
    /// One run as the app reported it. A null deathReason means the run had not ended in a death,
    /// which the median treats as "lasted at least this long"; level is the level the run had got
    /// to, and stretches maps each kind to how often it was reached.
    /// </summary>
    public sealed record RunResult(int level, string? deathReason, string? deathStretch, double seconds, Dictionary<string, int> stretches);

    /// <summary>
    /// The pooled outcome of one player over its seeds. While jobs are running, Runs and Failures
    /// may be changed only under a lock on this object.
    /// </summary>
    public sealed class Player
    {
        public required string Name;
        public readonly List<RunResult> Runs = new();
        public int Failures;
    }

    public static int Run(string[] args)
    {
        int seeds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 40;
        double minutes = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        string png = args.Length > 2 ? args[2] : Path.GetFullPath("difficulty.png");
        // Minutes times 60 seconds times 60 frames: the default 10 minutes are 36000 frames.
        int frames = (int)Math.Round(minutes * 60 * 60);
        // The process id in the name keeps two benches running at once out of each other's
        // reports.
        var dir = Path.Combine(Path.GetTempPath(), "bounce-difficulty-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);

        var human = new Player { Name = "human model" };
        var bot = new Player { Name = "autopilot" };
        var jobs = new List<(Player who, int seed)>();
        // Both players get the same seeds, 1 to the given count, so 40 seeds make 80 jobs.
        for (int s = 1; s <= seeds; s++) { jobs.Add((human, s)); jobs.Add((bot, s)); }

        var watch = Stopwatch.StartNew();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            var runs = Play(dir, job.who == human, job.seed, frames);
            // The child process runs outside the lock; just adding its result is serialised, and
            // the two players do not block each other. Runs are added in the order the jobs
            // finish, not by seed.
            lock (job.who)
            {
                if (runs == null) job.who.Failures++;
                else job.who.Runs.AddRange(runs);
            }
        });
        watch.Stop();
        // The reports have been read into memory by now, so a folder that cannot be removed does
        // not stop the output.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"difficulty: {seeds} seeds x {minutes:0.#} simulated minutes, no revive, {Environment.ProcessorCount} at once: {watch.Elapsed.TotalSeconds:0.0} s"));
        Console.WriteLine();
        foreach (var p in new[] { human, bot }) Print(p);
        Draw(png, human, bot);
        Console.WriteLine($"picture: {png}");
        // A failed session leaves its runs out of the figures but does not stop the tables or the
        // picture; the exit code of 1 is what tells a calling script that the data is incomplete.
        return human.Failures + bot.Failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays one session and returns its runs, or null after printing the child's error text when
    /// it exits with a code other than 0 or leaves no report. The report and the data folder are
    /// named after player and seed, so parallel sessions share no files.
    /// </summary>
    private static List<RunResult>? Play(string dir, bool human, int seed, int frames)
    {
        string name = (human ? "human-" : "bot-") + seed.ToString(CultureInfo.InvariantCulture);
        var report = Path.Combine(dir, name + ".json");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(AppDll);
        psi.ArgumentList.Add("--bot");
        // "human" is the value of the "--bot" before it, so nothing may be added between the two.
        if (human) psi.ArgumentList.Add("human");
        foreach (var a in new[] { "--no-revive", "--no-leave", "--headless", "--fixed-speed", "--host", "none",
                     "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--report", report, "--data-dir", Path.Combine(dir, name) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        // Both pipes are drained while the child runs, or it could block on a full one and
        // WaitForExit would not return. The standard output is thrown away; the error text is used
        // when the session fails.
        _ = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0 || !File.Exists(report))
        {
            Console.WriteLine($"{name}: exit {p.ExitCode}: {err.Result.Trim()}");
            return null;
        }
        return Read(File.ReadAllText(report));
    }

    /// <summary>
    /// Expects a "runs" array in which each entry has all five properties. The two death properties
    /// may be null, but an absent property throws.
    /// </summary>
    public static List<RunResult> Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var list = new List<RunResult>();
        foreach (var r in doc.RootElement.GetProperty("runs").EnumerateArray())
        {
            var stretches = new Dictionary<string, int>();
            foreach (var s in r.GetProperty("stretchesReached").EnumerateObject()) stretches[s.Name] = s.Value.GetInt32();
            list.Add(new RunResult(
                r.GetProperty("levelNumber").GetInt32(),
                r.GetProperty("deathReason").ValueKind == JsonValueKind.Null ? null : r.GetProperty("deathReason").GetString(),
                r.GetProperty("deathStretch").ValueKind == JsonValueKind.Null ? null : r.GetProperty("deathStretch").GetString(),
                r.GetProperty("seconds").GetDouble(),
                stretches));
        }
        return list;
    }

    // ---- figures ----------------------------------------------------------------------------

    public readonly record struct LevelRow(string label, int entered, int deaths, double hazard, double lo, double hi);
    /// <summary>
    /// rate is deaths divided by times reached, from 0 for a kind not reached; it counts stretches,
    /// so one run can add several to reached but at most one to deaths.
    /// </summary>
    public readonly record struct StretchRow(string kind, int reached, int deaths, double rate);

    /// <summary>Per level: runs that entered it, runs that died in it, and the hazard with its Wilson 95 % interval; levels past the shown ones pooled.</summary>
    public static List<LevelRow> Levels(IReadOnlyList<RunResult> runs)
    {
        var rows = new List<LevelRow>();
        int deepest = runs.Count == 0 ? 0 : runs.Max(r => r.level);
        // Stops at the deepest level a run got to, so there are no empty rows at the end; without
        // runs the list is empty.
        for (int level = 1; level <= Math.Min(deepest, LevelsShown); level++)
        {
            // Pooling starts only when a run went past the last shown level: with a deepest level
            // of 10 the row is "10", with 12 it is "10+".
            bool last = level == LevelsShown && deepest > LevelsShown;
            // A run that got to level 5 counts as having entered levels 1 to 5, whether it died
            // there or was still on.
            int entered = runs.Count(r => r.level >= level);
            int deaths = runs.Count(r => r.deathReason != null && (last ? r.level >= level : r.level == level));
            // Pooled deeper levels count each level a run entered once.
            if (last) entered = runs.Where(r => r.level >= level).Sum(r => r.level - level + 1);
            // In the pooled row a run that got to level 12 counts as 3 entries (10, 11 and 12) and
            // at most one death, so the hazard stays a rate per level entered.
            var (lo, hi) = Wilson(deaths, entered);
            rows.Add(new LevelRow(last ? level + "+" : level.ToString(CultureInfo.InvariantCulture), entered, deaths, entered > 0 ? (double)deaths / entered : 0, lo, hi));
        }
        return rows;
    }

    public static List<StretchRow> Stretches(IReadOnlyList<RunResult> runs)
    {
        // Kinds come from the death stretches as well as the reached ones, so a death in a kind
        // that was not counted as reached still gets a row. Start, Revive and Finish are left out,
        // and the sort by character code keeps the order the same from run to run.
        var kinds = runs.SelectMany(r => r.stretches.Keys).Concat(runs.Where(r => r.deathStretch != null).Select(r => r.deathStretch!))
            .Where(k => k is not ("Start" or "Revive" or "Finish")).Distinct().OrderBy(k => k, StringComparer.Ordinal);
        var rows = new List<StretchRow>();
        foreach (var kind in kinds)
        {
            int reached = runs.Sum(r => r.stretches.GetValueOrDefault(kind));
            int deaths = runs.Count(r => r.deathStretch == kind);
            rows.Add(new StretchRow(kind, reached, deaths, reached > 0 ? (double)deaths / reached : 0));
        }
        return rows;
    }

    /// <summary>Wilson score interval at 95 %.</summary>
    public static (double lo, double hi) Wilson(int k, int n)
    {
        // No trials say nothing about the rate, so the interval is the whole range from 0 to 1.
        if (n == 0) return (0, 1);
        const double z = 1.959964;
        double p = (double)k / n, z2 = z * z;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        // Unlike a plain p ± z·error, this keeps some width when k is 0 or n: 0 deaths in 10
        // entries give 0 to about 0.28.
        double half = z * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n)) / (1 + z2 / n);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>
    /// Median seconds to a run's first death, Kaplan–Meier: a run still on when the session ended
    /// counts as lasting at least that long. Infinity when fewer than half die.
    /// </summary>
    public static double MedianTimeToDeath(IReadOnlyList<RunResult> runs)
    {
        // At equal times deaths come before runs that were cut off, so a run cut off at that very
        // moment still counts as at risk.
        var ordered = runs.OrderBy(r => r.seconds).ThenBy(r => r.deathReason == null).ToList();
        double survival = 1;
        int atRisk = ordered.Count;
        foreach (var r in ordered)
        {
            if (r.deathReason != null)
            {
                // Each death multiplies survival by the share of the runs still at risk that
                // outlive it. With deaths at 10 s and 20 s, one run cut off at 15 s and one at 30
                // s: 1 × 3/4 = 0.75 at 10 s, the cut-off run leaves 2 at risk, then 0.75 × 1/2 =
                // 0.375, so the median is 20 s.
                survival *= 1 - 1.0 / atRisk;
                if (survival <= 0.5) return r.seconds;
            }
            // A run that was cut off lowers the number at risk without lowering survival.
            atRisk--;
        }
        return double.PositiveInfinity;
    }

    private static void Print(Player p)
    {
        var runs = p.Runs;
        int deaths = runs.Count(r => r.deathReason != null);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{p.Name}: {runs.Count} runs, {deaths} deaths{(p.Failures > 0 ? $", {p.Failures} sessions FAILED" : "")}"));
        Console.WriteLine("| level | entered | deaths | hazard | 95 % interval |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var row in Levels(runs))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {row.label} | {row.entered} | {row.deaths} | {row.hazard:0.000} | {row.lo:0.000}–{row.hi:0.000} |"));
        Console.WriteLine();
        var stretches = Stretches(runs);
        // The plain average over kinds, not weighted by how often each was reached: a rare kind
        // counts as much as a common one. The last column compares with it, so 2 % against a mean
        // of 1 % shows 2.0.
        double mean = stretches.Count > 0 ? stretches.Average(s => s.rate) : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| stretch kind | reached | deaths | rate | × mean ({mean * 100:0.00} %) |"));
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var s in stretches)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {s.kind} | {s.reached} | {s.deaths} | {s.rate * 100:0.00} % | {(mean > 0 ? s.rate / mean : 0):0.0} |"));
        Console.WriteLine();
        var causes = runs.Where(r => r.deathReason != null).GroupBy(r => r.deathReason!).OrderByDescending(g => g.Count());
        Console.WriteLine("death causes: " + (deaths == 0 ? "none" : string.Join(", ", causes.Select(g => $"{g.Key} {g.Count()}"))));
        double median = MedianTimeToDeath(runs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median time to the first death: {(double.IsFinite(median) ? median.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "more than half the runs never died")}"));
        Console.WriteLine();
    }

    private static void Draw(string path, Player human, Player bot)
    {
        var multiplot = new ScottPlot.Multiplot();
        multiplot.AddPlots(2);
        multiplot.Layout = new ScottPlot.MultiplotLayouts.Columns();

        var hazard = multiplot.GetPlot(0);
        hazard.Title("Hazard per level (95 % interval)");
        hazard.XLabel("level");
        hazard.YLabel("deaths / runs entering the level");
        var colours = new[] { ScottPlot.Colors.OrangeRed, ScottPlot.Colors.SteelBlue };
        var players = new[] { human, bot };
        int maxLevels = 0;
        for (int i = 0; i < players.Length; i++)
        {
            var rows = Levels(players[i].Runs);
            maxLevels = Math.Max(maxLevels, rows.Count);
            // Moves the two players 0.06 to the left and right of the level's tick, so their
            // interval bars do not cover each other.
            double shift = (i - 0.5) * 0.12;
            var xs = rows.Select((_, k) => k + 1 + shift).ToArray();
            var line = hazard.Add.Scatter(xs, rows.Select(r => r.hazard).ToArray());
            line.Color = colours[i];
            line.LineWidth = 2;
            line.MarkerSize = 7;
            line.LegendText = players[i].Name;
            for (int k = 0; k < rows.Count; k++)
            {
                var bar = hazard.Add.Line(xs[k], rows[k].lo, xs[k], rows[k].hi);
                bar.Color = colours[i].WithAlpha(0.6);
                bar.LineWidth = 1.5f;
            }
        }
        if (maxLevels > 0)
        {
            // Ticks use the labels of the player with more level rows, so each plotted level has
            // one, the pooled "10+" among them.
            var labels = players.Select(p => Levels(p.Runs)).OrderByDescending(rows => rows.Count).First().Select(r => r.label).ToArray();
            hazard.Axes.Bottom.SetTicks(labels.Select((_, k) => k + 1.0).ToArray(), labels);
        }
        // The hazard is a share of entries, so the full range from 0 to 1 is shown and pictures of
        // different runs can be compared by eye.
        hazard.Axes.SetLimitsY(0, 1);
        hazard.ShowLegend(ScottPlot.Alignment.UpperLeft);

        var rate = multiplot.GetPlot(1);
        rate.Title("Deaths per stretch reached");
        rate.YLabel("deaths / stretches reached (%)");
        // Both players' bars need the same positions, so the kinds of both are merged; a kind one
        // player lacks is drawn as a bar of height 0.
        var kinds = Stretches(human.Runs).Select(s => s.kind).Union(Stretches(bot.Runs).Select(s => s.kind)).OrderBy(k => k, StringComparer.Ordinal).ToArray();
        for (int i = 0; i < players.Length; i++)
        {
            var byKind = Stretches(players[i].Runs).ToDictionary(s => s.kind, s => s.rate * 100);
            // Kinds are 1 apart and each player's bar is centred 0.19 to one side; at a width of
            // 0.36 this leaves a gap of 0.02 between the pair.
            var bars = kinds.Select((k, j) => new ScottPlot.Bar
            {
                Position = j + (i - 0.5) * 0.38,
                Value = byKind.GetValueOrDefault(k),
                Size = 0.36,
                FillColor = colours[i],
            }).ToList();
            var plot = rate.Add.Bars(bars);
            plot.LegendText = players[i].Name;
            plot.Color = colours[i];
        }
        rate.Axes.Bottom.SetTicks(kinds.Select((_, j) => (double)j).ToArray(), kinds);
        rate.Axes.Bottom.TickLabelStyle.Rotation = 35;
        rate.Axes.Bottom.TickLabelStyle.Alignment = ScottPlot.Alignment.MiddleLeft;
        // Gives the slanted kind names room below the axis.
        rate.Axes.Bottom.MinimumSize = 130;
        rate.Axes.Margins(bottom: 0);
        rate.ShowLegend(ScottPlot.Alignment.UpperLeft);

        multiplot.SavePng(path, 1600, 640);
    }
}
