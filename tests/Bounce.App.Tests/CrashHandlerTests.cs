using Bounce.Engine;

namespace Bounce.App.Tests;

/// <summary>
/// The crash handlers are the process's own (an exception nobody caught has no runtime to ask):
/// this test sets them, so it runs alone, not beside the app runs of the other tests.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class CrashHandlerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-crash-" + Guid.NewGuid().ToString("N"));

    public CrashHandlerTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.ToConsole = true;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void An_uncaught_exception_goes_to_the_log_with_date_and_version_flushes_the_preferences_and_exits_non_zero()
    {
        Directory.CreateDirectory(_dir);
        var logPath = Path.Combine(_dir, AppMain.LogFileName);
        using var rt = new Runtime { DataDirectory = _dir };
        var prefs = new Bounce.Engine.Storage.PreferenceStore(_dir);
        rt.AddSystem(prefs);
        prefs.SetInt("best", 42); // not yet written: the crash must not lose it
        int? status = null;
        CrashHandlers.exit = code => status = code;
        CrashHandlers.Watched = rt;
        Log.SetFile(logPath);
        try
        {
            CrashHandlers.Fail(new InvalidOperationException("boom"), "an unhandled exception");
        }
        finally
        {
            Log.SetFile(null);
            CrashHandlers.Watched = null;
            CrashHandlers.exit = Environment.Exit;
        }

        Assert.Equal(CrashHandlers.ExitStatus, status);
        var text = File.ReadAllText(logPath);
        Assert.Contains($"Bounce {CrashHandlers.Version} stops on an unhandled exception", text);
        Assert.Contains("InvalidOperationException: boom", text);
        Assert.Matches(@"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d", text);
        Assert.Contains("\"best\": 42", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
    }
}
