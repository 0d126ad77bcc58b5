using System.Diagnostics;
using Bounce.Engine;
using Bounce.Game.Ui;

namespace Bounce.App;

/// <summary>
/// Writes the start-up phases to the log, each with the milliseconds since the process started:
/// the runtime, the host, the bootstraps, every scene's first build (with its own duration), the
/// end of the first frame and the first page shown (its fade-in done: what a player first sees whole).
/// </summary>
internal sealed class StartupLog : IEngineSystem
{
    private static readonly DateTime ProcessStart = ReadProcessStart();
    private readonly Runtime _rt;
    private readonly HashSet<string> _built = new(StringComparer.Ordinal);
    private long _loadStarted;
    private int _frames;
    private PageController? _pages;
    private bool _pageShown;

    public StartupLog(Runtime rt)
    {
        _rt = rt;
        rt.AddSystem(this);
        rt.Scenes.sceneLoaded += OnSceneLoaded;
        rt.BeforeFrame += OnBeforeFrame;
    }

    public static double SinceProcessStart => (DateTime.UtcNow - ProcessStart).TotalMilliseconds;

    public static void Mark(string phase) => Log.Info($"Start-up: {phase} at {SinceProcessStart:0} ms");

    // Called first thing when a scene load begins.
    void IEngineSystem.OnSceneUnloading(Scene scene) => _loadStarted = Stopwatch.GetTimestamp();

    private void OnSceneLoaded(Scene scene)
    {
        if (!_pageShown && _pages == null && PageController.instance is { } pages)
        {
            _pages = pages;
            pages.onPageLoaded += OnPageShown;
        }
        if (_loadStarted == 0 || !_built.Add(scene.name)) return;
        Log.Info($"Start-up: scene '{scene.name}' built in {Stopwatch.GetElapsedTime(_loadStarted).TotalMilliseconds:0} ms, at {SinceProcessStart:0} ms");
    }

    private void OnPageShown(PageController.PageContainer page)
    {
        if (_pageShown) return;
        _pageShown = true;
        _pages!.onPageLoaded -= OnPageShown;
        Mark("first page shown");
    }

    // The second frame begins once the first has been run (and drawn).
    private void OnBeforeFrame(Runtime rt)
    {
        if (++_frames < 2) return;
        // What the runtime compiled so far: at start-up most of the time goes there.
        Log.Info($"Start-up: first frame done at {SinceProcessStart:0} ms ({System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms)");
        rt.BeforeFrame -= OnBeforeFrame;
    }

    private static DateTime ReadProcessStart()
    {
        try { return Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return DateTime.UtcNow; }
    }
}
