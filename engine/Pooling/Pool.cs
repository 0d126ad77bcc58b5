using System.Numerics;
using Bounce.Engine.Animation;
using Bounce.Engine.Physics;

namespace Bounce.Engine.Pooling;

/// <summary>
/// Copies of one template, made in advance and handed out on request. Deactivating a copy returns
/// it. Every copy is activated once and deactivated right after it is made, so its components see
/// one OnEnable before their first real use.
/// </summary>
public sealed class Pool
{
    private readonly List<GameObject> _all = new();
    private readonly Stack<PooledObject> _free = new();
    /// <summary>Destroyed copies still on the free stack: taking skips them.</summary>
    private int _deadFree;
    private GameObject _template;
    private Transform _container;
    private Scene? _scene;
    /// <summary>Set from the unload of the pool's scene until its next build takes the pool up again.</summary>
    private Transform? _keptIn;
    private bool _grewLogged, _deadLogged;

    internal Pool(string name, GameObject template, Transform container)
    {
        this.name = name;
        _template = template;
        _container = container;
        _scene = container.gameObject.scene;
    }

    public string name { get; }
    /// <summary>Every copy the pool owns, in use or not.</summary>
    public int Count => _all.Count;
    /// <summary>Copies handed out and not yet returned.</summary>
    public int ActiveCount => _all.Count - (_free.Count - _deadFree);
    /// <summary>Copies made in advance when the pool was created; a larger <see cref="Count"/> means it grew in play.</summary>
    public int WarmUpCount { get; private set; }
    /// <summary>The object in the scene under which new copies are made.</summary>
    public Transform container => _container;
    internal Scene? scene => _scene;
    internal bool IsDead => _container.gameObject.IsDestroyed;
    internal bool IsKept => _keptIn != null;

    internal void WarmUp(int count)
    {
        WarmUpCount += count;
        _all.EnsureCapacity(_all.Count + count);
        _free.EnsureCapacity(_free.Count + count);
        for (int i = 0; i < count; i++) CreateOne();
    }

    private void CreateOne()
    {
        var go = MakeCopy();
        var marker = go.AddComponent<PooledObject>();
        marker.pool = this;
        marker.inPool = true; // its own OnDisable below must not push it twice
        _all.Add(go);
        WarmUpCopy(go);
        _free.Push(marker);
    }

    private GameObject MakeCopy() => GameObject.Instantiate(_template, _container);

    /// <summary>A copy made and warmed up as the pool's own are, that the pool does not own (the caller destroys it).</summary>
    public GameObject MakeLooseCopy()
    {
        var go = MakeCopy();
        WarmUpCopy(go);
        return go;
    }

    private static void WarmUpCopy(GameObject go)
    {
        // The warm-up activation: components that skip their first OnEnable rely on it.
        go.SetActive(true);
        PhysicsWorld2D.Prebuild(go);
        Animator.Prebind(go);
        go.SetActive(false);
    }

    /// <summary>Takes a copy, activated unless <paramref name="activate"/> is false.</summary>
    public GameObject GetPooledObject(bool activate = true) => Take(null, null, activate, null);

    /// <summary>Takes a copy placed at the world <paramref name="position"/> (under <paramref name="parent"/> if given) before it is activated.</summary>
    public GameObject GetPooledObject(Vector3 position, bool activate = true, Transform? parent = null) =>
        Take(position, null, activate, parent);

    public GameObject GetPooledObject(Vector3 position, Quaternion rotation, bool activate = true, Transform? parent = null) =>
        Take(position, rotation, activate, parent);

    private GameObject Take(Vector3? position, Quaternion? rotation, bool activate, Transform? parent)
    {
        if (IsDead || IsKept) return TakeFromDeadPool(position, rotation, activate, parent);
        PooledObject? m = null;
        while (_free.Count > 0)
        {
            var c = _free.Pop();
            if (!c.IsDestroyed && !c.gameObject.IsDestroyed) { m = c; break; }
            if (c.forgotten) _deadFree--;
        }
        if (m == null)
        {
            if (!_grewLogged)
            {
                _grewLogged = true;
                Log.Info($"Pool '{name}' ran out of objects ({_all.Count}) and grows on demand.");
            }
            CreateOne();
            m = _free.Pop();
        }
        var go = m.gameObject;
        // Still active under an inactive parent: switch it off first so OnEnable runs on reuse.
        if (go.activeSelf) go.SetActive(false);
        m.inPool = false;
        m.used = true;
        if (parent != null) go.transform.SetParent(parent, true);
        if (rotation.HasValue) go.transform.rotation = rotation.Value;
        if (position.HasValue) go.transform.position = position.Value;
        if (activate) go.SetActive(true);
        return go;
    }

    /// <summary>
    /// The pool's scene is gone (or going: objects switched off while it unloads may still ask for
    /// effects). Hands out a loose copy so the caller works; outside an unload that is a fault of the
    /// caller, logged once.
    /// </summary>
    private GameObject TakeFromDeadPool(Vector3? position, Quaternion? rotation, bool activate, Transform? parent)
    {
        var rt = Runtime.Current;
        if (!_deadLogged && rt.Scenes.activeScene != _scene)
        {
            _deadLogged = true;
            Log.Error($"Pool '{name}' was used after its scene was unloaded; look the pool up again in the new scene.");
        }
        var go = GameObject.Instantiate(_template, position ?? Vector3.Zero, rotation ?? Quaternion.Identity, parent);
        if (!activate) go.SetActive(false);
        return go;
    }

