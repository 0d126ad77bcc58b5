/*
 * Builds three screen trees in code, each as a UiKit canvas template whose root carries the
 * controllers, and returns that root. A builder makes the panels through Panel or Popup, fills
 * them with widgets at positions measured from the panel's centre, then stores in the controllers'
 * fields the labels, containers and item templates they work on. Most buttons get no click action;
 * Send ties them to a method name of a controller on the root, so the trees hold no game logic.
 * Each switchable panel carries a TweeningCanvas with a string key, and the root's
 * TweeningCanvasController is added once those panels exist. LevelStarter, placed on the in-level
 * root, sets up the stage and then announces the level.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Tarnix;
using Tarnix.Currency.UI;
using Tarnix.Loading;
using Tarnix.Manager;
using Tarnix.Shop;
using Tarnix.Shop.UI;
using Tarnix.Spread;
using Tarnix.UI;
using Color = Bounce.Engine.Color;

namespace Bounce.App.FrameworkDemo;

/// <summary>
/// The level-based demo game's screens as templates on the 1080 × 1920 reference area: the loading
/// screen, the main canvas (main, categories, levels, shop, settings) and the in-level canvas
/// (play, pause, win, lose). Buttons reach their controllers by message.
/// </summary>
public static class DemoCanvases
{
    /// <summary>
    /// Read from UiKit.Framework at each use rather than stored, so a builder takes the kit, and
    /// with it the theme, that is current when it runs.
    /// </summary>
    private static UiKit ui => UiKit.Framework;

    // ---- loading ---------------------------------------------------------------------------

    public static GameObject Loading(string nextScene)
    {
        // The scene to open next is the caller's choice and is only handed on to the
        // LoadingController; nothing here starts the load.
        var root = UiKit.CanvasTemplate("LoadingCanvas");
        Backdrop(root);
        var loading = root.AddComponent<LoadingController>();
        loading.nextScene = nextScene;

        // Title and hint are children of one node, so the controller can treat them as a single
        // object through topObject. The node is anchored to the top edge, and its positive offset
        // points upwards from there.
        var top = UiKit.Node(root, "Top", At.Anchored(new Vector2(0.5f, 1f), new Vector2(0f, 150f), new Vector2(1000f, 260f)));
        ui.Text(top, "Title", At.Centre(new Vector2(0f, 40f), new Vector2(1000f, 140f)), Caption.Key("TARNIX_DEMO_TITLE", "Tarnix Levels"), 110, "gold");
        ui.Text(top, "Hint", At.Centre(new Vector2(0f, -70f), new Vector2(1000f, 70f)), Caption.Key("TARNIX_DEMO_FROM_US"), 44, "subtle");
        loading.topObject = RectTransform.Of(top);

        // The frame is 940 by 500 and the picture 900 by 450, which leaves a border of 20 units at
        // the sides and 25 above and below. The picture starts without a sprite; coverImage is how
        // the controller reaches it.
        var frame = UiKit.Box(root, "CoverFrame", At.Centre(new Vector2(0f, 80f), new Vector2(940f, 500f)), ui.Colour("sheet"), 40f);
        loading.coverImage = UiKit.Picture(frame.gameObject, "Cover", At.Centre(Vector2.Zero, new Vector2(900f, 450f)), null);

        var bar = UiKit.Node(root, "Progress", At.Anchored(new Vector2(0.5f, 0.15f), new Vector2(0f, -200f), new Vector2(800f, 200f)));
        // The corner radius of 22 is half the height of 44, which gives the track round ends. The
        // fill below repeats it, so change the three numbers together.
        var track = UiKit.Box(bar, "Track", At.Centre(new Vector2(0f, 30f), new Vector2(800f, 44f)), new Color(0f, 0f, 0f, 0.45f), 22f);
        var fill = UiKit.Fill(track.gameObject, "Fill").AddComponent<Image>();
        fill.color = ui.Colour("positive");
        fill.cornerRadius = 22f;
        fill.raycastTarget = false;
        var slider = bar.AddComponent<Slider>();
        // The slider only shows progress: it takes no input, and its fill ignores the pointer too.
        slider.interactable = false;
        // The slider drives the fill through this reference, so the fill has to be a child of the
        // track to stay within its bounds.
        slider.fillRect = RectTransform.Of(fill.gameObject);
        loading.progressSlider = slider;
        loading.progressText = ui.Text(bar, "Percent", At.Centre(new Vector2(0f, -40f), new Vector2(400f, 70f)), "0%", 52);
        return root;
    }

    // ---- main canvas -----------------------------------------------------------------------

    public static GameObject MainCanvas()
    {
        var root = UiKit.CanvasTemplate("MainCanvas");
        Backdrop(root);
        var main = root.AddComponent<MainCanvasController>();

        // Exactly one panel of this canvas is marked as the default. The keys given to Panel
        // ("Main", "Category", "List", "Shop", "Setting") are what tells the panels apart, so
        // renaming one means changing whatever switches to it.
        var mainPanel = Panel(root, "Main", isDefault: true);
        // The top row shares y = 860: the two currency labels span x from -480 to -180 and from
        // -130 to 90, and the button from 240 to 500. A wider item has to keep clear of its
        // neighbours and of the edge at 540.
        CurrencyLabel.Build(mainPanel, 0, new Vector2(-330f, 860f), new Vector2(300f, 96f), 44);
        CurrencyLabel.Build(mainPanel, 1, new Vector2(-20f, 860f), new Vector2(220f, 96f), 44);
        Send(ui.Button(mainPanel, "NoAds", At.Centre(new Vector2(370f, 860f), new Vector2(260f, 96f)), (ui.ButtonStyle("sheet") with { face = "calm", fontSize = 42 }), Caption.Key("TARNIX_DEMO_NO_ADS", "No ads"), null), nameof(MainCanvasController.NoAds));
        ui.Text(mainPanel, "Title", At.Centre(new Vector2(0f, 600f), new Vector2(1000f, 160f)), Caption.Key("TARNIX_DEMO_TITLE", "Tarnix Levels"), 120, "gold");
        // Built empty and kept in levelLabel, because the level to show belongs to the controller
        // and not to this template.
        main.levelLabel = ui.Text(mainPanel, "Level", At.Centre(new Vector2(0f, 470f), new Vector2(1000f, 80f)), "", 52, "subtle");
        var preview = UiKit.Node(mainPanel, "Ball", At.Centre(new Vector2(0f, 230f), new Vector2(300f, 300f)));
        var itemPreview = preview.AddComponent<ItemPreview>();
        // The node serves as its own item root, so the previewed item goes directly under it, in
        // the 300 by 300 area between the level label and the Play button.
        itemPreview.itemRoot = preview.transform;
        itemPreview.categoryName = "Balls";

        Send(ui.Button(mainPanel, "Play", At.Centre(new Vector2(0f, -60f), new Vector2(560f, 170f)), (ui.ButtonStyle("sheet") with { fontSize = 72 }), Caption.Key("TARNIX_DEMO_PLAY", "Play"), null), nameof(MainCanvasController.StartGame));
        Send(ui.Button(mainPanel, "Levels", At.Centre(new Vector2(0f, -260f), new Vector2(560f, 130f)), (ui.ButtonStyle("sheet") with { face = "sky", fontSize = 56 }), Caption.Key("TARNIX_DEMO_LEVELS", "Levels"), null), nameof(MainCanvasController.OpenCategory));
        // Send returns the button it was given, which lets the mark below be attached to it as a
        // child and move with it.
        var shopButton = Send(ui.Button(mainPanel, "Shop", At.Centre(new Vector2(-150f, -430f), new Vector2(260f, 130f)), (ui.ButtonStyle("sheet") with { face = "accent", fontSize = 52 }), Caption.Key("TARNIX_SHOP_TITLE", "Shop"), null), nameof(MainCanvasController.OpenShop));
        // A radius of 17 on a 34-unit box makes a dot. Centred at (115, 50) on a 260 by 130
        // button, whose corner is at (130, 65), it sticks out by 2 units on both sides.
        var mark = UiKit.Box(shopButton.gameObject, "Notable", At.Centre(new Vector2(115f, 50f), new Vector2(34f, 34f)), new Color(0.95f, 0.2f, 0.25f, 1f), 17f);
        // The component sits on the dot and also points at it, so it can control the dot's look
        // without a search.
        mark.gameObject.AddComponent<NotableMark>().mark = mark;
        Send(ui.Button(mainPanel, "Settings", At.Centre(new Vector2(150f, -430f), new Vector2(260f, 130f)), (ui.ButtonStyle("sheet") with { face = "calm" }), Caption.Key("TARNIX_DEMO_SETTINGS", "Settings"), null), nameof(MainCanvasController.OpenSetting));
        SpreadIcon(mainPanel, new Vector2(0f, -700f));

        var categoryPanel = Panel(root, "Category");
        Title(categoryPanel, "Chapters", "TARNIX_DEMO_CHAPTERS");
        var categories = UiKit.Node(categoryPanel, "Categories", At.Centre(new Vector2(0f, 200f), new Vector2(900f, 900f)));
        // One column of 700 by 180 cells, the same size as CategoryButtonTemplate. Four rows take
        // 4 × 180 + 3 × 40 = 840 of the 900 units of height; a fifth would run past the box.
        var categoryGrid = categories.AddComponent<GridPlacement>();
        (categoryGrid.columns, categoryGrid.cellSize, categoryGrid.spacing) = (1, new Vector2(700f, 180f), new Vector2(0f, 40f));
        var categoryList = categoryPanel.AddComponent<Tarnix.UI.CategoryController>();
        categoryList.categoryRoot = categories.transform;
        // The list gets a template rather than finished buttons, because the number of categories
        // is not known here.
        categoryList.categoryButtonTemplate = CategoryButtonTemplate();
        Back(categoryPanel, nameof(MainCanvasController.CloseCategory));

        var listPanel = Panel(root, "List");
        Title(listPanel, "Levels", "TARNIX_DEMO_LEVELS");
        var levels = UiKit.Node(listPanel, "Levels", At.Centre(new Vector2(0f, 150f), new Vector2(950f, 1100f)));
        // Four cells of 200 with gaps of 40 need 4 × 200 + 3 × 40 = 920 units, which fits the 950
        // wide node. The cell size matches LevelButtonTemplate, so change both together.
        var levelGrid = levels.AddComponent<GridPlacement>();
        (levelGrid.columns, levelGrid.cellSize, levelGrid.spacing) = (4, new Vector2(200f, 200f), new Vector2(40f, 40f));
        var list = listPanel.AddComponent<ListController>();
        list.listRoot = levels.transform;
        list.levelButtonTemplate = LevelButtonTemplate();
        Back(listPanel, nameof(MainCanvasController.CloseList));

        var shopPanel = Panel(root, "Shop");
        // The shop builds its own content and its own back button; only that button is needed
        // here, to tie it to this canvas's controller.
        var (_, back) = ShopScreen.Build(shopPanel);
        Send(back, nameof(MainCanvasController.BackToMain));

        var settingPanel = Panel(root, "Setting");
        Title(settingPanel, "Settings", "TARNIX_DEMO_SETTINGS");
        Send(ui.Button(settingPanel, "Tutorial", At.Centre(new Vector2(0f, 250f), new Vector2(600f, 140f)), (ui.ButtonStyle("sheet") with { face = "sky", fontSize = 52 }), Caption.Key("TARNIX_TUTORIAL_TITLE", "How to play"), null), nameof(MainCanvasController.ShowTutorial));
        Send(ui.Button(settingPanel, "Rate", At.Centre(new Vector2(0f, 50f), new Vector2(600f, 140f)), (ui.ButtonStyle("sheet") with { face = "accent", fontSize = 52 }), Caption.Key("TARNIX_DEMO_RATE", "Rate us"), null), nameof(MainCanvasController.RateUs));
        // This button gets no message, unlike its neighbours: the SpreadButton component added to
        // it is what gives it its behaviour.
        var spreadButton = ui.Button(settingPanel, "MoreGames", At.Centre(new Vector2(0f, -150f), new Vector2(600f, 140f)), (ui.ButtonStyle("sheet") with { fontSize = 52 }), Caption.Key("TARNIX_SPREAD_TITLE", "More games"), null);
        spreadButton.gameObject.AddComponent<SpreadButton>();
        Back(settingPanel, nameof(MainCanvasController.BackToMain));

        // Added after the last Panel call, when all the TweeningCanvas components of this canvas
        // are in the tree. Keep new panels above this line.
        root.AddComponent<TweeningCanvasController>();
        main.tweeningCanvasController = root.GetComponent<TweeningCanvasController>();
        return root;
    }

    private static GameObject CategoryButtonTemplate()
    {
        // The root has the size of a cell in the category grid. The click action is null and the
        // name is empty, since both depend on the category; CategoryButtonController holds the
        // button and the text to fill them in for each copy.
        var root = UiKit.Template("CategoryButton", At.Centre(Vector2.Zero, new Vector2(700f, 180f)));
        var button = ui.MakeButton(root, ui.ButtonStyle("sheet") with { face = "sky", cornerRadius = 50f }, null);
        var c = root.AddComponent<CategoryButtonController>();
        c.button = button;
        c.categoryNameText = ui.Text(root, "Name", At.Centre(Vector2.Zero, new Vector2(660f, 160f)), "", 64);
        return root;
    }

    private static GameObject LevelButtonTemplate()
    {
        // One tree holds every look of a level button: highlight, number, lock and video badge.
        // The controller gets a reference to each part, so a state is shown by switching parts and
        // not by building another button.
        var root = UiKit.Template("LevelButton", At.Centre(Vector2.Zero, new Vector2(200f, 200f)));
        var c = root.AddComponent<LevelButtonController>();
        c.button = ui.MakeButton(root, ui.ButtonStyle("sheet") with { face = "sheetCell", cornerRadius = 40f }, null);
        // As large as the button itself and built before the number, lock and badge, so that the
        // highlight lies beneath them.
        c.currentLevelBg = UiKit.Box(root, "Current", At.Centre(Vector2.Zero, new Vector2(200f, 200f)), new Color(1f, 0.6f, 0.15f, 0.7f), 40f).gameObject;
        c.levelNameText = ui.Text(root, "Number", At.Centre(Vector2.Zero, new Vector2(200f, 200f)), "", 80);
        var lockObject = UiKit.Node(root, "Lock", At.Centre(new Vector2(0f, -5f), new Vector2(90f, 110f)));
        // The padlock is drawn from three boxes, and their order matters. The shackle is a disc of
        // 60, the hole covers its middle in the colour of the button's face, and the body spans y
        // from -55 to 15, hiding the lower part of both. If the face colour changes, the hole's
        // must follow.
        UiKit.Box(lockObject, "Shackle", At.Centre(new Vector2(0f, 30f), new Vector2(60f, 60f)), ui.Colour("subtle"), 30f);
        UiKit.Box(lockObject, "Hole", At.Centre(new Vector2(0f, 30f), new Vector2(32f, 40f)), ui.Colour("sheetCell"), 16f);
        UiKit.Box(lockObject, "Body", At.Centre(new Vector2(0f, -20f), new Vector2(90f, 70f)), ui.Colour("subtle"), 14f);
        c.lockObject = lockObject;
        // The badge spans x from 27 to 97 and y from 36 to 88, inside the upper right corner of a
        // button that reaches 100 each way.
        var video = UiKit.Box(root, "Video", At.Centre(new Vector2(62f, 62f), new Vector2(70f, 52f)), new Color(0.9f, 0.2f, 0.3f, 1f), 12f).gameObject;
        ui.Text(video, "Play", At.Centre(Vector2.Zero, new Vector2(70f, 56f)), "▶", 42);
        c.videoObject = video;
        return root;
    }

    // ---- game canvas -----------------------------------------------------------------------

    public static GameObject Game()
    {
        var root = UiKit.CanvasTemplate("GameCanvas");
        Backdrop(root);
        // The three components share the root on purpose: LevelStarter looks for DummyGame on its
        // own object, and the buttons below name methods of both GameCanvasController and
        // DummyGame.
        var game = root.AddComponent<GameCanvasController>();
        var dummy = root.AddComponent<DummyGame>();
        root.AddComponent<LevelStarter>();

        var play = Panel(root, "InGame", isDefault: true);
        // Kept in a local variable because the three level labels of this canvas are handed over
        // together at the end.
        var label = ui.Text(play, "Level", At.Centre(new Vector2(0f, 860f), new Vector2(640f, 90f)), "", 56, "gold");
        Send(ui.Button(play, "Pause", At.Centre(new Vector2(430f, 860f), new Vector2(160f, 110f)), (ui.ButtonStyle("sheet") with { face = "calm", fontSize = 56 }), "II", null), nameof(GameCanvasController.PauseLevel));
        CurrencyLabel.Build(play, 0, new Vector2(-380f, 860f), new Vector2(260f, 90f), 42);
        ui.Text(play, "Hint", At.Centre(new Vector2(0f, 740f), new Vector2(1000f, 70f)), Caption.Key("TARNIX_DEMO_HINT", "Tap every coin, never the bomb"), 42, "subtle");
        // The container for the level's objects, spanning y from -690 to 610. DummyGame knows it
        // as levelRoot. The Win and Lose buttons reach up to -635, so they overlap its lowest 55
        // units and are built after it.
        var field = UiKit.Node(play, "LevelRoot", At.Centre(new Vector2(0f, -40f), new Vector2(1000f, 1300f)));
        dummy.levelRoot = field.transform;
        // These two end the level by hand. Their messages name methods of DummyGame, not of the
        // canvas controller that the other buttons address.
        Send(ui.Button(play, "Win", At.Centre(new Vector2(-250f, -690f), new Vector2(320f, 110f)), (ui.ButtonStyle("sheet") with { fontSize = 44 }), Caption.Key("TARNIX_DEMO_WIN", "Win"), null), nameof(DummyGame.GameWin));
        Send(ui.Button(play, "Lose", At.Centre(new Vector2(250f, -690f), new Vector2(320f, 110f)), (ui.ButtonStyle("sheet") with { face = "calm", fontSize = 44 }), Caption.Key("TARNIX_DEMO_LOSE", "Lose"), null), nameof(DummyGame.GameLose));

        // The popups come after the play panel so that they lie over the level, and none of them
        // is the default panel.
        var pause = Popup(root, "Pause", new Vector2(800f, 900f), "Paused", "TARNIX_DEMO_PAUSED");
        Send(ui.Button(pause, "Resume", At.Centre(new Vector2(0f, 130f), new Vector2(560f, 140f)), (ui.ButtonStyle("sheet") with { fontSize = 56 }), Caption.Key("TARNIX_DEMO_RESUME", "Resume"), null), nameof(GameCanvasController.ResumeLevel));
        Send(ui.Button(pause, "Restart", At.Centre(new Vector2(0f, -40f), new Vector2(560f, 140f)), (ui.ButtonStyle("sheet") with { face = "sky", fontSize = 56 }), Caption.Key("TARNIX_DEMO_RESTART", "Restart"), null), nameof(GameCanvasController.RestartLevel));
        Send(ui.Button(pause, "Quit", At.Centre(new Vector2(0f, -210f), new Vector2(560f, 140f)), (ui.ButtonStyle("sheet") with { face = "calm", fontSize = 56 }), Caption.Key("TARNIX_DEMO_MENU", "Menu"), null), nameof(GameCanvasController.QuitLevel));

        var win = Popup(root, "Win", new Vector2(900f, 1200f), "Level complete!", "TARNIX_DEMO_WON");
        var winLabel = ui.Text(win, "Level", At.Centre(new Vector2(0f, 380f), new Vector2(800f, 70f)), "", 44, "subtle");
        var awards = UiKit.Node(win, "Awards", At.Centre(new Vector2(0f, 210f), new Vector2(800f, 200f)));
        // Two cells of 300 with a gap of 40 take 640 of the 800 units of width. The cell size
        // equals that of AwardTemplate, which is copied into this grid.
        var awardGrid = awards.AddComponent<GridPlacement>();
        (awardGrid.columns, awardGrid.cellSize, awardGrid.spacing) = (2, new Vector2(300f, 180f), new Vector2(40f, 0f));
        game.winningAwardRoot = awards.transform;
        game.gameAwardPanelTemplate = AwardTemplate();
        Send(ui.Button(win, "Next", At.Centre(new Vector2(0f, -10f), new Vector2(600f, 150f)), (ui.ButtonStyle("sheet") with { fontSize = 60 }), Caption.Key("TARNIX_DEMO_NEXT", "Next level"), null), nameof(GameCanvasController.ClaimAwardNormal));
        Send(ui.Button(win, "Double", At.Centre(new Vector2(0f, -190f), new Vector2(600f, 130f)), (ui.ButtonStyle("sheet") with { face = "accent", fontSize = 52 }), Caption.Key("TARNIX_DEMO_TRIPLE", "Triple it"), null), nameof(GameCanvasController.ClaimAwardEx));
        var extras = UiKit.Node(win, "Extras", At.Centre(new Vector2(0f, -410f), new Vector2(620f, 130f)));
        // Two cells of 290 with a gap of 40 fill the 620 wide node exactly. Both buttons are given
        // a zero position because the grid decides where they go.
        var extraGrid = extras.AddComponent<GridPlacement>();
        (extraGrid.columns, extraGrid.cellSize, extraGrid.spacing) = (2, new Vector2(290f, 120f), new Vector2(40f, 0f));
        // The controller keeps the whole object of this button and the next, not just the Button
        // component, so it can show or hide each one.
        game.dailyRewardButton = Send(ui.Button(extras, "Daily", At.Centre(Vector2.Zero, new Vector2(290f, 120f)), (ui.ButtonStyle("sheet") with { face = "sky", fontSize = 44 }), Caption.Key("LOCALIZATION_KEY_DAILY_REWARD", "Daily"), null), nameof(GameCanvasController.ShowDailyReward)).gameObject;
        game.spinWheelButton = Send(ui.Button(extras, "Wheel", At.Centre(Vector2.Zero, new Vector2(290f, 120f)), ui.ButtonStyle("sheet") with { face = "violet", fontSize = 44 }, Caption.Key("LOCALIZATION_KEY_SPIN_WHEEL", "Wheel"), null), nameof(GameCanvasController.ShowSpinWheel)).gameObject;

        var lose = Popup(root, "Lose", new Vector2(800f, 1000f), "Level failed", "TARNIX_DEMO_LOST");
        var loseLabel = ui.Text(lose, "Level", At.Centre(new Vector2(0f, 270f), new Vector2(700f, 70f)), "", 44, "subtle");
        Send(ui.Button(lose, "Restart", At.Centre(new Vector2(0f, 110f), new Vector2(560f, 140f)), (ui.ButtonStyle("sheet") with { fontSize = 56 }), Caption.Key("TARNIX_DEMO_RETRY", "Try again"), null), nameof(GameCanvasController.RestartLevel));
        Send(ui.Button(lose, "Skip", At.Centre(new Vector2(0f, -60f), new Vector2(560f, 140f)), (ui.ButtonStyle("sheet") with { face = "accent", fontSize = 56 }), Caption.Key("TARNIX_DEMO_SKIP", "Skip level"), null), nameof(GameCanvasController.SkipLevel));
        Send(ui.Button(lose, "Quit", At.Centre(new Vector2(0f, -230f), new Vector2(560f, 140f)), (ui.ButtonStyle("sheet") with { face = "calm", fontSize = 56 }), Caption.Key("TARNIX_DEMO_MENU", "Menu"), null), nameof(GameCanvasController.QuitLevel));

        // All three labels show the level, so the controller gets them as one array and can set
        // the play, win and lose texts in the same pass. A new panel with a level label has to be
        // added here.
        game.levelLabels = new[] { label, winLabel, loseLabel };
        game.ExtraBonusRate = 2;
        // Added last for the same reason as on the main canvas: the play panel and the three
        // popups must already be in the tree.
        root.AddComponent<TweeningCanvasController>();
        game.tweeningCanvasController = root.GetComponent<TweeningCanvasController>();
        return root;
    }

    private static GameObject AwardTemplate()
    {
        // The size is that of a cell in the win popup's award grid. Icon and count are found by
        // their order in the tree, not through fields, so a picture or text added ahead of them
        // would be filled instead.
        var root = UiKit.Template("Award", At.Centre(Vector2.Zero, new Vector2(300f, 180f)));
        root.AddComponent<GameAwardPanel>();
        // The panel fills its first picture and its first text: no other image may come before the icon.
        UiKit.Picture(root, "Icon", At.Centre(new Vector2(-70f, 0f), new Vector2(120f, 120f)), null);
        ui.Text(root, "Count", At.Centre(new Vector2(60f, 0f), new Vector2(160f, 100f)), "+0", 60, "gold");
        return root;
    }

    // ---- parts -----------------------------------------------------------------------------

    private static void Backdrop(GameObject root)
    {
        // Called first by each canvas builder, so the fill lies behind everything else. It belongs
        // to the root and not to a panel, so it stays put while panels fade, and it lets the
        // pointer through.
        var back = UiKit.Fill(root, "Backdrop").AddComponent<Image>();
        back.color = ui.Colour("ink");
        back.raycastTarget = false;
    }

    /// <summary>
    /// The message is a method name held as text. Callers pass nameof, so renaming the method in
    /// the controller keeps the button working, where a literal would break only at run time. The
    /// button is returned for further use.
    /// </summary>
    private static Button Send(Button button, string message) => ClickMessage.Add(button, message);

    /// <summary>
    /// The arguments come as text, then key, while Caption.Key takes the key first. Both are
    /// strings, so swapping them compiles and puts the key on the screen.
    /// </summary>
    private static void Title(GameObject panel, string text, string key) =>
        ui.Text(panel, "Title", At.Centre(new Vector2(0f, 800f), new Vector2(1000f, 130f)), Caption.Key(key, text), 88, "gold");

    /// <summary>
    /// The look and place are the same on each panel, but the message is not: Category and List
    /// close themselves through their own methods, while Setting goes straight back to the main
    /// panel.
    /// </summary>
    private static void Back(GameObject panel, string message) =>
        Send(ui.Button(panel, "Back", At.Centre(new Vector2(0f, -800f), new Vector2(400f, 130f)), (ui.ButtonStyle("sheet") with { face = "calm", fontSize = 52 }), Caption.Key("TARNIX_BUTTON_BACK", "Back"), null), message);

    /// <summary>A full-screen panel that fades in and out with the main canvas's switches.</summary>
    private static GameObject Panel(GameObject root, string key, bool isDefault = false)
    {
        // Two layers: the outer one fills the screen whatever its shape, and the body inside keeps
        // the 1080 by 1920 reference size that the callers' coordinates assume. Each has its own
        // CanvasGroup, so the whole panel and its moving content can be faded separately.
        var content = UiKit.Fill(root, key);
        var group = content.AddComponent<CanvasGroup>();
        var body = UiKit.Node(content, "Body", At.Centre(Vector2.Zero, new Vector2(1080f, 1920f)));
        var canvas = content.AddComponent<TweeningCanvas>();
        canvas.key = key;
        canvas.defaultCanvas = isDefault;
        canvas.contentGroup = group;
        canvas.animatingGroup = body.AddComponent<CanvasGroup>();
        ui.theme.Motion("sheet").ApplyTo(canvas);
        // Callers get the body, not the outer node, so the widgets they add belong to the animated
        // group.
        return body;
    }

    /// <summary>A panel over the level with a dimmed backdrop and a title.</summary>
    private static GameObject Popup(GameObject root, string key, Vector2 size, string title, string titleKey)
    {
        // Built like Panel, with two differences: the outer node carries the dimming picture, and
        // the theme's "panel" motion replaces "sheet". The animated group is the box alone, so the
        // dimming is not part of its movement.
        var content = UiKit.Fill(root, key);
        var group = content.AddComponent<CanvasGroup>();
        var dim = content.AddComponent<Image>();
        dim.color = new Color(0f, 0f, 0f, 0.6f); // takes the taps meant for the level below
        var panel = UiKit.Box(content, "Panel", At.Centre(Vector2.Zero, size), ui.Colour("sheet"), 50f, takesPointer: true).gameObject;
        var canvas = content.AddComponent<TweeningCanvas>();
        canvas.key = key;
        canvas.contentGroup = group;
        canvas.animatingGroup = panel.AddComponent<CanvasGroup>();
        ui.theme.Motion("panel").ApplyTo(canvas);
        // The title's centre is 110 below the top edge. For the win popup, 1200 high, that is 600
        // - 110 = 490, so the 120 high title spans 430 to 550 and the content must stay below 430.
        ui.Text(panel, "Title", At.Centre(new Vector2(0f, size.Y / 2f - 110f), new Vector2(size.X - 60f, 120f)), Caption.Key(titleKey, title), 76, "gold");
        return panel;
    }

    /// <summary>The "more games" button with the promoted app's bouncing icon.</summary>
    private static void SpreadIcon(GameObject parent, Vector2 centre)
    {
        // The icon spans x from -235 to -105 and the caption starts at -100, which leaves 5 units
        // between them inside the 520 wide button.
        var go = UiKit.Node(parent, "MoreGames", At.Centre(centre, new Vector2(520f, 170f)));
        var back = go.AddComponent<Image>();
        back.color = new Color(1f, 1f, 1f, 0.08f);
        back.cornerRadius = 50f;
        go.AddComponent<Button>();
        var root = UiKit.Node(go, "IconRoot", At.Centre(new Vector2(-170f, 0f), new Vector2(130f, 130f)));
        var holder = UiKit.Node(root, "Holder", At.Centre(Vector2.Zero, new Vector2(130f, 130f)));
        var icon = UiKit.Picture(holder, "Icon", At.Centre(Vector2.Zero, new Vector2(130f, 130f)), null);
        ui.Text(go, "Caption", At.Centre(new Vector2(70f, 0f), new Vector2(340f, 120f)), Caption.Key("TARNIX_SPREAD_TITLE", "More games"), 46);
        // Handles the button in place of a message, so no Send call is made for it.
        var button = go.AddComponent<SpreadIconButton>();
        // The inner Holder is handed over, not IconRoot. IconRoot keeps the icon's place at x =
        // -170, and Holder rests at zero, so it can be moved or scaled around its own centre
        // without losing that place.
        button.spreadIconRoot = RectTransform.Of(holder);
        button.spreadIcon = icon;
    }
}

/// <summary>The demo level's start: its object is placed and the level is reported as begun.</summary>
public sealed class LevelStarter : Component
{
    protected override void Start()
    {
        // Needs DummyGame on the same object, as the in-level canvas arranges; without it the
        // stage is skipped and the level is still reported.
        GetComponent<DummyGame>()?.setupStage();
        // Raised after the stage is set up, so that listeners find the level in place. With no
        // listeners, nothing happens.
        GameEvent.LevelBegin?.Invoke();
    }
}
