using System.Numerics;

namespace Bounce.Engine.Rendering;

/// <summary>
/// A shader with property values. Renderers share materials by reference, so one write recolours
/// every renderer using it; <see cref="Renderer.material"/> makes a private copy when one differs.
/// </summary>
public sealed class Material
{
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;

    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private readonly PropertySheet _values = new();
    private int _renderQueue = -1;

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shader.name;
        _values.CopyFrom(shader.defaults);
    }

    public Material(string shaderName) : this(Shader.Find(shaderName)) { }

    /// <summary>A copy with the same shader, values, texture and queue.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        Take(source);
    }

    public string name { get; set; }
    public Shader shader { get; set; }
    public Texture? mainTexture { get; set; }
    public bool doubleSided { get; set; }

    /// <summary>Bumped on every write so a backend can skip unchanged materials.</summary>
    public int version { get; private set; }

    /// <summary>Draw order bucket; below 2500 is opaque, from 3000 transparent. -1 means the shader's (opaque).</summary>
    public int renderQueue { get => _renderQueue < 0 ? GeometryQueue : _renderQueue; set { _renderQueue = value; version++; } }

    public bool transparent { get => renderQueue >= 2500; set => renderQueue = value ? TransparentQueue : GeometryQueue; }

    /// <summary>"_Color".</summary>
    public Color color { get => GetColor(ColorId); set => SetColor(ColorId, value); }

    public bool HasProperty(string property) => HasProperty(Shader.PropertyToID(property));
    public bool HasProperty(int id) => _values.Has(id) || shader.Declares(id);

    public void SetColor(string property, Color value) => SetColor(Shader.PropertyToID(property), value);
    public void SetColor(int id, Color value) { _values.SetColor(id, value); version++; }
    public Color GetColor(string property) => GetColor(Shader.PropertyToID(property));
    /// <summary>The colour, or white for a property never set (what the shaders assume).</summary>
    public Color GetColor(int id) => _values.TryGetColor(id, out var c) ? c : Color.White;

    public void SetFloat(string property, float value) => SetFloat(Shader.PropertyToID(property), value);
    public void SetFloat(int id, float value) { _values.SetFloat(id, value); version++; }
    public float GetFloat(string property) => GetFloat(Shader.PropertyToID(property));
    public float GetFloat(int id) => _values.TryGetFloat(id, out var v) ? v : 0f;

    public void SetVector(string property, Vector4 value) => SetVector(Shader.PropertyToID(property), value);
    public void SetVector(int id, Vector4 value) { _values.SetVector(id, value); version++; }
    public Vector4 GetVector(int id) => _values.TryGetVector(id, out var v) ? v : Vector4.Zero;

    public ShaderPropertyKind GetPropertyKind(int id) => _values.KindOf(id);
    public bool TryGetFloat(int id, out float value) => _values.TryGetFloat(id, out value);
    public bool TryGetColor(int id, out Color value) => _values.TryGetColor(id, out value);

    /// <summary>One past the highest property id stored; iterate ids below it with <see cref="GetPropertyKind"/>.</summary>
    public int propertyCapacity => _values.Capacity;

    /// <summary>Becomes what <see cref="Material(Material)"/> would make of <paramref name="source"/>.</summary>
    internal void CopyFrom(Material source)
    {
        shader = source.shader;
        name = source.name;
        Take(source);
        version++;
    }

    private void Take(Material source)
    {
        _values.CopyFrom(source._values);
        _renderQueue = source._renderQueue;
        mainTexture = source.mainTexture;
        doubleSided = source.doubleSided;
    }

    public void CopyPropertiesFromMaterial(Material other)
    {
        _values.CopyFrom(other._values);
        version++;
    }

    public override string ToString() => $"{name} ({shader.name})";
}
