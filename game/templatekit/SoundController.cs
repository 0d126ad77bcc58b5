using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Game.Flow;

namespace Bounce.Game.TemplateKit;

/// <summary>
/// Plays the game's sounds: effects on a small pool of sources into the mixer's "Effects" group,
/// and lends sources for streams such as the music (<see cref="GetCustomSource"/>). One controller
/// lives per runtime, as a runtime service, so it outlives scene loads; <see cref="instance"/>
/// creates it on first use from the audio settings. Its sources sit on one object kept across
/// loads, made only when something is first played. The mixer is the scene's
/// (<see cref="ReferenceController.musicEffectsMixer"/>), else <see cref="sharedMixer"/>.
/// </summary>
public sealed class SoundController
{
    public const string ObjectName = "AudioController";
    public const string EffectsGroup = "Effects";
    public const string MusicGroup = "Music";
    /// <summary>Effects sounding at once; a landing seldom overlaps more than two or three.</summary>
    public const int EffectSources = 8;

    private readonly List<AudioCustomCase> _cases = new();
    private readonly List<AudioSource> _freeSources = new();
    private GameObject? _host;
    private AudioOneShotPool? _effects;
    private AudioMixer? _effectsMixer;

    public SoundController(AudioSettings settings) => this.settings = settings;

    public AudioSettings settings { get; }
    public SoundSet sounds => settings.sounds;

    /// <summary>A mixer kept for the runtime, used when the scene brings none.</summary>
    public AudioMixer sharedMixer { get; } = AudioMixer.CreateDefault();

    /// <summary>The scene's mixer, else the shared one.</summary>
    public AudioMixer mixer
    {
        get
        {
            var r = ReferenceController.instance;
            var m = r != null && !r.IsDestroyed ? r.musicEffectsMixer : null;
            return m ?? sharedMixer;
        }
    }

    /// <summary>The object holding the sources, once made.</summary>
    internal GameObject? host => _host;

    /// <summary>Lent sources not yet given back.</summary>
    public int activeCases => _cases.Count;

    /// <summary>The runtime's controller (null when none is installed; see <see cref="GameServices.Install"/>).</summary>
    public static SoundController? instance => Runtime.CurrentOrNull?.GetService<SoundController>();

    public static SoundController Create(string path = SoundSettingsAsset.AssetPath) => new(AudioSettings.Load(path));

    /// <summary>Makes <paramref name="controller"/> the runtime's controller.</summary>
    public static SoundController Install(Runtime rt, SoundController controller)
    {
        rt.SetService(controller);
        return controller;
    }

    /// <summary>Plays <paramref name="clip"/> as an effect; null when there is no clip, no controller or every source is busy.</summary>
    public static AudioSource? PlaySound(AudioClip? clip, float volume = 1f, float pitch = 1f) =>
        clip == null ? null : instance?.Play(clip, volume, pitch);

    /// <summary>Gives back every lent source (the music) before the scene is reloaded.</summary>
    public static void ReleaseStreams() => Runtime.CurrentOrNull?.GetService<SoundController>()?.ReleaseAll();

    public AudioSource? Play(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip == null) return null;
        var pool = Effects();
        if (pool == null) return null;
        var m = mixer;
        if (m != _effectsMixer)
        {
            _effectsMixer = m;
            pool.outputAudioMixerGroup = m.FindGroup(EffectsGroup) ?? m.master;
        }
        return pool.Play(clip, volume * settings.VolumeOf(clip), pitch);
    }

    /// <summary>
    /// Lends a stopped source with no clip and no group; the caller routes, fills and plays it.
    /// With <paramref name="autoRelease"/> it comes back by itself once it has played to its end.
    /// </summary>
    public AudioCustomCase? GetCustomSource(bool autoRelease)
    {
        var host = Host();
        if (host == null) return null;
        AudioSource source;
        int last = _freeSources.Count - 1;
        if (last >= 0)
        {
            source = _freeSources[last];
            _freeSources.RemoveAt(last);
        }
        else
        {
            source = host.AddComponent<AudioSource>();
            source.playOnAwake = false;
        }
        var c = new AudioCustomCase(this, source, autoRelease);
        _cases.Add(c);
        return c;
    }

    /// <summary>The group music goes to: "Music" (it carries the low-pass), else the first under "Master".</summary>
    public static AudioMixerGroup? FindMusicGroup(AudioMixer? m)
    {
        if (m == null) return null;
        var music = m.FindGroup(MusicGroup);
        if (music != null) return music;
        var matching = m.FindMatchingGroups(GameKeys.MasterGroup);
        return matching.Length > 0 ? matching[0] : m.master;
    }

    internal void Release(AudioCustomCase c)
    {
        if (c.isReleased) return;
        c.isReleased = true;
        _cases.Remove(c);
        var s = c.source;
        if (s.IsDestroyed) return;
        s.Stop();
        s.clip = null;
        s.loop = false;
        s.outputAudioMixerGroup = null;
        s.volume = 1f;
        s.pitch = 1f;
        _freeSources.Add(s);
    }

    private void ReleaseAll()
    {
        for (int i = _cases.Count - 1; i >= 0; i--) Release(_cases[i]);
    }

    internal void ReleaseFinished()
    {
        for (int i = _cases.Count - 1; i >= 0; i--)
        {
            var c = _cases[i];
            if (c.autoRelease && c.started && !c.source.isPlaying) Release(c);
        }
    }

    private AudioOneShotPool? Effects()
    {
        Host();
        return _effects;
    }

    /// <summary>The object holding the sources, made (again, if the runtime destroyed it) on demand.</summary>
    private GameObject? Host()
    {
        if (_host != null && !_host.IsDestroyed) return _host;
        var rt = Runtime.CurrentOrNull;
        if (rt == null || rt.HasQuit) return null;
        _cases.Clear();
        _freeSources.Clear();
        _effectsMixer = null;
        var go = new GameObject(ObjectName);
        go.DontDestroyOnLoad();
        // Sized before it wakes, so the pool makes its sources once.
        go.SetActive(false);
        _effects = go.AddComponent<AudioOneShotPool>();
        _effects.size = EffectSources;
        // A landing matters more than the tail of an older sound.
        _effects.stealOldest = true;
        go.AddComponent<AudioCaseWatcher>().owner = this;
        go.SetActive(true);
        _host = go;
        return go;
    }
}
