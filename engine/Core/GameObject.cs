using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Bounce.Engine;

/// <summary>
/// A named object in a scene with a transform and components. An object created while no scene is
/// loading (or with <see cref="CreateTemplate"/>) is a template: it never runs a lifecycle and only
/// serves as the source of <see cref="Instantiate(GameObject)"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's own switch, its scene and its parents' state;
    /// RefreshHierarchy keeps it current.
    /// </summary>
    private bool _activeInHierarchy;
    private bool _destroyed;
    private bool _destroyQueued;

    public GameObject(string name = "GameObject") : this(name, Runtime.CurrentOrNull?.Scenes.activeScene) { }

    private GameObject(string name, Scene? scene)
    {
        this.name = name;
        transform = new Transform(this);
        this.scene = scene;
        scene?.AddRoot(this);
        _activeInHierarchy = scene != null;
    }

    /// <summary>An object outside every scene, used as a source for <see cref="Instantiate(GameObject)"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }
    public Scene? scene { get; private set; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool IsDestroyed => _destroyed;
    public bool isTemplate => scene == null;
    public IReadOnlyList<Component> components => _components;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    // ---- components ---------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        // RemoveComponent leaves the owner set, so a removed component cannot be added again, here
        // or elsewhere.
        if (component.gameObject != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.gameObject.name}'.");
        component.gameObject = this;
        _components.Add(component);
        // On an active object this runs Awake and, if enabled, OnEnable before the method returns;
        // Start waits for the frame loop.
        RefreshComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([MaybeNullWhen(false)] out T component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Templates have no hierarchy activity; otherwise an object under an inactive parent is skipped too.
        if (!includeInactive && !(isTemplate ? _activeSelf : _activeInHierarchy)) return;
        foreach (var c in _components) if (c is T t && !c.destroyed) list.Add(t);
        // Indexed: a foreach over the read-only view boxes an enumerator per object, and a pool's
        // warm-up walks every copy it makes.
        var tr = transform;
        for (int i = 0; i < tr.childCount; i++) tr.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores activity, so components on inactive parents are
        // found too.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Order matters: OnDisable runs only if OnEnable did, OnDestroy only if Awake did, and the
    /// destroyed flag is set after both so the callbacks still see a live component.
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled) DisableComponent(c);
        if (c.awakened) Runtime.Invoke(c, static x => x.OnDestroy());
        c.destroyed = true;
        Runtime.CurrentOrNull?.Routines.StopAll(c);
        _components.Remove(c);
    }

    // ---- activation ---------------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchy();
    }

    internal void OnParentChanged() => RefreshHierarchy();

    /// <summary>
    /// Recomputes effective activity and passes a change down the tree. A child depends on its own
    /// switch and its parent's result, so an unchanged result ends the walk: switching a child on
    /// under an inactive parent gives false again and calls nothing.
    /// </summary>
    private void RefreshHierarchy()
    {
        var parent = transform.parent?.gameObject;
        bool now = _activeSelf && !_destroyed && scene != null && (parent == null || parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        // Stored before the callbacks and the children's refresh, since both read it.
        _activeInHierarchy = now;
        if (!now) Runtime.CurrentOrNull?.Routines.StopAllOn(this);
        // An index loop, because callbacks may add components, which would break a foreach over
        // the list.
        for (int i = 0; i < _components.Count; i++) RefreshComponent(_components[i]);
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.RefreshHierarchy();
    }

    /// <summary>
    /// Brings one component in line with its object's activity and its own enabled switch. A
    /// repeated call does nothing more, as the awakened and enabledCalled flags record what has
    /// already run.
    /// </summary>
    internal void RefreshComponent(Component c)
    {
        if (c.destroyed || isTemplate) return;
        if (_activeInHierarchy && !c.awakened)
        {
            // Awake runs even when the component is disabled; the flag goes up first so a refresh
            // triggered from inside Awake does not run it twice.
            c.awakened = true;
            Runtime.Invoke(c, static x => x.Awake());
            // Awake may have destroyed the component or deactivated the object, and then OnEnable
            // must not follow.
            if (c.destroyed || !_activeInHierarchy) return;
        }
        bool shouldRun = _activeInHierarchy && c.enabled;
        if (shouldRun && !c.enabledCalled)
        {
            // Flag and registration come before OnEnable, so a component that disables itself in
            // there is unregistered again and gets its OnDisable.
            c.enabledCalled = true;
            Runtime.Current.Loop.Register(c);
            Runtime.Invoke(c, static x => x.OnEnable());
        }
        else if (!shouldRun && c.enabledCalled)
        {
            DisableComponent(c);
        }
    }

    private static void DisableComponent(Component c)
    {
        c.enabledCalled = false;
        Runtime.Current.Loop.Unregister(c);
        Runtime.Invoke(c, static x => x.OnDisable());
    }

    // ---- scenes -------------------------------------------------------------------------

    internal void MoveToScene(Scene? target)
    {
        if (scene == target) return;
        if (transform.parent == null) { scene?.RemoveRoot(this); target?.AddRoot(this); }
        scene = target;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.MoveToScene(target);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        var root = transform.root.gameObject;
        root.MoveToScene(Runtime.Current.Scenes.persistentScene);
    }

    // ---- destruction --------------------------------------------------------------------

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="delay"/> seconds).</summary>
    public void Destroy(float delay = 0f)
    {
        if (_destroyed || _destroyQueued) return;
        var rt = Runtime.CurrentOrNull;
        if (rt == null || isTemplate) { DestroyImmediate(); return; }
        // Only an undelayed request blocks later ones, so an object with a 5 s delay can still be
        // destroyed this frame; the leftover queue entry then ends at DestroyImmediate's
        // _destroyed check.
        _destroyQueued = delay <= 0f;
        rt.Loop.QueueDestroy(this, delay);
    }

    public void DestroyImmediate()
    {
        if (_destroyed) return;
        // Children first are disabled as part of the parent's deactivation below.
        if (_activeInHierarchy) { _activeSelf = false; RefreshHierarchy(); }
        // By now the whole subtree is inactive and has had its OnDisable calls. Children go last
        // to first because each one detaches itself from this list while being destroyed.
        for (int i = transform.childCount - 1; i >= 0; i--) transform.GetChild(i).gameObject.DestroyImmediate();
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            // OnDestroy is owed only to components that were awakened; those on an object that was
            // never active go silently.
            if (c.awakened && !c.destroyed) Runtime.Invoke(c, static x => x.OnDestroy());
            c.destroyed = true;
            Runtime.CurrentOrNull?.Routines.StopAll(c);
        }
        _destroyed = true;
        if (transform.parent != null) transform.parent.DetachChildForDestroy(transform);
        else scene?.RemoveRoot(this);
        scene = null;
    }

    // ---- messages -----------------------------------------------------------------------

    private static readonly Dictionary<(Type, string), MethodInfo?> MessageCache = new();

    /// <summary>Calls every method called <paramref name="method"/> on this object's enabled components.</summary>
    public bool SendMessage(string method, object? argument = null)
    {
        bool any = false;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.isActiveAndEnabled) continue;
            var m = FindMessage(c.GetType(), method);
            if (m == null) continue;
            any = true;
            // A method without parameters is called without the argument, so one message fits both
            // forms. Exceptions thrown by the method are logged and the next component still gets
            // the message.
            try { m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { argument }); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, c); }
        }
        return any;
    }

    /// <summary>Sends the message to this object and then to every parent up to the root.</summary>
    public void SendMessageUpwards(string method, object? argument = null)
    {
        for (var t = transform; t != null; t = t.parent) t.gameObject.SendMessage(method, argument);
    }

    // The walk up the base types reads kinds the annotation on Component keeps too: every base of a
    // component short of object is a component.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Base types of a component are components, whose methods are kept.")]
    private static MethodInfo? FindMessage([DynamicallyAccessedMembers(Component.Members)] Type type, string method)
    {
        lock (MessageCache)
        {
            if (MessageCache.TryGetValue((type, method), out var m)) return m;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .FirstOrDefault(x => x.Name == method && x.GetParameters().Length <= 1);
            MessageCache[(type, method)] = m;
            return m;
        }
    }

    // ---- lookup -------------------------------------------------------------------------

    /// <summary>The first active object with this name in any loaded scene.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var root in Runtime.Current.Scenes.AllRoots())
        {
            var hit = FindIn(root, name);
            if (hit != null) return hit;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go._activeInHierarchy) return null;
        if (go.name == name) return go;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) { var hit = FindIn(t.GetChild(i).gameObject, name); if (hit != null) return hit; }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var root in Runtime.Current.Scenes.AllRoots())
            foreach (var t in root.GetComponentsInChildrenTransforms())
                if (t.gameObject._activeInHierarchy && t.gameObject.CompareTag(tag)) return t.gameObject;
        return null;
    }

    /// <summary>
    /// Yields the object and then its descendants depth first, inactive ones included. The sequence
    /// is lazy, so the hierarchy must not change while it is read.
    /// </summary>
    private IEnumerable<Transform> GetComponentsInChildrenTransforms()
    {
        yield return transform;
        foreach (var c in transform.children) foreach (var t in c.gameObject.GetComponentsInChildrenTransforms()) yield return t;
    }

    /// <summary>The first enabled component of type T on an active object in any loaded scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Only the activity of objects is checked, so a component whose own enabled switch is off
        // can be returned.
        foreach (var root in Runtime.Current.Scenes.AllRoots())
        {
            var hit = root.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Runtime.Current.Scenes.AllRoots()) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    // ---- instantiation ------------------------------------------------------------------

    public static GameObject Instantiate(GameObject template) => Instantiate(template, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = CloneDetached(template);
        // The copy has no parent yet, so the local pose is its world pose, and keeping the world
        // pose under the parent preserves it. It is set before Place so that Awake already sees
        // it.
        copy.transform.localPosition = position; copy.transform.localRotation = rotation;
        Place(copy, parent, worldStays: true);
        return copy;
    }

    /// <summary>Deep-copies the template's hierarchy with its components into the active scene (or under <paramref name="parent"/>).</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays = false)
    {
        var copy = CloneDetached(template);
        Place(copy, parent, worldPositionStays);
        return copy;
    }

    private static void Place(GameObject copy, Transform? parent, bool worldStays)
    {
        var targetScene = parent?.gameObject.scene ?? Runtime.Current.Scenes.activeScene;
        if (parent != null)
        {
            // A parent that is itself a template has no scene, and the copy then stays dormant as
            // part of that template instead of entering the active scene.
            copy.scene = parent.gameObject.scene;
            copy.SetSceneRecursive(copy.scene);
            copy.transform.SetParent(parent, worldStays);
        }
        else
        {
            copy.SetSceneRecursive(targetScene);
            targetScene.AddRoot(copy);
            // The copy starts with its activity flag false, so this refresh sees a change and runs
            // Awake and OnEnable across the tree, unless the template's own switch is off.
            copy.RefreshHierarchy();
        }
    }

    private void SetSceneRecursive(Scene? s)
    {
        scene = s;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetSceneRecursive(s);
    }

    /// <summary>
    /// Copies the tree and then works in two passes: all references are remapped before the first
    /// OnCloned, so a callback can already follow them to the other copies.
    /// </summary>
    private static GameObject CloneDetached(GameObject template)
    {
        if (template._destroyed) throw new InvalidOperationException($"Cannot instantiate destroyed object '{template.name}'.");
        // One map per thread, reused: a scene's pools make several hundred copies, and a fresh
        // map grown for each was a third of what they allocated. A copy made from inside another
        // copy's callbacks takes a map of its own.
        var map = _cloneMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        _cloneMap = null;
        try
        {
            var copy = CloneTree(template, map);
            foreach (var (orig, clone) in map)
                if (clone is Component cc) ObjectCloner.RemapFields(cc, map);
            foreach (var (orig, clone) in map)
                if (clone is Component cc) cc.OnCloned((Component)orig);
            return copy;
        }
        finally
        {
            // Cleared, the map hands out its entries in the order they are added again.
            map.Clear();
            _cloneMap = map;
        }
    }

    [ThreadStatic] private static Dictionary<object, object>? _cloneMap;

    private static GameObject CloneTree(GameObject src, Dictionary<object, object> map)
    {
        var go = new GameObject(src.name, null) { tag = src.tag, layer = src.layer, _activeSelf = src._activeSelf };
        go._activeInHierarchy = false;
        map[src] = go; map[src.transform] = go.transform;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        foreach (var c in src._components)
        {
            if (c.destroyed) continue;
            var cc = c.ShallowCopy();
            cc.gameObject = go;
            cc.awakened = cc.started = cc.enabledCalled = cc.destroyed = cc.inRegistry = false;
            cc.fixedSlot = cc.updateSlot = cc.lateSlot = cc.startSlot = -1;
            go._components.Add(cc);
            map[c] = cc;
        }
        var kids = src.transform;
        for (int i = 0; i < kids.childCount; i++)
        {
            var cg = CloneTree(kids.GetChild(i).gameObject, map);
            cg.transform.SetParentRaw(go.transform);
        }
        return go;
    }

    public override string ToString() => name;
}

