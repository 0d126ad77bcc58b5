namespace Bounce.Engine.Audio;

/// <summary>
/// A few sources on one object reused for short effects: a sound takes the first idle source and
/// is dropped when all are busy (unless <see cref="stealOldest"/>).
/// </summary>
public sealed class AudioOneShotPool : Component
{
    private AudioSource[] _sources = Array.Empty<AudioSource>();
    private int _next;

    public int size = 4;
    public AudioMixerGroup? outputAudioMixerGroup;
    /// <summary>When every source is busy, restart the one used longest ago instead of dropping.</summary>
    public bool stealOldest;

    public IReadOnlyList<AudioSource> sources { get { EnsureSources(); return _sources; } }

    protected internal override void Awake() => EnsureSources();

    private void EnsureSources()
    {
        if (_sources.Length == Math.Max(1, size) && (_sources.Length == 0 || !_sources[0].IsDestroyed)) return;
        int n = Math.Max(1, size);
        _sources = new AudioSource[n];
        for (int i = 0; i < n; i++)
        {
            var s = gameObject.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.outputAudioMixerGroup = outputAudioMixerGroup;
            _sources[i] = s;
        }
    }

    /// <summary>Plays a clip on an idle source; null when dropped.</summary>
    public AudioSource? Play(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip == null) return null;
        EnsureSources();
        AudioSource? pick = null;
        for (int i = 0; i < _sources.Length; i++)
            if (!_sources[i].isPlaying) { pick = _sources[i]; break; }
        if (pick == null)
        {
            if (!stealOldest) return null;
            pick = _sources[_next % _sources.Length];
        }
        _next = (Array.IndexOf(_sources, pick) + 1) % _sources.Length;
        pick.clip = clip;
        pick.volume = volume;
        pick.pitch = pitch;
        pick.loop = false;
        pick.outputAudioMixerGroup = outputAudioMixerGroup;
        pick.Play();
        return pick;
    }
}
