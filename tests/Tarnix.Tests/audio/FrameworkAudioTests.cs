/*
 * Tests the audio framework against a real runtime and mixer: stored volumes, timed fades, the
 * settings widget and the pool of effect sources. Each test opens a fixture, builds its components
 * on inactive objects, activates them, and then moves time by hand with Tick. Results are read
 * back from the mixer's parameters, the manager's values and the preferences, so a change has to
 * arrive in each place.
 */
using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Engine.Rendering;
using Bounce.Engine.Storage;
using Bounce.Engine.UI;
using Tarnix.Audio;

namespace Tarnix.Tests.Audio;

public class FrameworkAudioTests
{
    /// <summary>
    /// The two defaults differ from each other and from zero, so mixed-up channels or an ignored
    /// setting would show.
    /// </summary>
    private static readonly AudioSettingsAsset Settings = new() { musicDefaultValue = -6f, sfxDefaultValue = -3f };

    /// <summary>
    /// The object stays inactive until Configure has run, so the manager starts with these
    /// settings. The mixer is assigned only after activation, and the manager must then apply its
    /// volumes to it.
    /// </summary>
    private static AudioManager Manager(AudioMixer? mixer = null)
    {
        var go = new GameObject("Audio");
        go.SetActive(false);
        var m = go.AddComponent<AudioManager>();
        m.Configure(Settings);
        go.SetActive(true);
        if (mixer != null) m.audioMixer = mixer;
        return m;
    }

    /// <summary>
    /// NaN for an unknown parameter equals no expected volume, so a missing name can't pass as a
    /// value.
    /// </summary>
    private static float Param(AudioMixer mixer, string name) => mixer.GetFloat(name, out var v) ? v : float.NaN;

    [Fact]
    public void Volumes_persist_across_runs_and_reach_a_mixer_that_arrives_after_the_start()
    {
        string dataDir;
        using (var f = new TarnixFixture())
        {
            dataDir = f.DataDirectory;
            var m = Manager();
            Assert.Equal((-6f, -3f), (m.musicValue, m.sfxValue)); // nothing stored: the defaults
            m.UpdateMusicVol(-80f);
            m.UpdateSFXVol(-20f);
            f.rt.Tick(1f / 60f);
            // The run ends without an explicit save: the store writes on shutdown.
            f.rt.Dispose();

            // A second run over the same directory. It is declared inside the block, so it is
            // disposed before the fixture deletes that directory.
            using var rt = new Runtime { RethrowExceptions = true, DataDirectory = dataDir };
            rt.Scenes.Register("Test", 99, static _ => { });
            rt.Scenes.LoadSceneImmediate("Test");
            var mixer = AudioMixer.CreateDefault();
            var again = Manager();
            again.audioMixer = mixer;
            // Nothing was set in this run, so both values can only come from what the first run
            // stored.
            Assert.Equal((-80f, -20f), (Param(mixer, "MusicVolume"), Param(mixer, "SFXVolume")));
        }
    }

