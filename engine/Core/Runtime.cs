using Bounce.Engine.Audio;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using Bounce.Engine.Rendering;
using Bounce.Engine.Storage;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;

namespace Bounce.Engine;

/// <summary>
/// The running engine and everything that changes while it runs: clock, scenes, frame loop,
/// routines, the core systems, the asset folder, the log's listeners and the services plugged in.
/// A static elsewhere only forwards to the current runtime, so a new runtime starts clean.
/// The current runtime belongs to a thread: creating one makes it current on the creating thread
/// (tests running side by side each see their own). A worker the runtime starts is handed what it
/// reads; it never asks for the current runtime.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;
    private readonly List<IEngineSystem> _systems = new();
    // Kinds are numbered process-wide as they are first used (a test beside this one may number
    // new ones at any time): room for all of them, so putting one in play never grows the array.
    private object?[] _services = new object?[Math.Max(256, ServiceSlot.Count * 2)];
    private readonly List<IDisposable> _owned = new();
    private bool _quitting, _disposed;
    private string _assetRoot = Data.Assets.ThreadRoot;

    public Runtime()
    {
        LogBook = Log.CurrentBook;
        _current = this;
        Clock = new Clock();
        Routines = new RoutineScheduler(Clock);
        Loop = new FrameLoop(this);
        Scenes = new SceneManager();
        Input = new InputState();
        Keys = new KeyRouter(Input, Clock);
        Random = new GameRandom.State(Environment.TickCount);
        Rendering = new RenderRegistry();
        SetService(Rendering);
        // In the order the game first used them when they were made on demand: the order the
        // frame loop calls them.
        Events = Install(new EventSystem());
        Preferences = Install(new PreferenceStore(this));
        Mixer = Install(new AudioMixerEngine());
        Physics = Install(new PhysicsWorld2D());
        Tweens = Install(new TweenManager());
        Pools = Install(new PoolManager());
    }

    /// <summary>This thread's runtime; throws when there is none.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine runtime has been created on this thread.");
    public static Runtime? CurrentOrNull => _current;

    public Clock Clock { get; }
    public RoutineScheduler Routines { get; }
    public FrameLoop Loop { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    /// <summary>The log book of the thread that made the runtime: what its workers log into.</summary>
    public LogBook LogBook { get; }
    /// <summary>The course's generator (see <see cref="GameRandom"/>).</summary>
    public GameRandom.State Random { get; }
    public RenderRegistry Rendering { get; }
    public EventSystem Events { get; }
    public PreferenceStore Preferences { get; }
    public AudioMixerEngine Mixer { get; }
    public PhysicsWorld2D Physics { get; }
    public TweenManager Tweens { get; }
    public PoolManager Pools { get; }
    /// <summary>Which open screen hears each key press (and, under an advert, the pointer).</summary>
    public KeyRouter Keys { get; }
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>The designer data folder (see <see cref="Data.Assets"/>); set to null to go back to the default.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public string AssetRoot
    {
        get => _assetRoot;
        set => _assetRoot = value == null ? Data.Assets.DefaultRoot : Path.GetFullPath(value);
    }

    /// <summary>
    /// Makes this runtime current on the calling thread until the result is disposed: for a thread
    /// that runs the engine's own work while the creating thread waits (the start beside the window).
    /// </summary>
    public CurrentScope MakeCurrent()
    {
        var scope = new CurrentScope(_current, Log.Into(LogBook));
        _current = this;
        return scope;
    }

    public readonly struct CurrentScope : IDisposable
    {
        private readonly Runtime? _previous;
        private readonly Log.BoundBook _log;
        internal CurrentScope(Runtime? previous, Log.BoundBook log) { _previous = previous; _log = log; }
        public void Dispose() { _current = _previous; _log.Dispose(); }
    }

    /// <summary>Disposed with the runtime, last owned first (a worker's owner cancels and awaits it there).</summary>
    public void Own(IDisposable owned) => _owned.Add(owned);

    /// <summary>Where preferences, saves and logs live.</summary>
    public string DataDirectory { get; set; } = DefaultDataDirectory();

    /// <summary>Rethrow component exceptions instead of logging them (tests).</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the host loop stops when it sees it.</summary>
    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasQuit => _quitting;

    private T Install<T>(T system) where T : class, IEngineSystem
    {
        _systems.Add(system);
        SetService(system);
        return system;
    }

    /// <summary>Adds a system the frame loop drives, registered as a service under its own type.</summary>
    public void AddSystem(IEngineSystem system)
    {
        _systems.Add(system);
        Put(ServiceSlot.Of(system.GetType()), system);
    }

    /// <summary>Registers a service object under <typeparamref name="T"/> (null empties the slot).</summary>
    public void SetService<T>(T? service) where T : class => Put(ServiceSlot<T>.Index, service);

    /// <summary>
    /// The runtime's plain values of kind <typeparamref name="T"/> (a class of fields with their
    /// starting values, no hooks, no files): made with those values the first time they are asked
    /// for, so a new runtime starts from them. Systems are not made here: they are installed.
    /// </summary>
    public T Values<T>() where T : class, new()
    {
        int i = ServiceSlot<T>.Index;
        var services = _services;
        if (i < services.Length && services[i] is T found) return found;
        var made = new T();
        Put(i, made);
        return made;
    }

    /// <summary>The service registered under <typeparamref name="T"/>, or null: an array read, cheap enough for every frame.</summary>
    public T? GetService<T>() where T : class
    {
        int i = ServiceSlot<T>.Index;
        var services = _services;
        return i < services.Length ? (T?)services[i] : null;
    }

    private void Put(int slot, object? service)
    {
        if (slot >= _services.Length)
        {
            // Emptying a slot the array never reached changes nothing, and must not grow it in play.
            if (service == null) return;
            Array.Resize(ref _services, Math.Max(slot + 64, _services.Length * 2));
        }
        _services[slot] = service;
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

    /// <summary>Shuts down if that has not happened, then disposes what the runtime owns: after this nothing it started still runs.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            if (!_quitting) Shutdown();
        }
        finally
        {
            for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
            _owned.Clear();
            if (_current == this) _current = null;
            // What the shutdown logged is on disk once the runtime is gone.
            LogBook.Flush(TimeSpan.FromSeconds(30));
        }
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
    public static string platform => "Desktop";
    public static string systemLanguage => System.Globalization.CultureInfo.CurrentUICulture.Name;
}

/// <summary>A number per service type, so a runtime keeps its services in an array.</summary>
internal static class ServiceSlot
{
    private static readonly Dictionary<Type, int> Slots = new();

    public static int Count { get { lock (Slots) return Slots.Count; } }

    public static int Of(Type type)
    {
        lock (Slots)
        {
            if (!Slots.TryGetValue(type, out var slot)) Slots[type] = slot = Slots.Count;
            return slot;
        }
    }
}

internal static class ServiceSlot<T> where T : class
{
    public static readonly int Index = ServiceSlot.Of(typeof(T));
}
