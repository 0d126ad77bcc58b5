using Bounce.Engine;
using Bounce.Engine.UI;

namespace Tarnix.Audio;

/// <summary>
/// The settings widget: a music and a sound slider (their minimum means off), each with an icon
/// that shows on or off, and a toggle per slider.
/// </summary>
public class AudioController : Component
{
    public Slider? musicSlider, sfxSlider;
    public Image? musicImage, sfxImage;
    public Sprite? musicOn, musicOff, sfxOn, sfxOff;

    private Action<float>? _onMusic, _onSfx;

    protected override void Awake()
    {
        _onMusic = OnMusicChanged;
        _onSfx = OnSFXChanged;
    }

    protected override void OnEnable()
    {
        var manager = AudioManager.instance;
        if (manager != null)
        {
            musicSlider?.SetValueWithoutNotify(manager.musicValue);
            sfxSlider?.SetValueWithoutNotify(manager.sfxValue);
        }
        if (musicSlider != null && _onMusic != null) musicSlider.onValueChanged.AddListener(_onMusic);
        if (sfxSlider != null && _onSfx != null) sfxSlider.onValueChanged.AddListener(_onSfx);
        UpdateMusicIcon();
        UpdateSFXIcon();
    }

    protected override void OnDisable()
    {
        if (musicSlider != null && _onMusic != null) musicSlider.onValueChanged.RemoveListener(_onMusic);
        if (sfxSlider != null && _onSfx != null) sfxSlider.onValueChanged.RemoveListener(_onSfx);
    }

    /// <summary>Off when on; on again at the default volume (not the last one) when off.</summary>
    public void ToggleMusic()
    {
        if (musicSlider == null) return;
        float on = AudioManager.instance?.musicDefaultValue ?? musicSlider.maxValue;
        musicSlider.SetValueWithoutNotify(musicSlider.value > musicSlider.minValue ? musicSlider.minValue : on);
        OnMusicChanged(musicSlider.value);
    }

    public void ToggleSFX()
    {
        if (sfxSlider == null) return;
        float on = AudioManager.instance?.sfxDefaultValue ?? sfxSlider.maxValue;
        sfxSlider.SetValueWithoutNotify(sfxSlider.value > sfxSlider.minValue ? sfxSlider.minValue : on);
        OnSFXChanged(sfxSlider.value);
    }

    public void OnMusicChanged(float value)
    {
        AudioManager.instance?.UpdateMusicVol(value);
        UpdateMusicIcon();
    }

    public void OnSFXChanged(float value)
    {
        AudioManager.instance?.UpdateSFXVol(value);
        UpdateSFXIcon();
    }

    public void UpdateMusicIcon()
    {
        if (musicImage != null && musicSlider != null) musicImage.sprite = musicSlider.value <= musicSlider.minValue ? musicOff : musicOn;
    }

    public void UpdateSFXIcon()
    {
        if (sfxImage != null && sfxSlider != null) sfxImage.sprite = sfxSlider.value <= sfxSlider.minValue ? sfxOff : sfxOn;
    }
}
