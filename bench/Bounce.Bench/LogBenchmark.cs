using System.Diagnostics;
using System.Globalization;
using Bounce.Engine;

namespace Bounce.Bench;

/// <summary>
/// What a logged line costs the thread that logs it (the frame, in play) with the log file open,
/// no listeners and no console: time and bytes allocated per line, over rounds of lines logged in a
/// burst, after a warm-up round. The file stays open; a pause after each round lets what waits be written.
/// </summary>
internal static class LogBenchmark
{
    public static void Run(int lines, int rounds)
    {
        Log.ToConsole = false;
        var dir = Path.Combine(Path.GetTempPath(), "bounce-log-bench", Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "bounce.log");
        const string message = "a line of about sixty characters, as the game logs in play";
        var nanos = new List<double>();
        var bytes = new List<double>();
        Log.SetFile(path);
        for (int round = -1; round < rounds; round++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < lines; i++) Log.Info(message);
            watch.Stop();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            Thread.Sleep(200);
            if (round < 0) continue; // warm-up
            nanos.Add(watch.Elapsed.TotalNanoseconds / lines);
            bytes.Add((double)(a1 - a0) / lines);
        }
        Log.SetFile(null);
        Directory.Delete(dir, recursive: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"log: {rounds} rounds of {lines} lines; per line on the logging thread: {Median(nanos):0} ns ({nanos.Min():0}–{nanos.Max():0}), {Median(bytes):0.0} B allocated ({bytes.Min():0.0}–{bytes.Max():0.0})"));
        Report.Line("log", "per line on the logging thread (ns)", Median(nanos));
        Report.Line("log", "allocated per line on the logging thread (B)", Median(bytes));
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
