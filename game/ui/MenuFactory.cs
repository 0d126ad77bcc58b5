using Bounce.Game.Replays;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Bounce.Game.Flow;
using Bounce.Game.TemplateKit;
using Bounce.Game.World;
using Tarnix.UI;

namespace Bounce.Game.Ui;

/// <summary>
/// Builds the game scene's menus on their own canvas: the main and store pages, the in-run panel,
/// the game-over panel with its revive offer, the pause panel, the settings fold-out, the quit
/// message and the privacy agreement. A portrait window shows them in a column of the 1080 x 1920
/// reference; a landscape one in its own 2000 x 1080 arrangement (<see cref="OrientationLayout"/>),
/// which uses the width: panels side by side.
/// </summary>
public static partial class MenuFactory
{
    public static readonly Vector2 Reference = new(1080f, 1920f);
    /// <summary>Two halves of 1000 units: the store's tile grid beside its preview and offer.</summary>
    public static readonly Vector2 LandscapeReference = new(2000f, 1080f);
    /// <summary>Where the store's preview stand stands: far below the course, where nothing else is.</summary>
    public static readonly Vector3 PreviewStandPosition = new(0f, -200f, 0f);
    private const int PreviewTextureSize = 512;

    /// <summary>
    /// Anchors as fractions of the parent, with y pointing up: offsets from Top must be negative
    /// and from Bottom positive to stay inside. Unless a pivot is given, the offset leads to the
    /// centre of the element.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    /// <summary>Builds the menus into the current scene; the pause manager comes first so others can listen to it.</summary>
    public static MenuScreen Create(MenuSettings settings, ReferenceController? registry, ScoreAnimationController? scoreAnimation)
    {
        var kit = Kit(settings);

        var root = new GameObject("Menus");
        root.AddComponent<PauseManager>();
        var screen = root.AddComponent<MenuScreen>();

        var canvasGo = new GameObject("MenuCanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.referenceResolution = Reference;
        // The whole reference area fits any window; a wide window swaps in the landscape reference.
        scaler.screenMatchMode = CanvasScreenMatchMode.Expand;
        var layout = canvasGo.AddComponent<OrientationLayout>();
        layout.scaler = scaler;
        layout.portraitReference = Reference;
        layout.landscapeReference = LandscapeReference;
        screen.canvas = canvas;
        var c = canvasGo.transform;

        // ---- in-run panel ------------------------------------------------------------------
        var gamePanel = UiKit.Fill(c.gameObject, "Game Panel");
        screen.pauseButton = kit.Button(gamePanel, "Pause Button", At.Anchored(TopLeft, new Vector2(110f, -110f), new Vector2(130f, 130f)), (kit.ButtonStyle("secondary") with { fontSize = 56 }), Caption.Key("menu.pauseIcon"), () => PauseManager.SetPause(true, true));
        gamePanel.SetActive(false);

        // ---- pages ---------------------------------------------------------------------------
        var pagesGo = UiKit.Fill(c.gameObject, "Pages");
        var mainAnimator = pagesGo.AddComponent<MainPageAnimator>();
        mainAnimator.transitionTime = settings.pageTransitionTime;
        mainAnimator.relay = pagesGo.AddComponent<CloseEventMainHandler>();
        var pc = pagesGo.AddComponent<PageController>();
        pc.enabled = false; // set up below; enabled once the pages are in
        pc.mainAnimator = mainAnimator;
        pc.openFallbackTime = settings.pageTransitionTime + settings.pageOpenFallbackTime;
        screen.pageController = pc;

        var (main, storeSwatch, storeCount) = BuildMainPage(pagesGo.transform, screen, pc, kit, layout);
        var store = BuildStorePage(pagesGo.transform, screen, settings, kit, layout);
        store.storeButtonSkinImage = storeSwatch;
        store.storeButtonText = storeCount;
        mainAnimator.pageObjects[PageType.Main] = main.gameObject;
        mainAnimator.pageObjects[PageType.Store] = store.gameObject;
        pc.pages.Add(new PageController.PageContainer { pageType = PageType.Main, page = main });
        pc.pages.Add(new PageController.PageContainer { pageType = PageType.Store, page = store });

        // ---- game over -------------------------------------------------------------------------
        var ui = root.AddComponent<UIControllerGame>();
        screen.ui = ui;
        ui.reviveWaitTime = settings.reviveWaitTime;
        ui.gamePanel = gamePanel;
        ui.scoreAnimation = scoreAnimation;
        ui.gameController = registry?.gameController ?? ui.gameController;
        BuildGameOver(c, screen, ui, kit, layout);

        // ---- pause -----------------------------------------------------------------------------
        var pauseHolder = UiKit.Fill(c.gameObject, "Pause");
        var pausePanel = pauseHolder.AddComponent<PausePanel>();
        pausePanel.advertMinGap = settings.pauseAdvertMinGap;
        screen.pausePanel = pausePanel;
        var pauseRoot = UiKit.Fill(pauseHolder, "Pause Panel");
        UiKit.Paint(pauseRoot, kit.Colour("dim"), 0f);
        Word(kit, UiKit.Node(pauseRoot, "Title", At.Anchored(Centre, new Vector2(0f, 300f), new Vector2(900f, 140f))), "pause.title", 96);
        screen.resumeButton = kit.Button(pauseRoot, "Resume", At.Anchored(Centre, new Vector2(0f, 40f), new Vector2(560f, 170f)), (kit.ButtonStyle("primary") with { fontSize = 64 }), Caption.Key("pause.resume"), pausePanel.ResumeButton);
        screen.pauseHomeButton = kit.Button(pauseRoot, "Home", At.Anchored(Centre, new Vector2(0f, -170f), new Vector2(560f, 140f)), (kit.ButtonStyle("secondary") with { fontSize = 56 }), Caption.Key("gameover.home"), pausePanel.HomeButton);
        // Side by side in landscape, one height.
        layout.Place(screen.resumeButton.gameObject, At.Anchored(Centre, new Vector2(310f, -20f), new Vector2(560f, 170f)));
        layout.Place(screen.pauseHomeButton.gameObject, At.Anchored(Centre, new Vector2(-310f, -20f), new Vector2(560f, 170f)));
        pauseRoot.SetActive(false);
        pausePanel.pausePanel = pauseRoot;
        screen.pauseRoot = pauseRoot;

        // ---- settings fold-out (on top of the pages) ----------------------------------------
        BuildSettings(c, screen, main, kit);

        // ---- quit message ------------------------------------------------------------------------
        // Above the bottom banner advert, whatever the window's shape.
        var quitGo = UiKit.Node(c.gameObject, "Quit Message", At.Anchored(new Vector2(0.5f, Tarnix.Bridge.DesktopAdOverlay.BannerHeight), new Vector2(0f, 40f), new Vector2(940f, 120f), pivot: new Vector2(0.5f, 0f)));
        UiKit.Paint(quitGo, kit.Colour("secondary"), 36f, takesPointer: false);
        Word(kit, UiKit.Fill(quitGo, "Text"), "menu.quitAgain", 48);
        var quitGroup = quitGo.AddComponent<CanvasGroup>();
        quitGroup.blocksRaycasts = false;
        quitGo.SetActive(false);
        var quit = root.AddComponent<DoubleBackQuitController>();
        quit.quitMessageObject = quitGroup;
        quit.pageController = pc;
        quit.quitWindow = settings.quitWindow;
        screen.quit = quit;

        // ---- privacy agreement (topmost) ----------------------------------------------------
        BuildPrivacy(c, screen, ui, kit, layout);

        var keys = root.AddComponent<MenuKeys>();
        keys.ui = ui;
        keys.pages = pc;
        keys.pausePanel = pausePanel;
        keys.resultsGroup = screen.resultsGroup;

        if (registry != null) registry.uiController = ui;
        pc.enabled = true;
        layout.Apply();
        return screen;
    }

    /// <summary>The menus' kit: the game's theme, captions by the game's word tables.</summary>
    private static UiKit Kit(MenuSettings settings)
    {
        var theme = settings.theme ?? MenuSettings.Load().theme ?? new Theme();
        theme.source = MenuSettings.AssetPath;
        return new UiKit(theme, static (go, key) => go.AddComponent<WordLabel>().Key = key);
    }

    /// <summary>A label of <paramref name="go"/> whose words come from the word tables.</summary>
    private static WordLabel Word(UiKit kit, GameObject go, string key, int size, TextAnchor align = TextAnchor.MiddleCenter) =>
        kit.Write(go, Caption.Key(key), new LabelStyle(size, "text", align)).gameObject.GetComponent<WordLabel>()!;

    private static (PageMain, Image, Text) BuildMainPage(Transform parent, MenuScreen screen, PageController pc, UiKit kit, OrientationLayout layout)
    {
        var go = UiKit.Fill(parent.gameObject, "Main Page");
        go.AddComponent<CanvasGroup>();
        var page = go.AddComponent<PageMain>();
        page.pageType = PageType.Main;
        page.pageController = pc;

        // The zone first: everything else on the page sits above it and takes its own clicks.
        var zone = UiKit.Fill(go, "Tap To Play Zone");
        screen.tapToPlayZone = kit.MakeButton(zone, (kit.ButtonStyle("primary") with { face = "clear", cornerRadius = 0f }), page.PlayButton);
        zone.GetComponent<ButtonLook>()!.enabled = false;
        zone.GetComponent<Button>()!.pressAnimation = false;
        page.tapToPlayZone = zone;
        zone.SetActive(false);

        Word(kit, layout.Node(go, "Title", At.Anchored(Top, new Vector2(0f, -230f), new Vector2(1000f, 180f)), At.Anchored(Centre, new Vector2(-500f, 200f), new Vector2(900f, 180f))), "menu.title", 150);
        // The emblem over the title: the ball leaving its trail over the columns.
        Icon(layout.Node(go, "Logo", At.Anchored(Top, new Vector2(0f, -80f), new Vector2(160f, 120f)), At.Anchored(Centre, new Vector2(-500f, 360f), new Vector2(160f, 120f))), "logo", new Vector2(160f, 120f));
        Word(kit, layout.Node(go, "Best Caption", At.Anchored(Top, new Vector2(0f, -380f), new Vector2(800f, 70f)), At.Anchored(Centre, new Vector2(-500f, 50f), new Vector2(800f, 70f))), "gameplay.highscore", 52);
        page.bestScoreText = kit.Write(layout.Node(go, "Best Score", At.Anchored(Top, new Vector2(0f, -470f), new Vector2(800f, 110f)), At.Anchored(Centre, new Vector2(-500f, -40f), new Vector2(800f, 110f))), "0", new LabelStyle(96, "text"));

        var noAds = layout.Node(go, "No Ads Timer", At.Anchored(Top, new Vector2(0f, -570f), new Vector2(600f, 70f)), At.Anchored(Centre, new Vector2(-500f, -140f), new Vector2(600f, 70f)));
        var timer = noAds.AddComponent<NoAdsTimer>();
        timer.timerText = kit.Write(noAds, "", new LabelStyle(46, "text"));

        screen.dailyButton = kit.Button(go, "Daily Button", At.Anchored(Bottom, new Vector2(0f, 800f), new Vector2(560f, 150f)), (kit.ButtonStyle("secondary") with { fontSize = 60 }), Caption.Key("menu.daily"), page.DailyButton);
        var board = layout.Node(go, "Daily Board", At.Anchored(Top, new Vector2(0f, -880f), new Vector2(900f, 560f)), At.Anchored(Centre, new Vector2(-500f, -310f), new Vector2(900f, 260f)));
        // 42 units: the smallest phone still draws it 14 px high.
        board.AddComponent<DailyBoardView>().text = kit.Write(board, "", new LabelStyle(42, "text"));
        screen.playButton = kit.Button(go, "Play Button", At.Anchored(Bottom, new Vector2(0f, 600f), new Vector2(560f, 180f)), (kit.ButtonStyle("primary") with { fontSize = 80 }), Caption.Key("menu.play"), page.PlayButton);
        // Landscape: the title and best score on the left half, the buttons on the right, clear of the settings fold-out.
        layout.Place(screen.dailyButton.gameObject, At.Anchored(Centre, new Vector2(420f, 210f), new Vector2(560f, 150f)));
        layout.Place(screen.playButton.gameObject, At.Anchored(Centre, new Vector2(420f, 10f), new Vector2(560f, 180f)));

        var storeGo = layout.Node(go, "Store Button", At.Anchored(Bottom, new Vector2(0f, 390f), new Vector2(560f, 150f)), At.Anchored(Centre, new Vector2(420f, -190f), new Vector2(560f, 150f)));
        screen.storeButton = kit.MakeButton(storeGo, (kit.ButtonStyle("secondary") with { cornerRadius = 45f }), page.StoreButton);
        var swatch = UiKit.Node(storeGo, "Skin", At.Anchored(new Vector2(0f, 0.5f), new Vector2(85f, 0f), new Vector2(90f, 90f)));
        var swatchImage = UiKit.Paint(swatch, Color.White, 45f, takesPointer: false);
        Word(kit, UiKit.Node(storeGo, "Label", At.Anchored(Centre, new Vector2(30f, 0f), new Vector2(300f, 120f))), "menu.store", 56);
        var count = kit.Write(UiKit.Node(storeGo, "Count", At.Anchored(new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(140f, 120f))), "", new LabelStyle(46, "text"));
        page.storeButtonTransform = RectTransform.Of(storeGo);

        var hint = layout.Node(go, "Tap Hint", At.Anchored(Bottom, new Vector2(0f, 220f), new Vector2(900f, 80f)), At.Anchored(Centre, new Vector2(420f, -340f), new Vector2(900f, 80f)));
        Word(kit, hint, "menu.tapToPlay", 50);
        page.topToPlayAnimator = hint.AddComponent<CanvasGroup>();
        page.topToPlayAnimator.blocksRaycasts = false;
        hint.SetActive(false);

        screen.mainPage = page;
        go.SetActive(false);
        // The store page owns the skins, so it fills the store button's picture and count.
        return (page, swatchImage, count);
    }
}
