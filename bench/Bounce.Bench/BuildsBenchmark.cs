/*
 * Runs this bench's game mode in two child processes, one after the other, and prints their
 * figures side by side. Run checks that the native program exists, then calls Figures once per
 * build; Figures starts the process, reads its printed lines to the end and returns them as a
 * lookup by group and figure name. Rows decides which figures appear and in what order. The
 * children hand over their results as printed text, so the names and line layout here must agree
 * with what GameBenchmark prints.
 */
using System.Diagnostics;
using System.Globalization;

namespace Bounce.Bench;

/// <summary>
/// The game bench in two fresh processes, the JIT build of this bench and its native build
/// (`dotnet publish bench/Bounce.Bench -c Release -r linux-x64 -p:PublishAot=true -o DIR`), and
/// one table of both: the cold column is the first run of each fresh process.
/// </summary>
internal static class BuildsBenchmark
{
    /// <summary>
    /// Each key must equal, character for character, a name the child prints after its group; a key
    /// without a match gives "-" cells, not an error. The three rows that include the autopilot's
    /// time stay "-" under "alone", because GameBenchmark prints them just for runs that have an
    /// autopilot.
    /// </summary>
    private static readonly (string key, string label)[] Rows =
    {
        ("x real time (ticks + autopilot)", "x real time, ticks + autopilot"),
        ("x real time (ticks + autopilot, no load)", "  the same, frames that load no scene"),
        ("x real time (game ticks)", "x real time, game ticks"),
        ("x real time (ticks, no scene load)", "  the same, frames that load no scene"),
        ("x real time (whole loop)", "x real time, whole bench loop"),
        ("tick p50 (us)", "tick p50 (us)"),
        ("tick p99 (us)", "tick p99 (us)"),
        ("frame p99 (us)", "frame p99 (us)"),
        ("tick steady frames at 0 B (%)", "steady frames at 0 B (%)"),
        ("tick steady frames allocating", "steady frames allocating"),
        ("collections gen0", "collections gen0"),
        ("scene loads", "scene loads"),
        ("reload frame (ms, median)", "game scene reload (ms, median)"),
        ("reload allocated (KB, median)", "game scene reload allocates (KB, median)"),
    };

    public static void Run(string nativeFolder)
    {
        var native = Path.Combine(Path.GetFullPath(nativeFolder), "Bounce.Bench");
        if (!File.Exists(native))
        {
            Console.WriteLine($"builds     failed: no native Bounce.Bench in {nativeFolder}");
            return;
        }
        // Figures returns after its process has exited, so the two builds do not run at the same
        // time and slow each other down.
        var jit = Figures("dotnet", Path.Combine(AppContext.BaseDirectory, "Bounce.Bench.dll"), "game");
        var aot = Figures(native, "game");
        string[] runs = { "cold", "warm", "alone" };
        Console.WriteLine($"{"figure",-40} | {"JIT cold",10} {"JIT warm",10} {"JIT alone",10} | {"native cold",11} {"native warm",11} {"native alone",12}");
        foreach (var (key, label) in Rows)
        {
            // Filled build by build, then run by run, so 0 to 2 are JIT cold, warm and alone and 3
            // to 5 the native ones; the format below relies on that order.
            var cells = new List<string>();
            foreach (var set in new[] { jit, aot })
                foreach (var run in runs)
                    cells.Add(set.TryGetValue(("game-" + run, key), out var v) ? v : "-");
            Console.WriteLine($"{label,-40} | {cells[0],10} {cells[1],10} {cells[2],10} | {cells[3],11} {cells[4],11} {cells[5],12}");
        }
        string same = jit.TryGetValue(("game", "same runs"), out var a) && aot.TryGetValue(("game", "same runs"), out var b) ? $"{a} / {b}" : "-";
        Console.WriteLine($"{"same runs cold / warm / replayed (JIT / native)",-40} | {same}");
    }

    /// <summary>The bench's lines as (group, figure) → value.</summary>
    private static Dictionary<(string, string), string> Figures(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args) psi.ArgumentList.Add(arg);
        using var p = Process.Start(psi)!;
        var figures = new Dictionary<(string, string), string>();
        string? line;
        // Reading to the end of the output before waiting for the exit keeps the child from
        // blocking on a full pipe.
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("game       same runs", StringComparison.Ordinal))
            {
                // The line ends in "yes" or "NO"; the last three characters of the latter are "
                // NO", hence the trim.
                figures[("game", "same runs")] = line[^3..].Trim();
                continue;
            }
            if (!line.StartsWith("game-", StringComparison.Ordinal)) continue;
            // "group name words value": names may be longer than their column.
            int afterGroup = line.IndexOf(' '), beforeValue = line.TrimEnd().LastIndexOf(' ');
            // For "game-cold  tick p50 (us)  12.5" the first space ends the group and the last one
            // starts the value, leaving "tick p50 (us)" between them. A line with fewer than two
            // separate spaces has no name and is skipped.
            if (afterGroup < 0 || beforeValue <= afterGroup) continue;
            var group = line[..afterGroup];
            var name = line[afterGroup..beforeValue].Trim();
            var value = line[beforeValue..].Trim();
            // Lines whose last word is no number are dropped. Values from 100 up lose their
            // decimals and gain separators (1234.6 becomes "1,235"); smaller ones keep up to three
            // (0.12345 becomes "0.123").
            if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
                figures[(group, name)] = v >= 100 ? v.ToString("#,0", CultureInfo.InvariantCulture) : v.ToString("0.###", CultureInfo.InvariantCulture);
        }
        p.WaitForExit();
        return figures;
    }
}
