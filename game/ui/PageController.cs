using Bounce.Game.Replays;
using Bounce.Engine;
using Tarnix.Manager;
using Bounce.Game.Flow;

namespace Bounce.Game.Ui;

/// <summary>
/// Switches the menu's full-screen pages (main page, skin store) through their animators and takes
/// the menu away when a run starts. An opening keeps the controller busy until its animation
/// reports; one that never reports is finished after <see cref="openFallbackTime"/> of real time,
/// so a broken animation cannot lock the menu.
/// </summary>
public sealed class PageController : Component
{
    public const string CLOSE_ANIMATOR_TRIGGER = "Close";
    public const string OPEN_ANIMATOR_TRIGGER = "Open";
    public const string SELECTED_WINDOW_ANIMATOR_PARAMETER = "SelectedWindow";
    public const string PREV_WIDNOW_ANIMATOR_PARAMETER = "PrevWindow";

    public sealed class PageContainer
    {
        public PageType pageType;
        public Page? page;
        public bool backButton = true;
        public bool isWindow;
        public UiAnimator? animator;
    }

    public static PageController? instance { get => Runtime.CurrentOrNull?.GetService<PageController>(); private set => Runtime.Current.SetService(value); }

    public List<PageContainer> pages = new();
    public PageType defaultPage = PageType.Main;
    public UiAnimator? mainAnimator;
    /// <summary>Real seconds after which an opening that never reported counts as finished.</summary>
    public float openFallbackTime = 1f;

    private readonly Dictionary<PageType, int> pagesLink = new();
    private int mainPageIndex = -1;
    private int windowPageIndex = -1;
    private PageType currentPage;
    private PageType prevPage = PageType.None;
    private bool isBusy;
    private float busySince;
    private bool menuGone;

    public Action<PageContainer>? onPageLoaded, onPageClosed;

    public PageType DefaultPage => defaultPage;
    public PageType CurrentPage => currentPage;
    public bool IsBusy => isBusy;
    /// <summary>True once the menu has been taken away for the run.</summary>
    public bool IsMenuGone => menuGone;
    /// <summary>Whether <paramref name="type"/> is on screen and done opening (what a person can press on).</summary>
    public bool IsOpen(PageType type) =>
        isActiveAndEnabled && !menuGone && !isBusy && currentPage == type && Entry(type)?.page is { } p && p.gameObject.activeInHierarchy;

    public PageContainer? MainPage => mainPageIndex >= 0 && mainPageIndex < pages.Count ? pages[mainPageIndex] : null;
    public PageContainer? WindowPage => windowPageIndex >= 0 && windowPageIndex < pages.Count ? pages[windowPageIndex] : null;

    protected override void Awake()
    {
        instance = this;
        LinkPages();
    }

    /// <summary>Indexes the page list (the first entry of a type wins); the list may be filled after creation.</summary>
    private void LinkPages()
    {
        currentPage = defaultPage;
        pagesLink.Clear();
        for (int i = 0; i < pages.Count; i++) pagesLink.TryAdd(pages[i].pageType, i);
        mainPageIndex = IndexOf(defaultPage);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        LinkPages();
        foreach (var c in pages) c.page?.Init();
        if (!GameController.showMenu)
        {
            DisableMenu(true);
            return;
        }
        StartCoroutine(OpenDefaultNextFrame());
    }

    private System.Collections.IEnumerator OpenDefaultNextFrame()
    {
        // The default page's opening plays once the scene has had its first frame.
        isBusy = true;
        busySince = Time.unscaledTime;
        yield return null;
        busySince = Time.unscaledTime;
        mainAnimator?.SetInteger(SELECTED_WINDOW_ANIMATOR_PARAMETER, (int)defaultPage);
        if (Entry(defaultPage)?.page is { } p) p.Open();
    }

    protected override void Update()
    {
        if (!isBusy || Time.unscaledTime - busySince < openFallbackTime) return;
        Log.Warning($"The opening of page {currentPage} never reported its end; it is taken as open.");
        if (Entry(currentPage) is { isWindow: true }) OnPageOpened(currentPage);
        else OnMainPageOpenedEvent(currentPage);
        isBusy = false;
    }

    private int IndexOf(PageType type) => pagesLink.TryGetValue(type, out var i) ? i : -1;

    private PageContainer? Entry(PageType type)
    {
        int i = IndexOf(type);
        return i >= 0 ? pages[i] : null;
    }

    public static void Open(PageType pageType) => instance?.OpenPage(pageType);
    public static void Close(PageType pageType) => instance?.ClosePage(pageType);

