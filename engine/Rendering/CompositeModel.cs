using System.Numerics;

namespace Bounce.Engine.Rendering;

/// <summary>
/// A model built in code from primitive parts, each a child object with its own
/// <see cref="MeshRenderer"/> (skins, pickups, the character).
/// </summary>
public sealed class CompositeModel : Component
{
    public List<MeshRenderer> parts = new();

    // Its parts are its own children, which play does not change.
    protected internal override bool ResetsForNewBuild => true;

    /// <summary>Adds a part as a child object placed relative to the model.</summary>
    public MeshRenderer AddPart(string partName, PrimitiveMesh mesh, Material? material, Vector3 localPosition, Vector3 localScale, Quaternion? localRotation = null)
    {
        var go = gameObject.isTemplate ? GameObject.CreateTemplate(partName) : new GameObject(partName);
        go.layer = gameObject.layer;
        go.transform.SetParent(transform, false);
        go.transform.localPosition = localPosition;
        go.transform.localScale = localScale;
        go.transform.localRotation = localRotation ?? Quaternion.Identity;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        parts.Add(r);
        return r;
    }

    /// <summary>Gives every part the same shared material.</summary>
    public void SetSharedMaterial(Material? material)
    {
        for (int i = 0; i < parts.Count; i++) parts[i].sharedMaterial = material;
    }

    public Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.Zero);
            bool any = false;
            for (int i = 0; i < parts.Count; i++)
            {
                var p = parts[i];
                if (p == null || p.IsDestroyed) continue;
                if (!any) { b = p.bounds; any = true; } else b.Encapsulate(p.bounds);
            }
            return b;
        }
    }
}
