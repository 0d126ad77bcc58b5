/*
 * Drives the menu pages, the quit prompt, the privacy agreement and the settings panel through
 * MenuRig, with presses and clicks followed by stepped frames. Page changes take time, so a test
 * steps past the transition (0.25 s in the rig's settings) before it checks where it ended;
 * OnMainPage waits half a second and asserts that the main page has settled. Static state such as
 * PlayerPrefs and GameController.IsGameActive is checked beside the pages. The last two tests only
 * call a size and a format function and need no rig.
 */
using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Game.Flow;
using Bounce.Game.Ui;

namespace Bounce.Game.Tests.Ui;

public sealed class PageFlowTests
{
    public enum Where { MainPage, StorePage, Run, Results }

    [Theory]
    [InlineData(Where.MainPage, PageType.Main, true)]
    [InlineData(Where.StorePage, PageType.Main, false)]
    [InlineData(Where.Run, PageType.None, false)]
    [InlineData(Where.Results, PageType.None, false)]
    public void The_back_key_goes_back_from_the_store_arms_the_quit_on_the_main_page_and_does_nothing_during_play(Where where, PageType after, bool armed)
    {
        using var rig = new MenuRig();
        rig.OnMainPage();
        switch (where)
        {
            case Where.StorePage:
                rig.Click(rig.menus.storeButton);
                rig.Seconds(0.5f);
                Assert.Equal(PageType.Store, rig.menus.pageController!.CurrentPage);
                break;
            case Where.Run:
                rig.Play();
                break;
            case Where.Results:
                rig.Play();
                // The rig's default x of 100 is the distance that earns a revive offer; at 0, and
                // with no video ready in the fake adverts, the run ends in the results.
                rig.Die(atX: 0f);
                rig.Step();
                break;
        }
        rig.Press(KeyCode.Escape);
        // The run case alone is still active: Escape neither ends a run nor pauses it.
        Assert.Equal(where is Where.Run, GameController.IsGameActive);
        Assert.False(PauseManager.PauseState);
        // Long enough for the store to finish going back, yet short of the 2.5 s quit window, so
        // an armed quit must still be armed below.
        rig.Seconds(0.5f);
        Assert.Equal(after, rig.menus.pageController!.CurrentPage);
        Assert.Equal(armed, rig.menus.quit!.IsArmed);
        Assert.Equal(armed, rig.menus.quit.quitMessageObject!.gameObject.activeSelf);
        Assert.False(rig.rt.QuitRequested);
    }

