using System.Diagnostics.CodeAnalysis;
namespace Bounce.Engine.Pooling;

/// <summary>
/// The runtime's pools by name. A pool belongs to the scene that was active when it was created and
/// goes away with it. Looking up a missing pool logs an error naming it and returns null.
/// </summary>
public sealed class PoolManager : IEngineSystem
{
    private readonly Dictionary<string, Pool> _pools = new(StringComparer.Ordinal);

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
        List<string>? gone = null;
        foreach (var (name, pool) in _pools)
            if (pool.IsDead || pool.scene == scene) (gone ??= new()).Add(name);
        if (gone != null) foreach (var n in gone) _pools.Remove(n);
    }

    public void OnShutdown() => _pools.Clear();
}
