namespace Bounce.Engine;

/// <summary>
/// The running engine: clock, scenes, frame loop, routines and the services plugged into it. One
/// runtime is current at a time; creating a new one replaces it (tests make one each).
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? _current;
    private readonly List<IEngineSystem> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _quitting;

    public Runtime()
    {
        _current = this;
        Clock = new Clock();
        Routines = new RoutineScheduler(Clock);
        Loop = new FrameLoop(this);
        Scenes = new SceneManager();
        Input = new InputState();
        Keys = new KeyRouter(Input, Clock);
    }

    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine runtime has been created.");
    public static Runtime? CurrentOrNull => _current;

    public Clock Clock { get; }
    public RoutineScheduler Routines { get; }
    public FrameLoop Loop { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    /// <summary>Which open screen hears each key press (and, under an advert, the pointer).</summary>
    public KeyRouter Keys { get; }
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>Where preferences, saves and logs live.</summary>
    public string DataDirectory { get; set; } = DefaultDataDirectory();

    /// <summary>Rethrow component exceptions instead of logging them (tests).</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the host loop stops when it sees it.</summary>
    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasQuit => _quitting;

    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        _services[system.GetType()] = system;
    }

    /// <summary>Registers a service object under its type (physics world, tweens, pools, prefs…).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddSystem<T>(Func<T> create) where T : class, IEngineSystem
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = create();
        AddSystem(sys);
        return sys;
    }

    /// <summary>
    /// Called at the start of every frame, before anything reads input: where an input source that
    /// is not the window (an autopilot, a replay) presses its buttons.
    /// </summary>
    public event Action<Runtime>? BeforeFrame;

    public void Tick(float realDelta)
    {
        BeforeFrame?.Invoke(this);
        Loop.Tick(realDelta);
    }

    /// <summary>Runs whole frames of <paramref name="frameDelta"/> until <paramref name="seconds"/> have passed.</summary>
    public void Advance(float seconds, float frameDelta = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / frameDelta - 1e-4f);
        for (int i = 0; i < frames; i++) Tick(frameDelta);
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Application focus or pause changed (window focus on the desktop).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(c => c.OnApplicationFocus(!paused));
        Broadcast(c => c.OnApplicationPause(paused));
        foreach (var s in _systems) s.OnApplicationPause(paused);
    }

    /// <summary>Ends the application: quit callbacks, then every object destroyed so saves are written, then the writes finished.</summary>
    public void Shutdown()
    {
        if (_quitting) return;
        _quitting = true;
        Broadcast(c => c.OnApplicationQuit());
        Scenes.DestroyEverything();
        foreach (var s in _systems) s.OnShutdown();
        // The saves above were handed to the writer thread: they are on the disk before this returns.
        Storage.BackgroundWriter.Shared.Drain();
    }

    private void Broadcast(Action<Component> call)
    {
        foreach (var root in Scenes.AllRoots().ToArray())
            foreach (var c in root.GetComponentsInChildren<Component>())
                if (c.isActiveAndEnabled) Invoke(c, call);
    }

    /// <summary>Calls into a component, logging (not propagating) what it throws.</summary>
    internal static void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e)
        {
            Log.Exception(e, c);
            if (_current?.RethrowExceptions == true) throw;
        }
    }

    public void Dispose()
    {
        if (!_quitting) Shutdown();
        if (_current == this) _current = null;
    }

    public static string DefaultDataDirectory()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "bounce-data");
        return Path.Combine(root, "Bounce");
    }
}

/// <summary>Application-level calls for gameplay code.</summary>
public static class Application
{
    public static void Quit() => Runtime.Current.RequestQuit();
    public static string persistentDataPath => Runtime.Current.DataDirectory;
    public static bool isEditor => false;
    /// <summary>"Android", "Desktop" …: which host family the build runs on.</summary>
    public static string platform { get; set; } = "Desktop";
    public static string systemLanguage { get; set; } = System.Globalization.CultureInfo.CurrentUICulture.Name;
}
