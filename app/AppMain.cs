using Bounce.Engine;

namespace Bounce.App;

/// <summary>Start-up and shut-down of the application around one host loop.</summary>
public static class AppMain
{
    public const string LogFileName = "bounce.log";

    /// <summary>Runs the app; returns the process exit status (0 fine, 1 start-up failure, 2 bad command line).</summary>
    public static int Run(string[] args, IReadOnlyList<IAppBootstrap>? bootstraps = null, TextWriter? stderr = null, TextWriter? stdout = null)
    {
        CrashHandlers.Install();
        bootstraps ??= Bootstraps.Create();
        stderr ??= Console.Error;
        stdout ??= Console.Out;

        var options = new AppOptions();
        var cl = AppOptions.CreateCommandLine(options);
        foreach (var b in bootstraps) b.AddFlags(cl);
        // Asked for anywhere on the line, even beside a mistake: the person wants to read, not run.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            stdout.Write(HelpText.Render(cl));
            return 0;
        }
        if (args.Contains("--version"))
        {
            stdout.WriteLine($"Bounce {HelpText.Version}");
            return 0;
        }
        if (!cl.TryParse(args, out var error) || (error = options.Validate() ?? FirstProblem(bootstraps, options) ?? "") != "")
        {
            stderr.WriteLine($"{cl.ProgramName}: {error}. {cl.Usage} (--help tells more)");
            return 2;
        }

        string dataDir;
        FileStream? folderLock;
        try
        {
            dataDir = Path.GetFullPath(options.DataDirectory ?? Runtime.DefaultDataDirectory());
            Directory.CreateDirectory(dataDir);
            folderLock = DataFolderLock.TryTake(dataDir);
            if (folderLock == null)
            {
                stderr.WriteLine($"{cl.ProgramName}: another Bounce is running with its data in {dataDir}");
                return 1;
            }
            Log.SetFile(Path.Combine(dataDir, LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"{cl.ProgramName}: cannot use the data directory: {e.Message}");
            return 1;
        }

        try
        {
            return RunWith(options, bootstraps, dataDir, stderr, cl.ProgramName);
        }
        finally
        {
            Log.SetFile(null);
            folderLock.Dispose();
        }
    }

    /// <summary>Configures the bootstraps and builds the start scene; a one-line problem or null.</summary>
    private static string? StartEngine(BootContext context, IReadOnlyList<IAppBootstrap> bootstraps)
    {
        var rt = context.Runtime;
        var options = context.Options;
        string? start = null;
        foreach (var b in bootstraps)
        {
            b.Configure(context);
            b.RegisterScenes(rt.Scenes, options);
            start = b.StartScene(options) ?? start;
        }
        StartupLog.Mark("bootstraps configured");
        start ??= rt.Scenes.NameOf(0);
        if (start == null || !rt.Scenes.IsRegistered(start)) return "no start scene is registered";
        rt.Scenes.LoadSceneImmediate(start);
        return null;
    }

    private static string? FirstProblem(IReadOnlyList<IAppBootstrap> bootstraps, AppOptions options)
    {
        foreach (var b in bootstraps)
        {
            var p = b.Validate(options);
            if (p != null) return p;
        }
        return null;
    }

    private static int RunWith(AppOptions options, IReadOnlyList<IAppBootstrap> bootstraps, string dataDir, TextWriter stderr, string program)
    {
        var assets = Bounce.Engine.Data.Assets.Root;
        IHost host = options.Headless ? new HeadlessHost(options) : new WindowHost(options, assets, dataDir);
        using var rt = new Runtime { DataDirectory = dataDir };
        CrashHandlers.Watched = rt;
        // From the first moment: a stop signal during start-up must not kill the process either.
        using var signals = new QuitSignals(rt);
        if (options.Seed is int seed) GameRandom.InitState(seed);
        rt.Input.screenWidth = options.WindowWidth;
        rt.Input.screenHeight = options.WindowHeight;
        Log.Info($"Bounce {CrashHandlers.Version} starting ({(options.Headless ? "headless" : "window")}, seed {GameRandom.Seed}, data in {dataDir})");
        _ = new StartupLog(rt);
        StartupLog.Mark("runtime ready");

        try
        {
            host.Attach(rt);
            var context = new BootContext(rt, options, assets);
            // The window spends a few hundred milliseconds in the system's libraries and touches no
            // engine state: the engine's start (bootstraps, the first scene's build) runs beside it,
            // with the runtime current on that thread while this one waits.
            var engineStart = host.OpensSlowly ? Task.Run(() => { using var _ = rt.MakeCurrent(); return StartEngine(context, bootstraps); }) : null;
            bool opened = host.Open();
            if (opened) StartupLog.Mark(options.Headless ? "host ready" : "window and sound open");
            var problem = engineStart?.GetAwaiter().GetResult();
            if (!opened) { stderr.WriteLine($"{program}: the window could not be opened"); return 1; }
            if (engineStart == null) problem = StartEngine(context, bootstraps);
            if (problem != null) { stderr.WriteLine($"{program}: {problem}"); return 1; }

            host.Run(rt);
            Log.Info($"Bounce stopping after {rt.Clock.frameCount} frames");
            rt.Shutdown();
            // A run whose outputs were not written did not do its job.
            var failure = (host as WindowHost)?.OutputFailure;
            foreach (var b in bootstraps) failure ??= b.OutputFailure();
            if (failure != null)
            {
                stderr.WriteLine($"{program}: {failure}");
                return 1;
            }
            return 0;
        }
        catch (Exception e) when (StartupErrors.IsAssetError(e))
        {
            // Broken designer data: one line, no stack.
            Log.Error(e.Message);
            stderr.WriteLine($"{program}: {e.Message}");
            return 1;
        }
        finally
        {
            rt.Shutdown();
            host.Dispose();
            CrashHandlers.Watched = null;
        }
    }
}

/// <summary>Recognises the failures that mean "the shipped data is broken".</summary>
internal static class StartupErrors
{
    public static bool IsAssetError(Exception e) => e is Bounce.Engine.Data.AssetException;
}
