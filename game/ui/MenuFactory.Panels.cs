using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Ui;

public static partial class MenuFactory
{
    private static void BuildGameOver(Transform c, MenuScreen screen, UIControllerGame ui, Color accent, Color secondary, Color dim, Color ink)
    {
        var panel = UiKit.Stretched(c, "Game Over Panel");
        UiKit.Panel(panel, dim);
        var animator = panel.AddComponent<GameOverPanelAnimator>();
        animator.fade = panel.AddComponent<CanvasGroup>();
        ui.gameOverPanel = panel;
        ui.gameOverPanelAnimator = animator;
        screen.gameOverAnimator = animator;
        screen.gameOverRoot = panel;

        // The revive offer: a ring that empties around the revive button.
        var revive = UiKit.Stretched(panel.transform, "Revive");
        UiKit.Word(UiKit.Placed(revive.transform, "Title", Centre, new Vector2(0f, 430f), new Vector2(1000f, 130f)), "gameover.continue", 84, ink);
        var ringBack = UiKit.Placed(revive.transform, "Ring Back", Centre, new Vector2(0f, 80f), new Vector2(400f, 400f));
        UiKit.Panel(ringBack, new Color(1f, 1f, 1f, 0.18f), 200f, raycast: false);
        var ring = UiKit.Placed(revive.transform, "Ring", Centre, new Vector2(0f, 80f), new Vector2(400f, 400f));
        var fill = UiKit.Panel(ring, accent, 200f, raycast: false);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = 2;
        ui.reviveFillImage = fill;
        var reviveGo = UiKit.Placed(revive.transform, "Revive Button", Centre, new Vector2(0f, 80f), new Vector2(320f, 320f));
        // Opaque, so the ring shows only around it.
        screen.reviveButton = UiKit.MakeButton(reviveGo, new Color(secondary.r, secondary.g, secondary.b, 1f), 160f, ui.ReviveForVideo);
        UiKit.Word(UiKit.Placed(reviveGo.transform, "Label", Centre, new Vector2(0f, 30f), new Vector2(300f, 90f)), "gameover.revive", 64, ink);
        UiKit.Word(UiKit.Placed(reviveGo.transform, "Hint", Centre, new Vector2(0f, -50f), new Vector2(300f, 60f)), "gameover.video", 40, ink);
        ui.reviveForVideoButton = screen.reviveButton;
        screen.skipReviveButton = UiKit.Button(revive.transform, "Skip Button", Centre, new Vector2(0f, -300f), new Vector2(460f, 130f), secondary, "gameover.skip", 54, ink, ui.SkipRevive);
        revive.SetActive(false);
        animator.reviveGroup = revive;
        screen.reviveGroup = revive;

        // The results.
        var results = UiKit.Stretched(panel.transform, "Results");
        var caption = UiKit.Placed(results.transform, "Best Caption", Centre, new Vector2(0f, 560f), new Vector2(900f, 90f));
        ui.highscoreMultilanguageTextProp = UiKit.Word(caption, "gameplay.highscore", 60, ink);
        ui.highScoreText = UiKit.Label(UiKit.Placed(results.transform, "Best Score", Centre, new Vector2(0f, 460f), new Vector2(900f, 110f)), "0", 90, ink);
        UiKit.Word(UiKit.Placed(results.transform, "Score Caption", Centre, new Vector2(0f, 300f), new Vector2(900f, 80f)), "gameover.score", 56, ink);
        ui.finalScoreText = UiKit.Label(UiKit.Placed(results.transform, "Score", Centre, new Vector2(0f, 170f), new Vector2(900f, 170f)), "0", 150, ink);
        screen.replayButton = UiKit.Button(results.transform, "Replay Button", Centre, new Vector2(0f, -120f), new Vector2(560f, 180f), accent, "gameover.replay", 72, ink, ui.ReplayButton);
        screen.homeButton = UiKit.Button(results.transform, "Home Button", Centre, new Vector2(-145f, -330f), new Vector2(270f, 140f), secondary, "gameover.home", 52, ink, ui.HomeButton);
        screen.shareButton = UiKit.Button(results.transform, "Share Button", Centre, new Vector2(145f, -330f), new Vector2(270f, 140f), secondary, "gameover.share", 52, ink, ui.ShareButton);
        animator.resultsGroup = results;
        screen.resultsGroup = results;
        panel.SetActive(false);
    }

