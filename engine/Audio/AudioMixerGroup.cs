namespace Bounce.Engine.Audio;

/// <summary>A bus of a mixer: a volume in decibels and an optional low-pass, feeding its parent.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;
    private float _lowpassHz = AudioMixer.LowpassOffHz;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer; this.name = name; this.parent = parent;
        depth = parent == null ? 0 : parent.depth + 1;
    }

    public AudioMixer audioMixer { get; }
    public string name { get; }
    public AudioMixerGroup? parent { get; }
    internal int depth { get; }
    internal int index;

    /// <summary>Gain in decibels; −80 and below is silence.</summary>
    public float volumeDb { get => _volumeDb; set => _volumeDb = float.IsNaN(value) ? 0f : Math.Clamp(value, -80f, 20f); }

    /// <summary>Low-pass cut-off in Hz; at or above <see cref="AudioMixer.LowpassOffHz"/> the filter is off.</summary>
    public float lowpassCutoffHz { get => _lowpassHz; set => _lowpassHz = float.IsNaN(value) ? AudioMixer.LowpassOffHz : Math.Clamp(value, 10f, AudioMixer.LowpassOffHz); }

    public float linearGain => AudioMixer.DecibelToLinear(_volumeDb);

    /// <summary>Whether this group is <paramref name="other"/> or below it.</summary>
    public bool IsUnder(AudioMixerGroup other)
    {
        for (var g = this; g != null; g = g.parent) if (g == other) return true;
        return false;
    }

    /// <summary>"Master/Music".</summary>
    public string path => parent == null ? name : parent.path + "/" + name;

    public override string ToString() => path;
}
