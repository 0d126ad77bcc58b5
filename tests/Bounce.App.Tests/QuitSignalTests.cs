/*
 * Starts the app as a child process, waits for its log to show the first frame, sends it a signal
 * through libc's kill and examines what it leaves behind. A separate process is needed because the
 * signal is addressed to a process id and must not hit the test runner. The exit code, log, report
 * and leftover files are read after the child has ended, when its shutdown writes are complete.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Bounce.App;
using Bounce.Engine.Storage;

namespace Bounce.App.Tests;

/// <summary>Stop signals sent to the real app: each one ends it through the clean quit path.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Theory]
    [InlineData(2, "SIGINT")]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    public async Task A_stop_signal_quits_cleanly_and_writes_what_the_shutdown_writes(int signal, string name)
    {
        // On other systems the test returns at once and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        var report = Path.Combine(_dir, "report.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(AppMain).Assembly.Location, "--headless", "--fixed-speed", "--bot", "--seed", "3", "--data-dir", _dir, "--report", report })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained from the start, since a child writing to a full pipe would block
        // and never reach its exit. The error text is kept for a failure message.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        var log = Path.Combine(_dir, AppMain.LogFileName);
        try
        {
            // Stop it in the middle of play.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("Start-up: first frame done")) && DateTime.UtcNow < until && !p.HasExited) await Task.Delay(50);
            await Task.Delay(500);
            // The message argument is evaluated even when the assertion holds, so stderr is
            // awaited only after an exit; for a running child that await would not finish.
            Assert.False(p.HasExited, p.HasExited ? await stderr : "");
            // kill returns 0 when the signal was sent and -1 on failure.
            Assert.Equal(0, kill(p.Id, signal));
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(90)); // a loaded disk can hold the last writes' flushes a while
            try { await p.WaitForExitAsync(wait.Token); }
            catch (OperationCanceledException)
            {
                Assert.Fail($"no exit 90 s after {name}; the log ends:\n{string.Join('\n', File.ReadAllLines(log).TakeLast(15))}");
            }
        }
        finally
        {
            // Reached with a live child only when something above failed; without this it would go
            // on running after the test.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }

        Assert.Equal(0, p.ExitCode);
        var text = File.ReadAllText(log);
        Assert.Contains($"{name} received: quitting", text);
        Assert.Contains("Bounce stopping after", text);
        // The report is written only on the way out.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
        Assert.True(doc.RootElement.GetProperty("frames").GetInt32() > 0);
        // A finished shutdown leaves neither temporary files nor kept copies in the data
        // directory.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Empty(Directory.GetFiles(_dir, "*" + KeptCopies.Suffix));
    }
}
