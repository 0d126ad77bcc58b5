namespace Bounce.Engine.Audio;

/// <summary>Decoded sound: interleaved float PCM in −1..1 with its channel count and sample rate.</summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>A clip over the given interleaved samples (the array is copied).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has 1 to 8 channels.");
        if (frequency < 1000 || frequency > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), "Sample rate out of range.");
        int frames = interleaved.Length / channels;
        var data = interleaved[..(frames * channels)].ToArray();
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>Takes ownership of <paramref name="interleaved"/> (for decoders).</summary>
    public static AudioClip Wrap(string name, float[] interleaved, int channels, int frequency)
    {
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has 1 to 8 channels.");
        if (frequency < 1000 || frequency > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), "Sample rate out of range.");
        if (interleaved.Length % channels != 0) Array.Resize(ref interleaved, interleaved.Length - interleaved.Length % channels);
        return new AudioClip(name, interleaved, channels, frequency);
    }

    public string name { get; }
    public int channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    /// <summary>Length in frames (one sample per channel).</summary>
    public int samples { get; }
    public float length => (float)samples / frequency;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> data => _data;

    /// <summary>Sample of <paramref name="channel"/> at <paramref name="frame"/>.</summary>
    public float Sample(int frame, int channel) => _data[frame * channels + channel];

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
