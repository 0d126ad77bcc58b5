/*
 * Keeps a tree of mixer groups and a table of named parameters, each tied to one setting of one
 * group. Setting a parameter writes straight into the group, and AudioMixerEngine reads the
 * group's values on its next Mix, so there is no separate apply step. Groups are only appended,
 * which keeps a group's index equal to its place in the list; the engine finds the group's bus by
 * that index. Each addition raises the layout version, which makes the engine rebuild its buses.
 */
namespace Bounce.Engine.Audio;

public enum AudioMixerParameterKind { Volume, LowpassCutoff }

/// <summary>
/// Groups in a tree under "Master" and named exposed parameters that drive a group's volume (dB)
/// or low-pass cut-off (Hz). <see cref="CreateDefault"/> builds Master → Music, Effects with
/// "MusicVolume", "SFXVolume", "MasterVolume" and "lowpassParam" (on Music).
/// </summary>
public sealed class AudioMixer
{
    public const float LowpassOffHz = 22000f;
    public const float SilenceDb = -80f;

    private readonly List<AudioMixerGroup> _groups = new();
    /// <summary>
    /// Names are compared by exact case, so "musicvolume" does not find "MusicVolume". The default
    /// is the group's value at the moment of exposure.
    /// </summary>
    private readonly Dictionary<string, (AudioMixerGroup group, AudioMixerParameterKind kind, float defaultValue)> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        // Added first, so it has index 0; its null parent marks it as the root for path, depth and
        // mixing.
        master = AddGroup(new AudioMixerGroup(this, "Master", null));
    }

    public string name { get; }
    public AudioMixerGroup master { get; }
    public IReadOnlyList<AudioMixerGroup> groups => _groups;
    /// <summary>Bumped when groups are added, so the engine re-orders its buses.</summary>
    internal int layoutVersion { get; private set; }

    public static AudioMixer CreateDefault()
    {
        var m = new AudioMixer("Master");
        var music = m.CreateGroup("Music");
        var fx = m.CreateGroup("Effects");
        m.ExposeParameter("MasterVolume", m.master, AudioMixerParameterKind.Volume);
        m.ExposeParameter("MusicVolume", music, AudioMixerParameterKind.Volume);
        m.ExposeParameter("SFXVolume", fx, AudioMixerParameterKind.Volume);
        m.ExposeParameter("lowpassParam", music, AudioMixerParameterKind.LowpassCutoff);
        return m;
    }

    public AudioMixerGroup CreateGroup(string groupName, AudioMixerGroup? parent = null)
    {
        parent ??= master;
        // A foreign parent would break mixing, since its index refers to the buses of its own
        // mixer.
        if (parent.audioMixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        return AddGroup(new AudioMixerGroup(this, groupName, parent));
    }

    private AudioMixerGroup AddGroup(AudioMixerGroup g)
    {
        g.index = _groups.Count;
        _groups.Add(g);
        layoutVersion++;
        return g;
    }

    /// <summary>Groups whose path contains <paramref name="subPath"/> ("Music", "Master/Effects"); all for "".</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var list = new List<AudioMixerGroup>();
        // Substring match on the full path: "Music" also returns groups nested below Music.
        foreach (var g in _groups) if (subPath.Length == 0 || g.path.Contains(subPath, StringComparison.Ordinal)) list.Add(g);
        return list.ToArray();
    }

    public AudioMixerGroup? FindGroup(string groupName)
    {
        foreach (var g in _groups) if (g.name == groupName) return g;
        return null;
    }

    public void ExposeParameter(string parameter, AudioMixerGroup group, AudioMixerParameterKind kind)
    {
        if (group.audioMixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        // Exposing a name again replaces its entry, default included.
        _exposed[parameter] = (group, kind, kind == AudioMixerParameterKind.Volume ? group.volumeDb : group.lowpassCutoffHz);
    }

    public bool HasParameter(string parameter) => _exposed.ContainsKey(parameter);

    /// <summary>Sets an exposed parameter; false (and a warning) when no parameter has this name.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_exposed.TryGetValue(parameter, out var p))
        {
            Log.Warning($"Exposed mixer parameter '{parameter}' not found in '{name}'.");
            return false;
        }
        // The group's setters limit the value: 50 sent to a volume parameter reads back from
        // GetFloat as 20.
        if (p.kind == AudioMixerParameterKind.Volume) p.group.volumeDb = value;
        else p.group.lowpassCutoffHz = value;
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        if (!_exposed.TryGetValue(parameter, out var p)) { value = 0f; return false; }
        value = p.kind == AudioMixerParameterKind.Volume ? p.group.volumeDb : p.group.lowpassCutoffHz;
        return true;
    }

    /// <summary>Back to the value the parameter had when exposed.</summary>
    public bool ClearFloat(string parameter)
    {
        // Checked here first, so an unknown name returns false without SetFloat's warning.
        if (!_exposed.TryGetValue(parameter, out var p)) return false;
        return SetFloat(parameter, p.defaultValue);
    }

    /// <summary>
    /// −20 dB gives 0.1 and +20 dB gives 10; −80 dB gives exactly 0 rather than 0.0001.
    /// </summary>
    public static float DecibelToLinear(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);
    /// <summary>
    /// The floor keeps zero and negative input away from the logarithm; 0.5 gives about −6 dB.
    /// </summary>
    public static float LinearToDecibel(float linear) => linear <= 0.0001f ? SilenceDb : MathF.Max(SilenceDb, 20f * MathF.Log10(linear));
}
