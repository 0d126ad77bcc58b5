using Bounce.Engine.Audio;

namespace Bounce.Game.TemplateKit;

/// <summary>
/// A source lent by the <see cref="SoundController"/> (the run's music). With
/// <see cref="autoRelease"/> it goes back by itself once played to its end; any case goes back on
/// <see cref="Release"/> or <see cref="SoundController.ReleaseStreams"/>. A released case controls nothing.
/// </summary>
public sealed class AudioCustomCase
{
    private readonly SoundController _owner;

    internal AudioCustomCase(SoundController owner, AudioSource source, bool autoRelease)
    {
        _owner = owner;
        this.source = source;
        this.autoRelease = autoRelease;
    }

    public AudioSource source { get; }
    public bool autoRelease;
    public bool isReleased { get; internal set; }
    /// <summary>Played at least once, so a silent source means it has finished.</summary>
    internal bool started;

    public AudioCustomCase Play()
    {
        if (isReleased || source.clip == null) return this;
        source.Play();
        started = true;
        return this;
    }

    public void Stop() { if (!isReleased) source.Stop(); }

    public void Release() => _owner.Release(this);
}
