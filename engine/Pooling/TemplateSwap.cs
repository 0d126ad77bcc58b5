using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Bounce.Engine.Physics;

namespace Bounce.Engine.Pooling;

/// <summary>
/// Turns copies of one build's template into copies of the next build's, as if the next build had
/// made them: the two templates must have the same shape (objects, names, components, in order).
/// A copy gets the new template's names, tags, layers, places, active parts and switched-off
/// components, and every reference the old template shared with its copies (materials, meshes,
/// settings, scene objects outside the copy) is swapped for the new template's. Meant for copies
/// never used since they were made: what play leaves in a copy's own fields is not undone.
/// </summary>
internal sealed class TemplateSwap
{
    private readonly struct Swap
    {
        public readonly int node, component, element;
        public readonly FieldInfo field;
        public readonly object from, to;

        public Swap(int node, int component, FieldInfo field, int element, object from, object? to)
        {
            this.node = node; this.component = component; this.field = field; this.element = element;
            this.from = from; this.to = to!;
        }
    }

    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    private readonly List<GameObject> _newNodes = new();
    private readonly List<Swap> _swaps = new();
    // Reused for each copy's objects in the same walk order as the templates'.
    private readonly List<GameObject> _copyNodes = new();

    private TemplateSwap() { }

    /// <summary>The swap from <paramref name="old"/> to <paramref name="next"/>, or null when their shapes differ.</summary>
    public static TemplateSwap? Between(GameObject old, GameObject next)
    {
        var swap = new TemplateSwap();
        var oldNodes = new List<GameObject>();
        Flatten(old, oldNodes);
        Flatten(next, swap._newNodes);
        if (oldNodes.Count != swap._newNodes.Count) return null;
        for (int n = 0; n < oldNodes.Count; n++)
        {
            GameObject a = oldNodes[n], b = swap._newNodes[n];
            if (a.name != b.name || a.transform.childCount != b.transform.childCount || a.components.Count != b.components.Count) return null;
            for (int c = 0; c < a.components.Count; c++)
            {
                if (a.components[c].GetType() != b.components[c].GetType()) return null;
                swap.Plan(n, c, a.components[c], b.components[c], old);
            }
        }
        return swap;
    }

    /// <summary>Whether <paramref name="copy"/> still has its template's shape: play may add parts or components.</summary>
    public bool Fits(GameObject copy)
    {
        Flatten(copy, _copyNodes);
        bool fits = _copyNodes.Count == _newNodes.Count;
        for (int n = 0; fits && n < _copyNodes.Count; n++)
        {
            GameObject t = _newNodes[n], c = _copyNodes[n];
            int extra = n == 0 ? 1 : 0; // the pool's marker on the copy's root
            fits = c.transform.childCount == t.transform.childCount && c.components.Count == t.components.Count + extra;
            for (int k = 0; fits && k < t.components.Count; k++) fits = c.components[k].GetType() == t.components[k].GetType();
        }
        _copyNodes.Clear();
        return fits;
    }

    /// <summary>Makes <paramref name="copy"/> (outside every scene, switched off) a copy of the new template.</summary>
    public void Apply(GameObject copy)
    {
        Flatten(copy, _copyNodes);
        for (int n = 0; n < _copyNodes.Count; n++)
        {
            GameObject t = _newNodes[n], c = _copyNodes[n];
            c.name = t.name; c.tag = t.tag; c.layer = t.layer;
            if (n > 0) c.SetActive(t.activeSelf); // the root stays off in its pool
            var ct = c.transform; var tt = t.transform;
            ct.localPosition = tt.localPosition; ct.localRotation = tt.localRotation; ct.localScale = tt.localScale;
            for (int k = 0; k < t.components.Count; k++)
            {
                var cc = c.components[k];
                cc.enabled = t.components[k].enabled;
                if (cc is Collider2D collider) collider.TakeNewSerial();
            }
        }
        for (int i = 0; i < _swaps.Count; i++)
        {
            var s = _swaps[i];
            var target = _copyNodes[s.node].components[s.component];
            var value = s.field.GetValue(target);
            if (s.element < 0)
            {
                if (ReferenceEquals(value, s.from)) s.field.SetValue(target, s.to);
            }
            else if (value is IList list && s.element < list.Count && ReferenceEquals(list[s.element], s.from))
                list[s.element] = s.to;
        }
        _copyNodes.Clear();
    }

    // Collider serials and Instantiate's copy follow this order: an object, then its children.
    private static void Flatten(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Flatten(t.GetChild(i).gameObject, into);
    }

    private void Plan(int node, int component, Component a, Component b, GameObject oldRoot)
    {
        foreach (var f in FieldsOf(a.GetType()))
        {
            var from = f.GetValue(a);
            if (from == null || from is string || InTree(from, oldRoot)) continue;
            var to = f.GetValue(b);
            if (ReferenceEquals(from, to)) continue;
            // Arrays and lists are copied for each copy: their shared elements are swapped one by one.
            if (from is IList fromList && (from is Array || IsList(from.GetType())) && to is IList toList)
            {
                if (from is Array arr && arr.GetType().GetElementType()!.IsValueType) continue;
                for (int e = 0; e < fromList.Count && e < toList.Count; e++)
                {
                    var x = fromList[e];
                    if (x != null && !ReferenceEquals(x, toList[e]) && !InTree(x, oldRoot)) _swaps.Add(new Swap(node, component, f, e, x, toList[e]));
                }
                continue;
            }
            _swaps.Add(new Swap(node, component, f, -1, from, to));
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static bool InTree(object value, GameObject root)
    {
        var go = value switch { GameObject g => g, Component c => c.gameObject, _ => null };
        return go != null && go.transform.root == root.transform;
    }

    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.Members)] Type type) =>
        ObjectCloner.FieldsOf(type, Fields, static f => !f.FieldType.IsValueType);
}
