using Bounce.Engine.Storage;
using Tarnix.Audio;

namespace Bounce.Game.Ui;

/// <summary>
/// The settings panel's music and sound switches over the framework's audio volumes: off is
/// silence, on is the designers' default volume. Without the framework audio they stay on.
/// </summary>
public static class AudioSwitches
{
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
