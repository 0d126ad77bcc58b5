using Bounce.Engine;

namespace Tarnix.Utils;

public static class UITools
{
    /// <summary>Destroys (at the end of the frame) every active object at or under <paramref name="root"/> that has a component of <paramref name="type"/>.</summary>
    public static void RemoveChildrenByType(Transform root, Type type)
    {
        var doomed = new List<GameObject>();
        Collect(root, type, doomed);
        foreach (var go in doomed) go.Destroy();
    }

    private static void Collect(Transform t, Type type, List<GameObject> doomed)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        foreach (var c in go.components)
        {
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) { doomed.Add(go); break; }
        }
        foreach (var child in t.children) Collect(child, type, doomed);
    }
}
