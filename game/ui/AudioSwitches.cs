using Bounce.Engine.Audio;
using Bounce.Engine.Storage;
using Tarnix.Audio;

namespace Bounce.Game.Ui;

/// <summary>
/// The settings panel's music and sound switches and volume sliders over the framework's audio
/// volumes: off is silence, on is the designers' default volume; a slider's level 0..1 is the
/// square of the loudness, so its middle sounds about half as loud. Without the framework audio
/// they stay on and full.
/// </summary>
public static class AudioSwitches
{
    public static float MusicLevel => AudioManager.instance is { } a ? Level(a.musicValue) : 1f;
    public static float SoundLevel => AudioManager.instance is { } a ? Level(a.sfxValue) : 1f;

    public static void SetMusicLevel(float level) { if (AudioManager.instance is { } a) a.UpdateMusicVol(Decibels(level)); }
    public static void SetSoundLevel(float level) { if (AudioManager.instance is { } a) a.UpdateSFXVol(Decibels(level)); }

    /// <summary>The slider's level of a mixer volume in decibels.</summary>
    public static float Level(float decibels) => MathF.Sqrt(AudioMixer.DecibelToLinear(decibels));

    /// <summary>The mixer volume of a slider's level; 0 is silence.</summary>
    public static float Decibels(float level) => level <= 0f ? AudioManager.MutedValue : AudioMixer.LinearToDecibel(Math.Clamp(level, 0f, 1f) * Math.Clamp(level, 0f, 1f));

    public static bool MusicOn => AudioManager.instance is not { } a || a.musicValue > AudioManager.MutedValue;
    public static bool SoundOn => AudioManager.instance is not { } a || a.sfxValue > AudioManager.MutedValue;

    // A switch is one deliberate change: it is written at once, not with the store's next second.
    public static void SetMusic(bool on)
    {
        if (AudioManager.instance is not { } a) return;
        a.UpdateMusicVol(on ? OnValue(a.musicDefaultValue) : AudioManager.MutedValue);
        PlayerPrefs.Save();
    }

    public static void SetSound(bool on)
    {
        if (AudioManager.instance is not { } a) return;
        a.UpdateSFXVol(on ? OnValue(a.sfxDefaultValue) : AudioManager.MutedValue);
        PlayerPrefs.Save();
    }

    // A default that is itself silent would make "on" do nothing: full volume then.
    private static float OnValue(float defaultValue) => defaultValue > AudioManager.MutedValue ? defaultValue : 0f;
}
