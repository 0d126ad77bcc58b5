/*
 * Stores shader property values in three parallel arrays indexed by property id, where the kind at
 * an id decides whether a value is set and which array holds it. Setters grow the arrays, mark the
 * kind and then store the value; getters check the kind first, so stale values behind a None are
 * never returned. Colours and vectors share one array and can be read as either.
 */
using System.Numerics;

namespace Bounce.Engine.Rendering;

public enum ShaderPropertyKind : byte { None, Float, Color, Vector }

/// <summary>Property values indexed by property id; grows to the highest id written.</summary>
internal sealed class PropertySheet
{
    private ShaderPropertyKind[] _kinds = Array.Empty<ShaderPropertyKind>();
    private float[] _floats = Array.Empty<float>();
    private Vector4[] _vectors = Array.Empty<Vector4>();
    /// <summary>
    /// Number of ids whose kind is not None, not the highest id.
    /// </summary>
    private int _count;

    public int Count => _count;
    public int Capacity => _kinds.Length;

    /// <summary>
    /// The unsigned cast turns a negative id into a huge one, so a single comparison covers both
    /// ends.
    /// </summary>
    public ShaderPropertyKind KindOf(int id) => (uint)id < (uint)_kinds.Length ? _kinds[id] : ShaderPropertyKind.None;
    public bool Has(int id) => KindOf(id) != ShaderPropertyKind.None;

    private void Ensure(int id)
    {
        if (id < 0) throw new ArgumentOutOfRangeException(nameof(id), "Property ids are not negative.");
        if (id < _kinds.Length) return;
        // At least doubles, so rising ids do not resize each time: from 16 slots, id 16 gives 32
        // and id 40 gives 41.
        int n = Math.Max(16, Math.Max(id + 1, _kinds.Length * 2));
        Array.Resize(ref _kinds, n);
        Array.Resize(ref _floats, n);
        Array.Resize(ref _vectors, n);
    }

    private void Mark(int id, ShaderPropertyKind kind)
    {
        // Only an unset id adds to the count; overwriting a value, even with another kind, does
        // not.
        if (_kinds[id] == ShaderPropertyKind.None) _count++;
        _kinds[id] = kind;
    }

    public void SetFloat(int id, float v) { Ensure(id); Mark(id, ShaderPropertyKind.Float); _floats[id] = v; }
    public void SetColor(int id, Color c) { Ensure(id); Mark(id, ShaderPropertyKind.Color); _vectors[id] = new Vector4(c.r, c.g, c.b, c.a); }
    public void SetVector(int id, Vector4 v) { Ensure(id); Mark(id, ShaderPropertyKind.Vector); _vectors[id] = v; }

    public bool TryGetFloat(int id, out float v)
    {
        var k = KindOf(id);
        if (k == ShaderPropertyKind.Float) { v = _floats[id]; return true; }
        v = 0f;
        return false;
    }

    public bool TryGetColor(int id, out Color c)
    {
        var k = KindOf(id);
        if (k is ShaderPropertyKind.Color or ShaderPropertyKind.Vector) { var v = _vectors[id]; c = new Color(v.X, v.Y, v.Z, v.W); return true; }
        c = default;
        return false;
    }

    public bool TryGetVector(int id, out Vector4 v)
    {
        var k = KindOf(id);
        if (k is ShaderPropertyKind.Color or ShaderPropertyKind.Vector) { v = _vectors[id]; return true; }
        v = default;
        return false;
    }

    public void CopyFrom(PropertySheet other)
    {
        // Reuse the arrays: pooled pieces copy their blocks on every activation.
        int n = other._kinds.Length;
        if (_kinds.Length < n)
        {
            Array.Resize(ref _kinds, n);
            Array.Resize(ref _floats, n);
            Array.Resize(ref _vectors, n);
        }
        Array.Copy(other._kinds, _kinds, n);
        Array.Copy(other._floats, _floats, n);
        Array.Copy(other._vectors, _vectors, n);
        // Slots past the source's length must read as unset: copying 16 slots into 32 clears kinds
        // 16 to 31, and their old values become unreachable.
        if (_kinds.Length > n) Array.Clear(_kinds, n, _kinds.Length - n);
        _count = other._count;
    }

    /// <summary>Writes every value set in <paramref name="other"/> over this sheet.</summary>
    public void Overlay(PropertySheet other)
    {
        var k = other._kinds;
        for (int i = 0; i < k.Length; i++)
        {
            // Ids unset in the other sheet keep their value here.
            if (k[i] == ShaderPropertyKind.None) continue;
            Ensure(i);
            Mark(i, k[i]);
            _floats[i] = other._floats[i];
            _vectors[i] = other._vectors[i];
        }
    }

    public void Clear()
    {
        // Resetting the kinds is enough to hide the values, and the arrays stay for reuse.
        Array.Clear(_kinds);
        _count = 0;
    }
}