    // ---- kept across a reload of its scene ----------------------------------------------

    /// <summary>
    /// The pool's scene unloads to be built again: the copies never handed out since they were
    /// made leave it for <paramref name="keptIn"/>, outside every scene, where nothing runs. A copy
    /// that was used stays and goes with the scene: play leaves state in a piece (its last run, its
    /// neighbours, its motion) that a new copy does not have, and the next build must start as a
    /// first one does.
    /// </summary>
    internal void MoveOut(Transform keptIn)
    {
        int kept = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var go = _all[i];
            var m = go.GetComponent<PooledObject>();
            if (m == null || m.used || go.activeSelf)
            {
                // Forgotten now: its end with the scene must not touch the kept pool.
                if (m != null) m.pool = null;
                continue;
            }
            LeaveForeignChildren(go, _template);
            go.transform.SetParent(keptIn, false);
            _all[kept++] = go;
        }
        _all.RemoveRange(kept, _all.Count - kept);
        _free.Clear();
        _deadFree = 0;
        _keptIn = keptIn;
    }

    // Children beyond the template's were put there in play (another pool's copy, a scene object).
    private static void LeaveForeignChildren(GameObject copy, GameObject template)
    {
        var c = copy.transform; var t = template.transform;
        for (int i = c.childCount - 1; i >= t.childCount; i--) c.GetChild(i).SetParent(null, true);
        int n = Math.Min(c.childCount, t.childCount);
        for (int i = 0; i < n; i++) LeaveForeignChildren(c.GetChild(i).gameObject, t.GetChild(i).gameObject);
    }

    /// <summary>
    /// The new build asks for this pool again: its kept copies become copies of
    /// <paramref name="template"/> under <paramref name="container"/>, and new ones fill the pool up
    /// to <paramref name="warmUpCount"/>. The new ones are handed out first, then the kept ones, last
    /// made first: the same order of collider serials as a new pool's.
    /// </summary>
    internal int TakeUp(GameObject template, TemplateSwap swap, Transform container, int warmUpCount)
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var go = _all[i];
            if (!swap.Fits(go))
            {
                // Changed while it waited (a component added or removed): a new copy replaces it.
                go.GetComponent<PooledObject>()!.pool = null;
                _all.RemoveAt(i--);
                go.DestroyImmediate();
                continue;
            }
            swap.Apply(go);
            go.transform.SetParent(container, false);
            // Its shapes are placed where a new copy's would be: the physics world then meets it as it would a new one.
            PhysicsWorld2D.Prebuild(go);
            var m = go.GetComponent<PooledObject>()!;
            m.inPool = true;
            m.forgotten = false;
            _free.Push(m);
        }
        _template = template;
        _container = container;
        _scene = container.gameObject.scene;
        _keptIn = null;
        _grewLogged = _deadLogged = false;
        int taken = _all.Count;
        WarmUpCount = 0;
        WarmUp(Math.Max(0, warmUpCount - taken));
        WarmUpCount = Math.Max(warmUpCount, 0);
        return taken;
    }

    /// <summary>The new build did not ask for the pool: its copies go.</summary>
    internal void DestroyKept()
    {
        for (int i = _all.Count - 1; i >= 0; i--) _all[i].DestroyImmediate();
        _all.Clear();
        _free.Clear();
        _deadFree = 0;
    }

    internal GameObject template => _template;

    internal void Return(PooledObject m)
    {
        if (m.inPool) return;
        m.inPool = true;
        _free.Push(m);
    }

    internal void Forget(PooledObject m)
    {
        // A scene unload destroys every copy, last made first.
        ReferenceLists.RemoveLast(_all, m.gameObject);
        // Left on the free stack, where taking skips it: rebuilding the stack for each copy made
        // an unload quadratic in the pool's size.
        if (m.inPool && !m.forgotten) { m.forgotten = true; _deadFree++; }
        // The last copy gone (the pool's scene unloading): nothing on the stack is usable.
        if (_all.Count == 0) { _free.Clear(); _deadFree = 0; }
    }

    public override string ToString() => $"Pool '{name}' ({ActiveCount}/{Count})";
}

/// <summary>Hidden marker on every pooled copy: its deactivation returns the copy to its pool.</summary>
public sealed class PooledObject : Component
{
    internal Pool? pool;
    internal bool inPool;
    /// <summary>Destroyed and forgotten by its pool while on the free stack.</summary>
    internal bool forgotten;
    /// <summary>Handed out at least once since it was made.</summary>
    internal bool used;

    public Pool? Pool => pool;

    protected internal override void OnDisable()
    {
        if (pool != null && !pool.IsDead) pool.Return(this);
    }

    protected internal override void OnDestroy() => pool?.Forget(this);

    protected internal override void OnCloned(Component original)
    {
        // A copy of a pooled object is not part of the pool.
        pool = null;
        inPool = false;
        forgotten = false;
        used = false;
    }
}