/// <summary>Copies components for instantiation, re-pointing references inside the copied hierarchy.</summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();
    private static readonly Dictionary<Type, (PropertyInfo capacity, ConstructorInfo make)> Lists = new();

    public static void RemapFields(Component clone, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(clone.GetType()))
        {
            var v = f.GetValue(clone);
            if (v == null) continue;
            var nv = Remap(v, map, f.FieldType);
            if (!ReferenceEquals(nv, v)) f.SetValue(clone, nv);
        }
    }

    /// <summary>
    /// Returns the replacement for one value. A reference to the template's own child becomes that
    /// child's copy, while one to an object elsewhere in the scene stays. Arrays and lists are not
    /// entered in the map, so two fields sharing one list end up with a list each.
    /// </summary>
    private static object Remap(object v, Dictionary<object, object> map, Type declared)
    {
        if (map.TryGetValue(v, out var mapped)) return mapped;
        if (v is GameObject or Transform or Component) return v; // outside the copied tree: shared
        if (v is Array arr && arr.Rank == 1 && !arr.GetType().GetElementType()!.IsPrimitive)
        {
            var copy = (Array)arr.Clone();
            // Elements go through Remap as well, which handles lists inside arrays and the
            // reverse.
            for (int i = 0; i < copy.Length; i++) { var e = copy.GetValue(i); if (e != null) copy.SetValue(Remap(e, map, e.GetType()), i); }
            return copy;
        }
        // Primitive arrays hold no references, so cloning is enough. Arrays with several
        // dimensions come here too and keep their element references unchanged.
        if (v is Array prim) return prim.Clone();
        var t = v.GetType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            // Per-instance lists must not be shared between the template and its copies. A copy
            // keeps the template's capacity: lists sized up front must not grow in play.
            var (capacityOf, make) = ListMembers(t);
            var list = (IList)make.Invoke(new[] { capacityOf.GetValue(v) })!;
            foreach (var e in (IList)v) list.Add(e == null ? null : Remap(e, map, e.GetType()));
            return list;
        }
        // Anything else, such as a dictionary or a plain object, stays shared by template and
        // copy.
        return v;
    }

    /// <summary>
    /// Whether a field of this declared type can hold what <see cref="Remap"/> changes: an object of
    /// the copied tree, an array or a list. Strings, materials, settings records and the like are
    /// left as the shallow copy has them, so they are not even read.
    /// </summary>
    private static bool MayNeedRemap(Type declared)
    {
        // Struct fields are passed over, so references held inside a struct are left as they are.
        if (declared.IsValueType) return false;
        // An interface or object field may hold a component, array or list at run time, so it has
        // to be read.
        if (declared.IsInterface || declared == typeof(object) || declared.IsArray || declared == typeof(Array)) return true;
        if (declared == typeof(GameObject) || declared == typeof(Transform) || typeof(Component).IsAssignableFrom(declared)) return true;
        return declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>);
    }

    // Lists of any element kind are copied: List<T>'s capacity and sized constructor are part of
    // every instantiation the program makes, and a native build that lacked one would fail at the
    // first copy of a piece (the native runs are compared with the JIT ones in CI).
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "List<T> keeps its public constructors and properties.")]
    private static (PropertyInfo capacity, ConstructorInfo make) ListMembers(Type listType)
    {
        lock (Lists)
        {
            if (Lists.TryGetValue(listType, out var m)) return m;
            m = (listType.GetProperty(nameof(List<object>.Capacity))!, listType.GetConstructor(new[] { typeof(int) })!);
            Lists[listType] = m;
            return m;
        }
    }

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.Members)] Type type) =>
        FieldsOf(type, Fields, static f => MayNeedRemap(f.FieldType));

    /// <summary>The instance fields a component kind declares below <see cref="Component"/> that <paramref name="keep"/> keeps, cached in <paramref name="cache"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Base types of a component are components, whose fields are kept.")]
    internal static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.Members)] Type type, Dictionary<Type, FieldInfo[]> cache, Func<FieldInfo, bool> keep)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Where(keep));
            f = list.ToArray();
            cache[type] = f;
            return f;
        }
    }
}