    private static void BuildSettings(Transform c, MenuScreen screen, PageMain main, Color accent, Color secondary, Color ink)
    {
        var holder = UiKit.Stretched(c, "Settings");
        // Beneath the panel: a press anywhere else folds it.
        var catcherGo = UiKit.Stretched(holder.transform, "Click Catcher");
        var catcher = catcherGo.AddComponent<ClickCatcher>();
        catcherGo.SetActive(false);

        var buttonGo = UiKit.Placed(holder.transform, "Settings Button", TopRight, new Vector2(-160f, -110f), new Vector2(250f, 120f));
        UiKit.Panel(buttonGo, secondary, 36f);
        var settings = buttonGo.AddComponent<SettingsButton>();
        buttonGo.AddComponent<ButtonLook>();
        UiKit.Word(UiKit.Stretched(buttonGo.transform, "Label"), "menu.settings", 48, ink);
        settings.clickCatcher = catcher;
        settings.buttonsInLine = 1;
        settings.lineHeight = LineHeight;
        settings.panelWidth = 420;
        settings.defaultHeight = 40;

        var panel = UiKit.Placed(holder.transform, "Settings Panel", TopRight, new Vector2(-35f, -190f), new Vector2(420f, 520f), new Vector2(1f, 1f));
        var container = UiKit.Placed(panel.transform, "Buttons", new Vector2(1f, 1f), Vector2.Zero, SettingsButton.FoldedSize, new Vector2(1f, 1f));
        UiKit.Panel(container, secondary, 36f);
        panel.SetActive(false);
        settings.panel = RectTransform.Of(panel);
        settings.buttonsContainer = RectTransform.Of(container);

        (screen.musicButton, screen.musicSlider) = SwitchButton(container.transform, "Music", 0, "menu.music", accent, ink,
            () => AudioSwitches.MusicOn, AudioSwitches.SetMusic, () => AudioSwitches.MusicLevel, AudioSwitches.SetMusicLevel);
        (screen.soundButton, screen.soundSlider) = SwitchButton(container.transform, "Sound", 1, "menu.sound", accent, ink,
            () => AudioSwitches.SoundOn, AudioSwitches.SetSound, () => AudioSwitches.SoundLevel, AudioSwitches.SetSoundLevel);
        screen.privacyButton = UiKit.Button(container.transform, "Privacy", new Vector2(0.5f, 1f), new Vector2(0f, -20f - 75f - 2 * LineHeight), new Vector2(380f, 130f),
            accent, "menu.privacy", 48, ink, () => screen.privacyRoot?.SetActive(true));
        screen.settingsButton = settings;
        main.settingsButton = buttonGo;
        buttonGo.SetActive(false);
    }

    // One line of the settings panel: a switch, or a switch with its volume slider beneath the label.
    private const int LineHeight = 190;

    /// <summary>
    /// An on/off button of the settings panel with a volume slider on it: the label says the state,
    /// the switch sets the default volume or silence, and the slider any level (at 0 the switch is off).
    /// </summary>
    private static (Button, Slider) SwitchButton(Transform parent, string name, int line, string key, Color accent, Color ink,
        Func<bool> isOn, Action<bool> setOn, Func<float> level, Action<float> setLevel)
    {
        var b = UiKit.Button(parent, name, new Vector2(0.5f, 1f), new Vector2(0f, -20f - 85f - line * LineHeight), new Vector2(380f, 170f), accent, key, 48, ink, null);
        var word = b.GetComponentInChildren<WordLabel>(includeInactive: true)!;
        var look = b.gameObject.GetComponent<ButtonLook>()!;
        // The label in the upper part, the slider in the lower.
        var label = RectTransform.Of(word.gameObject);
        label.anchorMin = new Vector2(0f, 0.4f);
        label.offsetMin = label.offsetMax = Vector2.Zero;
        var slider = VolumeSlider(b.transform, ink);
        slider.SetValueWithoutNotify(level());
        void Show()
        {
            bool on = isOn();
            word.Argument = WordTable.Get(on ? "menu.on" : "menu.off");
            look.normal = on ? accent : new Color(0.35f, 0.35f, 0.4f, 0.95f);
        }
        Show();
        b.onClick.AddListener(() => { setOn(!isOn()); slider.SetValueWithoutNotify(level()); Show(); });
        slider.onValueChanged.AddListener(v => { setLevel(v); Show(); });
        return (b, slider);
    }

    private static Slider VolumeSlider(Transform parent, Color ink)
    {
        var go = UiKit.Placed(parent, "Volume", new Vector2(0.5f, 0f), new Vector2(0f, 38f), new Vector2(320f, 28f));
        UiKit.Panel(go, new Color(0.06f, 0.06f, 0.12f, 0.85f), 14f);
        var slider = go.AddComponent<Slider>();
        var fill = UiKit.Stretched(go.transform, "Fill");
        UiKit.Panel(fill, ink, 14f, raycast: false);
        var handle = UiKit.Placed(go.transform, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
        UiKit.Panel(handle, ink, 24f, raycast: false);
        slider.fillRect = RectTransform.Of(fill);
        slider.handleRect = RectTransform.Of(handle);
        slider.minValue = 0f;
        slider.maxValue = 1f;
        return slider;
    }

    private static void BuildPrivacy(Transform c, MenuScreen screen, UIControllerGame ui, Color accent, Color secondary, Color dim, Color ink)
    {
        var root = UiKit.Stretched(c, "Privacy Panel");
        // Blocks every press beneath: the game waits until the agreement is accepted.
        UiKit.Panel(root, new Color(dim.r, dim.g, dim.b, 0.8f));
        var card = UiKit.Placed(root.transform, "Card", Centre, Vector2.Zero, new Vector2(960f, 940f));
        UiKit.Panel(card, secondary, 50f);
        UiKit.Word(UiKit.Placed(card.transform, "Title", Top, new Vector2(0f, -100f), new Vector2(860f, 110f)), "privacy.title", 72, ink);
        var body = UiKit.Placed(card.transform, "Text", Centre, new Vector2(0f, 40f), new Vector2(840f, 520f));
        UiKit.Word(body, "privacy.text", 42, ink, TextAnchor.UpperLeft);
        screen.agreeButton = UiKit.Button(card.transform, "Agree Button", Bottom, new Vector2(200f, 130f), new Vector2(380f, 150f), accent, "privacy.agree", 58, ink, ui.Agree);
        screen.refuseButton = UiKit.Button(card.transform, "Refuse Button", Bottom, new Vector2(-200f, 130f), new Vector2(380f, 150f), new Color(0.35f, 0.35f, 0.4f), "privacy.refuse", 58, ink, ui.Waitoff);
        ui.priv = root;
        screen.privacyRoot = root;
        root.SetActive(false);
    }
}
