/*
 * Builds the demo's loading, main and in-level canvases in code, each returned as one root object.
 * A builder creates the canvas, lays the backdrop, puts the controller on the root, then adds the
 * screens beneath it and hands the controller the labels, roots and templates it will work with.
 * Screens of the main and in-level canvases come from two helpers that attach a keyed
 * TweeningCanvas, and the TweeningCanvasController joins the root after them. Nothing is kept in
 * static state, so each call makes a fresh set of objects. LevelStarter, which sits on the
 * in-level root, sets the stage when the level starts.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Tarnix.Loading;
using Tarnix.Manager;
using Tarnix.Shop;
using Tarnix.Shop.UI;
using Tarnix.Spread;
using Tarnix.UI;
using Color = Bounce.Engine.Color;

namespace Tarnix;

/// <summary>
/// The level-based demo game's screens as templates on the 1080 × 1920 reference area: the loading
/// screen, the main canvas (main, categories, levels, shop, settings) and the in-level canvas
/// (play, pause, win, lose). Buttons reach their controllers by message.
/// </summary>
public static class DemoCanvases
{
    // ---- loading ---------------------------------------------------------------------------

    public static GameObject Loading(string nextScene)
    {
        // The controller goes on the root first and receives its parts as they are built, so a
        // part that is renamed or moved in the tree stays connected as long as its assignment here
        // is kept.
        var root = UiKit.Canvas("LoadingCanvas");
        Backdrop(root);
        var loading = root.AddComponent<LoadingController>();
        loading.nextScene = nextScene;

        // Anchored to the middle of the top edge with its centre 150 above it. At 260 high the
        // block's lower side is 150 - 130 = 20 above the edge, so it starts off screen, and the
        // controller holds it as topObject.
        var top = UiKit.Node(root, "Top", new Vector2(0f, 150f), new Vector2(1000f, 260f), anchor: new Vector2(0.5f, 1f));
        UiKit.Text(top, "Title", new Vector2(0f, 40f), new Vector2(1000f, 140f), "Tarnix Levels", 110, UiKit.Gold, key: "TARNIX_DEMO_TITLE");
        UiKit.Text(top, "Hint", new Vector2(0f, -70f), new Vector2(1000f, 70f), "", 44, UiKit.Muted, key: "TARNIX_DEMO_FROM_US");
        loading.topObject = RectTransform.Of(top);

        // The frame shows as a border around the cover: (940 - 900) / 2 = 20 at each side and (500
        // - 450) / 2 = 25 above and below.
        var frame = UiKit.Box(root, "CoverFrame", new Vector2(0f, 80f), new Vector2(940f, 500f), UiKit.Panel, 40f);
        loading.coverImage = UiKit.Picture(frame.gameObject, "Cover", Vector2.Zero, new Vector2(900f, 450f));

        // The anchor is a share of the screen height, so the bar stays near the bottom on other
        // shapes. At 1920 high the anchor is at 288 and the centre at 288 - 200 = 88; the track
        // then sits at 118 and the percentage at 48.
        var bar = UiKit.Node(root, "Progress", new Vector2(0f, -200f), new Vector2(800f, 200f), anchor: new Vector2(0.5f, 0.15f));
        var track = UiKit.Box(bar, "Track", new Vector2(0f, 30f), new Vector2(800f, 44f), new Color(0f, 0f, 0f, 0.45f), 22f);
        // Stretched inside the track, because the slider shows progress by resizing its fillRect.
        // The radius of 22 is half the track's height of 44, which gives both the same round ends.
        var fill = UiKit.Fill(track.gameObject, "Fill").AddComponent<Image>();
        fill.color = UiKit.Go;
        fill.cornerRadius = 22f;
        fill.raycastTarget = false;
        var slider = bar.AddComponent<Slider>();
        // The slider only displays progress; left interactable, a player could drag it.
        slider.interactable = false;
        slider.fillRect = RectTransform.Of(fill.gameObject);
        loading.progressSlider = slider;
        loading.progressText = UiKit.Text(bar, "Percent", new Vector2(0f, -40f), new Vector2(400f, 70f), "0%", 52);
        return root;
    }

    // ---- main canvas -----------------------------------------------------------------------

    public static GameObject Main()
    {
        var root = UiKit.Canvas("MainCanvas");
        Backdrop(root);
        var main = root.AddComponent<MainCanvasController>();

        // The one panel of this canvas marked as default. Panel returns the inner body, so what is
        // added to mainPanel moves with the opening animation.
        var mainPanel = Panel(root, "Main", isDefault: true);
        UiKitMeta.Currency(mainPanel, 0, new Vector2(-330f, 860f), new Vector2(300f, 96f));
        UiKitMeta.Currency(mainPanel, 1, new Vector2(-20f, 860f), new Vector2(220f, 96f));
        Send(UiKit.Button(mainPanel, "NoAds", new Vector2(370f, 860f), new Vector2(260f, 96f), UiKit.Calm, "No ads", 40, "TARNIX_DEMO_NO_ADS"), nameof(MainCanvasController.NoAds));
        UiKit.Text(mainPanel, "Title", new Vector2(0f, 600f), new Vector2(1000f, 160f), "Tarnix Levels", 120, UiKit.Gold, key: "TARNIX_DEMO_TITLE");
        // Left empty here and without a text key, since the controller holds the label and its
        // text depends on the level.
        main.levelLabel = UiKit.Text(mainPanel, "Level", new Vector2(0f, 470f), new Vector2(1000f, 80f), "", 52, UiKit.Muted);
        var preview = UiKit.Node(mainPanel, "Ball", new Vector2(0f, 230f), new Vector2(300f, 300f));
        var itemPreview = preview.AddComponent<ItemPreview>();
        // The preview hangs its item under its own node, so the ball takes the place and size laid
        // out here.
        itemPreview.itemRoot = preview.transform;
        itemPreview.categoryName = "Balls";

        Send(UiKit.Button(mainPanel, "Play", new Vector2(0f, -60f), new Vector2(560f, 170f), UiKit.Go, "Play", 72, "TARNIX_DEMO_PLAY"), nameof(MainCanvasController.StartGame));
        Send(UiKit.Button(mainPanel, "Levels", new Vector2(0f, -260f), new Vector2(560f, 130f), UiKit.Sky, "Levels", 56, "TARNIX_DEMO_LEVELS"), nameof(MainCanvasController.OpenCategory));
        // Shop and Settings share one row as wide as Play: they span -280 to -20 and 20 to 280,
        // which is 560 with a gap of 40.
        var shopButton = Send(UiKit.Button(mainPanel, "Shop", new Vector2(-150f, -430f), new Vector2(260f, 130f), UiKit.Accent, "Shop", 52, "TARNIX_SHOP_TITLE"), nameof(MainCanvasController.OpenShop));
        // A dot on the shop button's upper right corner: 34 wide with radius 17 is a circle. Its
        // edges reach 115 + 17 = 132 and 50 + 17 = 67, so it sticks out 2 beyond the 260 × 130
        // button on both sides. NotableMark sits on the dot itself and is given its image.
        var mark = UiKit.Box(shopButton.gameObject, "Notable", new Vector2(115f, 50f), new Vector2(34f, 34f), new Color(0.95f, 0.2f, 0.25f, 1f), 17f);
        mark.gameObject.AddComponent<NotableMark>().mark = mark;
        Send(UiKit.Button(mainPanel, "Settings", new Vector2(150f, -430f), new Vector2(260f, 130f), UiKit.Calm, "Settings", 48, "TARNIX_DEMO_SETTINGS"), nameof(MainCanvasController.OpenSetting));
        SpreadIcon(mainPanel, new Vector2(0f, -700f));

        var categoryPanel = Panel(root, "Category");
        Title(categoryPanel, "Chapters", "TARNIX_DEMO_CHAPTERS");
        // The grid lays out one column in steps of 180 + 40 = 220. Four chapters take 4 × 180 + 3
        // × 40 = 840 of the 900 height; a fifth would need 1060.
        var categories = UiKit.Node(categoryPanel, "Categories", new Vector2(0f, 200f), new Vector2(900f, 900f));
        var categoryGrid = categories.AddComponent<GridPlacement>();
        (categoryGrid.columns, categoryGrid.cellSize, categoryGrid.spacing) = (1, new Vector2(700f, 180f), new Vector2(0f, 40f));
        var categoryList = categoryPanel.AddComponent<Tarnix.UI.CategoryController>();
        categoryList.categoryRoot = categories.transform;
        // The template is not a child of this panel; the list controller gets it together with the
        // node that its buttons belong under.
        categoryList.categoryButtonTemplate = CategoryButtonTemplate();
        Back(categoryPanel, nameof(MainCanvasController.CloseCategory));

        var listPanel = Panel(root, "List");
        Title(listPanel, "Levels", "TARNIX_DEMO_LEVELS");
        // Four columns take 4 × 200 + 3 × 40 = 920 of the 950 width. Four rows take 920 of the
        // 1100 height and a fifth would need 1160, so 16 buttons fit.
        var levels = UiKit.Node(listPanel, "Levels", new Vector2(0f, 150f), new Vector2(950f, 1100f));
        var levelGrid = levels.AddComponent<GridPlacement>();
        (levelGrid.columns, levelGrid.cellSize, levelGrid.spacing) = (4, new Vector2(200f, 200f), new Vector2(40f, 40f));
        var list = listPanel.AddComponent<ListController>();
        list.listRoot = levels.transform;
        list.levelButtonTemplate = LevelButtonTemplate();
        Back(listPanel, nameof(MainCanvasController.CloseList));

        var shopPanel = Panel(root, "Shop");
        // The shop's content is built by ShopScreen; of its result only the back button is needed,
        // to give it the same message as the settings screen's.
        var (_, back) = ShopScreen.Build(shopPanel);
        Send(back, nameof(MainCanvasController.BackToMain));

        var settingPanel = Panel(root, "Setting");
        Title(settingPanel, "Settings", "TARNIX_DEMO_SETTINGS");
        Send(UiKit.Button(settingPanel, "Tutorial", new Vector2(0f, 250f), new Vector2(600f, 140f), UiKit.Sky, "How to play", 52, "TARNIX_TUTORIAL_TITLE"), nameof(MainCanvasController.ShowTutorial));
        Send(UiKit.Button(settingPanel, "Rate", new Vector2(0f, 50f), new Vector2(600f, 140f), UiKit.Accent, "Rate us", 52, "TARNIX_DEMO_RATE"), nameof(MainCanvasController.RateUs));
        var spreadButton = UiKit.Button(settingPanel, "MoreGames", new Vector2(0f, -150f), new Vector2(600f, 140f), UiKit.Go, "More games", 52, "TARNIX_SPREAD_TITLE");
        // No message is sent for this button: the SpreadButton component on the same object stands
        // in for a controller method.
        spreadButton.gameObject.AddComponent<SpreadButton>();
        Back(settingPanel, nameof(MainCanvasController.BackToMain));

        // By now the five panels exist under the root, each with its TweeningCanvas. The main
        // controller needs this reference to switch between them, so a new panel belongs above
        // this line.
        root.AddComponent<TweeningCanvasController>();
        main.tweeningCanvasController = root.GetComponent<TweeningCanvasController>();
        return root;
    }

    /// <summary>
    /// Its size of 700 × 180 equals the cell size of the chapter grid in Main; change the two
    /// together. The name stays empty for CategoryButtonController to fill in.
    /// </summary>
    private static GameObject CategoryButtonTemplate()
    {
        var root = GameObject.CreateTemplate("CategoryButton");
        ScreenLayout.Place(root, Vector2.Zero, new Vector2(700f, 180f));
        var image = root.AddComponent<Image>();
        image.color = UiKit.Sky;
        image.cornerRadius = 50f;
        var button = root.AddComponent<Button>();
        var c = root.AddComponent<CategoryButtonController>();
        c.button = button;
        c.categoryNameText = UiKit.Text(root, "Name", Vector2.Zero, new Vector2(660f, 160f), "", 64);
        return root;
    }

    /// <summary>
    /// Its size equals the 200 × 200 cell of the level grid in Main. Creation order is drawing
    /// order: the current-level tint lies under the number, while the lock and the video badge lie
    /// over it. These three parts are given to the controller as whole objects so that each can be
    /// switched on or off for its level.
    /// </summary>
    private static GameObject LevelButtonTemplate()
    {
        var root = GameObject.CreateTemplate("LevelButton");
        ScreenLayout.Place(root, Vector2.Zero, new Vector2(200f, 200f));
        var image = root.AddComponent<Image>();
        image.color = UiKit.Cell;
        image.cornerRadius = 40f;
        var c = root.AddComponent<LevelButtonController>();
        c.button = root.AddComponent<Button>();
        // Reads c.button, so it has to follow the assignment above. The shade gets the same base
        // colour as the image; a new cell colour must be set in both places.
        c.button.gameObject.AddComponent<ButtonShade>().Bind(c.button, image, UiKit.Cell);
        c.currentLevelBg = UiKit.Box(root, "Current", Vector2.Zero, new Vector2(200f, 200f), new Color(1f, 0.6f, 0.15f, 0.7f), 40f).gameObject;
        c.levelNameText = UiKit.Text(root, "Number", Vector2.Zero, new Vector2(200f, 200f), "", 80);
        // A padlock made of three boxes, where order matters. The shackle is a circle of 60, the
        // hole in the cell's colour turns it into a ring with sides (60 - 32) / 2 = 14 thick, and
        // the body, reaching up to y 15, covers the ring's lower part so that an arch remains.
        var lockObject = UiKit.Node(root, "Lock", new Vector2(0f, -5f), new Vector2(90f, 110f));
        UiKit.Box(lockObject, "Shackle", new Vector2(0f, 30f), new Vector2(60f, 60f), UiKit.Muted, 30f);
        UiKit.Box(lockObject, "Hole", new Vector2(0f, 30f), new Vector2(32f, 40f), UiKit.Cell, 16f);
        UiKit.Box(lockObject, "Body", new Vector2(0f, -20f), new Vector2(90f, 70f), UiKit.Muted, 14f);
        c.lockObject = lockObject;
        // Sits in the upper right corner, inside the cell: its edges reach 62 + 35 = 97 and 62 +
        // 26 = 88 of the 100 available.
        var video = UiKit.Box(root, "Video", new Vector2(62f, 62f), new Vector2(70f, 52f), new Color(0.9f, 0.2f, 0.3f, 1f), 12f).gameObject;
        UiKit.Text(video, "Play", Vector2.Zero, new Vector2(70f, 52f), "▶", 34);
        c.videoObject = video;
        return root;
    }

    // ---- game canvas -----------------------------------------------------------------------

    public static GameObject Game()
    {
        var root = UiKit.Canvas("GameCanvas");
        Backdrop(root);
        // The canvas controller, the demo game and the starter share the root. LevelStarter looks
        // for DummyGame on its own object, so the two must not be separated.
        var game = root.AddComponent<GameCanvasController>();
        var dummy = root.AddComponent<DummyGame>();
        root.AddComponent<LevelStarter>();

        var play = Panel(root, "InGame", isDefault: true);
        var label = UiKit.Text(play, "Level", new Vector2(0f, 860f), new Vector2(640f, 90f), "", 56, UiKit.Gold);
        Send(UiKit.Button(play, "Pause", new Vector2(430f, 860f), new Vector2(160f, 110f), UiKit.Calm, "II", 56), nameof(GameCanvasController.PauseLevel));
        UiKitMeta.Currency(play, 0, new Vector2(-380f, 860f), new Vector2(260f, 90f), 40);
        UiKit.Text(play, "Hint", new Vector2(0f, 740f), new Vector2(1000f, 70f), "Tap every coin, never the bomb", 42, UiKit.Muted, key: "TARNIX_DEMO_HINT");
        // The field spans y -690 to 610, which keeps it below the hint. The Win and Lose buttons
        // overlap its lowest 55 units and are created after it, so they lie on top of the coins
        // and bombs.
        var field = UiKit.Node(play, "LevelRoot", new Vector2(0f, -40f), new Vector2(1000f, 1300f));
        dummy.levelRoot = field.transform;
        // These two messages name methods of DummyGame, not of the canvas controller, and end the
        // level without playing it.
        Send(UiKit.Button(play, "Win", new Vector2(-250f, -690f), new Vector2(320f, 110f), UiKit.Go, "Win", 44, "TARNIX_DEMO_WIN"), nameof(DummyGame.GameWin));
        Send(UiKit.Button(play, "Lose", new Vector2(250f, -690f), new Vector2(320f, 110f), UiKit.Calm, "Lose", 44, "TARNIX_DEMO_LOSE"), nameof(DummyGame.GameLose));

        // Popups are created after the play panel so that they draw over it.
        var pause = Popup(root, "Pause", new Vector2(800f, 900f), "Paused", "TARNIX_DEMO_PAUSED");
        Send(UiKit.Button(pause, "Resume", new Vector2(0f, 130f), new Vector2(560f, 140f), UiKit.Go, "Resume", 56, "TARNIX_DEMO_RESUME"), nameof(GameCanvasController.ResumeLevel));
        Send(UiKit.Button(pause, "Restart", new Vector2(0f, -40f), new Vector2(560f, 140f), UiKit.Sky, "Restart", 56, "TARNIX_DEMO_RESTART"), nameof(GameCanvasController.RestartLevel));
        Send(UiKit.Button(pause, "Quit", new Vector2(0f, -210f), new Vector2(560f, 140f), UiKit.Calm, "Menu", 56, "TARNIX_DEMO_MENU"), nameof(GameCanvasController.QuitLevel));

        var win = Popup(root, "Win", new Vector2(900f, 1200f), "Level complete!", "TARNIX_DEMO_WON");
        var winLabel = UiKit.Text(win, "Level", new Vector2(0f, 380f), new Vector2(800f, 70f), "", 44, UiKit.Muted);
        var awards = UiKit.Node(win, "Awards", new Vector2(0f, 210f), new Vector2(800f, 200f));
        // Two awards take 2 × 300 + 40 = 640 of the 800 width, and the row's 180 fits the node's
        // 200. A third award would start a second row, for which the node has no height.
        var awardGrid = awards.AddComponent<GridPlacement>();
        (awardGrid.columns, awardGrid.cellSize, awardGrid.spacing) = (2, new Vector2(300f, 180f), new Vector2(40f, 0f));
        game.winningAwardRoot = awards.transform;
        game.gameAwardPanelTemplate = AwardTemplate();
        Send(UiKit.Button(win, "Next", new Vector2(0f, -10f), new Vector2(600f, 150f), UiKit.Go, "Next level", 60, "TARNIX_DEMO_NEXT"), nameof(GameCanvasController.ClaimAwardNormal));
        // The object is named Double but the caption promises triple; go by the caption, and keep
        // it in step with ExtraBonusRate below.
        Send(UiKit.Button(win, "Double", new Vector2(0f, -190f), new Vector2(600f, 130f), UiKit.Accent, "Triple it", 52, "TARNIX_DEMO_TRIPLE"), nameof(GameCanvasController.ClaimAwardEx));
        // Two cells and the gap fill the node exactly: 2 × 290 + 40 = 620. The grid sets the
        // positions, which is why both buttons are created at zero.
        var extras = UiKit.Node(win, "Extras", new Vector2(0f, -410f), new Vector2(620f, 130f));
        var extraGrid = extras.AddComponent<GridPlacement>();
        (extraGrid.columns, extraGrid.cellSize, extraGrid.spacing) = (2, new Vector2(290f, 120f), new Vector2(40f, 0f));
        // The controller gets the objects rather than the Button components, so it can show or
        // hide each extra as a whole.
        game.dailyRewardButton = Send(UiKit.Button(extras, "Daily", Vector2.Zero, new Vector2(290f, 120f), UiKit.Sky, "Daily", 44, "LOCALIZATION_KEY_DAILY_REWARD"), nameof(GameCanvasController.ShowDailyReward)).gameObject;
        game.spinWheelButton = Send(UiKit.Button(extras, "Wheel", Vector2.Zero, new Vector2(290f, 120f), new Color(0.55f, 0.35f, 0.95f, 1f), "Wheel", 44, "LOCALIZATION_KEY_SPIN_WHEEL"), nameof(GameCanvasController.ShowSpinWheel)).gameObject;

        var lose = Popup(root, "Lose", new Vector2(800f, 1000f), "Level failed", "TARNIX_DEMO_LOST");
        var loseLabel = UiKit.Text(lose, "Level", new Vector2(0f, 270f), new Vector2(700f, 70f), "", 44, UiKit.Muted);
        Send(UiKit.Button(lose, "Restart", new Vector2(0f, 110f), new Vector2(560f, 140f), UiKit.Go, "Try again", 56, "TARNIX_DEMO_RETRY"), nameof(GameCanvasController.RestartLevel));
        Send(UiKit.Button(lose, "Skip", new Vector2(0f, -60f), new Vector2(560f, 140f), UiKit.Accent, "Skip level", 56, "TARNIX_DEMO_SKIP"), nameof(GameCanvasController.SkipLevel));
        Send(UiKit.Button(lose, "Quit", new Vector2(0f, -230f), new Vector2(560f, 140f), UiKit.Calm, "Menu", 56, "TARNIX_DEMO_MENU"), nameof(GameCanvasController.QuitLevel));

        // The play panel and the win and lose popups each have a level label, and the controller
        // updates them as one set. The pause popup has none.
        game.levelLabels = new[] { label, winLabel, loseLabel };
        game.ExtraBonusRate = 2;
        root.AddComponent<TweeningCanvasController>();
        game.tweeningCanvasController = root.GetComponent<TweeningCanvasController>();
        return root;
    }

    /// <summary>
    /// Its size equals the cell of the award grid in Game. The "+0" only holds the place of the
    /// amount.
    /// </summary>
    private static GameObject AwardTemplate()
    {
        var root = GameObject.CreateTemplate("Award");
        ScreenLayout.Place(root, Vector2.Zero, new Vector2(300f, 180f));
        root.AddComponent<GameAwardPanel>();
        // The panel fills its first picture and its first text: no other image may come before the icon.
        UiKit.Picture(root, "Icon", new Vector2(-70f, 0f), new Vector2(120f, 120f));
        UiKit.Text(root, "Count", new Vector2(60f, 0f), new Vector2(160f, 100f), "+0", 60, UiKit.Gold);
        return root;
    }

    // ---- parts -----------------------------------------------------------------------------

    private static void Backdrop(GameObject root)
    {
        // Created before the other children, so it draws behind them. It ignores the pointer
        // because it is only decoration.
        var back = UiKit.Fill(root, "Backdrop").AddComponent<Image>();
        back.color = UiKit.Ink;
        back.raycastTarget = false;
    }

    /// <summary>
    /// Returns the button so that a caller can go on using it, as the shop mark and the extras do.
    /// Callers pass the method's name through nameof, so a renamed method breaks the build instead
    /// of leaving a dead button.
    /// </summary>
    private static Button Send(Button button, string message) => ClickMessage.Add(button, message);

    private static void Title(GameObject panel, string text, string key) =>
        UiKit.Text(panel, "Title", new Vector2(0f, 800f), new Vector2(1000f, 130f), text, 88, UiKit.Gold, key: key);

    /// <summary>
    /// Mirrors the title: one is centred at y 800, the other at -800, which leaves the space
    /// between them for the panel's content.
    /// </summary>
    private static void Back(GameObject panel, string message) =>
        Send(UiKit.Button(panel, "Back", new Vector2(0f, -800f), new Vector2(400f, 130f), UiKit.Calm, "Back", 52, "TARNIX_BUTTON_BACK"), message);

    /// <summary>A full-screen panel that fades in and out with the main canvas's switches.</summary>
    private static GameObject Panel(GameObject root, string key, bool isDefault = false)
    {
        // Two layers with separate jobs: the outer content fills the screen and its group stands
        // for the whole panel, while the inner body keeps the 1080 × 1920 reference size and is
        // what the animation changes.
        var content = UiKit.Fill(root, key);
        var group = content.AddComponent<CanvasGroup>();
        var body = UiKit.Node(content, "Body", Vector2.Zero, new Vector2(1080f, 1920f));
        var canvas = content.AddComponent<TweeningCanvas>();
        // The key doubles as the object's name and identifies the panel when canvases are
        // switched, so it must be unique within its root and match what the controllers ask for.
        canvas.key = key;
        canvas.defaultCanvas = isDefault;
        canvas.contentGroup = group;
        canvas.animatingGroup = body.AddComponent<CanvasGroup>();
        // Opening grows the body from 94% to full size in 0.2 seconds; closing fades it from 1 to
        // 0 in 0.15 without changing its size.
        canvas.openAnimationType = TweeningCanvas.AnimationType.SCALE;
        (canvas.openStartValue, canvas.openEndValue, canvas.openDuration, canvas.openEase) = (0.94f, 1f, 0.2f, Ease.OutQuad);
        canvas.closeAnimationType = TweeningCanvas.AnimationType.FADE;
        (canvas.closeStartValue, canvas.closeEndValue, canvas.closeDuration) = (1f, 0f, 0.15f);
        // The body, not the outer content: children put on the content would stay outside the
        // animation.
        return body;
    }

    /// <summary>A panel over the level with a dimmed backdrop and a title.</summary>
    private static GameObject Popup(GameObject root, string key, Vector2 size, string title, string titleKey)
    {
        // The dimmed backdrop is on the outer content and the box is its child, so the box scales
        // while the backdrop keeps covering the whole screen.
        var content = UiKit.Fill(root, key);
        var group = content.AddComponent<CanvasGroup>();
        var dim = content.AddComponent<Image>();
        dim.color = new Color(0f, 0f, 0f, 0.6f); // takes the taps meant for the level below
        // The box takes the pointer itself, so a tap between its buttons stops at the box.
        var panel = UiKit.Box(content, "Panel", Vector2.Zero, size, UiKit.Panel, 50f, takesPointer: true).gameObject;
        var canvas = content.AddComponent<TweeningCanvas>();
        canvas.key = key;
        canvas.contentGroup = group;
        canvas.animatingGroup = panel.AddComponent<CanvasGroup>();
        // OutBack overshoots: the box grows from 85% to slightly over full size, then settles at
        // 1.
        canvas.openAnimationType = TweeningCanvas.AnimationType.SCALE;
        (canvas.openStartValue, canvas.openEndValue, canvas.openDuration, canvas.openEase) = (0.85f, 1f, 0.3f, Ease.OutBack);
        canvas.closeAnimationType = TweeningCanvas.AnimationType.SCALE;
        (canvas.closeStartValue, canvas.closeEndValue, canvas.closeDuration, canvas.closeEase) = (1f, 0.85f, 0.15f, Ease.InQuad);
        // Placed from the box's top edge, so popups of different heights look alike: a height of
        // 900 puts the title at 450 - 110 = 340, and 1200 puts it at 490.
        UiKit.Text(panel, "Title", new Vector2(0f, size.Y / 2f - 110f), new Vector2(size.X - 60f, 120f), title, 76, UiKit.Gold, key: titleKey);
        return panel;
    }

    /// <summary>The "more games" button with the promoted app's bouncing icon.</summary>
    private static void SpreadIcon(GameObject parent, Vector2 centre)
    {
        var go = UiKit.Node(parent, "MoreGames", centre, new Vector2(520f, 170f));
        var back = go.AddComponent<Image>();
        back.color = new Color(1f, 1f, 1f, 0.08f);
        back.cornerRadius = 50f;
        // This button gets no message; SpreadIconButton, added to the same object below, takes
        // care of it.
        go.AddComponent<Button>();
        var root = UiKit.Node(go, "IconRoot", new Vector2(-170f, 0f), new Vector2(130f, 130f));
        // The holder is the part that gets animated. It rests at zero inside IconRoot, so a bounce
        // is relative to the place IconRoot fixes within the button, and the caption and
        // background stay still.
        var holder = UiKit.Node(root, "Holder", Vector2.Zero, new Vector2(130f, 130f));
        var icon = UiKit.Picture(holder, "Icon", Vector2.Zero, new Vector2(130f, 130f));
        UiKit.Text(go, "Caption", new Vector2(70f, 0f), new Vector2(340f, 120f), "More games", 46, key: "TARNIX_SPREAD_TITLE");
        var button = go.AddComponent<SpreadIconButton>();
        button.spreadIconRoot = RectTransform.Of(holder);
        button.spreadIcon = icon;
    }
}

/// <summary>The demo level's start: its object is placed and the level is reported as begun.</summary>
public sealed class LevelStarter : Component
{
    /// <summary>
    /// The stage is set up before the event is raised, so listeners to LevelBegin find the level in
    /// place. Without a DummyGame on this object the setup is skipped and the event is still
    /// raised; without listeners nothing is raised.
    /// </summary>
    protected override void Start()
    {
        GetComponent<DummyGame>()?.setupStage();
        GameEvent.LevelBegin?.Invoke();
    }
}