    [Theory]
    [InlineData(1, true)]    // the frame after the arming press
    [InlineData(140, true)]  // 2.33 s later
    [InlineData(160, false)] // 2.67 s later: the window has closed
    public void A_second_back_press_quits_only_within_two_and_a_half_seconds(int framesBetween, bool quits)
    {
        using var rig = new MenuRig();
        rig.OnMainPage();
        // Pressed by hand because Press would add a frame of its own after the release. The second
        // press is seen framesBetween + 1 frames after the first: 141 frames are 2.35 s and 161
        // are 2.68 s, either side of the rig's quitWindow.
        rig.rt.Input.PressKey(KeyCode.Escape);
        rig.Step();
        rig.rt.Input.ReleaseKey(KeyCode.Escape);
        rig.Step(framesBetween);
        rig.Press(KeyCode.Escape);
        Assert.Equal(quits, rig.rt.QuitRequested);
        if (quits) return;
        // The late press armed the window again rather than quitting.
        Assert.True(rig.menus.quit!.IsArmed);
        // Only two frames after the late press, so well inside the window it opened.
        rig.Press(KeyCode.Escape);
        Assert.True(rig.rt.QuitRequested);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_quit_message_sits_above_the_bottom_banner(int width, int height)
    {
        using var rig = new MenuRig();
        // Set before OnMainPage steps its frames, so that the message is laid out for the tested
        // size, once upright and once wide.
        rig.rt.Input.screenWidth = width;
        rig.rt.Input.screenHeight = height;
        rig.OnMainPage();
        rig.Press(KeyCode.Escape);
        var box = Bounce.Engine.UI.RectTransform.Of(rig.menus.quit!.quitMessageObject!.gameObject).GetScreenRect();
        // BannerHeight is a share of the screen height, hence the product; y counts from the
        // bottom edge, so the box must start at or above the banner's top.
        Assert.True(box.y >= height * Tarnix.Bridge.DesktopAdOverlay.BannerHeight, $"the box starts at {box.y} px, inside the banner's {height * Tarnix.Bridge.DesktopAdOverlay.BannerHeight} px");
        Assert.True(box.y + box.height <= height && box.x >= 0 && box.x + box.width <= width);
    }

    [Fact]
    public void The_quit_message_fades_away_once_the_window_closes()
    {
        using var rig = new MenuRig();
        rig.OnMainPage();
        rig.Press(KeyCode.Escape);
        Assert.True(rig.menus.quit!.IsArmed);
        // The window closes at 2.5 s, which leaves 0.7 s for the fade; afterwards the message
        // object has to be inactive, not merely see-through.
        rig.Seconds(3.2f);
        Assert.False(rig.menus.quit.IsArmed);
        Assert.False(rig.menus.quit.quitMessageObject!.gameObject.activeSelf);
        Assert.Equal(PageType.Main, rig.menus.pageController!.CurrentPage);
    }

    [Fact]
    public void Opening_the_current_page_or_opening_while_another_opens_does_nothing()
    {
        using var rig = new MenuRig();
        rig.OnMainPage();
        var pc = rig.menus.pageController!;
        // Main is already the current page, so no transition starts and the controller stays idle.
        pc.OpenPage(PageType.Main);
        Assert.False(pc.IsBusy);
        pc.OpenPage(PageType.Store);
        Assert.True(pc.IsBusy);
        pc.OpenPage(PageType.Main); // still opening the store
        // CurrentPage names the new page as soon as its opening starts, so a refused request must
        // leave it at Store.
        Assert.Equal(PageType.Store, pc.CurrentPage);
        rig.Seconds(0.5f);
        Assert.False(pc.IsBusy);
        Assert.True(rig.menus.storePage!.gameObject.activeSelf);
        Assert.False(rig.menus.mainPage!.gameObject.activeSelf);
    }

    [Fact]
    public void A_page_whose_animation_never_reports_still_finishes_opening()
    {
        using var rig = new MenuRig();
        rig.OnMainPage();
        var pc = rig.menus.pageController!;
        // The animation's end report is lost.
        ((MainPageAnimator)pc.mainAnimator!).relay = null;
        pc.OpenPage(PageType.Store);
        // A normal transition of 0.25 s would be over by now, but the controller is still waiting
        // for the report. The next second brings the wait to 1.5 s, past pageOpenFallbackTime (1
        // s), where it logs the loss and finishes by itself.
        rig.Seconds(0.5f);
        Assert.True(pc.IsBusy);
        rig.Seconds(1f);
        Assert.False(pc.IsBusy);
        Assert.True(rig.log.Contains("never reported its end"));
        // Going back sets CurrentPage without a step, which also shows that the fallback left the
        // controller ready for another page.
        pc.BackButton();
        Assert.Equal(PageType.Main, pc.CurrentPage);
    }

    [Fact]
    public void A_replay_skips_the_menu_and_goes_straight_into_the_run()
    {
        using var rig = new MenuRig();
        rig.Play();
        rig.Die(atX: 0f);
        rig.Step();
        rig.Click(rig.menus.replayButton);
        // The click has already stepped two frames and this is the third; by then the run must be
        // active with no page open.
        rig.Step();
        Assert.True(GameController.IsGameActive);
        Assert.Equal(PageType.None, rig.menus.pageController!.CurrentPage);
        Assert.False(rig.menus.mainPage!.gameObject.activeSelf);
    }

    [Fact]
    public void Home_after_a_run_opens_the_main_page_with_the_new_best_score()
    {
        using var rig = new MenuRig();
        rig.Play();
        // Written before the run ends, because the ending has to pick it up as the best score that
        // the main page shows later.
        rig.game.score = 42;
        rig.Die(atX: 0f);
        rig.Step();
        rig.Click(rig.menus.homeButton);
        rig.OnMainPage();
        Assert.False(GameController.IsGameActive);
        Assert.Equal("42", rig.menus.mainPage!.bestScoreText!.text);
    }

    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.Space)]
    public void A_key_on_the_main_page_plays(KeyCode key)
    {
        using var rig = new MenuRig();
        rig.OnMainPage();
        rig.Press(key);
        Assert.True(GameController.IsGameActive);
    }

    [Fact]
    public void The_privacy_agreement_holds_the_game_until_accepted_and_never_shows_again()
    {
        // With privacyAccepted false the rig leaves the acceptance out of PlayerPrefs, so the
        // panel opens at the start.
        using var rig = new MenuRig(privacyAccepted: false);
        rig.OnMainPage();
        Assert.True(rig.menus.privacyRoot!.activeSelf);
        // Neither a click on play (under the panel) nor the play keys start the run.
        rig.Click(rig.menus.playButton);
        rig.Press(KeyCode.Space);
        Assert.False(GameController.IsGameActive);

        rig.Click(rig.menus.agreeButton);
        Assert.False(rig.menus.privacyRoot.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt(UIControllerGame.PrivKey, 0));
        // The rig still does not write the acceptance itself, so the second start can know of it
        // only through what the click on agree stored.
        rig.Restart();
        rig.OnMainPage();
        Assert.False(rig.menus.privacyRoot!.activeSelf);
    }

    [Fact]
    public void Refusing_the_privacy_agreement_quits()
    {
        using var rig = new MenuRig(privacyAccepted: false);
        rig.OnMainPage();
        rig.Click(rig.menus.refuseButton);
        Assert.True(rig.rt.QuitRequested);
        // Refusing must not leave an acceptance behind, or the next start would skip the question.
        Assert.Equal(0, PlayerPrefs.GetInt(UIControllerGame.PrivKey, 0));
    }

    [Fact]
    public void Refusing_the_privacy_agreement_read_again_from_the_settings_closes_it_and_goes_back()
    {
        // The default rig stores the acceptance first, so the refuse button used below only ends a
        // second reading: the game keeps running and the stored 1 stays.
        using var rig = new MenuRig();
        rig.OnMainPage();
        rig.Click(rig.menus.settingsButton!);
        rig.Seconds(0.3f);
        rig.Click(rig.menus.privacyButton);
        Assert.True(rig.menus.privacyRoot!.activeSelf);
        rig.Click(rig.menus.refuseButton);
        Assert.False(rig.rt.QuitRequested);
        Assert.False(rig.menus.privacyRoot.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt(UIControllerGame.PrivKey, 0));
        Assert.True(rig.menus.settingsButton!.isOpened); // back where the player was
        Assert.False(GameController.IsGameActive);
    }

    [Fact]
    public void The_music_and_sound_switches_are_written_at_once()
    {
        using var rig = new MenuRig();
        var audio = new GameObject("Audio");
        // Kept inactive while the component is added, so that it has its settings before the
        // object becomes active.
        audio.SetActive(false);
        audio.AddComponent<Tarnix.Audio.AudioManager>().Configure(new Tarnix.Audio.AudioSettingsAsset());
        audio.SetActive(true);
        rig.OnMainPage();
        rig.Click(rig.menus.settingsButton!);
        rig.Seconds(0.3f);
        // Read before the clicks, so the test does not depend on the default levels: each click
        // must flip its own switch and leave the other alone.
        bool music = AudioSwitches.MusicOn, sound = AudioSwitches.SoundOn;
        rig.Click(rig.menus.musicButton);
        Assert.False(Bounce.Engine.Runtime.Current.Preferences.IsDirty); // handed to the writer, not left for the next second
        rig.Click(rig.menus.soundButton);
        Assert.False(Bounce.Engine.Runtime.Current.Preferences.IsDirty);
        Assert.Equal((!music, !sound), (AudioSwitches.MusicOn, AudioSwitches.SoundOn));
    }

    [Fact]
    public void The_settings_panel_folds_out_and_a_press_outside_folds_it()
    {
        using var rig = new MenuRig();
        rig.OnMainPage();
        var settings = rig.menus.settingsButton!;
        rig.Click(settings);
        rig.Seconds(0.3f);
        Assert.True(settings.isOpened);
        // Three buttons, one to a line: the unfolded container must be 40 plus three times
        // lineHeight high.
        Assert.Equal(SettingsButton.PanelSize(3, 1, settings.panelWidth, 40, settings.lineHeight), settings.buttonsContainer!.sizeDelta);
        // A press beside the panel lands on the click catcher, not on play.
        rig.Click(rig.menus.playButton);
        rig.Seconds(0.3f);
        Assert.False(settings.isOpened);
        Assert.False(GameController.IsGameActive);
    }

    [Fact]
    public void The_volume_sliders_set_any_level_and_keep_their_switch_in_step()
    {
        // The services callback runs before the game scene loads, so the menus already find an
        // audio manager when they are built.
        using var rig = new MenuRig(services: _ =>
        {
            // As the framework keeps it: across the game scene's load.
            var go = new GameObject("Audio");
            go.DontDestroyOnLoad();
            go.SetActive(false);
            go.AddComponent<Tarnix.Audio.AudioManager>().Configure(new Tarnix.Audio.AudioSettingsAsset { musicDefaultValue = -6f, sfxDefaultValue = 0f });
            go.SetActive(true);
        });
        var audio = Tarnix.Audio.AudioManager.instance!;
        rig.OnMainPage();
        rig.Click(rig.menus.settingsButton);
        rig.Seconds(0.3f);
        var music = rig.menus.musicSlider!;
        Assert.Equal(AudioSwitches.Level(-6f), music.value, 3);

        // Half way is a quarter of the power, -12 dB; the switch stays on.
        rig.Click(music);
        // The click lands in the middle of the slider's rectangle, so its value is compared to two
        // places and the decibels to the nearest whole one.
        Assert.Equal(0.5f, music.value, 2);
        Assert.Equal(-12f, audio.musicValue, 0);
        Assert.True(AudioSwitches.MusicOn);

        // Down to nothing is off, and the switch says so; switching on restores the default, not the last level.
        music.value = 0f;
        Assert.Equal(Tarnix.Audio.AudioManager.MutedValue, audio.musicValue);
        Assert.False(AudioSwitches.MusicOn);
        rig.Click(rig.menus.musicButton);
        Assert.Equal(-6f, audio.musicValue);
        Assert.Equal(AudioSwitches.Level(-6f), music.value, 3);

        // The sound slider is its own channel; the switch turns it off and the slider follows.
        rig.menus.soundSlider!.value = 0.25f;
        Assert.Equal(AudioSwitches.Decibels(0.25f), audio.sfxValue);
        Assert.Equal(-6f, audio.musicValue);
        rig.Click(rig.menus.soundButton);
        Assert.Equal((Tarnix.Audio.AudioManager.MutedValue, 0f), (audio.sfxValue, rig.menus.soundSlider.value));
    }

    /// <summary>
    /// The height is 40 plus 120 for each started line. Three buttons at two per line need two
    /// lines, 40 + 2 × 120 = 280, and no buttons leave just the 40.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 280)]
    [InlineData(3, 2, 280)]
    [InlineData(2, 2, 160)]
    [InlineData(0, 2, 40)]
    public void The_settings_panel_grows_a_line_per_started_group_of_buttons(int buttons, int perLine, float height)
    {
        Assert.Equal(new System.Numerics.Vector2(360f, height), SettingsButton.PanelSize(buttons, perLine, 360, 40, 120));
    }

    /// <summary>
    /// Fractions are cut, not rounded: 59.99 stays 00:59 instead of becoming 01:00. 125.9 is 2
    /// minutes and 5 seconds, and 6000 gives 100 minutes because there is no hours part.
    /// </summary>
    [Theory]
    [InlineData(125.9f, "02:05")]
    [InlineData(59.99f, "00:59")]
    [InlineData(6000f, "100:00")]
    public void The_no_ads_time_shows_minutes_and_seconds_with_minutes_uncapped(float seconds, string shown)
    {
        Assert.Equal(shown, NoAdsTimer.Format(seconds));
    }
}
