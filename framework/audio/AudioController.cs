/*
 * Ties two volume sliders to AudioManager and to their on and off icons. Enabling the widget loads
 * the manager's volumes into the sliders and then starts listening; from there a drag reaches the
 * manager and the icon through the change handlers, and disabling stops it. An icon click takes
 * the toggle path, which sets the slider silently and calls the same handler itself.
 * CreateTemplate builds the whole object tree in code, one Row per channel.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Engine.UI;
using Tarnix.UI;

namespace Tarnix.Audio;

/// <summary>
/// The settings widget: a music and a sound slider (their minimum means off), each with an icon
/// that shows on or off, and a toggle per slider.
/// </summary>
public sealed class AudioController : Component
{
    public Slider? musicSlider, sfxSlider;
    public Image? musicImage, sfxImage;
    public Sprite? musicOn, musicOff, sfxOn, sfxOff;

    /// <summary>
    /// Created once in Awake and reused, so that enabling and disabling add and remove the same
    /// delegates.
    /// </summary>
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
            // Set silently and before listening, so showing the stored volume is not taken for a
            // change by the user. The slider clamps it to its own range.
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
        // The silent set followed by a direct handler call applies the change once, whether or not
        // the widget is currently listening. The handler gets the value read back from the slider,
        // which is clamped and possibly rounded.
        musicSlider.SetValueWithoutNotify(musicSlider.value > musicSlider.minValue ? musicSlider.minValue : on);
        OnMusicChanged(musicSlider.value);
        // A switch is one deliberate change: written at once (only slider drags wait for the store's second).
        PlayerPrefs.Save();
    }

    public void ToggleSFX()
    {
        if (sfxSlider == null) return;
        // Without a manager, switching on goes to the slider's maximum.
        float on = AudioManager.instance?.sfxDefaultValue ?? sfxSlider.maxValue;
        // With a range of 0 to 1 and a default of 0.8, a slider at 0.3 goes to 0, and the next
        // toggle brings it to 0.8, not 0.3.
        sfxSlider.SetValueWithoutNotify(sfxSlider.value > sfxSlider.minValue ? sfxSlider.minValue : on);
        OnSFXChanged(sfxSlider.value);
        PlayerPrefs.Save();
    }

    public void OnMusicChanged(float value)
    {
        AudioManager.instance?.UpdateMusicVol(value);
        // The icon is chosen from the slider's position, not from the value passed in, so the
        // slider has to be set before this handler is called.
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

    /// <summary>
    /// A ready widget: a row per channel with its icon (a click toggles it) and its slider, over the
    /// range of <paramref name="settings"/>. Sizes are canvas units; the widget is 820 x 300.
    /// </summary>
    public static GameObject CreateTemplate(AudioSettingsAsset settings, string name = "AudioSettings")
    {
        var root = UiKit.Template(name, At.Centre(Vector2.Zero, new Vector2(820f, 300f)));
        UiKit.Paint(root, UiKit.Framework.Colour("dialogPanel"), 40f);
        // OnEnable subscribes only to sliders already assigned, so the widget must be enabled
        // after the rows below are in place for drags to be heard.
        var widget = root.AddComponent<AudioController>();
        (widget.musicOn, widget.musicOff, widget.sfxOn, widget.sfxOff) = (AudioIcons.MusicOn, AudioIcons.MusicOff, AudioIcons.SoundOn, AudioIcons.SoundOff);
        (widget.musicImage, widget.musicSlider) = Row(root, "Music", 70f, settings, widget.musicOn, isMusic: true);
        (widget.sfxImage, widget.sfxSlider) = Row(root, "Sound", -70f, settings, widget.sfxOn, isMusic: false);
        return root;
    }

    private static (Image icon, Slider slider) Row(GameObject root, string name, float y, AudioSettingsAsset settings, Sprite? icon, bool isMusic)
    {
        // The icon spans x from -365 to -255 and the slider from -210 to 350, which leaves a gap
        // of 45 between them inside the panel's half width of 410.
        var iconGo = UiKit.Node(root, name + "Icon", At.Centre(new Vector2(-310f, y), new Vector2(110f, 110f)));
        var image = iconGo.AddComponent<Image>();
        image.sprite = icon;
        image.preserveAspect = true;
        iconGo.AddComponent<ToggleOnClick>().music = isMusic;
        iconGo.AddComponent<Button>();

        var sliderGo = UiKit.Node(root, name + "Slider", At.Centre(new Vector2(70f, y), new Vector2(560f, 44f)));
        var track = sliderGo.AddComponent<Image>();
        track.color = new Color(0.06f, 0.06f, 0.12f, 1f);
        // Half the track's height of 44, which makes the ends fully round; the handle's 35 is
        // likewise half of its 70, making it a circle.
        track.cornerRadius = 22f;
        var slider = sliderGo.AddComponent<Slider>();
        var fill = UiKit.Fill(sliderGo, "Fill");
        var fillImage = fill.AddComponent<Image>();
        fillImage.color = new Color(1f, 0.55f, 0.12f);
        fillImage.cornerRadius = 22f;
        // Fill and handle ignore the pointer, so presses on them land on the track, whose object
        // carries the slider.
        fillImage.raycastTarget = false;
        var fillRect = RectTransform.Of(fill);
        var handle = UiKit.Node(sliderGo, "Handle", At.Centre(Vector2.Zero, new Vector2(70f, 70f)));
        var handleImage = handle.AddComponent<Image>();
        handleImage.color = Color.White;
        handleImage.cornerRadius = 35f;
        handleImage.raycastTarget = false;
        // Both rectangles are assigned before the range and value, because each of those sets
        // repositions them.
        slider.fillRect = fillRect;
        slider.handleRect = RectTransform.Of(handle);
        slider.minValue = settings.sliderMinValue;
        slider.maxValue = settings.sliderMaxValue;
        // Starts at the maximum, with the fill across the whole track, until OnEnable loads the
        // manager's volume.
        slider.SetValueWithoutNotify(settings.sliderMaxValue);
        return (image, slider);
    }

    /// <summary>Lets a click on an icon toggle its channel (the widget wires it when it wakes).</summary>
    private sealed class ToggleOnClick : Component
    {
        public bool music;

        protected override void Awake()
        {
            // The channel is picked once, on waking, so music must be set by then. Outside a
            // widget the click is left unwired.
            var widget = GetComponentInParent<AudioController>();
            var button = GetComponent<Button>() ?? gameObject.AddComponent<Button>();
            if (widget != null) button.onClick.AddListener(music ? widget.ToggleMusic : widget.ToggleSFX);
        }
    }
}