    public void OpenPage(PageType pageType)
    {
        if (isBusy || pageType == currentPage || menuGone) return;
        int index = IndexOf(pageType);
        if (index < 0)
        {
            Log.Error($"There is no page {pageType} in the menu.");
            return;
        }
        var entry = pages[index];
        isBusy = true;
        busySince = Time.unscaledTime;
        if (entry.isWindow)
        {
            if (entry.animator != null)
            {
                entry.animator.enabled = true;
                entry.animator.gameObject.SetActive(true);
                entry.animator.SetTrigger(OPEN_ANIMATOR_TRIGGER);
            }
            entry.page?.Open();
            windowPageIndex = index;
        }
        else
        {
            if (mainAnimator != null) mainAnimator.enabled = true;
            if (currentPage != PageType.None)
            {
                Entry(currentPage)?.page?.Close(false);
                mainAnimator?.SetTrigger(CLOSE_ANIMATOR_TRIGGER);
            }
            mainAnimator?.SetInteger(PREV_WIDNOW_ANIMATOR_PARAMETER, mainPageIndex);
            mainAnimator?.SetInteger(SELECTED_WINDOW_ANIMATOR_PARAMETER, (int)pageType);
            entry.page?.Open();
            mainPageIndex = index;
        }
        prevPage = currentPage;
        currentPage = pageType;
    }

    /// <summary>Closes the current page if it is a window; a main page is never closed this way.</summary>
    public void CloseCurrent()
    {
        var entry = Entry(currentPage);
        if (entry == null || !entry.isWindow) return;
        if (entry.animator != null)
        {
            entry.animator.enabled = true;
            entry.animator.SetTrigger(CLOSE_ANIMATOR_TRIGGER);
        }
        entry.page?.Close(false);
        (currentPage, prevPage) = (prevPage, currentPage);
    }

    public void ClosePage(PageType pageType)
    {
        if (isBusy || pageType != currentPage) return;
        CloseCurrent();
    }

    /// <summary>The back action: closes a window, or goes back to the default page.</summary>
    public void BackButton()
    {
        var entry = Entry(currentPage);
        if (entry == null || !entry.backButton) return;
        if (entry.isWindow) CloseCurrent();
        else OpenPage(defaultPage);
    }

    /// <summary>Takes the menu away and starts the run.</summary>
    public void DisableMenu(bool immediately)
    {
        if (menuGone) return;
        Entry(currentPage)?.page?.Close(immediately);
        if (!immediately && mainAnimator != null)
        {
            mainAnimator.enabled = true;
            mainAnimator.SetTrigger(CLOSE_ANIMATOR_TRIGGER);
            mainAnimator.SetInteger(PREV_WIDNOW_ANIMATOR_PARAMETER, mainPageIndex);
            mainAnimator.SetInteger(SELECTED_WINDOW_ANIMATOR_PARAMETER, (int)PageType.None);
        }
        else mainAnimator?.SetInteger(SELECTED_WINDOW_ANIMATOR_PARAMETER, (int)PageType.None);
        mainPageIndex = -1;
        prevPage = currentPage;
        currentPage = PageType.None;
        isBusy = false;
        menuGone = true;
        enabled = false;
        if (!immediately) ReplayRecorder.Current?.Started(Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space));
        GameController.StartGame();
        TarnixManager.adsManager?.HideBannerAd();
    }

    public static void OnPageOpened(PageType type)
    {
        var pc = instance;
        if (pc == null) return;
        var entry = pc.Entry(type);
        if (entry == null) return;
        pc.onPageLoaded?.Invoke(entry);
        if (entry.animator != null) entry.animator.enabled = false;
        pc.isBusy = false;
    }

    public static void OnMainPageOpenedEvent(PageType type)
    {
        var pc = instance;
        if (pc == null) return;
        var entry = pc.Entry(type);
        // A report from a page that is no longer the one opening (the menu went away) changes nothing.
        if (entry == null || type != pc.currentPage) return;
        entry.page?.OnOpened();
        pc.onPageLoaded?.Invoke(entry);
        if (pc.mainAnimator != null) pc.mainAnimator.enabled = false;
        pc.isBusy = false;
    }

    public static void OnMainPageClosedEvent(PageType type)
    {
        var pc = instance;
        var entry = pc?.Entry(type);
        if (pc == null || entry == null) return;
        entry.page?.OnClosed();
        pc.onPageClosed?.Invoke(entry);
    }
}
