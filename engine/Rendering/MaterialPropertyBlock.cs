/*
 * Holds a set of property values keyed by shader property id, kept apart from any material. String
 * overloads turn the name into an id with Shader.PropertyToID and then share the same
 * PropertySheet, so a value written by name can be read by id.
 */
using System.Numerics;

namespace Bounce.Engine.Rendering;

/// <summary>Per-renderer overrides of material properties (for example "_Alpha") that leave the shared material alone.</summary>
public sealed class MaterialPropertyBlock
{
    internal readonly PropertySheet values = new();

    public bool isEmpty => values.Count == 0;

    public void SetFloat(string property, float value) => values.SetFloat(Shader.PropertyToID(property), value);
    public void SetFloat(int id, float value) => values.SetFloat(id, value);
    public void SetColor(string property, Color value) => values.SetColor(Shader.PropertyToID(property), value);
    public void SetColor(int id, Color value) => values.SetColor(id, value);
    public void SetVector(int id, Vector4 value) => values.SetVector(id, value);

    public float GetFloat(string property) => GetFloat(Shader.PropertyToID(property));
    /// <summary>
    /// An unset property reads as 0, the same as a stored 0; TryGetFloat or HasProperty tells them
    /// apart.
    /// </summary>
    public float GetFloat(int id) => values.TryGetFloat(id, out var v) ? v : 0f;
    public Color GetColor(string property) => GetColor(Shader.PropertyToID(property));
    /// <summary>
    /// Falls back to Color.Clear, unlike Material.GetColor, which falls back to white.
    /// </summary>
    public Color GetColor(int id) => values.TryGetColor(id, out var c) ? c : Color.Clear;
    public bool HasProperty(int id) => values.Has(id);
    public bool TryGetFloat(int id, out float value) => values.TryGetFloat(id, out value);
    public bool TryGetColor(int id, out Color value) => values.TryGetColor(id, out value);
    public ShaderPropertyKind GetPropertyKind(int id) => values.KindOf(id);

    public void Clear() => values.Clear();
}
