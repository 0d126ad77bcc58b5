using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.Data;
using Bounce.Game.Flow;

namespace Bounce.Game.TemplateKit;

/// <summary>
/// The game's audio, loaded: the music clips and the sound set, with the designers' volume of
/// each clip. Bad entries are logged one line each and left out, so the game plays on without them.
/// </summary>
public sealed class AudioSettings
{
    /// <summary>Folder of the sound files the settings name.</summary>
    public const string SoundsFolder = "sounds";

    private readonly Dictionary<AudioClip, float> _volumes = new();

    public AudioClip[] musicClips = Array.Empty<AudioClip>();
    public float musicVolume = 1f;
    public bool loopMusic;
    public SoundSet sounds = new();

    /// <summary>The designers' volume of <paramref name="clip"/>; 1 for clips they did not name (a skin's own).</summary>
    public float VolumeOf(AudioClip clip) => _volumes.TryGetValue(clip, out var v) ? v : 1f;

    /// <summary>No music and no sounds.</summary>
    public static AudioSettings Silent() => new();

    /// <summary>
    /// The settings of <paramref name="path"/>. A missing file gives silent settings with a warning
    /// (the game runs without sound); a broken one gives them with an error.
    /// </summary>
    public static AudioSettings Load(string path = SoundSettingsAsset.AssetPath)
    {
        if (!Assets.Exists(path))
        {
            Log.Warning($"Audio settings {path} are missing; the game plays no sound.");
            return Silent();
        }
        return FromAsset(AssetLoading.LoadOrDefault<SoundSettingsAsset>(path), path);
    }

    public static AudioSettings FromAsset(SoundSettingsAsset asset, string source)
    {
        var s = new AudioSettings
        {
            musicVolume = Mathf.Clamp01(asset.musicVolume),
            loopMusic = asset.loopMusic,
        };
        var cache = new Dictionary<string, AudioClip?>(StringComparer.Ordinal);
        var music = new List<AudioClip>(asset.musicClips.Count);
        for (int i = 0; i < asset.musicClips.Count; i++)
        {
            var clip = s.Load(new SoundEntry { file = asset.musicClips[i] }, $"musicClips[{i}]", source, cache);
            if (clip != null) music.Add(clip);
        }
        s.musicClips = music.ToArray();

        var a = asset.sounds ?? new SoundSetAsset();
        var set = s.sounds;
        set.defaultHitSound = s.Load(a.defaultHitSound, "sounds.defaultHitSound", source, cache);
        set.portalSound = s.Load(a.portalSound, "sounds.portalSound", source, cache);
        set.jumpPlatformSound = s.Load(a.jumpPlatformSound, "sounds.jumpPlatformSound", source, cache);
        set.energyFieldSound = s.Load(a.energyFieldSound, "sounds.energyFieldSound", source, cache);
        set.invisiblePlatformSound = s.Load(a.invisiblePlatformSound, "sounds.invisiblePlatformSound", source, cache);
        set.powerUpPickUp = s.Load(a.powerUpPickUp, "sounds.powerUpPickUp", source, cache);
        set.gameOverSound = s.Load(a.gameOverSound, "sounds.gameOverSound", source, cache);
        set.wilhelmScream = s.Load(a.wilhelmScream, "sounds.wilhelmScream", source, cache);
        set.coinSound = s.Load(a.coinSound, "sounds.coinSound", source, cache);
        set.buttonSound = s.Load(a.buttonSound, "sounds.buttonSound", source, cache);
        set.defaultHitSounds = set.defaultHitSound != null ? new[] { set.defaultHitSound } : Array.Empty<AudioClip>();
        return s;
    }

    private AudioClip? Load(SoundEntry? entry, string field, string source, Dictionary<string, AudioClip?> cache)
    {
        if (entry == null || string.IsNullOrEmpty(entry.file)) return null;
        if (!cache.TryGetValue(entry.file, out var clip))
        {
            var relative = SoundsFolder + "/" + entry.file;
            if (!Assets.Exists(relative)) Log.Error($"{source}: {field} \"{entry.file}\" is not in {SoundsFolder}/; it is left out.");
            // The loader logs a file it cannot decode in one line of its own.
            else clip = AudioClipLoader.Load(Assets.FullPath(relative));
            cache[entry.file] = clip;
        }
        if (clip != null) _volumes[clip] = Mathf.Clamp01(entry.volume);
        return clip;
    }
}
