using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Bounce.Game.Flow;
using Bounce.Game.TemplateKit;
using Bounce.Game.World;

namespace Bounce.Game.Ui;

/// <summary>
/// Builds the game scene's menus on their own canvas: the main and store pages, the in-run panel,
/// the game-over panel with its revive offer, the pause panel, the settings fold-out, the quit
/// message and the privacy agreement. Everything is laid out in a central column of the reference
/// screen, so it fits a portrait window and a landscape one alike.
/// </summary>
public static partial class MenuFactory
{
    public static readonly Vector2 Reference = new(1080f, 1920f);
    /// <summary>Where the store's preview stand stands: far below the course, where nothing else is.</summary>
    public static readonly Vector3 PreviewStandPosition = new(0f, -200f, 0f);
    private const int PreviewTextureSize = 512;

    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    /// <summary>Builds the menus into the current scene; the pause manager comes first so others can listen to it.</summary>
    public static MenuScreen Create(MenuSettings settings, ReferenceController? registry, ScoreAnimationController? scoreAnimation)
    {
        var accent = MenuSettings.ColorOf(settings.accentColor, new Color(1f, 0.55f, 0.1f));
        var secondary = MenuSettings.ColorOf(settings.secondaryColor, new Color(0.12f, 0.14f, 0.26f, 0.92f));
        var dim = MenuSettings.ColorOf(settings.dimColor, new Color(0f, 0f, 0f, 0.55f));
        var ink = MenuSettings.ColorOf(settings.textColor, Color.White);

        var root = new GameObject("Menus");
        root.AddComponent<PauseManager>();
        var screen = root.AddComponent<MenuScreen>();

        var canvasGo = new GameObject("MenuCanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.referenceResolution = Reference;
        // The whole reference column fits any window: portrait matches its width, landscape its height.
        scaler.screenMatchMode = CanvasScreenMatchMode.Expand;
        screen.canvas = canvas;
        var c = canvasGo.transform;

        // ---- in-run panel ------------------------------------------------------------------
        var gamePanel = UiKit.Stretched(c, "Game Panel");
        screen.pauseButton = UiKit.Button(gamePanel.transform, "Pause Button", TopLeft, new Vector2(110f, -110f), new Vector2(130f, 130f),
            secondary, "menu.pauseIcon", 56, ink, () => PauseManager.SetPause(true, true));
        gamePanel.SetActive(false);

        // ---- pages ---------------------------------------------------------------------------
        var pagesGo = UiKit.Stretched(c, "Pages");
        var mainAnimator = pagesGo.AddComponent<MainPageAnimator>();
        mainAnimator.transitionTime = settings.pageTransitionTime;
        mainAnimator.relay = pagesGo.AddComponent<CloseEventMainHandler>();
        var pc = pagesGo.AddComponent<PageController>();
        pc.enabled = false; // set up below; enabled once the pages are in
        pc.mainAnimator = mainAnimator;
        pc.openFallbackTime = settings.pageTransitionTime + settings.pageOpenFallbackTime;
        screen.pageController = pc;

        var (main, storeSwatch, storeCount) = BuildMainPage(pagesGo.transform, screen, pc, accent, secondary, ink);
        var store = BuildStorePage(pagesGo.transform, screen, settings, accent, secondary, dim, ink);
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
        BuildGameOver(c, screen, ui, accent, secondary, dim, ink);

        // ---- pause -----------------------------------------------------------------------------
        var pauseHolder = UiKit.Stretched(c, "Pause");
        var pausePanel = pauseHolder.AddComponent<PausePanel>();
        pausePanel.advertMinGap = settings.pauseAdvertMinGap;
        screen.pausePanel = pausePanel;
        var pauseRoot = UiKit.Stretched(pauseHolder.transform, "Pause Panel");
        UiKit.Panel(pauseRoot, dim);
        UiKit.Word(UiKit.Placed(pauseRoot.transform, "Title", Centre, new Vector2(0f, 300f), new Vector2(900f, 140f)), "pause.title", 96, ink);
        screen.resumeButton = UiKit.Button(pauseRoot.transform, "Resume", Centre, new Vector2(0f, 40f), new Vector2(560f, 170f), accent, "pause.resume", 64, ink, pausePanel.ResumeButton);
        screen.pauseHomeButton = UiKit.Button(pauseRoot.transform, "Home", Centre, new Vector2(0f, -170f), new Vector2(560f, 140f), secondary, "gameover.home", 56, ink, pausePanel.HomeButton);
        pauseRoot.SetActive(false);
        pausePanel.pausePanel = pauseRoot;
        screen.pauseRoot = pauseRoot;

        // ---- settings fold-out (on top of the pages) ----------------------------------------
        BuildSettings(c, screen, main, accent, secondary, ink);

        // ---- quit message ------------------------------------------------------------------------
        // Above the bottom banner advert, whatever the window's shape.
        var quitGo = UiKit.Placed(c, "Quit Message", new Vector2(0.5f, Tarnix.Bridge.DesktopAdOverlay.BannerHeight), new Vector2(0f, 40f), new Vector2(940f, 120f), pivot: new Vector2(0.5f, 0f));
        UiKit.Panel(quitGo, secondary, 36f, raycast: false);
        UiKit.Word(UiKit.Stretched(quitGo.transform, "Text"), "menu.quitAgain", 48, ink);
        var quitGroup = quitGo.AddComponent<CanvasGroup>();
        quitGroup.blocksRaycasts = false;
        quitGo.SetActive(false);
        var quit = root.AddComponent<DoubleBackQuitController>();
        quit.quitMessageObject = quitGroup;
        quit.pageController = pc;
        quit.quitWindow = settings.quitWindow;
        screen.quit = quit;

        // ---- privacy agreement (topmost) ----------------------------------------------------
        BuildPrivacy(c, screen, ui, accent, secondary, dim, ink);

        var keys = root.AddComponent<MenuKeys>();
        keys.ui = ui;
        keys.pages = pc;
        keys.pausePanel = pausePanel;
        keys.resultsGroup = screen.resultsGroup;

        if (registry != null) registry.uiController = ui;
        pc.enabled = true;
        return screen;
    }

    private static (PageMain, Image, Text) BuildMainPage(Transform parent, MenuScreen screen, PageController pc, Color accent, Color secondary, Color ink)
    {
        var go = UiKit.Stretched(parent, "Main Page");
        go.AddComponent<CanvasGroup>();
        var page = go.AddComponent<PageMain>();
        page.pageType = PageType.Main;
        page.pageController = pc;

        // The zone first: everything else on the page sits above it and takes its own clicks.
        var zone = UiKit.Stretched(go.transform, "Tap To Play Zone");
        screen.tapToPlayZone = UiKit.MakeButton(zone, Color.Clear, 0f, page.PlayButton);
        zone.GetComponent<ButtonLook>()!.enabled = false;
        zone.GetComponent<Button>()!.pressAnimation = false;
        page.tapToPlayZone = zone;
        zone.SetActive(false);

        UiKit.Word(UiKit.Placed(go.transform, "Title", Top, new Vector2(0f, -230f), new Vector2(1000f, 180f)), "menu.title", 150, ink);
        UiKit.Word(UiKit.Placed(go.transform, "Best Caption", Top, new Vector2(0f, -380f), new Vector2(800f, 70f)), "gameplay.highscore", 52, ink);
        page.bestScoreText = UiKit.Label(UiKit.Placed(go.transform, "Best Score", Top, new Vector2(0f, -470f), new Vector2(800f, 110f)), "0", 96, ink);

        var noAds = UiKit.Placed(go.transform, "No Ads Timer", Top, new Vector2(0f, -570f), new Vector2(600f, 70f));
        var timer = noAds.AddComponent<NoAdsTimer>();
        timer.timerText = UiKit.Label(noAds, "", 46, ink);

        screen.playButton = UiKit.Button(go.transform, "Play Button", Bottom, new Vector2(0f, 600f), new Vector2(560f, 180f), accent, "menu.play", 80, ink, page.PlayButton);

        var storeGo = UiKit.Placed(go.transform, "Store Button", Bottom, new Vector2(0f, 390f), new Vector2(560f, 150f));
        screen.storeButton = UiKit.MakeButton(storeGo, secondary, 45f, page.StoreButton);
        var swatch = UiKit.Placed(storeGo.transform, "Skin", new Vector2(0f, 0.5f), new Vector2(85f, 0f), new Vector2(90f, 90f));
        var swatchImage = UiKit.Panel(swatch, Color.White, 45f, raycast: false);
        UiKit.Word(UiKit.Placed(storeGo.transform, "Label", Centre, new Vector2(30f, 0f), new Vector2(300f, 120f)), "menu.store", 56, ink);
        var count = UiKit.Label(UiKit.Placed(storeGo.transform, "Count", new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(140f, 120f)), "", 46, ink);
        page.storeButtonTransform = RectTransform.Of(storeGo);

        var hint = UiKit.Placed(go.transform, "Tap Hint", Bottom, new Vector2(0f, 220f), new Vector2(900f, 80f));
        UiKit.Word(hint, "menu.tapToPlay", 50, ink);
        page.topToPlayAnimator = hint.AddComponent<CanvasGroup>();
        page.topToPlayAnimator.blocksRaycasts = false;
        hint.SetActive(false);

        screen.mainPage = page;
        go.SetActive(false);
        // The store page owns the skins, so it fills the store button's picture and count.
        return (page, swatchImage, count);
    }
}
