/*
 * Keeps one material per key, so pieces that ask for the same key share it. The constructor builds
 * the materials from the looks, and Get reads them, adding a plain one for a key it lacks.
 */
using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game.World;

/// <summary>The shared materials of the course, built once from the designers' looks.</summary>
public sealed class WorldMaterials
{
    public const string Platform = "platform";
    public const string Jump = "jump";
    public const string Spikes = "spikes";
    public const string Invisible = "invisible";
    public const string Shield = "shield";
    public const string Background = "background";

    /// <summary>
    /// Keys are compared ordinally, so case matters: "Jump" does not find "jump".
    /// </summary>
    private readonly Dictionary<string, Material> _byKey = new(StringComparer.Ordinal);

    public WorldMaterials(Dictionary<string, MaterialLook>? looks)
    {
        // Without looks the set starts empty and Get supplies plain materials.
        if (looks == null) return;
        foreach (var (key, look) in looks) _byKey[key] = Build(key, look);
    }

    /// <summary>
    /// A live view: materials added by Get appear in it too.
    /// </summary>
    public IReadOnlyDictionary<string, Material> all => _byKey;

    /// <summary>The shared material under <paramref name="key"/>; a missing key is reported once and gets a plain material.</summary>
    public Material Get(string key)
    {
        if (_byKey.TryGetValue(key, out var m)) return m;
        Log.Error($"Piece looks name the material \"{key}\", which is not defined; a plain one is used.");
        m = new Material(Shader.Find("Bounce/Unlit")) { name = key };
        // Storing the substitute is what limits the error to one per key.
        _byKey[key] = m;
        return m;
    }

    private static Material Build(string key, MaterialLook look)
    {
        var shader = Shader.Find(string.IsNullOrEmpty(look.shader) ? "Bounce/Unlit" : look.shader);
        var m = new Material(shader) { name = key, transparent = look.transparent, doubleSided = look.doubleSided };
        foreach (var (p, c) in look.colors) m.SetColor(p, c);
        foreach (var (p, v) in look.floats) m.SetFloat(p, v);
        return m;
    }
}
