using System.Collections;
using System.Reflection;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using Bounce.Engine.Rendering;

namespace Bounce.App.Tests;

/// <summary>
/// After real play, every pool copy a new build of the game scene took up from the last one is,
/// field by field, what a copy the new build made itself is: nothing of the last run rides along.
/// </summary>
public sealed class KeptCopyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-kept-" + Guid.NewGuid().ToString("N"));

    private sealed class Watch : IAppBootstrap
    {
        public readonly List<string> differences = new();
        public int compared, builds;
        private HashSet<GameObject> _last = new(ReferenceEqualityComparer.Instance);

        public void Configure(BootContext context)
        {
            var rt = context.Runtime;
            rt.Scenes.sceneLoaded += scene =>
            {
                if (scene.name != "Game") return;
                builds++;
                var now = new Dictionary<string, (List<GameObject> kept, List<GameObject> made)>();
                var all = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
                foreach (var root in scene.rootObjects)
                    foreach (var m in root.GetComponentsInChildren<PooledObject>(includeInactive: true))
                    {
                        if (m.Pool == null) continue;
                        all.Add(m.gameObject);
                        if (!now.TryGetValue(m.Pool.name, out var lists)) now[m.Pool.name] = lists = (new(), new());
                        (_last.Contains(m.gameObject) ? lists.kept : lists.made).Add(m.gameObject);
                    }
                foreach (var (pool, (kept, made)) in now)
                {
                    if (kept.Count == 0) continue;
                    // Best a copy the build made in its warm-up, as the kept ones were; else one made now.
                    var fresh = made.Count > 0 ? made[0] : rt.Pools.GetPoolByName(pool)!.MakeLooseCopy();
                    foreach (var k in kept) { compared++; Compare(pool, k, fresh, differences); }
                    if (made.Count == 0) fresh.DestroyImmediate();
                }
                _last = all;
            };
        }

        public void RegisterScenes(SceneManager scenes, AppOptions options) { }
    }

    [Fact]
    public void Copies_taken_up_after_a_run_are_the_copies_a_new_build_makes()
    {
        var watch = new Watch();
        var bootstraps = Bootstraps.Create();
        bootstraps.Add(watch);
        int status = AppMain.Run(new[] { "--bot", "--headless", "--fixed-speed", "--frames", "9300", "--seed", "4",
            "--data-dir", _dir }, bootstraps, new StringWriter());
        Assert.Equal(0, status);
        Assert.Equal(2, watch.builds);
        Assert.True(watch.compared > 100, $"only {watch.compared} copies were compared");
        var found = watch.differences.Distinct().ToList();
        Assert.True(found.Count == 0, "taken-up copies differ from new ones in:\n" + string.Join("\n", found));
    }

    // ---- comparing two copies of one template -------------------------------------------

    private static void Compare(string pool, GameObject a, GameObject b, List<string> diffs) => Node(pool, a, b, a, b, diffs);

    private static void Node(string pool, GameObject a, GameObject b, GameObject ra, GameObject rb, List<string> diffs)
    {
        string at = $"{pool}: {PathOf(a, ra)}";
        if (a.name != b.name || a.tag != b.tag || a.layer != b.layer) diffs.Add($"{at} name, tag or layer");
        if (a != ra && a.activeSelf != b.activeSelf) diffs.Add($"{at} activeSelf");
        var ta = a.transform; var tb = b.transform;
        if (ta.localPosition != tb.localPosition || ta.localRotation != tb.localRotation || ta.localScale != tb.localScale) diffs.Add($"{at} local place");
        // The reference copy is not the pool's: it has no pool marker.
        var ka = a.components.Where(c => c is not PooledObject).ToList();
        var kb = b.components.Where(c => c is not PooledObject).ToList();
        if (ka.Count != kb.Count || ta.childCount != tb.childCount) { diffs.Add($"{at} shape"); return; }
        for (int i = 0; i < ka.Count; i++)
        {
            var ca = ka[i]; var cb = kb[i];
            if (ca.enabled != cb.enabled) diffs.Add($"{at}/{ca.GetType().Name}.enabled");
            for (var t = ca.GetType(); t != typeof(Component); t = t.BaseType!)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (Bookkeeping(t, f)) continue;
                    if (!Same(f.GetValue(ca), f.GetValue(cb), ra, rb, 0)) diffs.Add($"{at}/{t.Name}.{f.Name}");
                }
        }
        for (int i = 0; i < ta.childCount; i++) Node(pool, ta.GetChild(i).gameObject, tb.GetChild(i).gameObject, ra, rb, diffs);
    }

    // The engine's own notes about a copy, not its state: the order of collider serials is checked
    // by the pool's tests, the physics binding names each copy's own library body.
    private static bool Bookkeeping(Type t, FieldInfo f) =>
        (t == typeof(Collider2D) && f.Name is "serial" or "binding" or "_rigidbodyVersion")
        || f.FieldType.IsSubclassOf(typeof(Delegate));

    private static bool Same(object? a, object? b, GameObject ra, GameObject rb, int depth)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a == null || b == null || a.GetType() != b.GetType()) return false;
        if (a is GameObject or Component or Transform)
        {
            GameObject ga = Owner(a), gb = Owner(b);
            return IsUnder(ga, ra) && IsUnder(gb, rb) && PathOf(ga, ra) == PathOf(gb, rb);
        }
        if (a.GetType().IsPrimitive || a is string || a.GetType().IsEnum) return a.Equals(b);
        // A buffer, reserved when the scene is built: its live count is compared.
        if (a is Particle[]) return true;
        if (a is Array xa && b is Array xb)
        {
            if (xa.Length != xb.Length) return false;
            for (int i = 0; i < xa.Length; i++) if (!Same(xa.GetValue(i), xb.GetValue(i), ra, rb, depth + 1)) return false;
            return true;
        }
        if (a is IList la && b is IList lb)
        {
            if (la.Count != lb.Count) return false;
            for (int i = 0; i < la.Count; i++) if (!Same(la[i], lb[i], ra, rb, depth + 1)) return false;
            return true;
        }
        if (a is IEnumerable ea && b is IEnumerable eb)
            return ea.Cast<object?>().Count() == eb.Cast<object?>().Count();
        if (depth > 4) return true;
        // A value or an object of its own (a motion, a module, a property block): field by field.
        for (var t = a.GetType(); t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsSubclassOf(typeof(Delegate))) continue;
                var va = f.GetValue(a); var vb = f.GetValue(b);
                // Back references to a component are compared by place, not walked.
                if (!Same(va, vb, ra, rb, depth + 1)) return false;
            }
        return true;
    }

    private static GameObject Owner(object o) => o switch { GameObject g => g, Transform t => t.gameObject, _ => ((Component)o).gameObject };

    private static bool IsUnder(GameObject g, GameObject root)
    {
        for (var t = g.transform; t != null; t = t.parent) if (t == root.transform) return true;
        return false;
    }

    private static string PathOf(GameObject g, GameObject root)
    {
        var s = g.name;
        for (var t = g.transform; t != root.transform && t.parent != null; t = t.parent) s = t.parent.gameObject.name + "/" + s;
        return s;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