    /// <summary>
    /// Each row is begin, end, step and the values the mixer should show in turn. From -10 by 3 the
    /// fade passes -7, -4 and -1; the next step would give 2, so it is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f, -8f, new[] { 0f, -8f, -16f, -24f, -32f, -40f, -48f, -56f, -64f, -72f, -80f })]
    [InlineData(-80f, -5f, 7.5f, new[] { -80f, -72.5f, -65f, -57.5f, -50f, -42.5f, -35f, -27.5f, -20f, -12.5f, -5f })]
    [InlineData(-10f, 0f, 3f, new[] { -10f, -7f, -4f, -1f, 0f })]   // a step that overshoots still lands on the end
    [InlineData(-12f, -12f, 0f, new[] { -12f })]                    // begin equals end: one value
    [InlineData(-12f, 0f, -1f, new[] { -12f })]                     // a step pointing away never arrives: stop
    public void A_music_fade_steps_in_real_time_and_ends_on_its_end_value(float begin, float end, float step, float[] expected)
    {
        using var f = new TarnixFixture();
        var mixer = AudioMixer.CreateDefault();
        var m = Manager(mixer);
        Time.timeScale = 0f; // paused: the fade still runs
        try
        {
            var seen = new List<float>();
            m.FadeMusicVol(begin, end, step, 0.1f);
            // Forty ticks of 0.05 make two seconds. The longest row needs ten steps of 0.1, one
            // second, so the rest of the loop would reveal a fade that runs on past its end.
            for (int i = 0; i < 40; i++)
            {
                float v = Param(mixer, "MusicVolume");
                // Keeps changes only, as a value lasts for about two ticks. The first reading
                // comes before any tick, so the fade must set its begin value at once; otherwise
                // the default of -6 would head the list.
                if (seen.Count == 0 || seen[^1] != v) seen.Add(v);
                f.rt.Tick(0.05f);
            }
            // Rounded because repeated float additions drift slightly from the exact steps.
            Assert.Equal(expected, seen.Select(v => MathF.Round(v, 3)));
            // The stored volume is still the default, even though the mixer now stands elsewhere.
            Assert.Equal(-6f, m.musicValue); // a fade never changes the stored volume
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void Toggling_switches_off_and_back_on_at_the_default_volume_with_the_icons()
    {
        using var f = new TarnixFixture();
        var mixer = AudioMixer.CreateDefault();
        var m = Manager(mixer);
        m.UpdateMusicVol(-80f); // stored off, the last non-zero volume is long gone
        Sprite on = new(new Texture2D(1, 1)), off = new(new Texture2D(1, 1));

        var go = new GameObject("Settings");
        // Inactive while its slider and icons are wired, because activation makes the widget show
        // the stored volume.
        go.SetActive(false);
        var widget = go.AddComponent<AudioController>();
        widget.musicSlider = new GameObject("Music").AddComponent<Slider>();
        // The range has to include -80, or the slider could not show the switched-off volume.
        widget.musicSlider.minValue = -80f;
        widget.musicSlider.maxValue = 0f;
        widget.musicImage = new GameObject("Icon").AddComponent<Image>();
        (widget.musicOn, widget.musicOff) = (on, off);
        go.SetActive(true);
        Assert.Equal(-80f, widget.musicSlider.value);
        Assert.Same(off, widget.musicImage.sprite);

        widget.ToggleMusic();
        // Slider, manager and mixer must agree on -6, the default, as the last stored value was
        // the off value itself.
        Assert.Equal((-6f, -6f, -6f), (widget.musicSlider.value, m.musicValue, Param(mixer, "MusicVolume")));
        Assert.Same(on, widget.musicImage.sprite);
        Assert.Equal(-6f, PlayerPrefs.GetFloat(Settings.musicPrefsKey));

        widget.musicSlider.value = -30f; // a drag goes through the same path
        Assert.Equal(-30f, m.musicValue);
        Assert.True(Runtime.Current.Preferences.IsDirty); // a drag waits for the store's second
        widget.ToggleMusic();
        Assert.Equal((-80f, -80f), (m.musicValue, Param(mixer, "MusicVolume")));
        Assert.Same(off, widget.musicImage.sprite);
        // A switch is written at once: a kill right after it keeps the setting.
        Assert.False(Runtime.Current.Preferences.IsDirty);
        // Waits for the background writer, so the file is complete before it is read back.
        Assert.True(BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(10)));
        // A new store reads from the directory, so a value held only in the first store's memory
        // would not pass.
        Assert.Equal(-80f, new PreferenceStore(f.rt.DataDirectory).GetFloat(Settings.musicPrefsKey));
    }

    [Fact]
    public void Button_sounds_take_the_first_idle_source_of_the_effects_group_and_drop_when_all_are_busy()
    {
        using var f = new TarnixFixture();
        var mixer = AudioMixer.CreateDefault();
        // Called for its effect only: the player below is given no mixer, yet its sources must end
        // up in this one's group.
        Manager(mixer);
        var go = new GameObject("Player");
        go.SetActive(false);
        var player = go.AddComponent<AudioPlayer>();
        player.Configure(new AudioSettingsAsset { sfxSources = 2 });
        go.SetActive(true);
        // One second of mono silence. No tick runs during the test, so the first two sounds are
        // still playing when the third is asked for.
        var click = AudioClip.Wrap("click", new float[44100], 1, 44100);

        player.PlaySFX(click, 1f, false);
        player.PlaySFX(click, 0.7f, false);
        player.PlaySFX(click, 0.5f, false); // both busy: dropped
        Assert.All(player.sfxAudioSourcePool, s => Assert.True(s.isPlaying));
        // The pitches tell the calls apart: the order shows which source took which sound, and the
        // absent 0.5 that the third did not replace one.
        Assert.Equal(new[] { 1f, 0.7f }, player.sfxAudioSourcePool.Select(s => s.pitch));
        Assert.All(player.sfxAudioSourcePool, s => Assert.Same(mixer.FindGroup("Effects"), s.outputAudioMixerGroup));
    }

    [Fact]
    public void The_ready_widget_toggles_a_channel_when_its_icon_is_clicked()
    {
        using var m = new Tarnix.Tests.Manager.ManagerFixture();
        var manager = m.Start(Tarnix.Tests.Manager.ManagerFixture.Settings());
        var audio = AudioManager.instance!;
        // Placed under the manager's canvas, so that clicks at a screen position can reach it.
        var widget = GameObject.Instantiate(AudioController.CreateTemplate(new AudioSettingsAsset()), manager.UICanvas!.transform).GetComponent<AudioController>()!;
        m.rt.Tick(1f / 60f);
        Assert.Equal(0f, widget.musicSlider!.value);
        Assert.Same(widget.musicOn, widget.musicImage!.sprite);

        // Clicks at the middle of the component's screen rectangle. Press and release each get
        // their own tick and EndFrame, so the interface sees them in separate frames.
        void Click(Component c)
        {
            m.rt.Input.mousePosition = RectTransform.Of(c.gameObject).GetScreenRect().center;
            m.rt.Input.PressMouse(0); m.rt.Tick(1f / 60f); m.rt.Input.EndFrame();
            m.rt.Input.ReleaseMouse(0); m.rt.Tick(1f / 60f); m.rt.Input.EndFrame();
        }

        Click(widget.musicImage);
        Assert.Equal((AudioManager.MutedValue, AudioManager.MutedValue), (audio.musicValue, widget.musicSlider.value));
        Assert.Same(widget.musicOff, widget.musicImage.sprite);
        Assert.Equal(0f, audio.sfxValue); // the other channel is left alone
        Click(widget.musicImage);
        // The second click returns to the default volume, as in the direct toggle, but this time
        // through the input path.
        Assert.Equal(audio.musicDefaultValue, audio.musicValue);
    }
}
