using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.Data;
using Tarnix.Utils;

namespace Tarnix.Audio;

/// <summary>
/// Plays the framework's background music and button sounds on a small pool of sources, routed
/// through the audio manager's mixer so the music and sound switches govern them.
/// </summary>
public sealed class AudioPlayer : Singleton<AudioPlayer>
{
    public AudioSource? musicAudioSource;
    public AudioSource[] sfxAudioSourcePool = Array.Empty<AudioSource>();
    public AudioClip? bgmClip, buttonClip;
    public string musicMixerGroup = "Music", sfxMixerGroup = "Effects";

    // Button pitches are drawn here, never from the course generator.
    private readonly Random _random = new();
    private AudioMixer? _routedMixer;

    /// <summary>Adds the sources and loads the clips the settings name (a missing clip is logged and left out).</summary>
    public void Configure(AudioSettingsAsset settings)
    {
        musicMixerGroup = settings.musicMixerGroup;
        sfxMixerGroup = settings.sfxMixerGroup;
        bgmClip = LoadClip(settings.bgmClip);
        buttonClip = LoadClip(settings.buttonClip);
        musicAudioSource = gameObject.AddComponent<AudioSource>();
        musicAudioSource.playOnAwake = false;
        musicAudioSource.loop = true;
        sfxAudioSourcePool = new AudioSource[Math.Max(1, settings.sfxSources)];
        for (int i = 0; i < sfxAudioSourcePool.Length; i++)
        {
            sfxAudioSourcePool[i] = gameObject.AddComponent<AudioSource>();
            sfxAudioSourcePool[i].playOnAwake = false;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (isDuplicate) return;
        gameObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        if (!isDuplicate) PlayMusic();
    }

    public void PlayMusic() => PlayMusic(bgmClip);

    public void PlayMusic(AudioClip? clip)
    {
        if (musicAudioSource == null || clip == null) return;
        Route();
        musicAudioSource.clip = clip;
        musicAudioSource.pitch = 1f;
        musicAudioSource.Play();
    }

    public void PlaySFX(float pitch) => PlaySFX(buttonClip, pitch, false);

    public void PlaySFX(float startPitch, float endPitch) =>
        PlaySFX(buttonClip, startPitch + (float)_random.NextDouble() * (endPitch - startPitch), false);

    /// <summary>
    /// Plays on the first idle source; when all are busy the sound is dropped. With
    /// <paramref name="force"/> it overlaps on the first source instead.
    /// </summary>
    public void PlaySFX(AudioClip? clip, float pitch, bool force)
    {
        if (clip == null || sfxAudioSourcePool.Length == 0) return;
        Route();
        if (force)
        {
            var first = sfxAudioSourcePool[0];
            if (first == null) return;
            first.pitch = pitch;
            first.PlayOneShot(clip);
            return;
        }
        foreach (var source in sfxAudioSourcePool)
        {
            if (source == null || source.isPlaying) continue;
            source.clip = clip;
            source.pitch = pitch;
            source.Play();
            return;
        }
    }

    /// <summary>Sends the sources to the audio manager's mixer once it has one (and again if it changes).</summary>
    private void Route()
    {
        var mixer = AudioManager.instance?.audioMixer;
        if (mixer == null || ReferenceEquals(mixer, _routedMixer)) return;
        _routedMixer = mixer;
        if (musicAudioSource != null) musicAudioSource.outputAudioMixerGroup = mixer.FindGroup(musicMixerGroup) ?? mixer.master;
        var sfx = mixer.FindGroup(sfxMixerGroup) ?? mixer.master;
        foreach (var source in sfxAudioSourcePool) if (source != null) source.outputAudioMixerGroup = sfx;
    }

    private static AudioClip? LoadClip(string file)
    {
        if (string.IsNullOrEmpty(file)) return null;
        try { return AudioClipLoader.Load(Assets.FullPath("sounds/" + file)); }
        catch (AssetException e) { Log.Error(e.Message); return null; }
    }
}
