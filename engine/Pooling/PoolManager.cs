using System.Diagnostics.CodeAnalysis;
namespace Bounce.Engine.Pooling;

/// <summary>
/// The runtime's pools by name. A pool belongs to the scene that was active when it was created and
/// goes away with it, unless that scene is being loaded again: then the copies it never handed out wait outside every
/// scene, and the new build's request for a pool of the same name and shape takes them up instead
/// of making new ones. Looking up a missing pool logs an error naming it and returns null.
/// </summary>
public sealed class PoolManager : IEngineSystem
{
    private readonly Dictionary<string, Pool> _pools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Pool> _kept = new(StringComparer.Ordinal);
    // One object per pool name, outside every scene, where its copies wait between two builds.
    private readonly Dictionary<string, Transform> _waitingRooms = new(StringComparer.Ordinal);
    private readonly List<Pool> _keeping = new();

    /// <summary>Whether a reload of a scene keeps its pools for the new build (on by default).</summary>
    public bool keepsPoolsAcrossReloads { get; set; } = true;

    /// <summary>Copies the last build of a scene took up from its previous build instead of making them.</summary>
    public int copiesTakenUp { get; private set; }

    public IReadOnlyCollection<string> PoolNames => _pools.Keys;

    /// <summary>
    /// Makes a pool of <paramref name="warmUpCount"/> copies of <paramref name="template"/> under
    /// <paramref name="parent"/> (or a new "Pool name" object in the active scene). A name already in
    /// use keeps its pool and logs a warning.
    /// </summary>
    public Pool CreatePool(string name, GameObject template, int warmUpCount, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(template);
        if (_pools.TryGetValue(name, out var existing) && !existing.IsDead)
        {
            Log.Warning($"Pool '{name}' already exists; the new one was not created.");
            return existing;
        }
        Transform container;
        if (parent != null) container = parent;
        else container = new GameObject("Pool " + name).transform;
        if (_kept.Remove(name, out var kept))
        {
            if (TemplateSwap.Between(kept.template, template) is { } swap)
            {
                copiesTakenUp += kept.TakeUp(template, swap, container, warmUpCount);
                _pools[name] = kept;
                return kept;
            }
            Log.Warning($"Pool '{name}' was made again from a template of another shape; its kept copies were dropped.");
            kept.DestroyKept();
        }
        var pool = new Pool(name, template, container);
        _pools[name] = pool;
        pool.WarmUp(Math.Max(0, warmUpCount));
        return pool;
    }

    /// <summary>The pool called <paramref name="name"/>, or null with an error in the log.</summary>
    public Pool? GetPoolByName(string name)
    {
        if (TryGetPool(name, out var pool)) return pool;
        Log.Error($"Pool '{name}' does not exist.");
        return null;
    }

    public bool TryGetPool(string name, [MaybeNullWhen(false)] out Pool pool)
    {
        if (_pools.TryGetValue(name, out var p) && !p.IsDead) { pool = p; return true; }
        pool = null;
        return false;
    }

    public bool HasPool(string name) => TryGetPool(name, out _);

    public void OnSceneUnloading(Scene scene)
    {
        var rt = Runtime.Current;
        bool keep = keepsPoolsAcrossReloads && rt.Scenes.isReloading;
        copiesTakenUp = 0;
        List<string>? gone = null;
        foreach (var (name, pool) in _pools)
        {
            if (!pool.IsDead && pool.scene != scene) continue;
            (gone ??= new()).Add(name);
            if (keep && !pool.IsDead) _keeping.Add(pool);
        }
        if (gone != null) foreach (var n in gone) _pools.Remove(n);
        for (int i = 0; i < _keeping.Count; i++) _keeping[i].ReturnForKeeping();
        for (int i = 0; i < _keeping.Count; i++)
        {
            var pool = _keeping[i];
            pool.MoveOut(WaitingRoom(pool.name));
            _kept[pool.name] = pool;
        }
        _keeping.Clear();
    }

    /// <summary>After the new build: kept pools it did not ask for go.</summary>
    internal void OnSceneBuilt()
    {
        if (_kept.Count == 0) return;
        foreach (var pool in _kept.Values) pool.DestroyKept();
        _kept.Clear();
    }

    private Transform WaitingRoom(string name)
    {
        if (!_waitingRooms.TryGetValue(name, out var room))
            _waitingRooms[name] = room = GameObject.CreateTemplate("Kept pool " + name).transform;
        return room;
    }

    public void OnShutdown()
    {
        OnSceneBuilt();
        _pools.Clear();
    }
}
