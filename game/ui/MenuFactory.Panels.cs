/*
 * Builds the game-over panel, the settings fold-out and the privacy agreement as node trees under
 * the menu's root. The Build methods create nodes, style them through the kit, and hand references
 * to the screen, the controller or the main page, which is how other code reaches them afterwards.
 * Where an OrientationLayout is passed in, a node can carry two placements, the upright one first
 * and the landscape one second. What is built starts hidden, so showing it is left to later calls.
 * The settings switches read and write the framework's volumes through AudioSwitches, and the
 * settings' privacy button opens the agreement through the shared screen object.
 */
using Bounce.Game.Replays;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Bounce.Game.TemplateKit;

using Tarnix.UI;

namespace Bounce.Game.Ui;

public static partial class MenuFactory
{
    /// <summary>
    /// Puts the revive offer and the results on one full-screen panel, where they are alternatives:
    /// GameOverPanelAnimator turns one group on and the other off by trigger.
    /// </summary>
    private static void BuildGameOver(Transform c, MenuScreen screen, UIControllerGame ui, UiKit kit, OrientationLayout layout)
    {
        var panel = UiKit.Fill(c.gameObject, "Game Over Panel");
        UiKit.Paint(panel, kit.Colour("dim"), 0f);
        var animator = panel.AddComponent<GameOverPanelAnimator>();
        // The fade group sits on the panel itself, so the dimming and whichever group is showing
        // fade in together.
        animator.fade = panel.AddComponent<CanvasGroup>();
        ui.gameOverPanel = panel;
        ui.gameOverPanelAnimator = animator;
        screen.gameOverAnimator = animator;
        screen.gameOverRoot = panel;

        // The revive offer: a ring that empties around the revive button.
        var revive = UiKit.Fill(panel, "Revive");
        Word(kit, layout.Node(revive, "Title", At.Anchored(Centre, new Vector2(0f, 430f), new Vector2(1000f, 130f)), At.Anchored(Centre, new Vector2(0f, 380f), new Vector2(1000f, 130f))), "gameover.continue", 84);
        // The ring's back, the ring and the revive button share one centre in both orientations
        // and must be moved together. The button is 320 wide inside a ring of 400, which leaves a
        // band of 40 visible around it.
        var ringBack = layout.Node(revive, "Ring Back", At.Anchored(Centre, new Vector2(0f, 80f), new Vector2(400f, 400f)), At.Anchored(Centre, new Vector2(-260f, 0f), new Vector2(400f, 400f)));
        UiKit.Paint(ringBack, new Color(1f, 1f, 1f, 0.18f), 200f, takesPointer: false);
        var ring = layout.Node(revive, "Ring", At.Anchored(Centre, new Vector2(0f, 80f), new Vector2(400f, 400f)), At.Anchored(Centre, new Vector2(-260f, 0f), new Vector2(400f, 400f)));
        var fill = UiKit.Paint(ring, kit.Colour("accent"), 200f, takesPointer: false);
        // The radial fill lets part of the circle be drawn, so the ring can empty; the controller
        // gets the image below to drive it.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = 2;
        ui.reviveFillImage = fill;
        var reviveGo = layout.Node(revive, "Revive Button", At.Anchored(Centre, new Vector2(0f, 80f), new Vector2(320f, 320f)), At.Anchored(Centre, new Vector2(-260f, 0f), new Vector2(320f, 320f)));
        // Opaque, so the ring shows only around it.
        screen.reviveButton = kit.MakeButton(reviveGo, (kit.ButtonStyle("primary") with { face = "secondaryOpaque", cornerRadius = 160f }), ui.ReviveForVideo);
        Word(kit, UiKit.Node(reviveGo, "Label", At.Anchored(Centre, new Vector2(0f, 50f), new Vector2(300f, 90f))), "gameover.revive", 64);
        Word(kit, UiKit.Node(reviveGo, "Hint", At.Anchored(Centre, new Vector2(0f, -20f), new Vector2(300f, 60f))), "gameover.video", 42);
        Icon(reviveGo, "video", new Vector2(70f, 70f), new Vector2(0f, -90f));
        ui.reviveForVideoButton = screen.reviveButton;
        screen.skipReviveButton = kit.Button(revive, "Skip Button", At.Anchored(Centre, new Vector2(0f, -300f), new Vector2(460f, 130f)), (kit.ButtonStyle("secondary") with { fontSize = 54 }), Caption.Key("gameover.skip"), ui.SkipRevive);
        // kit.Button took the upright placement, so the landscape one is added separately. There
        // the button stands to the right of the ring instead of beneath it.
        layout.Place(screen.skipReviveButton.gameObject, At.Anchored(Centre, new Vector2(320f, 0f), new Vector2(460f, 130f)));
        // The results group stays active here; the animator sets both groups when a trigger
        // arrives, and the inactive panel hides them until then.
        revive.SetActive(false);
        animator.reviveGroup = revive;
        screen.reviveGroup = revive;

        // The results.
        var results = UiKit.Fill(panel, "Results");
        // Landscape: the scores on the left half, the buttons on the right.
        var caption = layout.Node(results, "Best Caption", At.Anchored(Centre, new Vector2(0f, 560f), new Vector2(900f, 90f)), At.Anchored(Centre, new Vector2(-500f, 330f), new Vector2(900f, 90f)));
        ui.highscoreMultilanguageTextProp = Word(kit, caption, "gameplay.highscore", 60);
        ui.highScoreText = kit.Write(layout.Node(results, "Best Score", At.Anchored(Centre, new Vector2(0f, 460f), new Vector2(900f, 110f)), At.Anchored(Centre, new Vector2(-500f, 230f), new Vector2(900f, 110f))), "0", new LabelStyle(90, "text"));
        var scoreCaption = Word(kit, layout.Node(results, "Score Caption", At.Anchored(Centre, new Vector2(0f, 300f), new Vector2(900f, 80f)), At.Anchored(Centre, new Vector2(-500f, 70f), new Vector2(900f, 80f))), "gameover.score", 56);
        // The ring a new best bursts out of, behind the score.
        var burst = UiKit.Paint(layout.Node(results, "Best Burst", At.Anchored(Centre, new Vector2(0f, 170f), new Vector2(260f, 260f)), At.Anchored(Centre, new Vector2(-500f, -70f), new Vector2(260f, 260f))),
            kit.Colour("accent") with { a = 0.6f }, 130f, takesPointer: false);
        // The burst has the score's centre in both orientations and is created before the score
        // text, which therefore draws over it. Moving the score means moving this too.
        burst.gameObject.SetActive(false);
        ui.finalScoreText = kit.Write(layout.Node(results, "Score", At.Anchored(Centre, new Vector2(0f, 170f), new Vector2(900f, 170f)), At.Anchored(Centre, new Vector2(-500f, -70f), new Vector2(900f, 170f))), "0", new LabelStyle(150, "text"));
        // The counter works on nodes made above, so it is wired after them. It also gets the
        // layout, because the caption and burst it handles have a different place in each
        // orientation.
        var counter = results.AddComponent<ResultsScoreCounter>();
        counter.scoreText = ui.finalScoreText;
        counter.burst = burst;
        counter.bestCaption = RectTransform.Of(caption);
        counter.layout = layout;
        counter.bestScore = ui.highScoreText.gameObject;
        counter.scoreCaption = scoreCaption.gameObject;
        ui.resultsScore = counter;
        // Three buttons of one size in a row, the replay in the middle.
        var face = new Vector2(320f, 150f);
        // Buttons 320 wide at a spacing of 345 leave gaps of 25, and the row runs from -505 to
        // 505. That is the 1010 given to the watch button below.
        screen.homeButton = kit.Button(results, "Home Button", At.Anchored(Centre, new Vector2(-345f, -150f), face), (kit.ButtonStyle("secondary") with { fontSize = 56 }), Caption.Key("gameover.home"), ui.HomeButton);
        screen.replayButton = kit.Button(results, "Replay Button", At.Anchored(Centre, new Vector2(0f, -150f), face), (kit.ButtonStyle("primary") with { fontSize = 56 }), Caption.Key("gameover.replay"), ui.ReplayButton);
        screen.shareButton = kit.Button(results, "Share Button", At.Anchored(Centre, new Vector2(345f, -150f), face), (kit.ButtonStyle("secondary") with { fontSize = 56 }), Caption.Key("gameover.share"), ui.ShareButton);
        // Watching the run back is the quieter choice, under the row and as wide.
        screen.watchReplayButton = kit.Button(results, "Watch Replay Button", At.Anchored(Centre, new Vector2(0f, -330f), new Vector2(1010f, 130f)), (kit.ButtonStyle("secondary") with { fontSize = 52 }), Caption.Key("gameover.watch"), ui.WatchReplayButton);
        // In landscape the spacing shrinks to 330, so the row runs from 10 to 990, staying in the
        // right half. The watch button is centred at 500 and 980 wide to match.
        layout.Place(screen.homeButton.gameObject, At.Anchored(Centre, new Vector2(170f, 80f), face));
        layout.Place(screen.replayButton.gameObject, At.Anchored(Centre, new Vector2(500f, 80f), face));
        layout.Place(screen.shareButton.gameObject, At.Anchored(Centre, new Vector2(830f, 80f), face));
        layout.Place(screen.watchReplayButton.gameObject, At.Anchored(Centre, new Vector2(500f, -110f), new Vector2(980f, 130f)));
        animator.resultsGroup = results;
        screen.resultsGroup = results;
        // A trigger on the animator changes the groups and the fade but does not activate the
        // panel, so opening it takes both steps.
        panel.SetActive(false);
    }

