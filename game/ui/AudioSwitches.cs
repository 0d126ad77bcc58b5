using Bounce.Engine.Audio;
using Bounce.Engine.Storage;

namespace Bounce.Game;

/// <summary>The settings panel's music and sound switches, kept in the preferences and applied to the mixer.</summary>
public static class AudioSwitches
{
    public const string MusicKey = "menu.music", SoundKey = "menu.sound";

    public static bool MusicOn => PlayerPrefs.GetInt(MusicKey, 1) == 1;
    public static bool SoundOn => PlayerPrefs.GetInt(SoundKey, 1) == 1;

    public static void SetMusic(bool on) { PlayerPrefs.SetInt(MusicKey, on ? 1 : 0); PlayerPrefs.Save(); Apply(); }
    public static void SetSound(bool on) { PlayerPrefs.SetInt(SoundKey, on ? 1 : 0); PlayerPrefs.Save(); Apply(); }

    public static void Apply()
    {
        var mixer = AudioController.instance?.sharedMixer;
        if (mixer == null) return;
        var music = mixer.FindGroup(AudioController.MusicGroup);
        var effects = mixer.FindGroup(AudioController.EffectsGroup);
        if (music != null) music.volumeDb = MusicOn ? 0f : AudioMixer.SilenceDb;
        if (effects != null) effects.volumeDb = SoundOn ? 0f : AudioMixer.SilenceDb;
    }
}
