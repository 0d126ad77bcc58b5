using Bounce.Engine;
using Bounce.Engine.Data;

namespace Tarnix.Audio;

/// <summary>The designers' framework audio asset: mixer parameter and group names, preference keys, defaults, clips.</summary>
public sealed class AudioSettingsAsset
{
    public const string AssetPath = "tarnix/audio.json";

    public string musicMixerParameter = "MusicVolume";
    public string sfxMixerParameter = "SFXVolume";
    public string musicMixerGroup = "Music";
    public string sfxMixerGroup = "Effects";
    public string musicPrefsKey = "TARNIX_MUSIC_VOLUME";
    public string sfxPrefsKey = "TARNIX_SFX_VOLUME";
    /// <summary>Mixer decibels; the sliders run from <see cref="sliderMinValue"/> (off) to <see cref="sliderMaxValue"/>.</summary>
    public float musicDefaultValue;
    public float sfxDefaultValue;
    public float sliderMinValue = -80f;
    public float sliderMaxValue;
    /// <summary>Files under "sounds/"; empty means none.</summary>
    public string bgmClip = "";
    public string buttonClip = "";
    public int sfxSources = 4;

    /// <summary>The asset, or the code defaults with one error line when it cannot be read.</summary>
    public static AudioSettingsAsset LoadAsset(string path = AssetPath)
    {
        try { return Assets.Load<AudioSettingsAsset>(path); }
        catch (AssetException e)
        {
            Log.Error(e.Message + " Using the built-in framework audio settings.");
            return new AudioSettingsAsset();
        }
    }
}
