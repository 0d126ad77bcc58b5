using System.Reflection;
using Bounce.Engine;
using Bounce.Engine.Storage;

namespace Bounce.App;

/// <summary>
/// The last word of a process that meets an exception nobody caught on any thread: a desktop
/// player has no console, so it goes to the log file with the date and version, what was handed to
/// the file writer and the log is flushed, and the process ends with a status that says it failed. A task
/// nobody awaited that failed is not fatal (the runtime would carry on without us): it is logged
/// the same way and the game goes on, so the player's run is not lost for it.
/// </summary>
public static class CrashHandlers
{
    /// <summary>Exit status of a process ended by an uncaught exception.</summary>
    public const int ExitStatus = 70;

    private static int _installed;
    private static volatile Runtime? _runtime;

    /// <summary>The runtime whose unsaved preferences are flushed on the way out (null when none runs).</summary>
    public static Runtime? Watched { get => _runtime; set => _runtime = value; }

    /// <summary>The program's version as built (with its source revision when the build knew it).</summary>
    public static string Version { get; } =
        typeof(CrashHandlers).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashHandlers).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Test seam: ends the process.</summary>
    internal static Action<int> exit = Environment.Exit;

    /// <summary>Installs both handlers once per process.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Fail(e.ExceptionObject as Exception, "an unhandled exception");
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            e.SetObserved();
            Unobserved(e.Exception);
        };
    }

    /// <summary>Logs what a failed task nobody awaited threw, each of its exceptions; the process goes on.</summary>
    internal static void Unobserved(AggregateException e)
    {
        try
        {
            // Raised on the finalizer thread: the lines go to the watched runtime's log.
            using var _ = Log.IntoIfAny(_runtime?.LogBook);
            foreach (var inner in e.Flatten().InnerExceptions)
                Log.Error($"Bounce {Version} meets an unobserved task exception at {Stamp()} and goes on: {Details(inner)}");
        }
        catch (Exception inner)
        {
            try { Console.Error.WriteLine($"Bounce: an unobserved task exception, and it could not be logged: {inner.Message}"); }
            catch (IOException) { }
        }
    }

    /// <summary>Logs <paramref name="e"/>, flushes what can be saved and ends the process.</summary>
    internal static void Fail(Exception? e, string what)
    {
        // The thread that threw may log nowhere (a worker): the lines go to the watched runtime's log.
        var book = _runtime?.LogBook ?? Log.CurrentBook;
        try
        {
            using var _ = Log.Into(book);
            Log.Error($"Bounce {Version} stops on {what} at {Stamp()}: {Details(e)}");
            // Preferences are in memory until saved; the writer then gets a few seconds for what it holds.
            if (_runtime is { } rt)
                foreach (var s in rt.Systems.ToArray())
                    if (s is PreferenceStore prefs) prefs.Save();
            BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(5));
        }
        catch (Exception inner)
        {
            try { Console.Error.WriteLine($"Bounce: {what}, and it could not be logged: {inner.Message}"); }
            catch (IOException) { }
        }
        // The file is written off the threads that log: its last lines go to the disk before the process ends.
        try { book.Flush(TimeSpan.FromSeconds(5)); }
        catch (Exception inner)
        {
            try { Console.Error.WriteLine($"Bounce: {what}, and the log could not be written: {inner.Message}"); }
            catch (IOException) { }
        }
        exit(ExitStatus);
    }

    private static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);

    private static string Details(Exception? e) => $"{e?.GetType().Name}: {e?.Message}\n{e?.StackTrace}";
}
