namespace Bounce.Engine.Audio;

/// <summary>
/// Plays a clip (and any number of overlapping one-shots) into a mixer group, or straight to the
/// output when no group is set. Playback is advanced by the <see cref="AudioMixerEngine"/>: by the
/// samples the backend pulls, or by real time when no device pulls (so headless runs still end
/// their sounds).
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f, _pitch = 1f;
    internal bool playing, paused;
    internal double position; // in clip frames
    internal int oneShots;

    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    public AudioMixerGroup? outputAudioMixerGroup;

    public float volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }
    /// <summary>Playback speed and pitch factor (0..3; 0 holds still).</summary>
    public float pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f); }

    /// <summary>The main clip or a one-shot is sounding.</summary>
    public bool isPlaying => (playing && !paused) || oneShots > 0;

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get => clip == null ? 0f : (float)(position / clip.frequency);
        set => position = clip == null ? 0 : Math.Clamp(value * (double)clip.frequency, 0, Math.Max(0, clip.samples - 1));
    }

    public int timeSamples { get => (int)position; set => position = Math.Max(0, value); }

    private static AudioMixerEngine Engine => Runtime.Current.Mixer;

    protected internal override void OnEnable()
    {
        Engine.Register(this);
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Runtime.CurrentOrNull?.Mixer?.Unregister(this);
    }

    public void Play()
    {
        if (clip == null) { Log.Warning($"AudioSource on '{gameObject?.name}' has no clip to play."); return; }
        playing = true;
        paused = false;
        position = 0;
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0;
        if (oneShots > 0) Runtime.CurrentOrNull?.Mixer?.StopOneShots(this);
    }

    public void Pause() { if (playing) paused = true; }
    public void UnPause() => paused = false;

    /// <summary>Plays <paramref name="oneShot"/> over whatever this source plays, with this source's volume, pitch and group.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) { Log.Warning($"PlayOneShot on '{gameObject?.name}' was called with no clip."); return; }
        if (!isActiveAndEnabled) return;
        Engine.StartOneShot(this, oneShot, volumeScale);
    }

    internal float Gain => mute ? 0f : _volume;

    protected internal override void OnCloned(Component original)
    {
        playing = paused = false;
        position = 0;
        oneShots = 0;
    }
}
