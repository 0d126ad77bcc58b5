/*
 * Drives the crash handlers without ending the test process, by putting a callback in place of the
 * exit that notes the status. Each test points the handlers and the log at its own runtime and
 * folder, causes a failure, and puts the static state back in a finally block before it checks
 * what was written. Two tests call Fail directly, from the test's thread and from a worker. The
 * third installs the handlers and lets the garbage collector report a failed task.
 */
using System.Runtime.CompilerServices;
using Bounce.Engine;

namespace Bounce.App.Tests;

/// <summary>
/// The crash handlers are the process's own (an exception nobody caught has no runtime to ask):
/// this test sets them, so it runs alone, not beside the app runs of the other tests.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class CrashHandlerTests : IDisposable
{
    /// <summary>
    /// A new name for each test, as xUnit makes a new instance for each one. The tests create the
    /// folder themselves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-crash-" + Guid.NewGuid().ToString("N"));

    public CrashHandlerTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.ToConsole = true;
        // A folder that is missing or still in use raises an IOException, which must not turn a
        // finished test into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void An_uncaught_exception_goes_to_the_log_with_date_and_version_flushes_the_preferences_and_exits_non_zero()
    {
        Directory.CreateDirectory(_dir);
        var logPath = Path.Combine(_dir, AppMain.LogFileName);
        using var rt = new Runtime { DataDirectory = _dir };
        var prefs = new Bounce.Engine.Storage.PreferenceStore(_dir);
        // The store must belong to the runtime, since the handlers know only the watched runtime
        // and reach the preferences through it.
        rt.AddSystem(prefs);
        prefs.SetInt("best", 42); // not yet written: the crash must not lose it
        int? status = null;
        string? atExit = null;
        // What the file holds when the process would end: nothing closes it after that.
        CrashHandlers.exit = code => { status = code; atExit = File.ReadAllText(logPath); };
        CrashHandlers.Watched = rt;
        Log.SetFile(logPath);
        try
        {
            CrashHandlers.Fail(new InvalidOperationException("boom"), "an unhandled exception");
        }
        finally
        {
            // Runs even if Fail throws, or later tests in this process would keep a disposed
            // runtime, this log file and the fake exit.
            Log.SetFile(null);
            CrashHandlers.Watched = null;
            CrashHandlers.exit = Environment.Exit;
        }

        Assert.Equal(CrashHandlers.ExitStatus, status);
        var text = atExit!;
        Assert.Contains($"Bounce {CrashHandlers.Version} stops on an unhandled exception", text);
        Assert.Contains("InvalidOperationException: boom", text);
        Assert.Matches(@"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d", text);
        // Nothing in the test saves the preferences, so the value can be in the file only if the
        // crash path wrote it.
        Assert.Contains("\"best\": 42", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
    }

    [Fact]
    public void A_crash_on_a_worker_thread_is_written_to_the_log_of_the_watched_runtime()
    {
        Directory.CreateDirectory(_dir);
        var logPath = Path.Combine(_dir, AppMain.LogFileName);
        using var rt = new Runtime { DataDirectory = _dir };
        int? status = null;
        string? atExit = null;
        CrashHandlers.exit = code => { status = code; atExit = File.ReadAllText(logPath); };
        CrashHandlers.Watched = rt;
        Log.SetFile(logPath);
        try
        {
            // Fail runs on a thread that never set up a runtime, so the log file and the watched
            // runtime must be found without help from the calling thread.
            var worker = new Thread(() => CrashHandlers.Fail(new InvalidOperationException("boom on a worker"), "an unhandled exception"));
            worker.Start();
            // Waits for the worker, so that status and atExit are set before the finally block and
            // the checks.
            worker.Join();
        }
        finally
        {
            Log.SetFile(null);
            CrashHandlers.Watched = null;
            CrashHandlers.exit = Environment.Exit;
        }

        Assert.Equal(CrashHandlers.ExitStatus, status);
        Assert.Contains("InvalidOperationException: boom on a worker", atExit);
    }

    [Fact]
    public void A_failed_task_nobody_awaited_is_logged_as_an_error_and_the_game_goes_on()
    {
        Directory.CreateDirectory(_dir);
        var logPath = Path.Combine(_dir, AppMain.LogFileName);
        using var rt = new Runtime { DataDirectory = _dir };
        using var log = Log.Capture();
        int? status = null;
        // Needed here because no code calls Fail: the report comes through the event for
        // unobserved task exceptions, which the handlers must be listening to.
        CrashHandlers.Install();
        CrashHandlers.exit = code => status = code;
        CrashHandlers.Watched = rt;
        Log.SetFile(logPath);
        // The event is raised for the whole process, so a unique text tells this failure from that
        // of another lost task.
        var marker = "lost in a task " + Guid.NewGuid().ToString("N");
        try
        {
            // The runtime tells of it when the task is collected, on the finalizer thread.
            FailATaskAndForgetIt(marker);
            // One collection may not reach the task, so it is tried up to 5 times and stops once
            // the log has the marker.
            for (int i = 0; i < 5 && !log.Contains(marker); i++)
            {
                GC.Collect();
                // The exception is reported by a finalizer, so the collection alone isn't enough:
                // the finalizers must have run before the log is looked at.
                GC.WaitForPendingFinalizers();
            }
        }
        finally
        {
            Log.SetFile(null);
            CrashHandlers.Watched = null;
            CrashHandlers.exit = Environment.Exit;
        }

        // Unlike an uncaught exception, a lost task must not end the process, so the exit callback
        // was never called.
        Assert.Null(status);
        var error = Assert.Single(log.Errors, e => e.Contains(marker, StringComparison.Ordinal));
        Assert.StartsWith($"Bounce {CrashHandlers.Version} meets an unobserved task exception at ", error);
        Assert.Contains($"InvalidOperationException: {marker}", error);
        Assert.Contains(marker, File.ReadAllText(logPath));
    }

    /// <summary>
    /// Kept as a call of its own, because inlined into the test the task could stay reachable from
    /// the test's frame and never be collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FailATaskAndForgetIt(string message)
    {
        // The wait below goes through the handle because Wait or Result would throw the exception
        // here and mark it as observed, and then nothing would be reported.
        var task = Task.Run(() => throw new InvalidOperationException(message));
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne(); // finished, never observed
    }
}
