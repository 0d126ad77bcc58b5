namespace Bounce.Engine;

/// <summary>A loaded scene: a name, a build index and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> rootObjects => _roots;

    internal void AddRoot(GameObject go) { if (!ReferenceLists.Contains(_roots, go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => ReferenceLists.RemoveLast(_roots, go);

    internal void DestroyAll()
    {
        // Loop until empty: OnDisable/OnDestroy may create objects, which must go with the scene.
        while (_roots.Count > 0)
        {
            var last = _roots[^1];
            last.DestroyImmediate();
            // An object that is still the last root after its destruction is dropped here;
            // otherwise the loop could pick it again without end.
            if (_roots.Count > 0 && ReferenceEquals(_roots[^1], last)) _roots.RemoveAt(_roots.Count - 1);
        }
    }

    public override string ToString() => $"{name} ({buildIndex})";
}

/// <summary>Registered scenes, built in code, loaded by name or build index.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, (int index, Action<Scene> build)> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> _byIndex = new();
    /// <summary>
    /// Null means no load is waiting. A second request before ProcessPending replaces the first, so
    /// only the latest name is loaded.
    /// </summary>
    private string? _pending;

    internal SceneManager()
    {
        persistentScene = new Scene("DontDestroyOnLoad", -1);
        activeScene = new Scene("Untitled", -1);
    }

    public Scene activeScene { get; private set; }
    public Scene persistentScene { get; }

    /// <summary>True while the active scene unloads and is built again under the same name.</summary>
    public bool isReloading { get; private set; }

    /// <summary>Raised after a load: the previous scene and the new one.</summary>
    public event Action<Scene, Scene>? activeSceneChanged;
    public event Action<Scene>? sceneLoaded;

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        // A name may claim its own index again, which replaces its callback. A different name
        // throws before either map changes.
        if (_byIndex.TryGetValue(buildIndex, out var other) && other != name)
            throw new ArgumentException($"Build index {buildIndex} is already taken by scene '{other}'.");
        _byName[name] = (buildIndex, build);
        _byIndex[buildIndex] = name;
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);
    public string? NameOf(int buildIndex) => _byIndex.TryGetValue(buildIndex, out var n) ? n : null;

    /// <summary>Requests a load that happens at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!_byName.ContainsKey(name)) { Log.Error($"Scene '{name}' couldn't be loaded because it is not registered."); return; }
        _pending = name;
    }

    public void LoadScene(int buildIndex)
    {
        if (!_byIndex.TryGetValue(buildIndex, out var name)) { Log.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not registered."); return; }
        LoadScene(name);
    }

    public bool HasPendingLoad => _pending != null;

    /// <summary>Loads now: every object not marked to survive is destroyed, then the scene is built.</summary>
    public void LoadSceneImmediate(string name)
    {
        if (!_byName.TryGetValue(name, out var entry)) throw new ArgumentException($"Scene '{name}' is not registered.");
        _pending = null;
        var old = activeScene;
        var rt = Runtime.Current;
        isReloading = old.isLoaded && old.name == name;
        Scene scene;
        try
        {
            foreach (var s in rt.Systems) s.OnSceneUnloading(old);
            old.isLoaded = false;
            old.DestroyAll();
            scene = new Scene(name, entry.index);
            activeScene = scene;
            rt.Clock.OnSceneLoaded();
            entry.build(scene);
        }
        finally
        {
            isReloading = false;
            rt.Pools.OnSceneBuilt();
        }
        activeSceneChanged?.Invoke(old, scene);
        sceneLoaded?.Invoke(scene);
    }

    internal void ProcessPending()
    {
        if (_pending != null) LoadSceneImmediate(_pending);
    }

    internal IEnumerable<GameObject> AllRoots()
    {
        // Indexing with a fresh Count lets roots be added between steps; a foreach over the list
        // would throw.
        for (int i = 0; i < activeScene.rootObjects.Count; i++) yield return activeScene.rootObjects[i];
        for (int i = 0; i < persistentScene.rootObjects.Count; i++) yield return persistentScene.rootObjects[i];
    }

    internal void DestroyEverything()
    {
        // Persistent objects go last, so they still exist while the active scene is torn down.
        activeScene.DestroyAll();
        persistentScene.DestroyAll();
    }
}
