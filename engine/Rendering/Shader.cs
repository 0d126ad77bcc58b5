namespace Bounce.Engine.Rendering;

/// <summary>
/// A named shader with the properties it declares and their defaults. Property names map to small
/// integer ids shared by every shader, so materials keep their values in arrays indexed by id.
/// </summary>
public sealed class Shader
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);

    internal readonly PropertySheet defaults = new();

    public Shader(string name) { this.name = name; }

    public string name { get; }

    /// <summary>The id of a property name; the same name always gives the same id in a process.</summary>
    public static int PropertyToID(string name)
    {
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    /// <summary>The name behind an id from <see cref="PropertyToID"/>, or null.</summary>
    public static string? IDToName(int id) { lock (Gate) return id >= 0 && id < Names.Count ? Names[id] : null; }

    /// <summary>How many property ids exist so far (the backend sizes its lookup tables with it).</summary>
    public static int PropertyIdCount { get { lock (Gate) return Names.Count; } }

    /// <summary>A shader registered under its name, created empty on first use.</summary>
    public static Shader Find(string name)
    {
        lock (Gate)
        {
            if (!ByName.TryGetValue(name, out var s)) { s = new Shader(name); ByName[name] = s; }
            return s;
        }
    }

    public Shader DeclareColor(string property, Color defaultValue) { defaults.SetColor(PropertyToID(property), defaultValue); return this; }
    public Shader DeclareFloat(string property, float defaultValue) { defaults.SetFloat(PropertyToID(property), defaultValue); return this; }

    public bool Declares(int id) => defaults.Has(id);

    public override string ToString() => name;
}