    /// <summary>
    /// Takes no layout: the button and panel hang from the top right corner, so one placement
    /// serves both orientations.
    /// </summary>
    private static void BuildSettings(Transform c, MenuScreen screen, PageMain main, UiKit kit)
    {
        var holder = UiKit.Fill(c.gameObject, "Settings");
        // Beneath the panel: a press anywhere else folds it.
        var catcherGo = UiKit.Fill(holder, "Click Catcher");
        var catcher = catcherGo.AddComponent<ClickCatcher>();
        catcherGo.SetActive(false);

        var buttonGo = UiKit.Node(holder, "Settings Button", At.Anchored(TopRight, new Vector2(-110f, -110f), new Vector2(130f, 130f)));
        var settings = kit.MakeButton<SettingsButton>(buttonGo, kit.ButtonStyle("secondary") with { cornerRadius = 36f }, null);
        Icon(buttonGo, "gear", new Vector2(86f, 86f));
        settings.clickCatcher = catcher;
        settings.buttonsInLine = 1;
        // The same constant spaces the lines placed below, so the button's idea of a line and the
        // real positions stay in step.
        settings.lineHeight = LineHeight;
        // Narrow, so it folds out beside the title rather than over it.
        settings.panelWidth = PanelWidth;
        settings.defaultHeight = 40;

        // Pinned by its top right corner, so a change of size extends it left and down. Its right
        // edge at -45 lines up with the button's (-110 + 65), and its top at -190 is 15 below the
        // button's bottom edge.
        var panel = UiKit.Node(holder, "Settings Panel", At.Anchored(TopRight, new Vector2(-45f, -190f), new Vector2(PanelWidth, 520f), new Vector2(1f, 1f)));
        // The painted background is on this container, not on the panel, and it starts at the
        // folded size in the same corner.
        var container = UiKit.Node(panel, "Buttons", At.Anchored(new Vector2(1f, 1f), Vector2.Zero, SettingsButton.FoldedSize, new Vector2(1f, 1f)));
        UiKit.Paint(container, kit.Colour("secondary"), 36f);
        panel.SetActive(false);
        settings.panel = RectTransform.Of(panel);
        settings.buttonsContainer = RectTransform.Of(container);

        (screen.musicButton, screen.musicSlider) = SwitchButton(container.transform, "Music", 0, "music", kit,
            () => AudioSwitches.MusicOn, AudioSwitches.SetMusic, () => AudioSwitches.MusicLevel, AudioSwitches.SetMusicLevel);
        (screen.soundButton, screen.soundSlider) = SwitchButton(container.transform, "Sound", 1, "sound", kit,
            () => AudioSwitches.SoundOn, AudioSwitches.SetSound, () => AudioSwitches.SoundLevel, AudioSwitches.SetSoundLevel);
        // Third line of the panel: -20 - 75 - 380 puts its centre at -475. The root is looked up
        // when pressed, so the agreement may be built after the settings; with no root the press
        // does nothing.
        screen.privacyButton = kit.Button(container, "Privacy", At.Anchored(new Vector2(0.5f, 1f), new Vector2(0f, -20f - 75f - 2 * LineHeight), new Vector2(PanelWidth - 40f, 130f)), (kit.ButtonStyle("primary") with { fontSize = 44 }), Caption.Key("menu.privacy"), () => screen.privacyRoot?.SetActive(true));
        screen.settingsButton = settings;
        main.settingsButton = buttonGo;
        buttonGo.SetActive(false);
    }

