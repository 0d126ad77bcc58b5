using System.Collections;
using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.Storage;
using Tarnix.Utils;

namespace Tarnix.Audio;

/// <summary>
/// Keeps the music and sound-effect volumes (mixer decibels) in the mixer and in the preferences.
/// The mixer may arrive after the start (the game scene brings the one it plays through); the
/// current volumes are applied to it as soon as it is set.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const float MutedValue = AudioMixer.SilenceDb;

    private AudioMixer? _audioMixer;

    public string musicMixerParameter = "MusicVolume";
    public string sfxMixerParameter = "SFXVolume";
    public string musicPrefsKey = "TARNIX_MUSIC_VOLUME";
    public string sfxPrefsKey = "TARNIX_SFX_VOLUME";
    public float musicValue, sfxValue;
    public float musicDefaultValue, sfxDefaultValue;
    private Routine? _fade;

    public AudioMixer? audioMixer
    {
        get => _audioMixer;
        set
        {
            _audioMixer = value;
            Apply(musicMixerParameter, musicValue);
            Apply(sfxMixerParameter, sfxValue);
        }
    }

    public void Configure(AudioSettingsAsset settings)
    {
        musicMixerParameter = settings.musicMixerParameter;
        sfxMixerParameter = settings.sfxMixerParameter;
        musicPrefsKey = settings.musicPrefsKey;
        sfxPrefsKey = settings.sfxPrefsKey;
        musicDefaultValue = settings.musicDefaultValue;
        sfxDefaultValue = settings.sfxDefaultValue;
    }

    protected override void Awake()
    {
        base.Awake();
        // On creation rather than at the start step: sliders that open in the same frame show the
        // stored volumes, and a fade begun in that frame is not overwritten.
        if (!isDuplicate) RestorePrefs();
    }

    public void RestorePrefs()
    {
        musicValue = PlayerPrefs.GetFloat(musicPrefsKey, musicDefaultValue);
        sfxValue = PlayerPrefs.GetFloat(sfxPrefsKey, sfxDefaultValue);
        Apply(musicMixerParameter, musicValue);
        Apply(sfxMixerParameter, sfxValue);
    }

    /// <summary>
    /// Sets and stores the music volume. The preference store writes its file within a second and
    /// when the game pauses or ends, so a dragged slider does not write a file every frame.
    /// </summary>
    public void UpdateMusicVol(float value)
    {
        musicValue = value;
        Apply(musicMixerParameter, value);
        PlayerPrefs.SetFloat(musicPrefsKey, value);
    }

    public void UpdateSFXVol(float value)
    {
        sfxValue = value;
        Apply(sfxMixerParameter, value);
        PlayerPrefs.SetFloat(sfxPrefsKey, value);
    }

    /// <summary>Fades the music to silence or back to <see cref="musicValue"/> without changing the stored volume.</summary>
    public void MuteMusic(bool mute)
    {
        float begin = mute ? musicValue : MutedValue, end = mute ? MutedValue : musicValue;
        FadeMusicVol(begin, end, (end - begin) / 10f, 0.1f);
    }

    /// <summary>Steps the music parameter from <paramref name="begin"/> to <paramref name="end"/>, one step per <paramref name="interval"/> of real time.</summary>
    public void FadeMusicVol(float begin, float end, float step, float interval)
    {
        if (_fade != null) StopCoroutine(_fade);
        _fade = StartCoroutine(Fade(begin, end, step, interval));
    }

    private IEnumerator Fade(float begin, float end, float step, float interval)
    {
        float current = begin;
        while (true)
        {
            Apply(musicMixerParameter, current);
            // A zero step, or one pointing away from the end, would never arrive.
            if (step == 0f || (step > 0f) != (end > begin) || (step > 0f ? current >= end : current <= end)) break;
            yield return new WaitForSecondsRealtime(interval);
            current += step;
            // The last step lands on the end itself, so a mute reaches silence rather than stopping a step short.
            if (step > 0f ? current > end : current < end) current = end;
        }
        _fade = null;
    }

    private void Apply(string parameter, float value)
    {
        if (_audioMixer == null || string.IsNullOrEmpty(parameter)) return;
        _audioMixer.SetFloat(parameter, value); // an unknown name is reported by the mixer
    }
}
