namespace Bounce.Game.TemplateKit;

/// <summary>Designer data of the game's audio: the music clips and the sound set, by file name.</summary>
public sealed class SoundSettingsAsset
{
    public const string AssetPath = "game/audio/audio.json";

    /// <summary>Files under "sounds/"; each run starts one of them at random.</summary>
    public List<string> musicClips = new();
    public float musicVolume = 1f;
    /// <summary>A run's music plays once and then releases its source unless this is set.</summary>
    public bool loopMusic;
    public SoundSetAsset sounds = new();
}
