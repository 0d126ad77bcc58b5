namespace Bounce.Engine.Rendering;

/// <summary>
/// Base of what draws with a material. <see cref="sharedMaterial"/> is shared with other renderers;
/// reading <see cref="material"/> gives this renderer its own copy from then on.
/// </summary>
public abstract class Renderer : Component
{
    private Material? _shared;
    private bool _ownsMaterial;
    private MaterialPropertyBlock? _block;

    public int sortingOrder;
    public bool castShadows;

    public Material? sharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's private material, copied from the shared one on first access.</summary>
    public Material? material
    {
        get
        {
            if (_shared != null && !_ownsMaterial)
            {
                _shared = new Material(_shared) { name = _shared.name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _shared;
        }
        set { _shared = value; _ownsMaterial = value != null; }
    }

    /// <summary>True once this renderer has its own material copy.</summary>
    public bool hasInstancedMaterial => _ownsMaterial;

    /// <summary>Copies the block's values as this renderer's overrides (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null || block.isEmpty) { _block?.Clear(); return; }
        _block ??= new MaterialPropertyBlock();
        _block.values.CopyFrom(block.values);
    }

    /// <summary>Fills <paramref name="dest"/> with this renderer's overrides.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        if (_block == null) dest.Clear();
        else dest.values.CopyFrom(_block.values);
    }

    public bool HasPropertyBlock() => _block != null && !_block.isEmpty;

    /// <summary>The overrides the backend applies on top of the material (null when none).</summary>
    public MaterialPropertyBlock? propertyBlock => _block != null && !_block.isEmpty ? _block : null;

    /// <summary>Float the backend draws with: the override, else the material's value.</summary>
    public float GetEffectiveFloat(int id, float fallback = 0f)
    {
        if (_block != null && _block.TryGetFloat(id, out var v)) return v;
        return _shared != null && _shared.TryGetFloat(id, out v) ? v : fallback;
    }

    public Color GetEffectiveColor(int id, Color fallback)
    {
        if (_block != null && _block.TryGetColor(id, out var c)) return c;
        return _shared != null && _shared.TryGetColor(id, out c) ? c : fallback;
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    protected internal override void OnEnable() => Runtime.Current.Rendering.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Rendering.Remove(this);

    protected internal override bool ResetsForNewBuild => true;

    protected internal override void ResetForNewBuild(Component template)
    {
        var t = (Renderer)template;
        sortingOrder = t.sortingOrder;
        castShadows = t.castShadows;
        if (t._ownsMaterial && t._shared != null && _ownsMaterial && _shared != null) _shared.CopyFrom(t._shared);
        else { _shared = t._shared; _ownsMaterial = false; }
        // An emptied block draws as none; it is kept for the overrides of the next use.
        if (t._block == null) _block?.Clear();
        else (_block ??= new MaterialPropertyBlock()).values.CopyFrom(t._block.values);
    }

    protected internal override void OnCloned(Component original)
    {
        // Overrides belong to one renderer; the copy starts with the same values but its own block.
        var o = (Renderer)original;
        if (o._block != null) { _block = new MaterialPropertyBlock(); _block.values.CopyFrom(o._block.values); }
        // A private material stays private to the original; the copy gets its own copy.
        if (o._ownsMaterial && o._shared != null) _shared = new Material(o._shared) { name = o._shared.name };
    }
}
