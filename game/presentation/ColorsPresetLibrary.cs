using Bounce.Engine;
using Bounce.Engine.Data;

namespace Bounce.Game.Presentation;

/// <summary>
/// The colour presets by name: every JSON file of the presets folder, named after its file.
/// Levels and level borders name their presets; the controller settings name the queue and the ultra look.
/// </summary>
public sealed class ColorsPresetLibrary
{
    public const string PresetsFolder = "game/presentation/colors/presets";

    private readonly Dictionary<string, ColorsPreset> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public int Count => _byName.Count;
    public IEnumerable<string> names => _byName.Keys;

    /// <summary>Reads every preset of <paramref name="folder"/>; a broken file is logged and left out.</summary>
    public static ColorsPresetLibrary Load(string folder = PresetsFolder)
    {
        var library = new ColorsPresetLibrary();
        string full;
        try { full = Assets.FullPath(folder); }
        catch (AssetException e)
        {
            Log.Error(e.Message);
            return library;
        }
        if (!Directory.Exists(full))
        {
            Log.Error($"Colour presets folder {folder} does not exist; the course keeps its material colours.");
            return library;
        }
        var files = Directory.GetFiles(full, "*.json");
        // Sorted so the same files always load the same way whatever the file system's order.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            try { library.Add(name, Assets.Load<ColorsPreset>(folder + "/" + Path.GetFileName(file))); }
            catch (AssetException e) { Log.Error(e.Message); }
        }
        return library;
    }

    public ColorsPreset Add(string name, ColorsPreset preset)
    {
        preset.name = name;
        _byName[name] = preset;
        return preset;
    }

    /// <summary>
    /// The preset called <paramref name="name"/>; none for no name. An unknown name is reported once
    /// and gives none, so the caller falls back as for a level without a preset of its own.
    /// </summary>
    public ColorsPreset? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_byName.TryGetValue(name, out var p)) return p;
        if (_reportedMissing.Add(name)) Log.Warning($"Colour preset \"{name}\" does not exist; the next preset in turn is used.");
        return null;
    }

    /// <summary>The presets called <paramref name="names"/>, in order, leaving out unknown ones.</summary>
    public List<ColorsPreset> FindAll(IEnumerable<string>? names)
    {
        var list = new List<ColorsPreset>();
        if (names == null) return list;
        foreach (var n in names)
        {
            var p = Find(n);
            if (p != null) list.Add(p);
        }
        return list;
    }
}