    // One line of the settings panel: a switch, or a switch with its volume slider beneath the label.
    private const int LineHeight = 190;
    /// <summary>
    /// Also sets the widths inside: 200 for the buttons, which leaves a margin of 20 on both sides,
    /// and 140 for the volume sliders.
    /// </summary>
    private const int PanelWidth = 240;

    /// <summary>A picture from the menus' icons filling the middle of <paramref name="parent"/>.</summary>
    private static Image Icon(GameObject parent, string name, Vector2 size, Vector2 offset = default)
    {
        var image = UiKit.Node(parent, "Icon", At.Anchored(Centre, offset, size)).AddComponent<Image>();
        image.sprite = IconSprite(name);
        image.preserveAspect = true;
        // The picture lies over its button, so it must let presses through.
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// SwitchButton also asks for the name with "-off" added, so a switch icon needs two picture
    /// files.
    /// </summary>
    private static Sprite IconSprite(string name) => Sprite.FromAsset("game/ui/icons/" + name + ".png");

    /// <summary>
    /// An on/off button of the settings panel with a volume slider on it: the label says the state,
    /// the switch sets the default volume or silence, and the slider any level (at 0 the switch is off).
    /// </summary>
    private static (Button, Slider) SwitchButton(Transform parent, string name, int line, string icon, UiKit kit,
        Func<bool> isOn, Action<bool> setOn, Func<float> level, Action<float> setLevel)
    {
        var go = UiKit.Node(parent.gameObject, name, At.Anchored(new Vector2(0.5f, 1f), new Vector2(0f, -20f - 85f - line * LineHeight), new Vector2(PanelWidth - 40f, 170f)));
        // No action is passed yet, because the click handler needs the slider and Show, which come
        // later.
        var b = kit.MakeButton(go, kit.ButtonStyle("primary"), null);
        // Show relies on the button having a ButtonLook; without one, the build fails at the first
        // Show.
        var look = go.GetComponent<ButtonLook>()!;
        // The icon in the upper part (struck through when off), the slider in the lower.
        var picture = Icon(go, icon, new Vector2(84f, 84f), new Vector2(0f, 28f));
        var onIcon = picture.sprite;
        var offIcon = IconSprite(icon + "-off");
        var slider = VolumeSlider(b.transform, kit);
        slider.SetValueWithoutNotify(level());
        void Show()
        {
            // The state is read back from the audio rather than remembered, so the look stays
            // right whether the switch or the slider changed it. Without framework audio it stays
            // on.
            bool on = isOn();
            picture.sprite = on ? onIcon : offIcon;
            look.normal = kit.Colour(on ? "accent" : "off");
        }
        Show();
        // The order matters: the volume changes first, then the slider takes the resulting level,
        // then the look follows. Setting the slider without notifying keeps it from writing that
        // level back through the handler below.
        b.onClick.AddListener(() => { setOn(!isOn()); slider.SetValueWithoutNotify(level()); Show(); });
        // Dragging to 0 mutes, so Show turns the switch to its off look; dragging up again turns
        // it on. A level of 0.5 is squared to 0.25 before it becomes decibels. Unlike the switch,
        // this path does not save the preferences at once.
        slider.onValueChanged.AddListener(v => { setLevel(v); Show(); });
        return (b, slider);
    }

    private static Slider VolumeSlider(Transform parent, UiKit kit)
    {
        // The track takes the pointer, while the fill and handle let it through. The handle is 48
        // high on a track of 28, so it stands out by 10 above and below.
        var go = UiKit.Node(parent.gameObject, "Volume", At.Anchored(new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(PanelWidth - 100f, 28f)));
        UiKit.Paint(go, new Color(0.06f, 0.06f, 0.12f, 0.85f), 14f);
        var slider = go.AddComponent<Slider>();
        var fill = UiKit.Fill(go, "Fill");
        UiKit.Paint(fill, kit.Colour("text"), 14f, takesPointer: false);
        var handle = UiKit.Node(go, "Handle", At.Anchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f)));
        UiKit.Paint(handle, kit.Colour("text"), 24f, takesPointer: false);
        slider.fillRect = RectTransform.Of(fill);
        slider.handleRect = RectTransform.Of(handle);
        // The range has to stay 0 to 1, the scale of AudioSwitches' levels.
        slider.minValue = 0f;
        slider.maxValue = 1f;
        return slider;
    }

    /// <summary>
    /// The agreement card over a full-screen blocker; it opens when its root is activated, from the
    /// settings' privacy button among others.
    /// </summary>
    private static void BuildPrivacy(Transform c, MenuScreen screen, UIControllerGame ui, UiKit kit, OrientationLayout layout)
    {
        var root = UiKit.Fill(c.gameObject, "Privacy Panel");
        // Blocks every press beneath: the game waits until the agreement is accepted.
        UiKit.Paint(root, kit.Colour("privacyDim"), 0f);
        // Landscape: a wide card, short enough to stay clear of the banner.
        var card = layout.Node(root, "Card", At.Anchored(Centre, Vector2.Zero, new Vector2(960f, 940f)), At.Anchored(Centre, new Vector2(0f, 30f), new Vector2(1400f, 700f)));
        UiKit.Paint(card, kit.Colour("secondary"), 50f);
        Word(kit, UiKit.Node(card, "Title", At.Anchored(Top, new Vector2(0f, -100f), new Vector2(860f, 110f))), "privacy.title", 72);
        // The text keeps 45 clear above the buttons in both orientations. In landscape it spans
        // -120 to 200 and the buttons' top is at -350 + 110 + 75 = -165, so a change to either
        // height needs the other checked.
        var body = layout.Node(card, "Text", At.Anchored(Centre, new Vector2(0f, 40f), new Vector2(840f, 520f)), At.Anchored(Centre, new Vector2(0f, 40f), new Vector2(1280f, 320f)));
        Word(kit, body, "privacy.text", 42, TextAnchor.UpperLeft);
        screen.agreeButton = kit.Button(card, "Agree Button", At.Anchored(Bottom, new Vector2(200f, 130f), new Vector2(380f, 150f)), (kit.ButtonStyle("primary") with { fontSize = 58 }), Caption.Key("privacy.agree"), ui.Agree);
        screen.refuseButton = kit.Button(card, "Refuse Button", At.Anchored(Bottom, new Vector2(-200f, 130f), new Vector2(380f, 150f)), (kit.ButtonStyle("primary") with { face = "grey", fontSize = 58 }), Caption.Key("privacy.refuse"), ui.Waitoff);
        layout.Place(screen.agreeButton.gameObject, At.Anchored(Bottom, new Vector2(220f, 110f), new Vector2(380f, 150f)));
        layout.Place(screen.refuseButton.gameObject, At.Anchored(Bottom, new Vector2(-220f, 110f), new Vector2(380f, 150f)));
        ui.priv = root;
        // The controller and the screen hold the same root, so hiding it through one hides it for
        // both.
        screen.privacyRoot = root;
        root.SetActive(false);
    }
}
